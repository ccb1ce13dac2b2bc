using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>The figures of one winning stroke: the arm's bends at the wrapped pose, the hint line's length from the
/// shoulder to the target, the arm's closest approach to a trap (infinity: no trap), and the seconds from the press
/// to the win (NaN: no win).</summary>
public readonly record struct StrokeFigures(int Bends, float PathLength, float ClosestTrap, float SecondsToWin);

/// <summary>
/// The fairness rules every level keeps, in one place for the level check, the level report and the workshop's
/// check: the hint path wins at a calm and at a quick pace (or from a winning moment when the level moves in
/// cycles), and a straight drag from the hand to the target does not win. Each play is a fresh headless game
/// (<see cref="LevelPlay"/>) made by the given start, so a numbered level and a custom template are judged alike.
/// Main thread, one play at a time.
/// </summary>
public static class LevelFairness
{
    /// <summary>The paces the hint path must win at, with their names in failure messages.</summary>
    public static readonly IReadOnlyList<(float Pace, string Name)> Paces = [(LevelPlay.CalmPace, "calm"), (LevelPlay.QuickPace, "quick")];

    /// <summary>What fails of "the hint path wins at a calm and at a quick pace", one message per pace.</summary>
    public static List<string> PaceFailures(Func<LevelPlay> begin)
    {
        var failures = new List<string>();
        foreach (var (pace, name) in Paces)
            if (WinningMoment(begin, 0, pace) is { Found: false } m)
                failures.Add($"at a {name} pace ({pace} units/s) {m.Failure}");
        return failures;
    }

    /// <summary>Waits before the stroke, spread over the longest cycle a level may have (10 s).</summary>
    public static readonly IReadOnlyList<float> Waits = [2.5f, 5f, 7.5f];

    /// <summary>The waits a level must survive: a countdown is the level's own clock, so there the player may
    /// look for at most half of it before the stroke.</summary>
    public static IEnumerable<float> WaitsFor(Func<LevelPlay> begin)
    {
        var play = begin();
        var countdown = play.Level.GetComponentsInChildren<ReserveTime>(includeInactive: true)
            .Select(c => c.time).DefaultIfEmpty(float.PositiveInfinity).Min();
        return Waits.Where(w => w <= countdown / 2).ToList();
    }

    /// <summary>What fails of "the hint path wins after a wait" (at the usual pace), one message per wait.</summary>
    public static List<string> WaitFailures(Func<LevelPlay> begin)
    {
        var failures = new List<string>();
        foreach (var wait in WaitsFor(begin))
            if (WinningMoment(begin, wait, LevelPlay.UsualPace) is { Found: false } m)
                failures.Add($"after a wait of {wait} s {m.Failure}");
        return failures;
    }

    /// <summary>A winning moment after the wait, or a failure message saying how the stroke at the wait ended.</summary>
    public static (bool Found, string Failure) WinningMoment(Func<LevelPlay> begin, float wait, float pace)
    {
        var m = LevelPlay.FindWinningMoment(begin, wait, pace);
        return (m.Found, m.Found ? "" :
            $"the hint path ended in {m.AtWaitDetail}, and no start within the next {LevelPlay.LongestCycle} s wins for a second's window");
    }

    /// <summary>A straight drag from the hand to the hint path's target (None when the level has no hint path).</summary>
    public static (LevelOutcome Outcome, LevelPlay Play) StraightDrag(Func<LevelPlay> begin)
    {
        var play = begin();
        var path = play.HintPath();
        if (path.Count == 0) return (LevelOutcome.None, play);
        return (play.Stroke([path[^1]]), play);
    }

    /// <summary>The figures of the hint path played at the usual pace from <paramref name="start"/> seconds.</summary>
    public static StrokeFigures Measure(Func<LevelPlay> begin, float start)
    {
        var play = begin();
        var path = play.HintPath();
        var line = play.HintLine();
        var length = 0f;
        for (var i = 1; i < line.Count; i++) length += Vector2.Distance(line[i - 1], line[i]);
        if (path.Count == 0) return new StrokeFigures(0, length, float.PositiveInfinity, float.NaN);
        play.Wait(start);
        var closest = float.PositiveInfinity;
        var held = play.Drag(path, LevelPlay.UsualPace, p => closest = MathF.Min(closest, ArmToTraps(p)));
        var bends = held ? play.Hand.hand.IfAlive()?.Arm.BendCount ?? 0 : 0;
        if (held) play.Release();
        var outcome = play.FinishOutcome();
        var seconds = outcome == LevelOutcome.Win ? play.DecidedAt - play.PressedAt : float.NaN;
        return new StrokeFigures(bends, length, closest, seconds);
    }

    /// <summary>The smallest distance between the arm (shoulder, bends, wrist) or the hand and a trap's shape now.</summary>
    public static float ArmToTraps(LevelPlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        var arm = play.Hand.hand.IfAlive()?.Arm;
        var traps = Traps(play);
        if (arm is null || traps.Count == 0) return float.PositiveInfinity;
        var best = float.PositiveInfinity;
        for (var i = 1; i < arm.NodeCount; i++)
        {
            var a = arm.GetNode(i - 1);
            var b = arm.GetNode(i);
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.05f));
            for (var k = 0; k <= n; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)n);
                foreach (var c in traps) best = MathF.Min(best, Distance(c, p));
            }
        }
        return best;
    }

    private static List<Collider> Traps(LevelPlay play)
    {
        var list = new List<Collider>();
        foreach (var c in play.Level.GetComponentsInChildren<Collider>())
        {
            var go = c.GameObject;
            if (!c.IsInWorld) continue;
            if (go.Layer == Layers.Trap || go.CompareTag(DragHand.TrapTag) || go.CompareTag(DragHand.TrapTag2)) list.Add(c);
        }
        return list;
    }

    /// <summary>Distance from a world point to a collider's shape (0 inside), measured in its local frame.</summary>
    public static float Distance(Collider c, Vector2 world)
    {
        ArgumentNullException.ThrowIfNull(c);
        var t = c.Transform;
        var local = t.InverseTransformPoint(world) - c.Offset;
        Vector2 nearest;
        switch (c)
        {
            case CircleCollider circle:
            {
                var centre = t.TransformPoint(c.Offset);
                var s = t.LossyScale;
                return MathF.Max(0, Vector2.Distance(centre, world) - circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
            }
            case BoxCollider box:
            {
                var h = box.Size / 2;
                if (MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y) return 0;
                nearest = Vector2.Clamp(local, -h, h);
                break;
            }
            case PolygonCollider poly when poly.Points.Length >= 3:
                if (Inside(poly.Points, local)) return 0;
                nearest = NearestOnChain(poly.Points, local, closed: true);
                break;
            case EdgeCollider edge when edge.Points.Length >= 2:
                nearest = NearestOnChain(edge.Points, local, closed: false);
                break;
            default:
                return Vector2.Distance(c.Bounds.Center, world);
        }
        return Vector2.Distance(t.TransformPoint(nearest + c.Offset), world);
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private static Vector2 NearestOnChain(Vector2[] pts, Vector2 p, bool closed)
    {
        var best = pts[0];
        var bestD = float.PositiveInfinity;
        var count = closed ? pts.Length : pts.Length - 1;
        for (var i = 0; i < count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var ab = b - a;
            var u = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            var q = a + ab * u;
            var d = Vector2.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }
}
