using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The adapter to the rewarded-video provider (<see cref="LocalAdProvider"/> on the desktop) and the social
/// stand-in. Its provider notifications arrive on worker threads and only enqueue work; the queue is drained in
/// <see cref="Update"/> on the main thread, so no game code runs inside a notification.
/// </summary>
public sealed class ShowAds : Component
{
    private static ShowAds? mInstance;
    private LocalAdProvider? _provider;

    public MainThreadQueue ExecuteOnMainThread { get; } = new();

    /// <summary>The success event of the latest request; replaced by every request, never cleared.</summary>
    public EventList? onSuccessEvent { get; private set; }

    /// <summary>Seconds the sponsored clip plays (short in tests).</summary>
    public float videoLength = 6f;

    public static ShowAds? Instance => ServiceInstances.Resolve(ref mInstance);

    /// <summary>The rewarded-video provider (made at creation).</summary>
    public LocalAdProvider Provider => _provider ??= new LocalAdProvider(Engine) { VideoLength = videoLength };

    /// <summary>The social stand-in started at creation.</summary>
    public LocalSocial Social { get; } = new();

    protected override void Awake()
    {
        if (ServiceInstances.IsLive(mInstance) && mInstance != this)
        {
            Destroy(GameObject);
            return;
        }
        mInstance = this;
        Engine.ApplicationPauseChanged += OnApplicationPause;
        if (Social.IsInitialized) Social.ActivateApp();
        else Social.Init(() => { }, isGameShown => Log.Info($"ShowAds: OnHideUnity (game shown: {isGameShown})"));
    }

    protected override void Start()
    {
        var p = Provider;
        p.RewardedVideoAdOpened += () => { };
        p.RewardedVideoAdClicked += () => { };
        p.RewardedVideoAdClosed += () => { };
        p.RewardedVideoAvailabilityChanged += _ => { };
        p.RewardedVideoAdStarted += () => { };
        p.RewardedVideoAdEnded += () => { };
        p.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        p.RewardedVideoAdShowFailed += _ => { };
    }

    protected override void Update() => ExecuteOnMainThread.Drain();

    /// <summary>Passes the application's pause state on to the provider; the host's focus changes arrive here.</summary>
    public void OnApplicationPause(bool isPaused) => Provider.OnApplicationPause(isPaused);

    protected override void OnDestroy()
    {
        Engine.ApplicationPauseChanged -= OnApplicationPause;
    }

    /// <summary>Queues: store <paramref name="onSuccessEvent"/> as the latest request, then show a video.</summary>
    public void ShowAd(EventList onSuccessEvent)
    {
        ExecuteOnMainThread.Enqueue(() =>
        {
            this.onSuccessEvent = onSuccessEvent;
            Provider.VideoLength = videoLength;
            Provider.ShowRewardedVideo();
        });
    }

    // Worker thread: only hands the work over.
    private void RewardedVideoAdRewardedEvent(AdPlacement placement) =>
        ExecuteOnMainThread.Enqueue(() => onSuccessEvent?.Invoke());

    internal static void ResetStatics() => mInstance = null;
}
