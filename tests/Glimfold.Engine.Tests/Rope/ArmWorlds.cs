using System.Numerics;
using Glimfold.Engine.Rope;

namespace Glimfold.Engine.Tests.Rope;

/// <summary>One obstacle of a test world: convex parts sharing a pose, plus how it moves per frame.</summary>
internal sealed class TestBody
{
    public readonly List<(object Key, WrapShape Shape)> Parts = new();
    public Vector2 Position;
    public float Rotation;
    public float Spin;            // degrees per frame
    public Vector2 SlideFrom, SlideTo;
    public float SlidePeriod;     // frames for one way; 0 = no slide
    public float Radius;          // bounding radius of the solid parts around Position

    public bool IsMoving => Spin != 0 || SlidePeriod > 0;

    public void Step(int frame)
    {
        Rotation += Spin;
        if (SlidePeriod > 0)
        {
            var phase = frame / SlidePeriod % 2f;
            var t = phase <= 1 ? phase : 2 - phase;
            Position = Vector2.Lerp(SlideFrom, SlideTo, t);
        }
    }

    public void Report(RopeWorld world)
    {
        foreach (var (key, shape) in Parts) world.Report(key, shape, Position, Rotation);
    }
}

/// <summary>
/// Random worlds for arm tests: boxes, thin plates, circles, stars, U and L shapes and rows of pillars with gaps of
/// 0.02 to 1.5, optionally spinning or sliding; and wrist drags that stay outside every hull (as the physics hand,
/// which stops at walls), with moves of up to 10 units per frame. Deterministic for a seed.
/// </summary>
internal sealed class ArmWorld
{
    public const float Skin = 0.06f;
    public readonly List<TestBody> Bodies = new();
    public readonly RopeArm Arm = new();
    public Vector2 Anchor = new(0, -5.5f);
    public readonly Random Random;
    public float HalfWidth = 4.5f, HalfHeight = 6.5f;

    public ArmWorld(int seed) => Random = new Random(seed);

    public float Range(float a, float b) => a + (float)Random.NextDouble() * (b - a);

    public void Report()
    {
        Arm.World.BeginFrame();
        foreach (var b in Bodies) b.Report(Arm.World);
        Arm.World.EndFrame();
    }

    public TestBody Add(Vector2 position, float rotation, params WrapShape[] parts)
    {
        var body = new TestBody { Position = position, Rotation = rotation };
        foreach (var p in parts)
        {
            body.Parts.Add((new object(), p));
            var r = 0f;
            for (var i = 0; i < p.OutlineCount; i++) r = MathF.Max(r, p.GetOutlinePoint(i).Length());
            body.Radius = MathF.Max(body.Radius, r);
        }
        Bodies.Add(body);
        return body;
    }

