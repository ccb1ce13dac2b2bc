/*
 * Opens the lose popup over a running level and follows each way out of it: a skip paid by a
 * video, home, and replay. The saved level numbers change as soon as a reward is granted, while
 * the screens and the loaded level change only when the fade has covered the view, so the tests
 * check the two at different moments. Videos holds a request until the test grants or cancels it.
 */
namespace Glimfold.Game.Tests.Screens;

/// <summary>The lose popup: the skip by video, the gift bar, the extra lose picture and its leaving buttons.</summary>
public class LosePopupTests
{
    /// <summary>
    /// The next level is the lost one plus one, and the furthest level rises to that number but
    /// never drops to it. Losing 5 with 5 furthest gives 6 for both; losing 3 with 9 furthest plays
    /// 4 and leaves 9.
    /// </summary>
    [Theory]
    // lost, furthest before, furthest after, level played next
    [InlineData(5, 5, 6, 6)]
    [InlineData(3, 9, 9, 4)]
    [InlineData(98, 98, 99, 99)]
    public void A_granted_skip_counts_the_level_as_passed_and_plays_the_next(int lost, int last, int lastAfter, int next)
    {
        var host = ScreenHost.InLevel(lost, last, next);
        var videos = new ScreenHost.Videos(host);
        ScreenHost.OpenLose(host);
        host.UI.losePopup!.OnClickNextLevel();
        Assert.Equal(last, SectionSettings.LastLevel); // nothing before the reward
        videos.Grant();
        Assert.Equal(lastAfter, SectionSettings.LastLevel);
        Assert.Equal(next, SectionSettings.CurrentLevel);
        host.Frames(ScreenHost.ToCovered);
        Assert.False(host.UI.losePopup.GameObject.ActiveSelf);
        Assert.Equal(next, host.Game.currentLevelID);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.Equal(0, SectionSettings.Coin);
        Assert.False(WinPopup.WinFinalLevel);
    }

    [Fact]
    public void Skipping_the_last_level_opens_the_list_scrolled_to_the_end_with_level_one_current()
    {
        var host = ScreenHost.InLevel(99, 99);
        var videos = new ScreenHost.Videos(host);
        ScreenHost.OpenLose(host);
        host.UI.losePopup!.OnClickNextLevel();
        videos.Grant();
        host.Frames(ScreenHost.ToCovered);
        Assert.True(host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.Null(host.Game.currentLevelPrefab);
        Assert.Equal(1, host.Game.currentLevelID);
        // There is no level after 99, so the current level wraps to 1 while the furthest stays at
        // 99.
        Assert.Equal(1, SectionSettings.CurrentLevel);
        Assert.Equal(99, SectionSettings.LastLevel);
    }

    [Fact]
    public void A_cancelled_video_or_a_reward_after_leaving_changes_nothing()
    {
        var host = ScreenHost.InLevel(5, 5);
        var videos = new ScreenHost.Videos(host);
        ScreenHost.OpenLose(host);
        var lose = host.UI.losePopup!;
        lose.OnClickNextLevel();
        videos.Cancel();
        host.Frames(10);
        Assert.True(lose.GameObject.ActiveSelf);

        // A cancelled video leaves the popup usable: the same button asks again. This time the
        // popup is left before the reward lands, and the second wait gives a wrongly accepted skip
        // time to show.
        lose.OnClickNextLevel();
        lose.OnClickHome();
        host.Frames(ScreenHost.ToCovered);
        videos.Grant();
        host.Frames(ScreenHost.ToCovered);
        Assert.Equal(5, SectionSettings.LastLevel);
        Assert.Equal(5, SectionSettings.CurrentLevel);
        Assert.True(host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.False(host.UI.gamePlay!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Passed levels fill the bar in tenths, so 15 as furthest means 14 passed and 0.4. With 11 the
    /// bar is empty, where the gift box on the home screen shows full for the same 10 passed
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(11, 0f)]
    [InlineData(15, 0.4f)]
    [InlineData(1, 0f)]
    [InlineData(-40, 0f)]
    public void The_bar_shows_the_furthest_levels_progress(int last, float fill)
    {
        var host = ScreenHost.InLevel(4, last);
        ScreenHost.OpenLose(host);
        Assert.Equal(fill, host.UI.losePopup!.giftPercentImage!.FillAmount, 3);
    }

    [Fact]
    public void The_extra_picture_shows_half_a_second_after_opening_and_only_for_the_showing_that_asked()
    {
        var host = ScreenHost.InLevel(4, 9);
        var lose = host.UI.losePopup!;
        Assert.True(host.Game.currentLevel!.checkShowNem); // the fixture level asks for the extra picture
        ScreenHost.OpenLose(host);
        Assert.True(lose.checkNem);
        Assert.False(lose.objNem!.GameObject.ActiveSelf);
        host.Frames(32);
        Assert.True(lose.objNem.GameObject.ActiveSelf);
        Assert.True(lose.dabay!.GameObject.ActiveSelf);
        Assert.Equal("in", lose.oopsSkeleton!.AnimationState.Current?.Animation.Name);

        lose.OnClickReplayLevel();
        host.Frames(ScreenHost.ToCovered);
        Assert.False(lose.GameObject.ActiveSelf);
        Assert.False(lose.checkNem);
        Assert.Equal(4, host.Game.currentLevelID);

        // The first showing needed 32 frames to bring up the picture. With the flag cleared before
        // the second opening, a picture seen after 40 frames would be left over from the first.
        host.Game.currentLevel!.checkShowNem = false;
        ScreenHost.OpenLose(host);
        host.Frames(40);
        Assert.False(lose.objNem.GameObject.ActiveSelf);
        Assert.False(lose.dabay.GameObject.ActiveSelf);
    }

    [Fact]
    public void Home_and_replay_clicked_together_during_the_fade_leave_once()
    {
        var host = ScreenHost.InLevel(4, 9);
        ScreenHost.OpenLose(host);
        var lose = host.UI.losePopup!;
        lose.OnClickHome();
        host.Frames(3);
        // Home was clicked three frames earlier and its fade is still running, so it decides the
        // outcome: the list opens, and the replay must not load a level or return the state to
        // Play.
        lose.OnClickReplayLevel();
        lose.OnClickHome();
        host.Frames(ScreenHost.ToCovered);
        Assert.True(host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.False(host.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.Null(host.Game.currentLevelPrefab);
        Assert.Equal(UIController.State.None, host.UI.currentState);
    }
}
