using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Screens;

public class VideoHoldsLevelTests
{
    [Fact]
    public void A_hint_video_holds_the_countdown_and_the_level_runs_on_after_it()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        store.SetInt("LastLevelKey", 18);
        var host = new GameTestHost(store).StartGame();
        host.Frames(1);
        host.UI.home!.OnClose();
        host.Game.LoadLevel(18);
        host.UI.gamePlay!.OnOpen();
        host.Frames(30);
        var countdown = host.Game.currentLevelPrefab!.GetComponentInChildren<ReserveTime>()!;
        SponsoredVideoOverlay? Overlay() => host.Engine.Scene.FindObjectOfType<SponsoredVideoOverlay>();

        host.UI.gamePlay.OnClickWatchHintVideo();
        Assert.True(host.FramesUntil(() => Overlay() is not null, 120) > 0, "no video opened");
        var atOpen = countdown.time;
        host.Frames(120); // two seconds of video
        Assert.Equal(atOpen, countdown.time, 3);
        Assert.False(host.Game.currentLevel!.isLose);

        Overlay()!.Close(); // closed early: no hint, but the level runs on
        host.Frames(60);
        Assert.InRange(countdown.time, atOpen - 1.1f, atOpen - 0.9f);
    }
}
