/*
 * Presses the HUD's buttons through their click handlers, then steps the host's frames, because a
 * level is left only once the fade has covered it. Each test starts in a level through
 * ScreenHost.InLevel. Tests with videos create a Videos object before clicking; it holds the
 * requests until the test grants them, so a reward can be timed to land during play or while the
 * level is being left.
 */
namespace Glimfold.Game.Tests.Screens;

/// <summary>The in-level HUD: back to the level select, hint and skip through videos, and the state guard.</summary>
public class GamePlayTests
{
    [Fact]
    public void Back_during_play_destroys_the_level_behind_the_fade_and_centres_the_list_without_saving()
    {
        var host = ScreenHost.InLevel(4, 9);
        var level = host.Game.currentLevelPrefab;
        host.UI.gamePlay!.OnClickSelectLevel();
        host.UI.gamePlay.OnClickSelectLevel();
        // After 29 frames the level must still be alive and after 32 destroyed, so the swap falls
        // in frames 30 to 32. The repeated click before it must not disturb that.
        host.Frames(29);
        Assert.True(level);
        host.Frames(3);
        Assert.False(level);
        Assert.False(host.UI.gamePlay.GameObject.ActiveSelf);
        Assert.True(host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.True(host.UI.hintObj!.ActiveSelf);
        Assert.Equal((9, 4), (SectionSettings.LastLevel, SectionSettings.CurrentLevel));
    }

    [Fact]
    public void Buttons_do_nothing_while_an_outcome_runs()
    {
        var host = ScreenHost.InLevel(4, 9);
        var videos = new ScreenHost.Videos(host);
        host.Game.DoWin();
        host.UI.gamePlay!.OnClickSelectLevel();
        host.UI.gamePlay.OnClickSkipLevel();
        host.UI.gamePlay.OnClickWatchHintVideo();
        Assert.Equal(0, videos.Pending);
        host.Frames(ScreenHost.ToCovered);
        Assert.False(host.UI.fadeScreen!.GameObject.ActiveSelf);
        Assert.NotNull(host.Game.currentLevelPrefab);
    }

    [Fact]
    public void A_granted_skip_wins_the_level_and_the_popup_advances_the_progress()
    {
        var host = ScreenHost.InLevel(4, 4);
        var videos = new ScreenHost.Videos(host);
        host.UI.gamePlay!.OnClickSkipLevel();
        Assert.Equal(UIController.State.Play, host.UI.currentState);
        videos.Grant();
        Assert.Equal(UIController.State.None, host.UI.currentState);
        // The win runs its course before the popup opens, about 90 frames after the reward.
        Assert.InRange(host.FramesUntil(() => host.UI.winPopup!.GameObject.ActiveSelf, 120), 88, 92);
        Assert.Equal(5, SectionSettings.CurrentLevel);
        Assert.Equal(5, SectionSettings.LastLevel);
    }

    [Fact]
    public void A_granted_hint_hides_the_hint_button_and_shows_the_line_but_not_once_the_level_is_left()
    {
        var host = ScreenHost.InLevel(4, 9);
        var videos = new ScreenHost.Videos(host);
        var level = host.Game.currentLevel!;
        host.UI.gamePlay!.OnClickWatchHintVideo();
        Assert.True(host.UI.hintObj!.ActiveSelf);
        videos.Grant();
        Assert.False(host.UI.hintObj.ActiveSelf);
        Assert.True(level.objHint!.ActiveSelf);

        host.Game.LoadLevel(4);
        host.Frames(1);
        host.UI.gamePlay.OnClickWatchHintVideo();
        host.UI.gamePlay.OnClickSkipLevel();
        host.UI.gamePlay.OnClickSelectLevel();
        videos.Grant(); // both rewards land while the level is being left
        // 120 frames outlast the 88 to 92 a granted skip needs to bring up the win popup, so a
        // late win would show here.
        host.Frames(120);
        Assert.True(host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.False(host.UI.winPopup!.GameObject.ActiveSelf);
    }
}
