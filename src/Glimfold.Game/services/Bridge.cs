using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The screens' one door to the outside services: rewarded videos (through <see cref="ShowAds"/>), the level
/// analytics event, the level log lines, the outbound links and the cross-promotion panel. A singleton on an
/// object of the main scene. All members run on the main thread; <see cref="ExecuteOnMainThread"/> also accepts
/// work from other threads and is drained in <see cref="Update"/>.
/// </summary>
public sealed class Bridge : Component
{
    private static Bridge? mInstance;
    private AnalyticsLog? _analytics;

    public MainThreadQueue ExecuteOnMainThread { get; } = new();

    /// <summary>The live bridge; looked up in the scene when none is stored.</summary>
    public static Bridge? instance => ServiceInstances.Resolve(ref mInstance);

    /// <summary>Where analytics go: "analytics.jsonl" in the data folder (made on first use).</summary>
    public AnalyticsLog Analytics => _analytics ??= new AnalyticsLog(Engine.Options.DataDirectory);

    protected override void Awake()
    {
        // A second bridge (a later copy of the managers) removes itself; the first keeps its queue.
        if (Engine.Scene.FindObjectsOfType<Bridge>().Length > 1 && ServiceInstances.IsLive(mInstance) && mInstance != this)
        {
            Destroy(GameObject);
            return;
        }
        mInstance = this;
        // The game has one scene that lives for the whole run, so surviving scene loads needs nothing more.
    }

    protected override void Update() => ExecuteOnMainThread.Drain();

    /// <summary>
    /// Asks for a rewarded video; <paramref name="e"/> runs once, in a frame update on the main thread, after the
    /// ad provider has reported the reward. Nothing runs when no video is shown or it is closed early; a later
    /// request replaces this one.
    /// </summary>
    public void ShowReward(Action e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Log.Info("ShowReward");
        var success = new EventList();
        success.AddListener(() => ExecuteOnMainThread.Enqueue(e));
        var ads = ShowAds.Instance;
        if (ads is null)
        {
            Log.Error("ShowReward: no ShowAds in the scene; no video");
            return;
        }
        ads.ShowAd(success);
    }

    public bool isAvailableVideoAds() => true;

    public void ReloadVideo() { }

    /// <summary>Analytics: the event "LevelLoaded_" + NN, then the user property "LevelLoaded" = "lvl_" + NN.</summary>
    public void SendEventLoadLevel(int lv)
    {
        var nn = ServiceRules.LevelText(lv);
        Analytics.LogEvent("LevelLoaded_" + nn);
        Analytics.SetUserProperty("LevelLoaded", "lvl_" + nn);
    }

    public void SendEventCompleteLevel(int lv) => Log.Info("Complete " + ServiceRules.LevelText(lv));

    public void SendEventFailLevel(int lv) => Log.Info("Fail " + ServiceRules.LevelText(lv));

    public void SendEventWatchHintLevel(int lv) => Log.Info("Watch Hint " + ServiceRules.LevelText(lv));

    public void OpenRate() => Open(ServiceLinks.StorePage);
    public void OpenInstagram() => Open(ServiceLinks.Instagram);
    public void Facebook() => Open(ServiceLinks.Facebook);
    public void Youtube() => Open(ServiceLinks.Youtube);
    public void Twitter() => Open(ServiceLinks.Twitter);
    public void MoreGame() => Open(ServiceLinks.Policy);

    private void Open(string url) => Engine.Web.UrlOpener.OpenUrl(url);

    /// <summary>Scales <paramref name="container"/> to its canvas scaler's reference, drops its placeholder image, and shows the panel in it.</summary>
    public void ShowCrossAds(RectTransform container, float delayShow)
    {
        ArgumentNullException.ThrowIfNull(container);
        Log.Info("ShowCrossAds");
        var scaler = container.GetComponentInParent<CanvasScaler>();
        var factor = scaler is null
            ? 1f
            : ServiceRules.ContainerScale(scaler.UiScaleMode == CanvasScaleMode.ScaleWithScreenSize, scaler.ReferenceResolution);
        container.Transform.LocalScale = new Vector2(factor, factor);
        if (container.GetComponent<Image>() is { } placeholder) Engine.DestroyImmediate(placeholder);
        QBcrossinstall.instance.IfAlive()?.ShowCrossAds(container, delayShow);
    }

    public void HideCrossAds()
    {
        Log.Info("HideCrossAds");
        QBcrossinstall.instance.IfAlive()?.HideAds();
    }

    /// <summary>No ad callback calls these; the sound manager keeps the music as it is.</summary>
    public void OnAdsOpen() => SoundManager.instance.IfAlive()?.MuteMusicWhenAdsOpen();

    public void OnAdsClose() => SoundManager.instance.IfAlive()?.PlayMusicWhenAdsClose();

    /// <summary>Forgets the stored instance (test hosts, between engines).</summary>
    internal static void ResetStatics() => mInstance = null;
}
