using System.Numerics;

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

        var figures = LevelFairness.Measure(() => LevelPlay.Start(level), start);
        var path = LevelPlay.Start(level).HintPath();
        var (bends, length, closest, seconds) = (figures.Bends, figures.PathLength, figures.ClosestTrap, figures.SecondsToWin);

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
    public static float ArmToTraps(LevelPlay play) => LevelFairness.ArmToTraps(play);
}
