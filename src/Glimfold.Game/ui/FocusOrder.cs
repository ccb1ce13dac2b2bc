using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold;

/// <summary>
/// The keyboard's walk between buttons, as pure arithmetic on their screen rectangles (pixels, y up): Tab follows
/// reading order (rows from the top, left to right in a row), the arrows go to the nearest button that lies that way.
/// </summary>
public static class FocusOrder
{
    /// <summary>Indexes of <paramref name="rects"/> in reading order. Buttons whose centres lie within half the
    /// smaller height of each other share a row.</summary>
    public static int[] Reading(IReadOnlyList<Rect> rects)
    {
        ArgumentNullException.ThrowIfNull(rects);
        var idx = Enumerable.Range(0, rects.Count).OrderByDescending(i => rects[i].Center.Y).ToList();
        // Rows: walk from the top, starting a new row when a centre drops below the row's first by half a height.
        var rowOf = new int[rects.Count];
        var row = -1;
        var rowTop = float.PositiveInfinity;
        var rowHeight = 0f;
        foreach (var i in idx)
        {
            var c = rects[i].Center.Y;
            var h = rects[i].Height;
            if (row < 0 || rowTop - c > Math.Min(rowHeight, h) / 2f)
            {
                row++;
                rowTop = c;
                rowHeight = h;
            }
            rowOf[i] = row;
        }
        return idx.OrderBy(i => rowOf[i]).ThenBy(i => rects[i].Center.X).ThenBy(i => i).ToArray();
    }

    /// <summary>The index after (or, <paramref name="back"/>, before) <paramref name="from"/> in reading order, round
    /// the list; the first (or last) when nothing has the focus; -1 with no buttons.</summary>
    public static int Tab(IReadOnlyList<Rect> rects, int from, bool back)
    {
        var order = Reading(rects);
        if (order.Length == 0) return -1;
        var at = Array.IndexOf(order, from);
        if (at < 0) return back ? order[^1] : order[0];
        return order[(at + (back ? order.Length - 1 : 1)) % order.Length];
    }

    /// <summary>The nearest button whose centre lies in <paramref name="direction"/> (a unit step: left, right, up or
    /// down) from the centre of <paramref name="from"/>, favouring those straight that way; -1 when none does. With
    /// <paramref name="allowed"/> only those indexes are candidates.</summary>
    public static int Step(IReadOnlyList<Rect> rects, int from, Vector2 direction, Func<int, bool>? allowed = null)
    {
        ArgumentNullException.ThrowIfNull(rects);
        if (from < 0 || from >= rects.Count || direction == Vector2.Zero) return -1;
        var d = Vector2.Normalize(direction);
        var c = rects[from].Center;
        var best = -1;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < rects.Count; i++)
        {
            if (i == from || (allowed is not null && !allowed(i))) continue;
            var v = rects[i].Center - c;
            var along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            var across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            // Off to the side beyond the distance ahead is not "that way".
            if (across > along * 2f) continue;
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The button nearest <paramref name="point"/>; -1 with none.</summary>
    public static int Nearest(IReadOnlyList<Rect> rects, Vector2 point)
    {
        var best = -1;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < rects.Count; i++)
        {
            var dd = Vector2.DistanceSquared(rects[i].Center, point);
            if (dd < bestD) { bestD = dd; best = i; }
        }
        return best;
    }
}
