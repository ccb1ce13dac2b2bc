using System.Numerics;

namespace Glimfold;

/// <summary>
/// The selection's handles: a rotation knob above the part and a scale knob at its upper right corner, both in
/// world units. Dragging the knob turns the part by the angle the pointer swept round the part's centre, or scales
/// it by the ratio of the pointer's distance from the centre to where the drag began. Pure.
/// </summary>
public static class WorkshopHandles
{
    /// <summary>How far above the part's box the rotation knob sits, world units.</summary>
    public const float RotateOffset = 0.45f;

    /// <summary>Radius within which a press takes a handle, world units.</summary>
    public const float GrabRadius = 0.22f;

    /// <summary>Q/E turn by this many degrees, +/- scale by this factor step.</summary>
    public const float KeyAngle = 15f;
    public const float KeyScale = 0.1f;

    public static Vector2 RotateKnob(Vector2 centre, Vector2 halfSize) => centre + new Vector2(0, halfSize.Y + RotateOffset);

    public static Vector2 ScaleKnob(Vector2 centre, Vector2 halfSize) => centre + halfSize;

    /// <summary>The part's angle after a rotation drag from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float Rotate(float startDegrees, Vector2 centre, Vector2 from, Vector2 to)
    {
        var a = from - centre;
        var b = to - centre;
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return startDegrees;
        var swept = MathF.Atan2(b.Y, b.X) - MathF.Atan2(a.Y, a.X);
        return startDegrees + swept * 180f / MathF.PI;
    }

    /// <summary>The part's scale after a scale drag; a drag through the centre never flips or vanishes it.</summary>
    public static float Scale(float startScale, Vector2 centre, Vector2 from, Vector2 to)
    {
        var d0 = Vector2.Distance(from, centre);
        if (d0 < 1e-4f) return startScale;
        return startScale * Vector2.Distance(to, centre) / d0;
    }

    public static bool Near(Vector2 knob, Vector2 point) => Vector2.DistanceSquared(knob, point) <= GrabRadius * GrabRadius;
}
