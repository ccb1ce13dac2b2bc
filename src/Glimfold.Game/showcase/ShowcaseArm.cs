using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Rope;
using Glimfold.Engine.Scene;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: a stretchy arm from <see cref="Shoulder"/> to <see cref="Hand"/> that wraps around the boxes of
/// <see cref="Obstacles"/> (their <see cref="BoxCollider"/> sizes, at their current poses). The hand sweeps a
/// figure of eight around <see cref="SwingCenter"/> (world units), so the arm wraps one way, unwraps and wraps the
/// other way; the <see cref="StripRenderer"/> on this object draws it through the bends. Runs in LateUpdate, after
/// tweens and spins have moved the boxes; a few microseconds a frame.
/// </summary>
public sealed class ShowcaseArm : Component
{
    public Transform? Shoulder { get; set; }
    public Transform? Hand { get; set; }
    public Transform[] Obstacles { get; set; } = [];

    /// <summary>Strip width, world units.</summary>
    public float Width { get; set; } = 0.14f;

    public Vector2 SwingCenter { get; set; }
    public Vector2 SwingRadius { get; set; } = new(0.35f, 0.35f);

    /// <summary>Seconds per figure of eight.</summary>
    public float SwingSeconds { get; set; } = 4f;

    /// <summary>The geometry (bends, nodes) for inspection.</summary>
    public RopeArm Arm { get; } = new();

    /// <summary>Most bends seen at once so far.</summary>
    public int MostBends { get; private set; }

    private readonly Dictionary<Transform, (Vector2 Size, WrapShape Shape)> _shapes = new();
    private StripRenderer? _strip;

    protected override void Awake() => _strip = GetComponent<StripRenderer>();

    protected override void LateUpdate()
    {
        if (Shoulder is null || Hand is null) return;
        var phase = Time.TimeSinceStart / MathF.Max(0.1f, SwingSeconds) * MathF.Tau;
        Hand.Position = SwingCenter + new Vector2(SwingRadius.X * MathF.Sin(phase), SwingRadius.Y * MathF.Sin(2 * phase));

        var world = Arm.World;
        world.BeginFrame();
        foreach (var o in Obstacles)
        {
            if (o is null || !o.GameObject.ActiveInHierarchy || o.GameObject.GetComponent<BoxCollider>() is not { } box) continue;
            var size = box.Size * o.LossyScale;
            // The shape is made once per size; a new shape object would reset the box's motion.
            if (!_shapes.TryGetValue(o, out var entry) || entry.Size != size)
                _shapes[o] = entry = (size, WrapShape.Box(Vector2.Zero, size, WrapShape.SkinForWidth(Width)));
            world.Report(o, entry.Shape, o.Position, o.Rotation, o.GameObject);
        }
        world.EndFrame();
        Arm.Update(Shoulder.Position, Hand.Position);
        MostBends = Math.Max(MostBends, Arm.BendCount);

        if (_strip is null) return;
        _strip.ClearPoints();
        for (var i = 0; i < Arm.NodeCount; i++) _strip.AddPoint(Arm.GetNode(i), Width);
        // The hand points along the last piece, away from the arm.
        var last = Arm.GetNode(Arm.NodeCount - 1) - Arm.GetNode(Arm.NodeCount - 2);
        if (last.LengthSquared() > 1e-8f) Hand.Rotation = MathF.Atan2(last.Y, last.X) * (180f / MathF.PI);
    }
}
