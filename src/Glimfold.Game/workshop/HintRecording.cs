using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// "Record": the level in play is put into the hand's authoring mode (<see cref="DragHand.CreatHint"/>), the
/// player strikes the target, and the arm's path at the strike lands in the hint line (<see cref="handHint.AddLine"/>).
/// <see cref="Points"/> then gives it as the level's solution, in the level's own units (the level's place may be
/// moved or shrunk on screen), ready for <see cref="SetHintPath"/>. Main thread.
/// </summary>
public sealed class HintRecording
{
    /// <summary>Points closer than this to the one before are one point (the return line repeats the wrist).</summary>
    public const float MinGap = 0.05f;

    /// <summary>How far a bend is moved off the corner it wrapped, outward along its bisector: the arm bends on the
    /// corner itself, but a finger led through the corner would stop the hand (radius 0.34) on it. The game's own
    /// solutions keep about this much.</summary>
    public const float CornerClearance = 0.6f;

    private readonly LevelContent _level;
    private readonly handHint _hint;

    private HintRecording(LevelContent level, handHint hint)
    {
        _level = level;
        _hint = hint;
    }

    /// <summary>Starts recording on <paramref name="level"/> (a fresh load of the level being made); null when the
    /// level has no hand or no hint line.</summary>
    public static HintRecording? Begin(LevelContent level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var hand = level.GetComponentInChildren<DragHand>(includeInactive: true);
        var hint = hand.IfAlive()?.ObjectHint ?? level.objHint.IfAlive()?.GetComponent<handHint>();
        if (!hand.IsAlive() || !hint.IsAlive()) return null;
        hand.CreatHint = true;
        hint.CheckHint = false;
        // The old solution goes, so the recorded points are the only children.
        var t = hint.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            child.Transform.SetParent(null);
            Component.Destroy(child);
        }
        if (TargetLanding(level) is { } landing) hint.PosTarGet = landing;
        return new HintRecording(level, hint);
    }

    /// <summary>The hand has struck and its path is recorded.</summary>
    public bool Recorded => _hint.IsAlive() && _hint.Transform.ChildCount >= 2;

    /// <summary>The recorded solution from the target (first) to the shoulder (last), in the level root's units,
    /// each bend moved <see cref="CornerClearance"/> off its corner (<see cref="ClearOfCorners"/>); empty until
    /// <see cref="Recorded"/>.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get
        {
            if (!Recorded || !_level.IsAlive()) return [];
            var root = _level.Transform;
            var world = new List<Vector2>();
            foreach (var c in _hint.Transform.Children) world.Add(root.InverseTransformPoint(c.Position));
            return ClearOfCorners(Simplify(world), CornerClearance);
        }
    }

    /// <summary>Every point but the first and last moved <paramref name="clearance"/> outward from its bend (away
    /// from the inside of the turn, where the wrapped corner is); a point where the path runs straight stays.</summary>
    public static IReadOnlyList<Vector2> ClearOfCorners(IReadOnlyList<Vector2> points, float clearance)
    {
        ArgumentNullException.ThrowIfNull(points);
        var result = points.ToList();
        for (var i = 1; i < points.Count - 1; i++)
        {
            var toPrev = points[i - 1] - points[i];
            var toNext = points[i + 1] - points[i];
            if (toPrev.LengthSquared() < 1e-8f || toNext.LengthSquared() < 1e-8f) continue;
            var inside = Vector2.Normalize(toPrev) + Vector2.Normalize(toNext);
            if (inside.LengthSquared() < 1e-6f) continue;
            result[i] = points[i] - Vector2.Normalize(inside) * clearance;
        }
        return result;
    }

    /// <summary>How far a finger's stroke may stray from the straight pieces it is simplified to (world units).</summary>
    public const float StrokeTolerance = 0.12f;

    /// <summary>
    /// A finger's stroke (world points in the order it moved, from the hand to where it let go) as a solution: from
    /// the release point (first) back to the shoulder (last), simplified to the points where it turns (no piece
    /// strays more than <paramref name="tolerance"/> from the stroke). The finger went round the walls itself, so
    /// its turns need no clearance.
    /// </summary>
    public static IReadOnlyList<Vector2> FromStroke(IReadOnlyList<Vector2> finger, Vector2 shoulder, float tolerance = StrokeTolerance)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (finger.Count == 0) return [];
        var path = Simplify(finger.Reverse().ToList());
        var kept = new List<Vector2>();
        Reduce(path, 0, path.Count - 1, tolerance, kept);
        kept.Add(path[^1]);
        if (Vector2.Distance(kept[^1], shoulder) >= MinGap) kept.Add(shoulder);
        else kept[^1] = shoulder;
        return kept;
    }

    // Keeps the first point of [from, to) and the points that stray furthest, until every piece is within tolerance.
    private static void Reduce(IReadOnlyList<Vector2> p, int from, int to, float tolerance, List<Vector2> kept)
    {
        var worst = -1;
        var worstD = tolerance;
        for (var i = from + 1; i < to; i++)
        {
            var d = DistanceToSegment(p[i], p[from], p[to]);
            if (d > worstD) { worstD = d; worst = i; }
        }
        if (worst < 0) { kept.Add(p[from]); return; }
        Reduce(p, from, worst, tolerance, kept);
        Reduce(p, worst, to, tolerance, kept);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Drops points within <see cref="MinGap"/> of the one kept before them; the first and last stay.</summary>
    public static IReadOnlyList<Vector2> Simplify(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count <= 2) return points.ToList();
        var kept = new List<Vector2> { points[0] };
        for (var i = 1; i < points.Count - 1; i++)
            if (Vector2.Distance(points[i], kept[^1]) >= MinGap) kept.Add(points[i]);
        if (kept.Count > 1 && Vector2.Distance(points[^1], kept[^1]) < MinGap) kept.RemoveAt(kept.Count - 1);
        kept.Add(points[^1]);
        return kept;
    }

    // Where the hand lands on the first target: the target's first child marks it.
    private static Transform? TargetLanding(LevelContent level)
    {
        foreach (var target in level.GetComponentsInChildren<TargetEffect>(includeInactive: true))
        {
            var t = target.Transform;
            return t.ChildCount > 0 ? t.GetChild(0) : t;
        }
        return null;
    }
}
