using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Workshop;

/// <summary>A level of one's own played in the real game with the HUD: its end changes no progress and opens no
/// reward popup; replay and back do what they say.</summary>
public class CustomPlayTests
{
    private sealed class Hooks
    {
        public int Exits;
        public readonly List<bool> Outcomes = new();
        public CustomLevelHooks Make() => new(() => Exits++, won => Outcomes.Add(won));
    }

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
        host.Frames(200);
        Assert.Equal([true], hooks.Outcomes);
        Assert.False(host.UI.winPopup!.GameObject.ActiveSelf);
        Assert.False(host.UI.gamePlay.GameObject.ActiveSelf);
        Assert.Equal(12, host.Game.currentLevelID);
        Assert.Equal(before, Progress());

        // Replay plays it again from its start, back leaves to the workshop.
        host.Game.ReplayCustom();
        host.Frames(4);
        Assert.True(host.Game.PlayingCustom);
        Assert.False(host.Game.currentLevel!.isWin);
        host.Game.ExitCustom();
        host.Frames(2);
        Assert.Equal(1, hooks.Exits);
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
        host.FramesUntil(() => host.Game.currentLevelPrefab != first, 120);
        host.Frames(40);
        Assert.True(host.Game.PlayingCustom);
        Assert.NotSame(first, host.Game.currentLevelPrefab);

        host.Game.DoLose();
        host.Frames(200);
        Assert.Equal([false], hooks.Outcomes);
        Assert.False(host.UI.losePopup!.GameObject.ActiveSelf);
        Assert.Equal(before, Progress());

        // A numbered level loaded afterwards is an ordinary level again.
        host.Game.LoadLevel(3);
        Assert.False(host.Game.PlayingCustom);
    }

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
