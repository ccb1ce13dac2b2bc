using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Rope;

/// <summary>
/// A shape the arm bends around without any physics: an outline in the object's local space (before its scale;
/// concave outlines are split into convex parts), or a circle when <see cref="Radius"/> is above 0. Found by
/// <see cref="RopeSceneSource"/> while active and enabled. Shapes are rebuilt when a field, the object's scale or
/// the skin changes (that allocates; a resting obstacle does not).
/// </summary>
public sealed class RopeObstacle : Component
{
    /// <summary>Outline points (local units), either winding; ignored when <see cref="Radius"/> is above 0.</summary>
    public Vector2[] Points { get; set; } = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>Circle radius (local units, scaled by the larger scale axis); 0 uses <see cref="Points"/>.</summary>
    public float Radius { get; set; }

    public Vector2 Offset { get; set; }

    private readonly ShapeCache _cache = new();

    internal void Report(RopeWorld world, float skin)
    {
        var scale = Transform.LossyScale;
        if (_cache.IsStale(Points, new Vector2(Radius, 0), Offset, scale, skin))
        {
            if (Radius > 0) _cache.SetCircle(Offset * scale, Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), skin, this);
            else _cache.SetOutline(Points, Offset, scale, skin, this);
            _cache.Remember(Points, new Vector2(Radius, 0), Offset, scale, skin);
        }
        _cache.Report(world, Transform.Position, Transform.Rotation, GameObject);
    }
}

/// <summary>
/// Convex wrap shapes of one outline or circle, with a stable key per part and the inputs they were built from.
/// Shared by <see cref="RopeObstacle"/> and the collider adapter. Main thread.
/// </summary>
internal sealed class ShapeCache
{
    private object? _points;
    private Vector2 _size = new(float.NaN);
    private Vector2 _offset, _scale;
    private float _skin = float.NaN;
    private readonly List<(object Key, WrapShape Shape)> _parts = new();
    private bool _warned;

    /// <summary>True when the inputs differ from those of the cached parts (<paramref name="size"/>: box size or (radius, 0)).</summary>
    public bool IsStale(object? points, Vector2 size, Vector2 offset, Vector2 scale, float skin) =>
        !ReferenceEquals(points, _points) || size != _size || offset != _offset || scale != _scale || skin != _skin;

    public void Remember(object? points, Vector2 size, Vector2 offset, Vector2 scale, float skin)
    {
        _points = points; _size = size; _offset = offset; _scale = scale; _skin = skin;
    }

    public void SetCircle(Vector2 center, float radius, float skin, object owner)
    {
        _parts.Clear();
        if (radius > 0 && float.IsFinite(radius) && float.IsFinite(center.X) && float.IsFinite(center.Y))
            _parts.Add((new object(), WrapShape.Circle(center, radius, skin)));
        else Warn(owner, $"circle radius {radius} is not positive");
    }

    public void SetOutline(IReadOnlyList<Vector2>? points, Vector2 offset, Vector2 scale, float skin, object owner)
    {
        _parts.Clear();
        if (points is null || points.Count < 3) { Warn(owner, "outline needs at least three points"); return; }
        var local = new Vector2[points.Count];
        for (var i = 0; i < local.Length; i++) local[i] = (points[i] + offset) * scale;
        if (scale.X * scale.Y < 0) Array.Reverse(local); // a mirrored outline keeps its winding
        var pieces = ConvexDecomposition.Split(local, out var problem);
        if (problem is not null) Warn(owner, problem);
        foreach (var piece in pieces)
            if (WrapShape.TryConvex(piece, skin, out var shape)) _parts.Add((new object(), shape));
    }

    public void Report(RopeWorld world, Vector2 position, float rotation, GameObject owner)
    {
        foreach (var (key, shape) in _parts) world.Report(key, shape, position, rotation, owner);
    }

    private void Warn(object owner, string problem)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Rope obstacle {owner}: {problem}; the arm ignores it");
    }
}
