using System.Numerics;
using Glimfold.Engine;

namespace Glimfold.Levels.Tests;

/// <summary>
/// Every level is fair and, from level 4 on, a puzzle. Each case plays the real game headless on a fresh engine
/// (<see cref="LevelPlay"/>): the hint path wins at a calm and at a quick pace and after waits spread over a cycle;
/// a straight drag to the target does not win. The rules are listed in content/levels/README.md; the rules' code is
/// <see cref="LevelFairness"/>, which the workshop's check shares.
/// </summary>
[Collection(LevelCheckCollection.Name)]
public class LevelCheckTests
{
    public const int PuzzleFrom = 4;

    /// <summary>Waits before the stroke, spread over the longest cycle a level may have (10 s).</summary>
    public static readonly float[] Waits = [.. LevelFairness.Waits];

    public static IEnumerable<int> LevelNumbers()
    {
        var dir = Path.Combine(EngineOptions.DefaultContentRoot(), "levels");
        foreach (var file in Directory.EnumerateFiles(dir, "lv*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(file)[2..], out var n)) yield return n;
    }

    public static TheoryData<int> Levels() => new(LevelNumbers().Order());

    public static TheoryData<int> Puzzles() => new(LevelNumbers().Where(n => n >= PuzzleFrom).Order());

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_hint_path_wins_at_a_calm_and_at_a_quick_pace(int level)
    {
        var failures = LevelFairness.PaceFailures(() => LevelPlay.Start(level));
        Assert.True(failures.Count == 0, $"level {level}: " + string.Join("; ", failures));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_hint_path_wins_after_a_wait(int level)
    {
        var failures = LevelFairness.WaitFailures(() => LevelPlay.Start(level));
        Assert.True(failures.Count == 0, $"level {level}: " + string.Join("; ", failures));
    }

    /// <summary>A winning moment after the wait, or a failure message saying how the stroke at the wait ended.</summary>
    public static (bool Found, string Failure) WinningMoment(int level, float wait, float pace) =>
        LevelFairness.WinningMoment(() => LevelPlay.Start(level), wait, pace);

    /// <summary>The waiting rule on level 15, whose bridge is there by day: with days of 5 s a player who arrives
    /// at nightfall waits for the next day; with days of 2 s, too short for the stroke, no moment wins (the first
    /// day keeps its 5 s: its wait had begun before the change).</summary>
    [Theory]
    [InlineData(5f, 0f, true, 0f)]
    [InlineData(5f, 2.5f, true, 8.5f)]
    [InlineData(2f, 5f, false, float.NaN)]
    public void A_winning_moment_is_a_start_that_wins_within_a_cycle_for_a_second(float day, float wait, bool found, float start)
    {
        var m = LevelPlay.FindWinningMoment(15, wait, LevelPlay.UsualPace,
            prepare: p => p.Level.GetComponentInChildren<MoonSunEnable>()!.delay = day);
        Assert.Equal(found, m.Found);
        if (found) Assert.InRange(m.Start, start, start + 1f);
    }

    [Theory]
    [MemberData(nameof(Puzzles))]
    public void A_straight_drag_to_the_target_does_not_win(int level)
    {
        var (outcome, _) = StraightDrag(level);
        Assert.True(outcome != LevelOutcome.Win, $"level {level}: a straight drag from the hand to the target wins");
    }

    [Fact]
    public void At_least_half_the_puzzles_lose_a_straight_drag_to_a_visible_trap()
    {
        var puzzles = LevelNumbers().Where(n => n >= PuzzleFrom).Order().ToList();
        if (puzzles.Count == 0) return;
        var silent = new List<int>();
        foreach (var level in puzzles)
            if (StraightDrag(level) is not { Outcome: LevelOutcome.Lose, Play.LostToTheClock: false }) silent.Add(level);
        var losing = puzzles.Count - silent.Count;
        Assert.True(losing * 2 >= puzzles.Count,
            $"only {losing} of {puzzles.Count} levels from {PuzzleFrom} on lose a straight drag to a trap; " +
            $"these only stop at a wall (or run out of time): {string.Join(", ", silent)}");
    }

    /// <summary>The waits a level must survive: a countdown is the level's own clock, so there the player may
    /// look for at most half of it before the stroke.</summary>
    public static IEnumerable<float> WaitsFor(int level) => LevelFairness.WaitsFor(() => LevelPlay.Start(level));

    public static (LevelOutcome Outcome, LevelPlay Play) StraightDrag(int level)
    {
        var (outcome, play) = LevelFairness.StraightDrag(() => LevelPlay.Start(level));
        Assert.True(play.HintPath().Count >= 1, $"level {level} has no hint path");
        return (outcome, play);
    }

    public static string Format(Vector2 v) => $"({v.X:0.00}, {v.Y:0.00})";
}

/// <summary>The game's singletons are static: level checks run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LevelCheckCollection
{
    public const string Name = "level check";
}
