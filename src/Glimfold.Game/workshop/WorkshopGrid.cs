using System.Numerics;

namespace Glimfold;

/// <summary>The workshop's snapping: positions to a grid (on by default, Alt moves freely), angles and scales to
/// steps. Pure functions.</summary>
public static class WorkshopGrid
{
    /// <summary>Grid step in world units (the 9:16 view is 5.625 x 10).</summary>
    public const float Step = 0.1f;

    /// <summary>Angle step in degrees for snapped rotation (Q/E turn by it too).</summary>
    public const float AngleStep = 15f;

    /// <summary>Scale step for snapped scaling (+/- change by it).</summary>
    public const float ScaleStep = 0.1f;

    /// <summary>The view a level is made for: 9:16, centred on (0, 0), world units.</summary>
    public static readonly Vector2 ViewSize = new(5.625f, 10f);

    public static Vector2 Snap(Vector2 p, float step = Step) =>
        step <= 0 ? p : new Vector2(MathF.Round(p.X / step) * step, MathF.Round(p.Y / step) * step);

    public static float SnapAngle(float degrees, float step = AngleStep) => step <= 0 ? degrees : MathF.Round(degrees / step) * step;

    /// <summary>A scale snapped to its step, never below the step (a part never vanishes).</summary>
    public static float SnapScale(float scale, float step = ScaleStep)
    {
        if (step <= 0) return scale;
        var s = MathF.Round(scale / step) * step;
        return MathF.Abs(s) < step ? MathF.CopySign(step, scale == 0 ? 1 : scale) : s;
    }

    /// <summary>Whether a point lies inside the 9:16 view.</summary>
    public static bool InView(Vector2 p) => MathF.Abs(p.X) <= ViewSize.X / 2 && MathF.Abs(p.Y) <= ViewSize.Y / 2;
}
