using Glimfold.Engine.Rope;

namespace Glimfold.Engine.Tests.Rope;

/// <summary>
/// An independent check of the arm after a frame, written apart from the solver (own corner maths, own clipping):
/// no piece crosses a solid outline or a hull; every bend sits on its corner, turns to its side and is held by both
/// of the corner's edges; and the old arm, the wrist's move and the reversed new arm wind zero times around every
/// obstacle (the arm never jumped across one). Returns the first problem found, or null.
/// </summary>
internal sealed class ArmChecker
{
    /// <summary>How deep a piece may dip into a hull before it counts as crossing (float poses, double solver).</summary>
    public double HullTolerance = 1e-5;
    public double SolidTolerance = 1e-7;
    public double TurnTolerance = 1e-6;
    public double HoldTolerance = 1e-6;

    private readonly List<(double X, double Y)> _oldNodes = new();
    private readonly List<(double X, double Y)> _loop = new();
    private readonly Dictionary<WrapObstacle, (double X, double Y)[]> _oldSolid = new();

    /// <summary>Remembers the arm and the obstacles' solid outlines before a frame (for the winding check).</summary>
    public void Before(RopeArm arm)
    {
        _oldNodes.Clear();
        for (var i = 0; i < arm.NodeCount; i++) _oldNodes.Add(Node(arm, i));
        _oldSolid.Clear();
        foreach (var o in arm.World.Obstacles) _oldSolid[o] = World(o, o.Shape.Solid);
    }

    /// <summary>Checks the arm after the frame; <paramref name="windingCheck"/> needs a <see cref="Before"/> call.</summary>
    public string? After(RopeArm arm, bool windingCheck = true)
    {
        var n = arm.NodeCount;
        foreach (var o in arm.World.Obstacles)
        {
            var hull = World(o, o.Shape.Hull);
            var solid = World(o, o.Shape.Solid);
            for (var i = 0; i + 1 < n; i++)
            {
                var a = Node(arm, i);
                var b = Node(arm, i + 1);
                if (Crosses(solid, a, b, SolidTolerance)) return $"piece {i} crosses the solid outline of {o}";
                if (Crosses(hull, a, b, HullTolerance)) return $"piece {i} enters the hull of {o} (depth > {HullTolerance})";
            }
        }
        for (var i = 0; i < arm.BendCount; i++)
        {
            var bend = arm.GetBend(i);
            if (bend.Obstacle.Removed) return $"bend {i} on a removed obstacle";
            var hull = World(bend.Obstacle, bend.Obstacle.Shape.Hull);
            var w = hull[bend.Corner];
            var at = Node(arm, i + 1);
            if (Dist(w, at) > 1e-6) return $"bend {i} is {Dist(w, at)} away from its corner";
            var p = Node(arm, i);
            var q = Node(arm, i + 2);
            var d1 = Unit(Sub(w, p));
            var d2 = Unit(Sub(q, w));
            if (d1 is null || d2 is null) continue;
            var sin = Cross(d1.Value, d2.Value);
            if (bend.Side * sin < -TurnTolerance) return $"bend {i} turns against its side {bend.Side} (sin {sin})";
            var k = hull.Length;
            foreach (var e in new[] { Unit(Sub(hull[(bend.Corner + k - 1) % k], w)), Unit(Sub(hull[(bend.Corner + 1) % k], w)) })
            {
                if (e is null) continue;
                if (bend.Side * Cross(d1.Value, e.Value) < -HoldTolerance || bend.Side * Cross(d2.Value, e.Value) < -HoldTolerance)
                    return $"bend {i} is not held by its corner {bend.Corner} of {bend.Obstacle}";
            }
        }
        if (!windingCheck) return null;

        _loop.Clear();
        _loop.AddRange(_oldNodes);
        for (var i = n - 1; i >= 0; i--) _loop.Add(Node(arm, i));
        foreach (var o in arm.World.Obstacles)
        {
            if (!_oldSolid.TryGetValue(o, out var before)) continue;
            var now = World(o, o.Shape.Solid);
            // A point that stayed deep inside the obstacle over the frame (the moved obstacle pushed the arm along).
            var c = Centroid(now);
            var move = Dist(Centroid(before), c);
            if (Depth(now, c) <= move + 1e-6 || Depth(before, c) <= move + 1e-6) continue;
            var turns = Winding(_loop, c);
            if (turns != 0) return $"the arm jumped across {o} (winding {turns})";
        }
        return null;
    }

