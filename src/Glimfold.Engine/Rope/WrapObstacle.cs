using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Rope;

/// <summary>
/// One convex obstacle known to an arm: a <see cref="WrapShape"/> and its pose (position in world units, rotation in
/// degrees counter-clockwise) now and at the end of the previous arm update. Made and updated by
/// <see cref="RopeWorld.Report"/>; the solver reads the pose pair to sweep the corners between frames.
/// </summary>
public sealed class WrapObstacle
{
    internal Vec2d[] V0 = [];
    internal Vec2d[] V1 = [];
    internal double MinX, MinY, MaxX, MaxY;
    internal double MinX0, MinY0, MaxX0, MaxY0;
    /// <summary>V0 and V1 both hold the current pose (a resting obstacle costs nothing per sub-step).</summary>
    internal bool StaticReady;
    internal int SeenStamp;
    internal int Index;

    internal WrapObstacle(object key, GameObject? owner, WrapShape shape, Vector2 position, float rotation)
    {
        Key = key;
        Owner = owner;
        Shape = shape;
        Position = PreviousPosition = position;
        Rotation = PreviousRotation = rotation;
        EnsureBuffers();
    }

    /// <summary>Identity given by the source (a collider, a component...): the same key is the same obstacle next frame.</summary>
    public object Key { get; }

    /// <summary>The scene object the arm's bend attachments are made under (null in pure geometry use).</summary>
    public GameObject? Owner { get; internal set; }

    public WrapShape Shape { get; private set; }
    public Vector2 Position { get; private set; }
    public float Rotation { get; private set; }
    public Vector2 PreviousPosition { get; private set; }
    public float PreviousRotation { get; private set; }

    /// <summary>True once the source stopped reporting it; bends on it are released at the next arm update.</summary>
    public bool Removed { get; internal set; }

    /// <summary>True when the pose changed since the previous arm update.</summary>
    public bool IsMoving => Position != PreviousPosition || Rotation != PreviousRotation;

    /// <summary>World position of hull corner <paramref name="index"/> at the current pose.</summary>
    public Vector2 GetWorldCorner(int index) => ToWorld(Shape.Hull[index], Position, Rotation).ToVector2();

    /// <summary>World position of solid outline point <paramref name="index"/> at the current pose.</summary>
    public Vector2 GetWorldOutlinePoint(int index) => ToWorld(Shape.Solid[index], Position, Rotation).ToVector2();

    /// <summary>Maps a local point of the shape to the world at the current pose.</summary>
    public Vector2 LocalToWorld(Vector2 local) => ToWorld(Vec2d.From(local), Position, Rotation).ToVector2();

    internal void SetPose(WrapShape shape, Vector2 position, float rotation)
    {
        if (!ReferenceEquals(shape, Shape))
        {
            // A new outline (a resized collider): corner indices change meaning, so there is no motion to sweep.
            Shape = shape;
            PreviousPosition = position;
            PreviousRotation = rotation;
            EnsureBuffers();
            StaticReady = false;
        }
        if (position != Position || rotation != Rotation) StaticReady = false;
        Position = position;
        Rotation = rotation;
    }

    internal void CommitPose()
    {
        PreviousPosition = Position;
        PreviousRotation = Rotation;
    }

    /// <summary>Fills <see cref="V1"/> (and the box) with the hull in world space at fraction <paramref name="t"/> from the previous pose to the current one.</summary>
    internal void ComputeCorners(double t)
    {
        var p = Vec2d.Lerp(Vec2d.From(PreviousPosition), Vec2d.From(Position), t);
        var rot = PreviousRotation + MathUtil.DeltaAngle(PreviousRotation, Rotation) * t;
        var rad = rot * (Math.PI / 180.0);
        var c = Math.Cos(rad);
        var s = Math.Sin(rad);
        var hull = Shape.Hull;
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (var i = 0; i < hull.Length; i++)
        {
            var w = p + hull[i].Rotate(c, s);
            V1[i] = w;
            if (w.X < minX) minX = w.X;
            if (w.X > maxX) maxX = w.X;
            if (w.Y < minY) minY = w.Y;
            if (w.Y > maxY) maxY = w.Y;
        }
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
    }

    /// <summary>Start of a sub-step: the end corners become the start corners (the box then spans both).</summary>
    internal void BeginSubStep()
    {
        (V0, V1) = (V1, V0);
        MinX0 = MinX; MinY0 = MinY; MaxX0 = MaxX; MaxY0 = MaxY;
    }

    internal static Vec2d ToWorld(Vec2d local, Vector2 position, float rotation)
    {
        var rad = rotation * (Math.PI / 180.0);
        return Vec2d.From(position) + local.Rotate(Math.Cos(rad), Math.Sin(rad));
    }

    private void EnsureBuffers()
    {
        var n = Shape.Hull.Length;
        if (V0.Length != n) { V0 = new Vec2d[n]; V1 = new Vec2d[n]; }
    }

    public override string ToString() => $"obstacle {Key} ({Shape.CornerCount} corners)";
}
