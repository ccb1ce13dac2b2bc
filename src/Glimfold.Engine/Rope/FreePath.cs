namespace Glimfold.Engine.Rope;

/// <summary>
/// The shortest path from one point to another that enters no obstacle's hull, over any way round the obstacles:
/// a shortest path in a field of convex hulls bends only at hull corners it is tangent to, so it is found by
/// Dijkstra's search over the ends and the corners, where two nodes are joined when the straight piece between them
/// enters no hull deeper than <see cref="Depth"/>. Used to cut a long wound arm back to the taut arm it could be.
/// Cost: about (corners)^2 tangent tests and a hull clip for each tangent pair; milliseconds for a level's walls,
/// spent once per cut. Allocates its working lists.
/// </summary>
internal static class FreePath
{
    /// <summary>How deep a piece may run into a hull and still count as free (the solver's own pieces dip ~1e-5).</summary>
    internal const double Depth = 1e-4;

    /// <summary>
    /// The corners (obstacle, corner index) of the shortest free path from <paramref name="from"/> to
    /// <paramref name="to"/>, in order; empty when the straight piece is free; null when no free path was found.
    /// Corners lying inside another hull are never used.
    /// </summary>
    public static List<(WrapObstacle Obstacle, int Corner)>? Find(IReadOnlyList<WrapObstacle> obstacles, Vec2d from, Vec2d to)
    {
        var live = new List<(WrapObstacle O, double Orientation)>();
        foreach (var o in obstacles)
            if (!o.Removed && o.V1.Length >= 3) live.Add((o, Math.Sign(SignedArea(o.V1))));

        // Nodes: 0 = from, 1 = to, then every usable corner.
        var nodes = new List<(Vec2d P, WrapObstacle? O, int K)> { (from, null, -1), (to, null, -1) };
        foreach (var (o, _) in live)
            for (var k = 0; k < o.V1.Length; k++)
                if (!InsideAnother(live, o, o.V1[k])) nodes.Add((o.V1[k], o, k));

        var n = nodes.Count;
        var dist = new double[n];
        var prev = new int[n];
        var done = new bool[n];
        Array.Fill(dist, double.PositiveInfinity);
        Array.Fill(prev, -1);
        dist[0] = 0;
        for (var step = 0; step < n; step++)
        {
            var u = -1;
            for (var i = 0; i < n; i++)
                if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || double.IsPositiveInfinity(dist[u])) break;
            done[u] = true;
            if (u == 1) break;
            var pu = nodes[u];
            for (var v = 1; v < n; v++)
            {
                if (done[v]) continue;
                var pv = nodes[v];
                var d = dist[u] + (pv.P - pu.P).Length;
                if (d >= dist[v]) continue;
                if (pu.O is { } ou && !Tangent(ou, pu.K, pv.P)) continue;
                if (pv.O is { } ov && !Tangent(ov, pv.K, pu.P)) continue;
                if (!Free(live, pu.P, pv.P)) continue;
                dist[v] = d;
                prev[v] = u;
            }
        }
        if (!done[1]) return null;

        var path = new List<(WrapObstacle, int)>();
        for (var i = prev[1]; i > 0; i = prev[i]) path.Add((nodes[i].O!, nodes[i].K));
        path.Reverse();
        return path;
    }

    /// <summary>
    /// The line from corner <paramref name="k"/> toward <paramref name="other"/> keeps both neighbouring corners on one
    /// side: a shortest path can only leave a corner along such a line (otherwise it would cut the corner short).
    /// </summary>
    private static bool Tangent(WrapObstacle o, int k, Vec2d other)
    {
        var v = o.V1;
        var c = v[k];
        var d = other - c;
        var len = d.Length;
        if (len < 1e-12) return false;
        var a = Vec2d.Cross(d, v[k == 0 ? v.Length - 1 : k - 1] - c);
        var b = Vec2d.Cross(d, v[k == v.Length - 1 ? 0 : k + 1] - c);
        var tol = 1e-9 * len;
        return !(a > tol && b < -tol) && !(a < -tol && b > tol);
    }

    private static bool Free(List<(WrapObstacle O, double Orientation)> live, Vec2d a, Vec2d b)
    {
        var minX = Math.Min(a.X, b.X);
        var maxX = Math.Max(a.X, b.X);
        var minY = Math.Min(a.Y, b.Y);
        var maxY = Math.Max(a.Y, b.Y);
        foreach (var (o, orientation) in live)
        {
            if (o.MaxX < minX || o.MinX > maxX || o.MaxY < minY || o.MinY > maxY) continue;
            if (Enters(o.V1, orientation, a, b)) return false;
        }
        return true;
    }

    /// <summary>Cyrus-Beck clip of a-b against the convex polygon shrunk by <see cref="Depth"/>: any part left enters it.</summary>
    private static bool Enters(Vec2d[] poly, double orientation, Vec2d a, Vec2d b)
    {
        double t0 = 0, t1 = 1;
        var d = b - a;
        for (var i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[i + 1 == poly.Length ? 0 : i + 1];
            var e = q - p;
            var el = e.Length;
            if (el < 1e-15) continue;
            // Inside distance from the edge (positive inside), less the allowed depth.
            var f0 = orientation * Vec2d.Cross(e, a - p) / el - Depth;
            var fd = orientation * Vec2d.Cross(e, d) / el;
            if (Math.Abs(fd) < 1e-15)
            {
                if (f0 <= 0) return false;
                continue;
            }
            var t = -f0 / fd;
            if (fd > 0) t0 = Math.Max(t0, t);
            else t1 = Math.Min(t1, t);
            if (t0 >= t1) return false;
        }
        return t1 - t0 > 1e-12;
    }

    private static bool InsideAnother(List<(WrapObstacle O, double Orientation)> live, WrapObstacle own, Vec2d c)
    {
        foreach (var (o, orientation) in live)
        {
            if (ReferenceEquals(o, own) || c.X < o.MinX || c.X > o.MaxX || c.Y < o.MinY || c.Y > o.MaxY) continue;
            var inside = true;
            var v = o.V1;
            for (var i = 0; i < v.Length && inside; i++)
            {
                var e = v[i + 1 == v.Length ? 0 : i + 1] - v[i];
                var el = e.Length;
                if (el < 1e-15) continue;
                if (orientation * Vec2d.Cross(e, c - v[i]) / el <= Depth) inside = false;
            }
            if (inside) return true;
        }
        return false;
    }

    private static double SignedArea(Vec2d[] v)
    {
        var sum = 0.0;
        for (var i = 0; i < v.Length; i++)
        {
            var p = v[i];
            var q = v[i + 1 == v.Length ? 0 : i + 1];
            sum += p.X * q.Y - q.X * p.Y;
        }
        return sum / 2;
    }
}
