/*
 * Checks star scoring, restarting and back navigation by calling the interface's handlers directly
 * and then stepping frames until the outcome can be read. The tests that need a running game start
 * their own host through ScreenHost, which puts a level in play with a given furthest level.
 * Handlers that work behind the fade have not finished when they return, so assertions on the new
 * level or screen come only after enough frames have run. Rewarded actions wait in a Videos queue
 * until the test grants them. Saved stars are set and read through GamePrefs.Store and LevelStars.
 */
namespace Glimfold.Game.Tests.Screens;

/// <summary>The stars a win earns, the HUD's restart button and the Escape key.</summary>
public class StarsAndRestartTests
{
    private static void Restart(GameTestHost host)
    {
        host.UI.gamePlay!.OnClickRestartLevel();
        // The press only starts the fade. 32 + 2 = 34 frames take the host past full cover, where
        // the level is swapped, so callers continue with the reloaded level.
        host.Frames(ScreenHost.ToCovered + 2);
    }

    private static void LoseAndTryAgain(GameTestHost host)
    {
        ScreenHost.OpenLose(host);
        host.UI.losePopup!.OnClickReplayLevel();
        host.Frames(ScreenHost.ToCovered + 2);
    }

    /// <summary>
    /// Columns are the way of playing, the stars saved beforehand and the best expected afterwards.
    /// The best is the larger of saved and earned: a clean win earns 3, one after a restart or a
    /// loss 2, and one with a hint 1, even if a restart came first. So saved 2 with a clean win
    /// gives max(2, 3) = 3.
    /// </summary>
    public static readonly TheoryData<string, int, int> Tries = new()
    {
        { "clean", 0, 3 },
        { "hint", 0, 1 },
        { "restart", 0, 2 },
        { "lose", 0, 2 },
        { "restart then hint", 0, 1 },
        { "clean", 2, 3 },
        { "hint", 3, 3 }, // a replay never lowers the best
    };

    [Theory]
    [MemberData(nameof(Tries))]
    public void A_win_keeps_the_best_of_its_stars_and_the_saved_ones(string how, int savedBefore, int best)
    {
        var host = ScreenHost.InLevel(4, 4);
        GamePrefs.Store.SetInt(LevelStars.Key(4), savedBefore);
        // Must exist before the hint is clicked, because its constructor takes over the host's
        // reward requests.
        var videos = new ScreenHost.Videos(host);
        // Prefix and suffix matching lets "restart then hint" run both steps, restart first, while
        // "clean" matches none of the three conditions.
        if (how.StartsWith("restart", StringComparison.Ordinal)) Restart(host);
        if (how == "lose") LoseAndTryAgain(host);
        if (how.EndsWith("hint", StringComparison.Ordinal))
        {
            host.UI.gamePlay!.OnClickWatchHintVideo();
            videos.Grant();
        }
        ScreenHost.OpenWin(host);
        Assert.Equal(best, LevelStars.Best(4));
        // The popup needs the value from before the win, since by now the store already holds the
        // new best.
        Assert.Equal(savedBefore, host.UI.winPopup!.LastStars.Before);
        // The popup shows the best: the earlier stars at once, the new ones filled once they have popped in.
        host.Frames(90);
        var full = host.UI.winPopup.stars.Count(s => s.Sprite == host.UI.winPopup.starFullSprite);
        Assert.Equal(best, full);
    }

    [Fact]
    public void A_skip_earns_one_star_and_the_level_item_shows_the_best()
    {
        var host = ScreenHost.InLevel(4, 4);
        var videos = new ScreenHost.Videos(host);
        host.UI.gamePlay!.OnClickSkipLevel();
        videos.Grant();
        // The skip ends in the win popup without DoWin being called here, so the wait is written
        // out instead of using OpenWin.
        Assert.True(host.FramesUntil(() => host.UI.winPopup!.GameObject.ActiveSelf, 200) > 0);
        Assert.Equal(1, LevelStars.Best(4));
        host.UI.winPopup!.OnClickBackButton();
        host.Frames(ScreenHost.ToCovered + 2);
        var item = host.UI.listLevel!.listItemLevel.Single(i => i.ID == 4);
        Assert.True(item.starsObj!.ActiveSelf);
        Assert.Equal(1, item.stars.Count(s => s.Sprite == item.starFullSprite));
        // The item of the level now in progress shows no stars.
        Assert.False(host.UI.listLevel.listItemLevel.Single(i => i.ID == 5).starsObj!.ActiveSelf);
        // A level passed before stars were kept (no record) still shows the one star its pass earned.
        var earlier = host.UI.listLevel.listItemLevel.Single(i => i.ID == 2);
        Assert.Equal(1, earlier.stars.Count(s => s.Sprite == earlier.starFullSprite));
    }

