/*
 * Plays workshop levels inside the running game and checks that they stay apart from the numbered
 * ones. Started boots a game with known progress, Progress turns that progress into one string,
 * and Hooks records what the game reports back. A test takes the string first, plays, wins, loses
 * or leaves, and then expects the same string again. EditedPathTests goes one step further back:
 * it edits a part's points through the history, compiles the level and watches the moving part in
 * play.
 */
using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Workshop;

/// <summary>A level of one's own played in the real game with the HUD: its end changes no progress and opens no
/// reward popup; replay and back do what they say.</summary>
public class CustomPlayTests
{
    /// <summary>
    /// Counts exits and keeps each outcome in order, so a test can tell a missing report from a
    /// repeated one.
    /// </summary>
    private sealed class Hooks
    {
        public int Exits;
        public readonly List<bool> Outcomes = new();
        public CustomLevelHooks Make() => new(() => Exits++, won => Outcomes.Add(won));
    }

    /// <summary>
    /// Level 12 and 340 coins are values that a win, a reward or a reset would visibly change. The
    /// keys are written before the game starts, so it boots with them.
    /// </summary>
    private static (GameTestHost Host, PreferenceStore Store) Started()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(SectionSettings.FirstOpenKey, 0);
        store.SetInt(SectionSettings.LastLevelKey, 12);
        store.SetInt(SectionSettings.CurrentLevelkey, 12);
        store.SetInt(SectionSettings.CoinKey, 340);
        var host = new GameTestHost(store).StartGame();
        host.Frames(2);
        return (host, store);
    }

    /// <summary>
    /// Covers the stars of level 12, the current one, and of level 1, whose template the winning
    /// test plays. A win booked under either number would change the string.
    /// </summary>
    private static string Progress() =>
        $"last {SectionSettings.LastLevel}, current {SectionSettings.CurrentLevel}, coins {SectionSettings.Coin}, " +
        $"stars of 12 {LevelStars.Best(12)}, of 1 {LevelStars.Best(1)}";

    [Fact]
    public void A_custom_level_won_by_its_solution_leaves_progress_coins_and_stars_untouched()
    {
        var (host, _) = Started();
        var before = Progress();
        var hooks = new Hooks();
        var template = WorkshopLevelTests.GameLevel(1).ToTemplate();
        Assert.True(host.Game.PlayCustom(template, "MY LEVEL", hooks.Make()));
        host.Frames(8);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.Equal("MY LEVEL", host.UI.gamePlay.levelName!.Value);

        var play = LevelPlay.Attach(host.Engine)!;
        Assert.Equal(LevelOutcome.Win, play.Stroke(play.HintPath()));
        // Over three seconds pass, so that a win popup would have had time to open before its
        // absence is asserted.
        host.Frames(200);
        // The list must hold exactly one true: the win is reported once, and nothing else is.
        Assert.Equal([true], hooks.Outcomes);
        Assert.False(host.UI.winPopup!.GameObject.ActiveSelf);
        Assert.False(host.UI.gamePlay.GameObject.ActiveSelf);
        Assert.Equal(12, host.Game.currentLevelID);
        Assert.Equal(before, Progress());

        // Replay plays it again from its start, back leaves to the workshop.
        host.Game.ReplayCustom();
        host.Frames(4);
        Assert.True(host.Game.PlayingCustom);
        // The replayed level must not inherit the win of the run before it.
        Assert.False(host.Game.currentLevel!.isWin);
        host.Game.ExitCustom();
        host.Frames(2);
        Assert.Equal(1, hooks.Exits);
        // The object is tested through its conversion to bool, not compared with null.
        Assert.False(host.Game.currentLevelPrefab);
        Assert.False(host.Game.PlayingCustom);
        Assert.Equal(before, Progress());
    }

    [Fact]
    public void A_custom_level_lost_opens_no_lose_popup_and_the_HUD_restart_replays_it()
    {
        var (host, _) = Started();
        var before = Progress();
        var hooks = new Hooks();
        Assert.True(host.Game.PlayCustom(WorkshopLevelTests.GameLevel(6).ToTemplate(), "BOMBS", hooks.Make()));
        host.Frames(8);
        var first = host.Game.currentLevelPrefab;
        host.UI.gamePlay!.OnClickRestartLevel();
        // The restart replaces the level object some frames later, so the wait watches for a
        // different one, for at most 120 frames. A timeout is caught by the NotSame check below.
        host.FramesUntil(() => host.Game.currentLevelPrefab != first, 120);
        host.Frames(40);
        Assert.True(host.Game.PlayingCustom);
        Assert.NotSame(first, host.Game.currentLevelPrefab);

        host.Game.DoLose();
        host.Frames(200);
        // Only the loss is listed, so the restart before it reported no outcome.
        Assert.Equal([false], hooks.Outcomes);
        Assert.False(host.UI.losePopup!.GameObject.ActiveSelf);
        Assert.Equal(before, Progress());

        // A numbered level loaded afterwards is an ordinary level again.
        host.Game.LoadLevel(3);
        Assert.False(host.Game.PlayingCustom);
    }

    /// <summary>
    /// Two kinds of bad template are tried: one names an unknown component type, the other has no
    /// components. Both must return false before anything on the home screen changes.
    /// </summary>
    [Fact]
    public void A_template_that_does_not_compile_is_refused_and_the_screen_stays()
    {
        var (host, _) = Started();
        var hooks = new Hooks();
        Assert.False(host.Game.PlayCustom("{ \"name\": \"x\", \"components\": [ { \"type\": \"Nope\" } ] }", "BAD", hooks.Make()));
        Assert.False(host.Game.PlayCustom("{ \"name\": \"x\" }", "EMPTY", hooks.Make()));
        Assert.False(host.Game.PlayingCustom);
        Assert.False(host.Game.currentLevelPrefab);
        Assert.True(host.UI.home!.GameObject.ActiveSelf);
    }
}

