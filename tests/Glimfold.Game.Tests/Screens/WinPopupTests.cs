namespace Glimfold.Game.Tests.Screens;

/// <summary>The win popup: numbering, first-win coins, the gift bar and box, and its button guards.</summary>
public class WinPopupTests
{
    [Theory]
    // won, furthest before, furthest after, current after, coins, bar at opening, bar after growing
    [InlineData(7, 7, 8, 8, 10, 0.6f, 0.7f)]
    [InlineData(10, 10, 11, 11, 10, 0.9f, 1f)]
    [InlineData(3, 12, 12, 4, 0, 0.1f, 0.1f)]
    [InlineData(98, 98, 99, 99, 10, 0.7f, 0.8f)]
    [InlineData(99, 99, 99, 99, 10, 0.8f, 0.9f)]
    public void Opening_advances_the_progress_pays_a_first_win_and_grows_the_bar(
        int won, int last, int lastAfter, int currentAfter, int coins, float barStart, float barEnd)
    {
        var host = ScreenHost.InLevel(won, last);
        ScreenHost.OpenWin(host);
        var win = host.UI.winPopup!;
        Assert.Equal(lastAfter, SectionSettings.LastLevel);
        Assert.Equal(currentAfter, SectionSettings.CurrentLevel);
        Assert.Equal(currentAfter, host.Game.currentLevelID);
        Assert.Equal(coins > 0, win.firstWinLevel);
        Assert.Equal(barStart, win.giftPercentImage!.FillAmount, 3);
        Assert.Contains(win.titleWin!.Value, win.tittleRandoms);

        // Saved with the unlock (a game ended in between keeps them), shown arriving 0.75 s after opening with
        // the bar's growth.
        Assert.Equal(coins, SectionSettings.Coin);
        host.Frames(43);
        Assert.Equal(0, FlyViewManager.ShownBalance);
        host.Frames(3);
        if (coins > 0) Assert.InRange(host.FramesUntil(() => FlyViewManager.ShownBalance == coins, 60), 1, 60);
        host.Frames(32);
        Assert.Equal(coins, SectionSettings.Coin);
        Assert.Equal(coins, FlyViewManager.ShownBalance);
        Assert.Equal(barEnd, win.giftPercentImage.FillAmount, 3);
        Assert.Equal(won == 99, WinPopup.WinFinalLevel);
    }

    [Fact]
    public void The_last_level_won_again_pays_nothing_and_next_opens_the_list_scrolled_to_the_end()
    {
        var host = ScreenHost.InLevel(99, 99);
        host.Engine.Prefs.SetInt(WinPopup.WinFinalLevelKey, 1);
        ScreenHost.OpenWin(host);
        host.Frames(120);
        Assert.Equal(0, SectionSettings.Coin);
        Assert.False(host.UI.winPopup!.firstWinLevel);

        host.UI.winPopup.OnClickNextLevel();
        host.Frames(ScreenHost.ToCovered);
        Assert.True(host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.Equal(1, SectionSettings.CurrentLevel);
        Assert.Null(host.Game.currentLevelPrefab);
    }

    [Fact]
    public void On_a_tenth_level_next_waits_until_the_gift_box_has_opened()
    {
        var host = ScreenHost.InLevel(10, 10, 11);
        ScreenHost.OpenWin(host);
        var win = host.UI.winPopup!;
        var gift = host.UI.giftboxPopup!;
        Assert.True(win.canOpenGift);

        host.Frames(61); // past the 1 s lock of Next
        win.OnClickNextLevel();
        win.OnClickBackButton();
        win.OnClickWatchVideo();
        host.Frames(ScreenHost.ToCovered);
        Assert.True(win.GameObject.ActiveSelf);
        Assert.False(host.UI.fadeScreen!.GameObject.ActiveSelf);

        // The bar is full at 1.25 s, the box opens 0.5 s later and Next responds 0.2 s after that.
        Assert.InRange(host.FramesUntil(() => gift.GameObject.ActiveSelf, 60), 1, 60);
        Assert.True(win.canOpenGift);
        Assert.InRange(host.FramesUntil(() => !win.canOpenGift, 20), 11, 14);
        win.OnClickNextLevel();
        host.Frames(ScreenHost.ToCovered);
        Assert.False(win.GameObject.ActiveSelf);
        Assert.Equal(11, host.Game.currentLevelID);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Replay_is_not_blocked_by_a_due_gift_box_and_a_second_click_during_the_fade_loads_once()
    {
        var host = ScreenHost.InLevel(10, 10);
        ScreenHost.OpenWin(host);
        var win = host.UI.winPopup!;
        Assert.True(win.canOpenGift);
        var loads = 0;
        var before = host.Game.currentLevelPrefab;
        win.OnClickReplayLevel();
        host.Frames(5);
        win.OnClickReplayLevel();
        win.OnClickNextLevel();
        for (var i = 0; i < 40; i++)
        {
            var now = host.Game.currentLevelPrefab;
            host.Frames(1);
            if (host.Game.currentLevelPrefab != now) loads++;
        }
        Assert.Equal(1, loads);
        Assert.NotSame(before, host.Game.currentLevelPrefab);
        Assert.Equal(10, host.Game.currentLevelID);
        Assert.False(win.GameObject.ActiveSelf);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 40)]
    [InlineData(true, 100)]
    public void One_video_reward_per_showing_pays_its_coins_then_moves_on(bool tenFold, int coins)
    {
        var host = ScreenHost.InLevel(4, 9, 5);
        var videos = new ScreenHost.Videos(host);
        ScreenHost.OpenWin(host);
        var win = host.UI.winPopup!;
        host.Frames(60);
        if (tenFold) win.OnClickWatchVideoX10();
        else win.OnClickWatchVideo();
        videos.Grant();
        Assert.True(win.watchVideo);
        Assert.False(win.canClick);
        win.OnClickWatchVideo();
        win.OnClickWatchVideoX10();
        Assert.Equal(0, videos.Pending);

        Assert.True(host.FramesUntil(() => !win.GameObject.ActiveSelf, 400) > 0, "the popup did not move on");
        Assert.Equal(coins, SectionSettings.Coin);
        Assert.Equal(5, host.Game.currentLevelID);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_cancelled_video_leaves_the_popup_as_it_was()
    {
        var host = ScreenHost.InLevel(4, 9);
        var videos = new ScreenHost.Videos(host);
        ScreenHost.OpenWin(host);
        var win = host.UI.winPopup!;
        win.OnClickWatchVideo();
        videos.Cancel();
        host.Frames(60);
        Assert.False(win.watchVideo);
        Assert.True(win.canClick);
        Assert.Equal(0, SectionSettings.Coin);
        Assert.True(win.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_level_moves_into_the_frame_at_0_625_and_is_back_at_full_size_after_closing()
    {
        var host = ScreenHost.InLevel(4, 9);
        var picture = host.Game.levelParent!;
        var rest = picture.LocalScale;
        ScreenHost.OpenWin(host);
        var win = host.UI.winPopup!;
        host.Frames(31);
        Assert.Equal(0.625f, picture.LocalScale.X, 3);
        Assert.Equal(win.rootShowLevel!.Position.Y, picture.Position.Y, 3);
        Assert.True(win.fxWin[0].GameObject.ActiveSelf);
        win.OnClose();
        Assert.Equal(rest, picture.LocalScale);
        Assert.False(win.fxWin[0].GameObject.ActiveSelf);
        Assert.Equal(0f, win.container!.Alpha);
        Assert.All(win.listButton, b => Assert.Equal(System.Numerics.Vector2.Zero, b.LocalScale));
    }
}
