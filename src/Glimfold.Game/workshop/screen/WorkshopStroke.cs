using System.Numerics;

namespace Glimfold;

/// <summary>
/// A recorded finger stroke made into a hint line: the points that keep its shape within <see cref="Tolerance"/>
/// (Ramer-Douglas-Peucker), so a straight stretch is one segment and every turn keeps its corner. The first and
/// last points always stay. Pure.
/// </summary>
public static class WorkshopStroke
{
    /// <summary>How far the simplified line may stray from the finger's, world units (a third of the hand's radius).</summary>
    public const float Tolerance = 0.1f;

    public static List<Vector2> Simplify(IReadOnlyList<Vector2> points, float tolerance = Tolerance)
    {
        if (points.Count <= 2) return points.ToList();
        var keep = new bool[points.Count];
        keep[0] = keep[^1] = true;
        var stack = new Stack<(int A, int B)>();
        stack.Push((0, points.Count - 1));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            var far = -1;
            var farDist = tolerance;
            for (var i = a + 1; i < b; i++)
            {
                var d = DistanceToSegment(points[i], points[a], points[b]);
                if (d > farDist) { far = i; farDist = d; }
            }
            if (far < 0) continue;
            keep[far] = true;
            stack.Push((a, far));
            stack.Push((far, b));
        }
        var list = new List<Vector2>();
        for (var i = 0; i < points.Count; i++) if (keep[i]) list.Add(points[i]);
        return list;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return Vector2.Distance(p, a);
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }
}
