using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Physics;

/// <summary>
/// Splits a simple polygon outline into convex pieces of at most <see cref="MaxVertices"/> vertices (Aether's
/// polygon limit): ear clipping into triangles, then greedy merging of neighbours while the result stays convex.
/// O(n³) for n outline points, run once per shape change; outlines in levels have tens of points.
/// </summary>
internal static class ConvexDecomposition
{
    public const int MaxVertices = 8;
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Convex pieces, counter-clockwise. Empty (with <paramref name="problem"/>) when the outline has no area; a
    /// self-intersecting outline falls back to its convex hull and also reports a problem.
    /// </summary>
    public static List<Vector2[]> Split(IReadOnlyList<Vector2> outline, out string? problem)
    {
        problem = null;
        var pts = Clean(outline);
        if (pts is null) { problem = "polygon point is not finite"; return []; }
        if (pts.Count < 3) { problem = "polygon needs at least three distinct points"; return []; }
        var area = SignedArea(pts);
        if (MathF.Abs(area) < Epsilon) { problem = "polygon has no area"; return []; }
        if (area < 0) pts.Reverse();

        if (IsConvex(pts)) return FanSplit(pts);

        var triangles = IsSimple(pts) ? EarClip(pts) : null;
        if (triangles is null)
        {
            problem = "polygon outline crosses itself; its convex hull is used";
            return FanSplit(ConvexHull(pts));
        }
        return Merge(triangles, pts);
    }

