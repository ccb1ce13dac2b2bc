using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold.LevelReport;

/// <summary>The figures of one level, all measured by playing it headless (<see cref="LevelPlay"/>).</summary>
public sealed record LevelFigures(
    int Level,
    int Bends,
    float PathLength,
    float ClosestTrap,
    float SecondsToWin,
    float StartAt,
    float DetourLeft,
    float DetourRight,
    LevelOutcome StraightDrag)
{
    /// <summary>Detours are tried in these steps, up to <see cref="MaxDetour"/> (world units).</summary>
    public const float DetourStep = 0.1f, MaxDetour = 1.5f;

    public static LevelFigures Measure(int level)
    {
        // The winning moment at the usual pace (0 unless the level moves in cycles and wants watching).
        var moment = LevelPlay.FindWinningMoment(level, 0, LevelPlay.UsualPace);
        var start = moment.Found ? moment.Start : 0f;

        var play = LevelPlay.Start(level);
        var path = play.HintPath();
        var line = play.HintLine();
        var length = 0f;
        for (var i = 1; i < line.Count; i++) length += Vector2.Distance(line[i - 1], line[i]);

        play.Wait(start);
        var closest = float.PositiveInfinity;
        var held = play.Drag(path, LevelPlay.UsualPace, p => closest = MathF.Min(closest, ArmToTraps(p)));
        var bends = held ? play.Hand.hand?.Arm.BendCount ?? 0 : 0;
        if (held) play.Release();
        var outcome = play.FinishOutcome();
        var seconds = outcome == LevelOutcome.Win ? play.DecidedAt - play.PressedAt : float.NaN;

        var straight = level >= 4 ? PlayStraightDrag(level, path[^1]) : LevelOutcome.None;
        return new LevelFigures(level, bends, length, closest, seconds, start,
            Detour(level, start, path, +1), Detour(level, start, path, -1), straight);
    }

    /// <summary>A straight drag to the target; a loss to the countdown counts as no outcome (nothing was met).</summary>
    private static LevelOutcome PlayStraightDrag(int level, Vector2 target)
    {
        var play = LevelPlay.Start(level);
        var outcome = play.Stroke([target]);
        return outcome == LevelOutcome.Lose && play.LostToTheClock ? LevelOutcome.None : outcome;
    }

    /// <summary>The largest sideways shift of every bend point (all to one side of the path, perpendicular to it
    /// at that point) for which the stroke still wins, in steps of <see cref="DetourStep"/>; P0 stays on the target.</summary>
    public static float Detour(int level, float start, IReadOnlyList<Vector2> path, int side)
    {
        var best = 0f;
        for (var d = DetourStep; d <= MaxDetour + 1e-4f; d += DetourStep)
        {
            var shifted = Shift(path, d * side);
            if (LevelPlay.StrokeAt(level, start, LevelPlay.UsualPace, shifted).Outcome != LevelOutcome.Win) break;
            best = d;
        }
        return best;
    }

    /// <summary>The path with every point but the last moved by <paramref name="d"/> along its left normal (the
    /// bisector of the segments meeting there; the first point's incoming segment starts at the shoulder side).</summary>
    public static List<Vector2> Shift(IReadOnlyList<Vector2> path, float d)
    {
        var result = new List<Vector2>(path.Count);
        for (var i = 0; i < path.Count; i++)
        {
            if (i == path.Count - 1) { result.Add(path[i]); break; }
            var prev = i > 0 ? path[i - 1] : path[i] - (path[i + 1] - path[i]);
            var a = Normalize(path[i] - prev);
            var b = Normalize(path[i + 1] - path[i]);
            var dir = Normalize(a + b);
            if (dir == Vector2.Zero) dir = b;
            result.Add(path[i] + new Vector2(-dir.Y, dir.X) * d);
        }
        return result;
    }

    private static Vector2 Normalize(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;

    /// <summary>The smallest distance between the arm (shoulder, bends, wrist) or the hand and a trap's shape now.</summary>
    public static float ArmToTraps(LevelPlay play)
    {
        var arm = play.Hand.hand?.Arm;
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