/// <summary>Points edited in the workshop are the points the game's moving parts follow.</summary>
public class EditedPathTests
{
    /// <summary>
    /// Each row names the kit, the child that moves and the list holding its points. A patrol gets
    /// two points at one height, a path gets three that also change height.
    /// </summary>
    [Theory]
    [InlineData("Spike ball on a path", "Ball", PointLists.Path)]
    [InlineData("Sliding platform", "Wall", PointLists.Path)]
    [InlineData("Pacing guard", "target", PointLists.Patrol)]
    public void A_moving_part_passes_every_point_the_author_set(string kit, string mover, string list)
    {
        var content = WorkshopLevelTests.Content;
        var level = WorkshopLevel.CreateNew(content);
        var history = new EditHistory(level);
        var id = history.Do(new PlacePart(WorkshopLevelTests.Palette(kit), new System.Numerics.Vector2(0, 0.5f))).Created[0];
        System.Numerics.Vector2[] points = list == PointLists.Patrol
            ? [new(-1.8f, 0.2f), new(1.5f, 0.2f)]
            : [new(-1.5f, -1), new(1.5f, -0.5f), new(0.5f, 2)];
        for (var i = 0; i < points.Length; i++)
        {
            // Points the kit already has are overwritten, and missing ones are inserted at the
            // end. With two existing points and three wanted, indexes 0 and 1 are set and index 2
            // is inserted.
            var have = level.Find(id)!.GetPoints(list).Count;
            var r = i < have ? history.Do(new SetPoint(id, list, i, points[i])) : history.Do(new InsertPoint(id, list, i, points[i]));
            Assert.True(r.Done, r.Refusal);
        }
        // Surplus points are removed at the first index past the wanted ones, until the counts
        // match. Left in, they would lead the part along a longer route.
        while (level.Find(id)!.GetPoints(list).Count > points.Length)
            Assert.True(history.Do(new RemovePoint(id, list, points.Length)).Done);

        var store = Glimfold.Engine.Storage.PreferenceStore.InMemory();
        store.SetInt(SectionSettings.FirstOpenKey, 0);
        var host = new GameTestHost(store).StartGame();
        host.Frames(2);
        Assert.True(host.Game.PlayCustom(level.ToTemplate(), "PATH", new CustomLevelHooks(() => { })));
        host.Frames(2);
        var root = host.Game.currentLevelPrefab!.Transform;
        // Relies on the compiled level having its children in the same order as level.Parts.
        var part = root.GetChild(level.Parts.ToList().FindIndex(p => p.Id == id));
        var moving = part.Find(mover) ?? throw new InvalidOperationException($"no {mover} in {kit}");
        // Holds the smallest distance seen so far to each point. Starting at infinity, a point
        // that is not approached fails the final check.
        var nearest = points.Select(_ => float.PositiveInfinity).ToArray();
        // Gives the part 14 seconds, or 840 frames, to reach every point.
        for (var f = 0; f < 60 * 14; f++)
        {
            host.Frames(1);
            // The authored points are in the level's own space, so the world position is brought
            // back into it before measuring.
            var at = root.InverseTransformPoint(moving.Position);
            for (var i = 0; i < points.Length; i++) nearest[i] = MathF.Min(nearest[i], System.Numerics.Vector2.Distance(at, points[i]));
        }
        for (var i = 0; i < points.Length; i++)
            Assert.True(nearest[i] < 0.15f, $"{kit}: point {i} {points[i]} missed by {nearest[i]:0.00}");
    }
}