    private static List<Vector2>? Clean(IReadOnlyList<Vector2> outline)
    {
        var pts = new List<Vector2>(outline.Count);
        foreach (var p in outline)
        {
            if (!AetherConvert.IsFinite(p)) return null;
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > Epsilon * Epsilon) pts.Add(p);
        }
        while (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= Epsilon * Epsilon) pts.RemoveAt(pts.Count - 1);
        return pts;
    }

    private static float SignedArea(List<Vector2> pts)
    {
        var a = 0f;
        for (var i = 0; i < pts.Count; i++) a += MathUtil.Cross(pts[i], pts[(i + 1) % pts.Count]);
        return a / 2;
    }

    private static bool IsConvex(List<Vector2> ccw)
    {
        for (var i = 0; i < ccw.Count; i++)
        {
            var a = ccw[i];
            var b = ccw[(i + 1) % ccw.Count];
            var c = ccw[(i + 2) % ccw.Count];
            if (MathUtil.Cross(b - a, c - b) < -Epsilon) return false;
        }
        return true;
    }

    /// <summary>True when no two non-neighbouring edges cross.</summary>
    private static bool IsSimple(List<Vector2> pts)
    {
        var n = pts.Count;
        for (var i = 0; i < n; i++)
        for (var j = i + 2; j < n; j++)
        {
            if (i == 0 && j == n - 1) continue; // neighbours through the closing edge
            if (SegmentsCross(pts[i], pts[(i + 1) % n], pts[j], pts[(j + 1) % n])) return false;
        }
        return true;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = MathUtil.Cross(b - a, c - a), d2 = MathUtil.Cross(b - a, d - a);
        float d3 = MathUtil.Cross(d - c, a - c), d4 = MathUtil.Cross(d - c, b - c);
        return ((d1 > Epsilon && d2 < -Epsilon) || (d1 < -Epsilon && d2 > Epsilon)) &&
               ((d3 > Epsilon && d4 < -Epsilon) || (d3 < -Epsilon && d4 > Epsilon));
    }

    /// <summary>A convex outline cut into fans around its first point, each of at most MaxVertices points.</summary>
    private static List<Vector2[]> FanSplit(List<Vector2> convex)
    {
        var pieces = new List<Vector2[]>();
        if (convex.Count <= MaxVertices) { pieces.Add(convex.ToArray()); return pieces; }
        for (var start = 1; start < convex.Count - 1; start += MaxVertices - 2)
        {
            var end = Math.Min(start + MaxVertices - 2, convex.Count - 1);
            var piece = new Vector2[end - start + 2];
            piece[0] = convex[0];
            for (var i = start; i <= end; i++) piece[i - start + 1] = convex[i];
            pieces.Add(piece);
        }
        return pieces;
    }

    /// <summary>Triangles as index triples (counter-clockwise), or null when no ear can be found (not simple).</summary>
    private static List<int[]>? EarClip(List<Vector2> pts)
    {
        var remaining = Enumerable.Range(0, pts.Count).ToList();
        var triangles = new List<int[]>(pts.Count - 2);
        while (remaining.Count > 3)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                int ip = remaining[(i + remaining.Count - 1) % remaining.Count], ic = remaining[i], inx = remaining[(i + 1) % remaining.Count];
                Vector2 a = pts[ip], b = pts[ic], c = pts[inx];
                if (MathUtil.Cross(b - a, c - b) <= Epsilon) continue; // reflex or flat corner
                var blocked = false;
                foreach (var j in remaining)
                {
                    if (j == ip || j == ic || j == inx) continue;
                    if (InTriangle(pts[j], a, b, c)) { blocked = true; break; }
                }
                if (blocked) continue;
                triangles.Add([ip, ic, inx]);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Only flat corners left would still be fine to drop; anything else means the outline crosses itself.
                var flat = remaining.FindIndex(k =>
                {
                    var idx = remaining.IndexOf(k);
                    var a = pts[remaining[(idx + remaining.Count - 1) % remaining.Count]];
                    var c = pts[remaining[(idx + 1) % remaining.Count]];
                    return MathF.Abs(MathUtil.Cross(pts[k] - a, c - pts[k])) <= Epsilon;
                });
                if (flat < 0) return null;
                remaining.RemoveAt(flat);
            }
        }
        if (remaining.Count == 3 && MathUtil.Cross(pts[remaining[1]] - pts[remaining[0]], pts[remaining[2]] - pts[remaining[1]]) > Epsilon)
            triangles.Add([remaining[0], remaining[1], remaining[2]]);
        return triangles;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        MathUtil.Cross(b - a, p - a) >= -Epsilon && MathUtil.Cross(c - b, p - b) >= -Epsilon && MathUtil.Cross(a - c, p - c) >= -Epsilon;

    /// <summary>Greedily joins pieces across shared edges while the union stays convex and small enough.</summary>
    private static List<Vector2[]> Merge(List<int[]> triangles, List<Vector2> pts)
    {
        var pieces = triangles.Select(t => t.ToList()).ToList();
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < pieces.Count && !merged; i++)
            for (var j = i + 1; j < pieces.Count && !merged; j++)
            {
                var union = TryJoin(pieces[i], pieces[j], pts);
                if (union is null) continue;
                pieces[i] = union;
                pieces.RemoveAt(j);
                merged = true;
            }
        }
        return pieces.Select(p => p.Select(k => pts[k]).ToArray()).ToList();
    }

    private static List<int>? TryJoin(List<int> p, List<int> q, List<Vector2> pts)
    {
        if (p.Count + q.Count - 2 > MaxVertices) return null;
        for (var k = 0; k < p.Count; k++)
        {
            int a = p[k], b = p[(k + 1) % p.Count];
            var m = q.IndexOf(b);
            if (m < 0 || q[(m + 1) % q.Count] != a) continue;
            var union = new List<int>(p.Count + q.Count - 2);
            for (var s = 1; s <= p.Count; s++) union.Add(p[(k + s) % p.Count]); // b ... a around p
            for (var s = 2; s < q.Count; s++) union.Add(q[(m + s) % q.Count]); // q's points after a, before b
            return IsConvex(union.Select(i => pts[i]).ToList()) ? union : null;
        }
        return null;
    }

    /// <summary>Monotone-chain hull, counter-clockwise.</summary>
    private static List<Vector2> ConvexHull(List<Vector2> pts)
    {
        var sorted = pts.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        var hull = new List<Vector2>();
        for (var pass = 0; pass < 2; pass++)
        {
            var start = hull.Count;
            foreach (var p in sorted)
            {
                while (hull.Count >= start + 2 && MathUtil.Cross(hull[^1] - hull[^2], p - hull[^1]) <= Epsilon) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
            sorted.Reverse();
        }
        return hull;
    }
}
