using System.Numerics;

namespace Glimfold.Engine.Rope;

/// <summary>
/// One convex obstacle outline as the arm sees it, in the obstacle's local space (world units, before its pose).
/// <see cref="Outline"/> is the solid shape; the hull is that shape pushed out by <see cref="Skin"/> with every
/// corner rounded: points on a circle of radius skin around the corner, at most 45 degrees apart, each placed so
/// that the hull's edges stay tangent to that circle (the hull contains the solid shape grown by the skin). The
/// arm bends only at hull corners, so it keeps at least the skin's distance from the solid shape and never runs
/// exactly through a real vertex. Every hull corner is convex. Immutable; build once per shape change (it
/// allocates), then share between frames and arms.
/// </summary>
public sealed class WrapShape
{
    /// <summary>Smallest skin: below this, float rounding at the bend could touch the solid shape.</summary>
    public const float MinSkin = 0.01f;

    private const double MaxCornerStep = Math.PI / 4;

    internal readonly Vec2d[] Hull;
    internal readonly Vec2d[] Solid;

    private WrapShape(Vec2d[] solid, Vec2d[] hull, float skin)
    {
        Solid = solid;
        Hull = hull;
        Skin = skin;
        var r = 0.0;
        var c = new Vec2d(0, 0);
        foreach (var p in solid) c += p;
        Centroid = (c * (1.0 / solid.Length)).ToVector2();
        foreach (var p in hull) r = Math.Max(r, p.Length);
        BoundingRadius = (float)r;
    }

    /// <summary>Distance from the solid outline to the hull's edges (world units).</summary>
    public float Skin { get; }

    /// <summary>Largest distance of a hull corner from the local origin.</summary>
    public float BoundingRadius { get; }

    /// <summary>Mean of the solid outline's points (local); a point inside the shape.</summary>
    public Vector2 Centroid { get; }

    public int CornerCount => Hull.Length;
    public Vector2 GetCorner(int index) => Hull[index].ToVector2();

    public int OutlineCount => Solid.Length;
    public Vector2 GetOutlinePoint(int index) => Solid[index].ToVector2();

    /// <summary>Skin for an arm of <paramref name="armWidth"/>: half the width, at least <see cref="MinSkin"/>.</summary>
    public static float SkinForWidth(float armWidth) => MathF.Max(MinSkin, float.IsFinite(armWidth) ? armWidth * 0.5f : 0f);

    /// <summary>
    /// The convex hull of <paramref name="points"/> (local, any order or winding). Throws when the points are not
    /// finite or span no area; <see cref="TryConvex"/> reports that instead.
    /// </summary>
    public static WrapShape Convex(ReadOnlySpan<Vector2> points, float skin) =>
        TryConvex(points, skin, out var shape) ? shape : throw new ArgumentException("Points must be finite and span an area.", nameof(points));

    public static bool TryConvex(ReadOnlySpan<Vector2> points, float skin, out WrapShape shape)
    {
        shape = null!;
        if (!(skin >= 0) || !float.IsFinite(skin)) throw new ArgumentOutOfRangeException(nameof(skin), skin, "Skin must be finite and not negative.");
        var pts = new List<Vec2d>(points.Length);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
            pts.Add(Vec2d.From(p));
        }
        var hull = ConvexHull(pts);
        if (hull.Count < 3) return false;
        var area = 0.0;
        for (var i = 0; i < hull.Count; i++) area += Vec2d.Cross(hull[i], hull[(i + 1) % hull.Count]);
        if (area < 1e-10) return false;
        shape = new WrapShape(hull.ToArray(), Round(hull, Math.Max(skin, MinSkin)), Math.Max(skin, MinSkin));
        return true;
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> around <paramref name="center"/> (local).</summary>
    public static WrapShape Box(Vector2 center, Vector2 size, float skin)
    {
        var h = size / 2;
        return Convex([center + new Vector2(-h.X, -h.Y), center + new Vector2(h.X, -h.Y), center + h, center + new Vector2(-h.X, h.Y)], skin);
    }

    /// <summary>
    /// A circle as a regular polygon drawn outside it: <paramref name="sides"/> between 12 and 32 (0 picks by size,
    /// so that the polygon sticks out at most ~1% of the radius or 0.01 units).
    /// </summary>
    public static WrapShape Circle(Vector2 center, float radius, float skin, int sides = 0)
    {
        if (!(radius > 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must be positive.");
        if (sides == 0)
        {
            // Outer polygon overshoot r (1/cos(pi/n) - 1) ~ r pi^2 / (2 n^2).
            var wanted = Math.Sqrt(Math.PI * Math.PI * radius / (2 * Math.Max(0.01, radius * 0.01)));
            sides = (int)Math.Ceiling(wanted);
        }
        sides = Math.Clamp(sides, 12, 32);
        var outer = radius / Math.Cos(Math.PI / sides);
        Span<Vector2> pts = stackalloc Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = 2 * Math.PI * i / sides;
            pts[i] = center + new Vector2((float)(outer * Math.Cos(a)), (float)(outer * Math.Sin(a)));
        }
        return Convex(pts, skin);
    }

    /// <summary>Hull corners for a counter-clockwise convex outline: each corner's exterior angle in steps of at most 45 degrees.</summary>
    private static Vec2d[] Round(List<Vec2d> ccw, double skin)
    {
        var n = ccw.Count;
        var result = new List<Vec2d>(n * 2);
        for (var i = 0; i < n; i++)
        {
            var prev = ccw[(i + n - 1) % n];
            var p = ccw[i];
            var next = ccw[(i + 1) % n];
            var a0 = OutwardAngle(prev, p);
            var a1 = OutwardAngle(p, next);
            var turn = a1 - a0;
            while (turn < 0) turn += 2 * Math.PI;
            while (turn >= 2 * Math.PI) turn -= 2 * Math.PI;
            var steps = Math.Max(1, (int)Math.Ceiling(turn / MaxCornerStep - 1e-9));
            var half = turn / (2 * steps);
            var reach = skin / Math.Cos(half);
            for (var j = 0; j < steps; j++)
            {
                var a = a0 + (2 * j + 1) * half;
                result.Add(p + new Vec2d(Math.Cos(a), Math.Sin(a)) * reach);
            }
        }
        return result.ToArray();
    }

    private static double OutwardAngle(Vec2d from, Vec2d to)
    {
        var d = to - from;
        return Math.Atan2(-d.X, d.Y); // the right-hand normal of a counter-clockwise edge points out
    }

    /// <summary>Monotone chain, counter-clockwise, without collinear points.</summary>
    private static List<Vec2d> ConvexHull(List<Vec2d> pts)
    {
        pts.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vec2d>(pts.Count + 1);
        for (var pass = 0; pass < 2; pass++)
        {
            var start = hull.Count;
            foreach (var p in pts)
            {
                while (hull.Count >= start + 2 && Vec2d.Cross(hull[^1] - hull[^2], p - hull[^1]) <= 1e-12) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
            pts.Reverse();
        }
        return hull;
    }
}
