using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold;

/// <summary>
/// Which parts a click or a box takes. Parts are given as their world boxes in drawing order (later = on top);
/// a click takes the top-most box under it, preferring the smallest where boxes nest (a part on a backdrop), a box
/// drag takes every part whose box it touches. Shift adds to (or, on a click, toggles in) the selection. Pure.
/// </summary>
public static class WorkshopSelection
{
    /// <summary>The part a click at <paramref name="point"/> takes, or null on empty floor.</summary>
    public static int? Pick(IReadOnlyList<Rect> boxes, Vector2 point)
    {
        int? best = null;
        var bestArea = float.MaxValue;
        for (var i = boxes.Count - 1; i >= 0; i--)
        {
            var b = boxes[i];
            if (!b.Contains(point)) continue;
            var area = b.Width * b.Height;
            // Strictly smaller wins, so among equal boxes the top-most (latest) stays.
            if (area < bestArea - 1e-6f) { best = i; bestArea = area; }
        }
        return best;
    }

    /// <summary>Every part whose box meets the box spanned by the two corners.</summary>
    public static List<int> InBox(IReadOnlyList<Rect> boxes, Vector2 a, Vector2 b, IReadOnlySet<int>? skip = null)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var list = new List<int>();
        for (var i = 0; i < boxes.Count; i++)
        {
            if (skip is not null && skip.Contains(i)) continue;
            var r = boxes[i];
            if (r.XMax >= min.X && r.XMin <= max.X && r.YMax >= min.Y && r.YMin <= max.Y) list.Add(i);
        }
        return list;
    }

    /// <summary>The selection after a click on <paramref name="picked"/> (null = empty floor).</summary>
    public static SortedSet<int> Click(IReadOnlySet<int> current, int? picked, bool shift)
    {
        if (picked is not { } p) return shift ? new SortedSet<int>(current) : new SortedSet<int>();
        if (!shift) return new SortedSet<int> { p };
        var next = new SortedSet<int>(current);
        if (!next.Remove(p)) next.Add(p);
        return next;
    }
}
