/*
 * Follows a rewarded video from the request on Bridge through ShowAds and its overlay to the
 * callback, and also covers analytics, duplicates and links. The ad provider reports from a worker
 * thread, while the reward callback must run on the main thread in a later frame. Tests therefore
 * alternate between stepping frames, which moves the clip and runs callbacks, and
 * WaitForNotifications, which only waits for the worker.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Glimfold.Game.Tests.Services;

public sealed class RewardProtocolTests : IDisposable
{
    private readonly ServicesTestHost _host = new();
    private readonly Bridge _bridge;
    private readonly ShowAds _ads;

    public RewardProtocolTests()
    {
        _bridge = _host.Add<Bridge>("Bridge");
        _ads = _host.Add<ShowAds>("ShowAds");
        // A clip of 0.1 s lasts about six frames, which keeps the tests short but leaves room to
        // act before its end.
        _ads.videoLength = 0.1f;
        _host.Frames(1); // Start: the adapter registers its handlers
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The scene is searched on each access, so the result turns null once the overlay is
    /// destroyed.
    /// </summary>
    private SponsoredVideoOverlay? Overlay => _host.Engine.Scene.FindObjectOfType<SponsoredVideoOverlay>();

    /// <summary>
    /// Blocks until the provider has delivered its notifications, without running a frame. That
    /// lets a test look at the moment when a reward is reported but not yet paid. After 30 s it
    /// fails instead of hanging.
    /// </summary>
    private void WaitForNotifications()
    {
        var clock = Stopwatch.StartNew();
        while (_ads.Provider.PendingNotifications > 0)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 30, "ad notifications were not delivered");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_granted_reward_runs_once_in_a_frame_after_the_worker_thread_notification()
    {
        var runs = 0;
        int? rewardThread = null;
        var mainThread = Environment.CurrentManagedThreadId;
        // The handler runs on the thread that raises the event, so the recorded id tells where the
        // notification came from.
        _ads.Provider.RewardedVideoAdRewarded += _ => rewardThread = Environment.CurrentManagedThreadId;
        _bridge.ShowReward(() =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            runs++;
        });

        _host.FramesUntil(() => Overlay is { Ended: true }, what: "the end of the clip");
        WaitForNotifications();
        // The end card is up: the reward waits for the overlay to go, so what it pays for is seen.
        Assert.Null(rewardThread);
        _host.FramesUntil(() => Overlay is null, what: "the overlay to close");
        WaitForNotifications();
        Assert.NotNull(rewardThread);
        Assert.NotEqual(mainThread, rewardThread);
        Assert.Equal(0, runs); // reported, but no frame has run since

        _host.Frames(2);
        Assert.Equal(1, runs);
        // Further frames must not pay the same reward again.
        _host.Frames(5);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_video_closed_before_the_end_never_rewards()
    {
        var runs = 0;
        var closed = false;
        _ads.Provider.RewardedVideoAdClosed += () => closed = true;
        _bridge.ShowReward(() => runs++);
        // Two frames are about 0.033 s, well inside the 0.1 s clip, so the close below comes
        // before the end.
        _host.Frames(2);
        var overlay = Assert.IsType<SponsoredVideoOverlay>(Overlay);
        Assert.False(overlay.Ended);

        overlay.Close();
        _host.Frames(1);
        WaitForNotifications();
        // Half a second of frames gives a wrongly queued reward time to run before the count is
        // checked.
        _host.Frames(30);
        Assert.True(closed);
        Assert.Equal(0, runs);
        Assert.Null(Overlay);
    }

    [Fact]
    public void Of_two_requests_before_the_reward_only_the_second_is_rewarded()
    {
        var first = 0;
        var second = 0;
        _bridge.ShowReward(() => first++);
        _bridge.ShowReward(() => second++);
        // The second show finds the first overlay up (show failed); the stored event is the second request's.
        _host.FramesUntil(() => Overlay is { Ended: true }, what: "the end of the clip");
        // The failed second show must not have put up an overlay of its own.
        Assert.Single(_host.Engine.Scene.FindObjectsOfType<SponsoredVideoOverlay>());
        _host.FramesUntil(() => Overlay is null, what: "the overlay to close");
        WaitForNotifications();
        _host.Frames(3);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void Losing_the_window_focus_holds_the_clip_until_it_comes_back()
    {
        var runs = 0;
        _bridge.ShowReward(() => runs++);
        _host.Frames(2);
        // What the window host reports when its window loses and regains the focus.
        _host.Engine.SetApplicationPaused(true);
        // 30 frames are 0.5 s, five times the clip's length, so a clip that ignored the pause
        // would have ended.
        _host.Frames(30);
        Assert.False(Overlay!.Ended);
        _host.Engine.SetApplicationPaused(false);
        _host.FramesUntil(() => Overlay is { Ended: true }, what: "the end of the clip");
        _host.FramesUntil(() => Overlay is null, what: "the overlay to close");
        WaitForNotifications();
        _host.Frames(2);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Later_duplicates_remove_themselves_and_the_first_keeps_its_state()
    {
        Assert.True(_bridge.isAvailableVideoAds());
        _bridge.ShowReward(() => { });
        _host.Frames(1);
        // The pending event is kept here to show later that the duplicate's start-up did not
        // replace it.
        var stored = _ads.onSuccessEvent;
        Assert.NotNull(stored);

        var bridge2 = _host.Add<Bridge>("Bridge 2");
        var ads2 = _host.Add<ShowAds>("ShowAds 2");
        _host.Frames(1);
        Assert.False(bridge2.GameObject);
        Assert.False(ads2.GameObject);
        Assert.Same(_bridge, Bridge.instance);
        Assert.Same(_ads, ShowAds.Instance);
        Assert.Same(stored, _ads.onSuccessEvent);
    }

    [Fact]
    public void The_waiting_popup_never_opens_while_a_video_is_always_available()
    {
        var popup = _host.Engine.CreateObject("LoadingAdsPopup").AddComponent<LoadingAdsPopup>();
        popup.GameObject.SetActive(false);
        // The popup asks for a video on opening. As one is available, it must stay closed, also
        // over the next frames.
        popup.OnOpen();
        _host.Frames(3);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(popup.isOpen);
    }

    [Theory]
    [InlineData(1, "LevelLoaded_01", "lvl_01")]
    [InlineData(10, "LevelLoaded_10", "lvl_10")]
    public void Level_load_logs_the_event_then_sets_the_user_property(int level, string eventName, string property)
    {
        _bridge.SendEventLoadLevel(level);
        // The log holds one JSON object per line, so each line is parsed by itself.
        var lines = File.ReadAllLines(Path.Combine(_host.DataDirectory, AnalyticsLog.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Equal(eventName, lines[0].GetProperty("event").GetString());
        Assert.Equal("LevelLoaded", lines[1].GetProperty("property").GetString());
        Assert.Equal(property, lines[1].GetProperty("value").GetString());
    }

    [Fact]
    public void The_analytics_file_rotates_once_past_its_size()
    {
        // The limit of 300 bytes is too small for all eight events, which forces a rotation.
        var log = new AnalyticsLog(_host.DataDirectory) { MaxBytes = 300 };
        for (var i = 0; i < 8; i++) log.LogEvent("LevelLoaded_" + ServiceRules.LevelText(i));
        var current = File.ReadAllLines(log.FilePath);
        var previous = File.ReadAllLines(Path.Combine(_host.DataDirectory, AnalyticsLog.PreviousFileName));
        Assert.InRange(new FileInfo(log.FilePath).Length, 1, 300);
        // The newest event must be in the current file, not in the rotated one.
        Assert.EndsWith("\"LevelLoaded_07\"}", current[^1]);
        Assert.All(previous.Concat(current), l => Assert.StartsWith("{\"time\":", l));
        // The total may be below 8, because a further rotation replaces the previous file and
        // drops its lines.
        Assert.True(previous.Length + current.Length <= 8);
    }

    [Fact]
    public void Outcome_lines_go_to_the_debug_log_only()
    {
        _bridge.SendEventFailLevel(7);
        _bridge.SendEventCompleteLevel(12);
        _bridge.SendEventWatchHintLevel(120);
        // Level numbers are padded to two digits, so 7 becomes "07" while 12 and 120 stay as they
        // are.
        Assert.True(_host.Logged("Fail 07"));
        Assert.True(_host.Logged("Complete 12"));
        Assert.True(_host.Logged("Watch Hint 120"));
        Assert.False(File.Exists(Path.Combine(_host.DataDirectory, AnalyticsLog.FileName)));
    }

    [Fact]
    public void Links_open_their_settings_through_the_opener()
    {
        _bridge.OpenRate();
        _bridge.OpenInstagram();
        _bridge.Facebook();
        _bridge.Youtube();
        _bridge.Twitter();
        _bridge.MoreGame();
        // The comparison covers order and number: each call opens exactly one link, and MoreGame
        // opens the Policy setting.
        Assert.Equal(new[] { ServiceLinks.StorePage, ServiceLinks.Instagram, ServiceLinks.Facebook, ServiceLinks.Youtube,
            ServiceLinks.Twitter, ServiceLinks.Policy }, _host.Opener.Opened);
    }
}