    internal static (double X, double Y) Node(RopeArm arm, int i)
    {
        var v = arm.NodeD(i);
        return (v.X, v.Y);
    }

    internal static (double X, double Y)[] World(WrapObstacle o, Glimfold.Engine.Rope.Vec2d[] local)
    {
        var rad = o.Rotation * Math.PI / 180.0;
        double c = Math.Cos(rad), s = Math.Sin(rad);
        var result = new (double X, double Y)[local.Length];
        for (var i = 0; i < local.Length; i++)
            result[i] = (o.Position.X + local[i].X * c - local[i].Y * s, o.Position.Y + local[i].X * s + local[i].Y * c);
        return result;
    }

    /// <summary>Cyrus-Beck clip of segment a-b against the convex polygon (counter-clockwise) shrunk by <paramref name="tol"/>.</summary>
    internal static bool Crosses((double X, double Y)[] poly, (double X, double Y) a, (double X, double Y) b, double tol)
    {
        double t0 = 0, t1 = 1;
        var d = Sub(b, a);
        for (var i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            var e = Sub(q, p);
            var len = Math.Sqrt(e.X * e.X + e.Y * e.Y);
            var nx = e.Y / len;
            var ny = -e.X / len; // outward for counter-clockwise
            var limit = nx * p.X + ny * p.Y - tol;
            var num = limit - (nx * a.X + ny * a.Y);
            var den = nx * d.X + ny * d.Y;
            if (den == 0)
            {
                if (num < 0) return false;
                continue;
            }
            var t = num / den;
            if (den > 0) t1 = Math.Min(t1, t);
            else t0 = Math.Max(t0, t);
            if (t0 >= t1) return false;
        }
        return t0 < t1;
    }

    /// <summary>Distance from <paramref name="c"/> to the outline, positive inside.</summary>
    internal static double Depth((double X, double Y)[] poly, (double X, double Y) c)
    {
        var depth = double.MaxValue;
        for (var i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var e = Sub(poly[(i + 1) % poly.Length], p);
            var len = Math.Sqrt(e.X * e.X + e.Y * e.Y);
            depth = Math.Min(depth, Cross(e, Sub(c, p)) / len);
        }
        return depth;
    }

    internal static int Winding(List<(double X, double Y)> loop, (double X, double Y) c)
    {
        var sum = 0.0;
        for (var i = 0; i < loop.Count; i++)
        {
            var a = Sub(loop[i], c);
            var b = Sub(loop[(i + 1) % loop.Count], c);
            sum += Math.Atan2(Cross(a, b), a.X * b.X + a.Y * b.Y);
        }
        return (int)Math.Round(sum / (2 * Math.PI));
    }

    private static (double X, double Y) Centroid((double X, double Y)[] poly)
    {
        double x = 0, y = 0;
        foreach (var p in poly) { x += p.X; y += p.Y; }
        return (x / poly.Length, y / poly.Length);
    }

    private static (double X, double Y) Sub((double X, double Y) a, (double X, double Y) b) => (a.X - b.X, a.Y - b.Y);
    private static double Cross((double X, double Y) a, (double X, double Y) b) => a.X * b.Y - a.Y * b.X;
    private static double Dist((double X, double Y) a, (double X, double Y) b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    private static (double X, double Y)? Unit((double X, double Y) v)
    {
        var l = Math.Sqrt(v.X * v.X + v.Y * v.Y);
        return l < 1e-9 ? null : (v.X / l, v.Y / l);
    }
}