    /// <summary>
    /// A stored 12 counts as 0, so Record reports 0 as the previous best and then saves 2.
    /// Comparing with the raw number would keep 12, as 12 &gt; 2.
    /// </summary>
    [Fact]
    public void A_damaged_stars_value_reads_as_none()
    {
        GamePrefs.Store.SetInt(LevelStars.Key(7), 12);
        Assert.Equal(0, LevelStars.Best(7));
        Assert.Equal(0, LevelStars.Record(7, 2));
        Assert.Equal(2, LevelStars.Best(7));
    }

    [Fact]
    public void Restart_reloads_the_level_in_play_behind_the_fade_and_is_ignored_during_an_outcome()
    {
        // Level 4 is played with 9 as the furthest, so the two saved numbers differ and the pair
        // (9, 4) below shows that a restart changes neither.
        var host = ScreenHost.InLevel(4, 9);
        var before = host.Game.currentLevelPrefab;
        host.UI.gamePlay!.OnClickRestartLevel();
        host.UI.gamePlay.OnClickRestartLevel(); // the second press finds the state already None
        Assert.Equal(UIController.State.None, host.UI.currentState);
        host.Frames(ScreenHost.ToCovered + 2);
        // The variable still holds the old level's reference; it reads as false because that
        // object has been destroyed.
        Assert.False(before);
        Assert.NotNull(host.Game.currentLevelPrefab);
        Assert.Equal(4, host.Game.currentLevelID);
        Assert.Equal(UIController.State.Play, host.UI.currentState);
        Assert.True(host.UI.gamePlay.GameObject.ActiveSelf);
        Assert.Equal((9, 4), (SectionSettings.LastLevel, SectionSettings.CurrentLevel));

        var reloaded = host.Game.currentLevelPrefab;
        host.Game.DoWin();
        host.UI.gamePlay.OnClickRestartLevel();
        host.Frames(ScreenHost.ToCovered + 2);
        // After a win the press must do nothing, so the very same instance is still in place once
        // a reload would have finished.
        Assert.Same(reloaded, host.Game.currentLevelPrefab);
    }

    [Fact]
    public void Escape_pauses_the_level_resumes_it_and_asks_before_quitting_from_home()
    {
        var host = ScreenHost.InLevel(4, 9);
        var back = host.Engine.Scene.FindObjectOfType<BackKey>()!;
        var pause = KeyControls.instance!.pauseOverlay!;
        // GoBack returns true when it acted on the press and false when it ignored it, as it does
        // during a fade.
        Assert.True(back.GoBack());
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, host.Engine.Time.WorldTimeScale);
        Assert.True(back.GoBack()); // resume
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, host.Engine.Time.WorldTimeScale);

        Assert.True(back.GoBack());
        pause.OnClickLevelSelect();
        Assert.False(back.GoBack()); // the fade is running
        // 70 frames leave 38 after the 32 allowed for covering, enough for the screen change to
        // finish and GoBack to respond again.
        host.Frames(70);
        Assert.True(host.UI.listLevel!.GameObject.ActiveInHierarchy);
        Assert.Null(host.Game.currentLevelPrefab);
        Assert.Equal(1f, host.Engine.Time.WorldTimeScale); // the paused level is gone: the world runs again
        Assert.True(back.GoBack());
        host.Frames(70);
        Assert.True(host.UI.home!.GameObject.ActiveSelf);

        var quit = KeyControls.instance!.quitPopup!;
        var quitRequests = 0;
        // Counting starts before the quit popup is first opened, so the final 1 also proves that
        // opening and dismissing it requested nothing.
        host.Engine.QuitRequested += () => quitRequests++;
        Assert.True(back.GoBack());
        Assert.True(quit.GameObject.ActiveSelf);
        Assert.True(back.GoBack()); // Escape again stays
        Assert.False(quit.GameObject.ActiveSelf);
        Assert.True(back.GoBack());
        quit.OnClickQuit();
        Assert.Equal(1, quitRequests);
    }

    [Fact]
    public void Escape_on_the_lose_popup_leaves_for_the_list()
    {
        var host = ScreenHost.InLevel(4, 9);
        // OpenLose returns only once the popup is active, so GoBack meets the popup and not the
        // level in play.
        ScreenHost.OpenLose(host);
        Assert.True(host.Engine.Scene.FindObjectOfType<BackKey>()!.GoBack());
        host.Frames(70);
        Assert.False(host.UI.losePopup!.GameObject.ActiveSelf);
        Assert.True(host.UI.listLevel!.GameObject.ActiveInHierarchy);
    }
}
