using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Rope;

/// <summary>
/// The obstacles one arm bends around. Each arm update, the owner calls <see cref="BeginFrame"/>, then
/// <see cref="Report"/> once per obstacle with its current pose, then <see cref="EndFrame"/>: obstacles not reported
/// are marked <see cref="WrapObstacle.Removed"/> and dropped. Keys are matched by reference equality semantics of
/// <see cref="object.Equals(object)"/>; a known key allocates nothing. Main thread.
/// </summary>
public sealed class RopeWorld
{
    private readonly Dictionary<object, WrapObstacle> _byKey = new();
    private readonly List<WrapObstacle> _obstacles = new();
    private readonly List<WrapObstacle> _removed = new();
    private int _stamp;

    public IReadOnlyList<WrapObstacle> Obstacles => _obstacles;
    public int Count => _obstacles.Count;

    /// <summary>Obstacles dropped at the last <see cref="EndFrame"/> (the arm releases their bends).</summary>
    internal List<WrapObstacle> RemovedThisFrame => _removed;

    public void BeginFrame()
    {
        _stamp++;
        _removed.Clear();
    }

    /// <summary>
    /// Reports obstacle <paramref name="key"/> with <paramref name="shape"/> at a pose (world units, degrees). Giving a
    /// different shape object resets the obstacle's motion (its corners are new). Returns the obstacle.
    /// </summary>
    public WrapObstacle Report(object key, WrapShape shape, Vector2 position, float rotation, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(shape);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(rotation))
            throw new ArgumentException("Pose must be finite.", nameof(position));
        if (_byKey.TryGetValue(key, out var o))
        {
            o.SetPose(shape, position, rotation);
            o.Owner = owner;
        }
        else
        {
            o = new WrapObstacle(key, owner, shape, position, rotation) { Index = _obstacles.Count };
            _byKey.Add(key, o);
            _obstacles.Add(o);
        }
        o.SeenStamp = _stamp;
        return o;
    }

    public void EndFrame()
    {
        for (var i = _obstacles.Count - 1; i >= 0; i--)
        {
            var o = _obstacles[i];
            if (o.SeenStamp == _stamp) continue;
            o.Removed = true;
            _removed.Add(o);
            _byKey.Remove(o.Key);
            _obstacles.RemoveAt(i);
        }
        for (var i = 0; i < _obstacles.Count; i++) _obstacles[i].Index = i;
    }

    /// <summary>Forgets every obstacle (bends on them are released at the next arm update).</summary>
    public void Clear()
    {
        BeginFrame();
        EndFrame();
    }

    public bool TryGet(object key, out WrapObstacle obstacle) => _byKey.TryGetValue(key, out obstacle!);
}
