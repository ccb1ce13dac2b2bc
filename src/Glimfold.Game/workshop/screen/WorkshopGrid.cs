using System.Numerics;

namespace Glimfold;

/// <summary>
/// The workshop's grid: world units on the 9:16 level view (5.625 x 10, centred on the origin). Positions snap to
/// <see cref="Step"/> unless snapping is off or Alt is held; rotations snap to <see cref="AngleStep"/> degrees and
/// scales to <see cref="ScaleStep"/> the same way. Pure.
/// </summary>
public static class WorkshopGrid
{
    /// <summary>Snap step of a position, world units.</summary>
    public const float Step = 0.25f;

    /// <summary>Every this many steps a grid line is drawn.</summary>
    public const int LineEvery = 2;

    public const float AngleStep = 15f;
    public const float ScaleStep = 0.1f;
    public const float MinScale = 0.2f;
    public const float MaxScale = 5f;

    /// <summary>Where the HUD's top bar ends on the 9:16 view (the kit manual's figure): what the player needs
    /// stays below it, so the view shades the band above.</summary>
    public const float HudTop = 3.94f;

    /// <summary>Half the level view: every part is kept with its origin inside it.</summary>
    public static readonly Vector2 HalfView = new(2.8125f, 5f);

    public static float Snap(float value, float step) => MathF.Round(value / step) * step;

    /// <summary>Where a dragged point lands: on the grid when snapping, always inside the view.</summary>
    public static Vector2 SnapPosition(Vector2 world, bool snap)
    {
        var p = snap ? new Vector2(Snap(world.X, Step), Snap(world.Y, Step)) : world;
        return Vector2.Clamp(p, -HalfView, HalfView);
    }

    public static float SnapAngle(float degrees, bool snap)
    {
        var a = snap ? Snap(degrees, AngleStep) : degrees;
        // Kept in (-180, 180] so the template reads as an author would write it.
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return MathF.Round(a, 3);
    }

    public static float SnapScale(float scale, bool snap)
    {
        var s = snap ? Snap(scale, ScaleStep) : scale;
        return Math.Clamp(MathF.Round(s, 3), MinScale, MaxScale);
    }

    /// <summary>The x positions of the vertical grid lines and the y positions of the horizontal ones.</summary>
    public static (List<float> Xs, List<float> Ys) Lines()
    {
        var every = Step * LineEvery;
        return (Range(HalfView.X, every), Range(HalfView.Y, every));

        static List<float> Range(float half, float every)
        {
            var list = new List<float>();
            var n = (int)MathF.Floor(half / every + 1e-4f);
            for (var i = -n; i <= n; i++) list.Add(i * every);
            return list;
        }
    }
}