    public static WrapShape[] Star(float outer, float inner, int points = 5)
    {
        var tips = new Vector2[points];
        var valleys = new Vector2[points];
        for (var i = 0; i < points; i++)
        {
            var a = MathF.PI * 2 * i / points;
            var b = a + MathF.PI / points;
            tips[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            valleys[i] = new Vector2(MathF.Cos(b), MathF.Sin(b)) * inner;
        }
        var parts = new List<WrapShape> { WrapShape.Convex(valleys, Skin) };
        for (var i = 0; i < points; i++)
            parts.Add(WrapShape.Convex([tips[i], valleys[i], valleys[(i + points - 1) % points]], Skin));
        return parts.ToArray();
    }

    public static WrapShape[] UShape(float width, float height, float thickness) =>
    [
        WrapShape.Box(new Vector2(0, -height / 2 + thickness / 2), new Vector2(width, thickness), Skin),
        WrapShape.Box(new Vector2(-width / 2 + thickness / 2, thickness / 2), new Vector2(thickness, height - thickness), Skin),
        WrapShape.Box(new Vector2(width / 2 - thickness / 2, thickness / 2), new Vector2(thickness, height - thickness), Skin),
    ];

    public static WrapShape[] LShape(float width, float height, float thickness) =>
    [
        WrapShape.Box(new Vector2(0, -height / 2 + thickness / 2), new Vector2(width, thickness), Skin),
        WrapShape.Box(new Vector2(-width / 2 + thickness / 2, thickness / 2), new Vector2(thickness, height - thickness), Skin),
    ];

    /// <summary>A random shape kind, solid radius about 0.2 to 1.5.</summary>
    public WrapShape[] RandomShape()
    {
        switch (Random.Next(7))
        {
            case 0: return [WrapShape.Box(Vector2.Zero, new Vector2(Range(0.2f, 2f), Range(0.2f, 2f)), Skin)];
            case 1: return [WrapShape.Box(Vector2.Zero, new Vector2(Range(0.03f, 0.1f), Range(1f, 3f)), Skin)];
            case 2: return [WrapShape.Circle(Vector2.Zero, Range(0.15f, 1f), Skin)];
            case 3: { var o = Range(0.4f, 1f); return Star(o, o * Range(0.35f, 0.55f)); }
            case 4: return UShape(Range(0.8f, 2f), Range(0.8f, 2f), Range(0.08f, 0.3f));
            case 5: return LShape(Range(0.8f, 2f), Range(0.8f, 2f), Range(0.08f, 0.3f));
            default: return [WrapShape.Box(Vector2.Zero, new Vector2(Range(0.1f, 0.6f), Range(0.1f, 0.6f)), Skin)];
        }
    }

    /// <summary>Scatters <paramref name="count"/> obstacles (and sometimes a row of pillars) without overlaps.</summary>
    public void Scatter(int count)
    {
        if (Random.NextDouble() < 0.5) AddPillarRow();
        for (var tries = 0; Bodies.Count < count && tries < count * 40; tries++)
        {
            var parts = RandomShape();
            var pos = new Vector2(Range(-HalfWidth, HalfWidth), Range(-HalfHeight + 1.5f, HalfHeight));
            var gap = Range(0.02f, 1.5f);
            var body = new TestBody();
            foreach (var p in parts) body.Parts.Add((new object(), p));
            foreach (var p in parts)
                for (var i = 0; i < p.OutlineCount; i++) body.Radius = MathF.Max(body.Radius, p.GetOutlinePoint(i).Length());
            if (!Fits(pos, body.Radius, gap)) continue;
            body.Position = pos;
            body.Rotation = Range(0, 360);
            Bodies.Add(body);
        }
    }

    private void AddPillarRow()
    {
        var n = Random.Next(3, 7);
        var size = Range(0.1f, 0.5f);
        var gap = Range(0.02f, 1.5f);
        var dir = MathUtilDir(Range(0, 360));
        var start = new Vector2(Range(-2, 2), Range(-3, 3));
        for (var i = 0; i < n; i++)
        {
            var pos = start + dir * (i * (size + gap));
            var r = size * 0.7072f;
            if (!Fits(pos, r, 0.0f) && Bodies.Count > 0) continue;
            if (Vector2.Distance(pos, Anchor) < r + 0.6f) continue;
            Add(pos, MathUtilAngle(dir), WrapShape.Box(Vector2.Zero, new Vector2(size, size), Skin));
        }
    }

    private static Vector2 MathUtilDir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));
    private static float MathUtilAngle(Vector2 d) => MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;

    private bool Fits(Vector2 pos, float radius, float gap)
    {
        if (Vector2.Distance(pos, Anchor) < radius + 0.6f) return false;
        foreach (var b in Bodies)
            if (Vector2.Distance(b.Position, pos) < b.Radius + radius + gap) return false;
        return true;
    }

    /// <summary>
    /// Sets up to <paramref name="count"/> bodies spinning (1 to 15 degrees a frame) or sliding back and forth (up to
    /// 0.15 units a frame), only where the swept area stays clear of the other bodies and the anchor.
    /// </summary>
    public void Animate(int count)
    {
        var moving = 0;
        foreach (var b in Bodies)
        {
            if (moving >= count) break;
            if (Random.NextDouble() < 0.5)
            {
                b.SlideFrom = b.Position;
                b.SlideTo = b.Position + MathUtilDir(Range(0, 360)) * Range(0.3f, 3f);
                b.SlidePeriod = MathF.Max(20, Vector2.Distance(b.SlideFrom, b.SlideTo) / Range(0.02f, 0.15f));
                if (!SweepClear(b)) { b.SlidePeriod = 0; continue; }
            }
            else
            {
                b.Spin = Range(1, 15) * (Random.Next(2) == 0 ? -1 : 1);
                if (!SweepClear(b)) { b.Spin = 0; continue; }
            }
            moving++;
        }
    }

    private bool SweepClear(TestBody b)
    {
        var reach = b.Radius + Skin * 2 + 0.1f;
        foreach (var other in Bodies)
        {
            if (ReferenceEquals(other, b)) continue;
            var otherReach = other.Radius + Skin * 2 + 0.1f;
            if (DistanceToSweep(b, other.Position) < reach + otherReach) return false;
            if (other.IsMoving && DistanceToSweep(other, b.Position) < reach + otherReach) return false;
        }
        return DistanceToSweep(b, Anchor) > reach + 0.2f;
    }

    /// <summary>Distance from <paramref name="p"/> to the path of the body's centre.</summary>
    public static float DistanceToSweep(TestBody b, Vector2 p)
    {
        if (b.SlidePeriod <= 0) return Vector2.Distance(b.Position, p);
        var d = b.SlideTo - b.SlideFrom;
        var t = Math.Clamp(Vector2.Dot(p - b.SlideFrom, d) / MathF.Max(d.LengthSquared(), 1e-9f), 0, 1);
        return Vector2.Distance(b.SlideFrom + d * t, p);
    }

    /// <summary>True when <paramref name="p"/> is outside the area every moving body sweeps (with a margin).</summary>
    public bool OutsideMovers(Vector2 p)
    {
        foreach (var b in Bodies)
            if (b.IsMoving && DistanceToSweep(b, p) < b.Radius + Skin + 0.15f) return false;
        return true;
    }

    public void StepBodies(int frame)
    {
        foreach (var b in Bodies) b.Step(frame);
    }

    // ---- the wrist ----

    /// <summary>Hull of every part at the current pose, grown by <paramref name="margin"/> (for clipping the wrist).</summary>
    private bool FirstEntry(Vector2 from, Vector2 to, float margin, out float t)
    {
        t = 1;
        var hit = false;
        foreach (var b in Bodies)
        {
            if (Vector2.Distance(b.Position, from) > b.Radius + 0.2f + Vector2.Distance(from, to)) continue;
            foreach (var (_, shape) in b.Parts)
            {
                var (s, c) = MathF.SinCos(b.Rotation * MathF.PI / 180);
                var n = shape.CornerCount;
                float t0 = 0, t1 = 1;
                var d = to - from;
                var outside = false;
                for (var i = 0; i < n && !outside; i++)
                {
                    var p = b.Position + Rot(shape.GetCorner(i), c, s);
                    var q = b.Position + Rot(shape.GetCorner((i + 1) % n), c, s);
                    var e = Vector2.Normalize(q - p);
                    var normal = new Vector2(e.Y, -e.X);
                    var num = Vector2.Dot(normal, p) + margin - Vector2.Dot(normal, from);
                    var den = Vector2.Dot(normal, d);
                    if (den == 0) { if (num < 0) outside = true; continue; }
                    var tt = num / den;
                    if (den > 0) t1 = MathF.Min(t1, tt); else t0 = MathF.Max(t0, tt);
                    if (t0 >= t1) outside = true;
                }
                if (outside) continue;
                hit = true;
                t = MathF.Min(t, t0);
            }
        }
        return hit;
    }

    private static Vector2 Rot(Vector2 v, float c, float s) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);

    /// <summary>True when the point is clear of every hull by <paramref name="margin"/>.</summary>
    public bool IsClear(Vector2 p, float margin) => !FirstEntry(p, p + new Vector2(1e-4f, 0), margin, out _);

    /// <summary>
    /// The wrist's next position toward a random target (a move of up to <paramref name="maxMove"/>), stopped short
    /// of the first hull it would touch, as the physics hand stops at walls. Stays put when boxed in.
    /// </summary>
    public Vector2 NextWrist(Vector2 wrist, float maxMove, Func<Vector2, bool>? allowed = null)
    {
        for (var attempt = 0; attempt < 6; attempt++)
        {
            var len = Random.NextDouble() < 0.7 ? Range(0.02f, 1f) : Range(1f, maxMove);
            var dir = MathUtilDir(Range(0, 360));
            var target = wrist + dir * len;
            target = Vector2.Clamp(target, new Vector2(-HalfWidth - 0.5f, -HalfHeight - 0.5f), new Vector2(HalfWidth + 0.5f, HalfHeight + 0.5f));
            if (FirstEntry(wrist, target, 0.03f, out var t))
            {
                var l = Vector2.Distance(wrist, target);
                t = MathF.Max(0, t - 0.01f / MathF.Max(l, 1e-6f));
                target = wrist + (target - wrist) * t;
            }
            if (Vector2.Distance(target, wrist) < 1e-3f) continue;
            if (!IsClear(target, 0.01f)) continue;
            if (allowed is not null && !SegmentAllowed(wrist, target, allowed)) continue;
            return target;
        }
        return wrist;
    }

    private static bool SegmentAllowed(Vector2 a, Vector2 b, Func<Vector2, bool> allowed)
    {
        for (var i = 0; i <= 16; i++)
            if (!allowed(Vector2.Lerp(a, b, i / 16f))) return false;
        return true;
    }

    /// <summary>A start for the wrist near the anchor, clear of every hull, with a clear straight arm.</summary>
    public Vector2 StartWrist(Func<Vector2, bool>? allowed = null)
    {
        for (var i = 0; i < 50; i++)
        {
            var p = Anchor + new Vector2(Range(-1, 1), Range(0.2f, 1.2f));
            if (IsClear(p, 0.05f) && !FirstEntry(Anchor, p, 0.01f, out _) && (allowed is null || allowed(p))) return p;
        }
        return Anchor + new Vector2(0, 0.3f);
    }
}
