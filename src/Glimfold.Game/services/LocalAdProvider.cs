using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold;

/// <summary>
/// The desktop's rewarded-video provider: <see cref="ShowRewardedVideo"/> puts a sponsored-video overlay over the
/// game (our own clip, a countdown and a close button) for <see cref="VideoLength"/> seconds of game time. Like a
/// real ad SDK it raises its notifications on a thread-pool thread, never inside a frame: opened and started
/// when the overlay appears, ended when the clip has played to the end, reward granted (only after such an end)
/// and closed when the overlay goes. Closing early grants nothing. One overlay at a time: a request while one is open fails with
/// "show failed". Main thread for the calls; the events may be raised on any thread.
/// </summary>
public sealed class LocalAdProvider
{
    public const string OverlayPrefab = "prefabs/services/AdOverlay";
    public const string PlacementName = "DefaultRewardedVideo";

    private readonly GameEngine _engine;
    private SponsoredVideoOverlay? _overlay;
    private int _pending;

    public LocalAdProvider(GameEngine engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>How long the sponsored clip plays before the reward (seconds of game time).</summary>
    public float VideoLength { get; set; } = 6f;

    public bool IsRewardedVideoAvailable => true;

    /// <summary>True while the overlay is up.</summary>
    public bool IsShowing => _overlay is { } o && o.IsAlive();

    /// <summary>Notifications not yet delivered on their worker thread (tests wait for 0).</summary>
    public int PendingNotifications => Volatile.Read(ref _pending);

    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClicked;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action<string>? RewardedVideoAdShowFailed;

    /// <summary>Shows the overlay; main thread.</summary>
    public void ShowRewardedVideo()
    {
        if (IsShowing)
        {
            Raise(() => RewardedVideoAdShowFailed?.Invoke("a video is already showing"));
            return;
        }
        var template = _engine.Resources.Load(OverlayPrefab);
        var root = template is null ? _engine.CreateObject("Sponsored video") : _engine.Instantiate(template);
        var overlay = root.GetComponent<SponsoredVideoOverlay>() ?? root.AddComponent<SponsoredVideoOverlay>();
        overlay.Begin(this, Math.Max(0.05f, VideoLength));
        _overlay = overlay;
        Raise(() => RewardedVideoAdOpened?.Invoke());
        Raise(() => RewardedVideoAdStarted?.Invoke());
    }

    /// <summary>The application was paused or resumed: the overlay's clip stops counting while paused.</summary>
    public void OnApplicationPause(bool isPaused)
    {
        if (IsShowing) _overlay!.Paused = isPaused;
    }

    internal void OnClipEnded() => Raise(() => RewardedVideoAdEnded?.Invoke());

    /// <summary>The clip played to its end and its overlay is closing: the reward is granted.</summary>
    internal void OnRewardEarned() =>
        Raise(() => RewardedVideoAdRewarded?.Invoke(new AdPlacement(PlacementName, "coins", 1)));

    internal void OnClicked() => Raise(() => RewardedVideoAdClicked?.Invoke());

    internal void OnOverlayClosed(SponsoredVideoOverlay overlay)
    {
        if (_overlay == overlay) _overlay = null;
        Raise(() => RewardedVideoAdClosed?.Invoke());
        Raise(() => RewardedVideoAvailabilityChanged?.Invoke(true));
    }

    // Each notification on a pool thread of its own, in the order raised (one worker chain keeps the order).
    private Task _chain = Task.CompletedTask;
    private readonly object _chainGate = new();

    private void Raise(Action notify)
    {
        Interlocked.Increment(ref _pending);
        lock (_chainGate)
        {
            _chain = _chain.ContinueWith(_ =>
            {
                try { notify(); }
                catch (Exception e) { Log.Error($"Ad notification handler failed: {e}"); }
                finally { Interlocked.Decrement(ref _pending); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }
}
