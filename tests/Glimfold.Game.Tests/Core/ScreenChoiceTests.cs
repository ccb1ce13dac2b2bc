/*
 * Each test prepares a preference store or a screen size, starts the game and looks at which
 * screen is open after a few frames. The stored current level is considered first: 99 leads to the
 * level select whether or not this is the first start. Otherwise a first start goes straight into
 * a level and clears FirstOpen, and later starts show home. Ids out of range or without a template
 * are replaced by a playable one.
 */
using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Core;

/// <summary>The start-up screen choice and the canvas scaling picked from the screen's aspect.</summary>
public class ScreenChoiceTests
{
    [Fact]
    public void A_fresh_install_drops_into_level_one_and_the_next_start_shows_home()
    {
        var store = PreferenceStore.InMemory();
        var first = new GameTestHost(store).StartGame();
        first.Frames(2);
        Assert.Equal("lv1", first.Game.currentLevelPrefab?.Name);
        Assert.True(first.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.False(first.UI.home!.GameObject.ActiveSelf);
        Assert.Equal(UIController.State.Play, first.UI.currentState);
        Assert.False(SectionSettings.FirstOpen);
        Assert.False(first.UI.coinCanvasGroup!.GameObject.ActiveSelf);

        // The second host shares the store of the first, which makes it a later start of the same
        // install: FirstOpen was written as false by the first run and now leads to home.
        var second = new GameTestHost(store).StartGame();
        second.Frames(2);
        Assert.True(second.UI.home!.GameObject.ActiveSelf);
        Assert.False(second.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.Null(second.Game.currentLevelPrefab);
        Assert.Equal(UIController.State.None, second.UI.currentState);
        Assert.Equal(0, first.Engine.ExceptionCount + second.Engine.ExceptionCount);
    }

    [Fact]
    public void Current_level_99_opens_the_level_select_even_on_the_first_start()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("CurrentLevelKey", 99);
        var host = new GameTestHost(store).StartGame();
        host.Frames(2);
        Assert.True(host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.False(host.UI.home!.GameObject.ActiveSelf);
        Assert.Null(host.Game.currentLevelPrefab);
        // No level was entered, so this path leaves FirstOpen set.
        Assert.True(SectionSettings.FirstOpen);
        Assert.Equal(99, host.Game.currentLevelID);
    }

    [Theory]
    [InlineData(false)] // a saved current level without a template
    [InlineData(true)]  // the development option --level N for such a level
    public void A_first_start_into_a_level_without_a_template_plays_the_nearest_level_below(bool fromCommandLine)
    {
        var levels = LevelFixtures.AsLevels(44);
        levels[45] = GameTestHost.NoTemplate;
        var store = PreferenceStore.InMemory();
        if (!fromCommandLine) store.SetInt("CurrentLevelKey", 45);
        var host = new GameTestHost(store, levels);
        host.Engine.Screen.SetSize(1080, 1920);
        // Start is called directly here so that startLevel can be passed, which is why the screen
        // size is set by hand just before. With null the level comes from the store.
        GameStartup.Start(host.Engine, startLevel: fromCommandLine ? 45 : null);
        host.Frames(2);
        Assert.NotNull(host.Game.currentLevel);
        Assert.Equal(44, host.Game.currentLevelID);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.Equal("LEVEL 44", host.UI.gamePlay.levelName!.Value);
        Assert.False(host.UI.home!.GameObject.ActiveSelf);
        Assert.Equal(44, SectionSettings.CurrentLevel); // no later start is sent to level 45

        // This start gets no startLevel and reads only what the first one saved. Home opens
        // because FirstOpen is now false, and Play must lead to 44 in both cases.
        var next = new GameTestHost(store, levels).StartGame();
        next.Frames(2);
        next.UI.home!.OnClickBtnPlay();
        next.Frames(62);
        Assert.Equal(44, next.Game.currentLevelID);
        Assert.True(next.UI.gamePlay!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Values below the range become 1 and that level is loaded at once. 500 becomes 99, which
    /// counts as the last level, so the list opens and no level is loaded.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(500, 99)] // taken as the last level: the level select
    public void An_odd_stored_current_level_on_the_first_start_is_clamped_to_a_real_level(int stored, int level)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("CurrentLevelKey", stored);
        var host = new GameTestHost(store).StartGame();
        host.Frames(2);
        Assert.Equal(level, host.Game.currentLevelID);
        Assert.Equal(level != 99, host.Game.currentLevelPrefab is not null);
        Assert.Equal(level == 99, host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(1080, 1920, 0.5f)] // 0.5625 rounds to 0.56: the scene's own value stays
    [InlineData(1080, 2340, 0f)]   // 0.46: match width
    [InlineData(1536, 2048, 1f)]   // 0.75: match height
    public void Both_canvas_scalers_match_by_the_rounded_aspect(int width, int height, float match)
    {
        var host = new GameTestHost().StartGame(width, height);
        host.Frames(1);
        Assert.Equal(match, host.Game.canvasScaler!.MatchWidthOrHeight);
        Assert.Equal(match, host.Game.captureCanvasScaler!.MatchWidthOrHeight);
    }

    [Fact]
    public void The_development_switch_unlocks_every_level_at_creation()
    {
        var host = new GameTestHost();
        // The controller is added below an inactive parent so that its creation code waits for
        // SetActive(true). Under an active parent that code would run inside AddComponent, before
        // unlockAllLevel could be set.
        var go = host.Engine.CreateObject("inactive");
        go.SetActive(false);
        var controller = host.Engine.CreateObject("controller", go.Transform).AddComponent<GameController>();
        SectionSettings.LastLevel = 4;
        controller.unlockAllLevel = true;
        go.SetActive(true);
        Assert.Equal(99, SectionSettings.LastLevel);
        // The test itself writes only LastLevel, yet the current level must read 99 too.
        Assert.Equal(99, SectionSettings.CurrentLevel);
    }
}
