using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform.Web;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;
using Glimfold.Engine.Video;

namespace Glimfold;

/// <summary>
/// The cross-promotion manager: parses the remote list, downloads each promoted game's video into the data
/// folder ("/cache{ID}.mp4", through a temporary file with a size cap and a time-out), remembers completed
/// videos in the slots "adsInfor0".."adsInforN", and shows one of them at random in the single panel, which each
/// request moves into the asking screen's container. Main thread; remote data arrives through
/// <see cref="ExecuteOnMainThread"/>, downloads are routines of this component.
/// </summary>
public sealed class QBcrossinstall : Component
{
    public const string CROSS_INFO = "adsInfor";
    public const string CrossTotalKey = "CROSS_TOTAL";
    public const string CanvasTemplatePath = "prefabs/services/CanvasTemplate";
    public const string CrossAdsPath = "prefabs/services/CrossAds";
    public const string ConnectInternet = "Connect Internet!";

    /// <summary>
    /// The video screen's texture (the "CrossTVVertical" picture), in pixels: decoding scales to it, so it has the
    /// panel screen's 5:3 shape; promotion videos are made at this size.
    /// </summary>
    public const int TvWidth = 400, TvHeight = 240;

    private static QBcrossinstall? _instance;
    private bool _clickAttached;
    private Texture? _tvTexture;

    public static QBcrossinstall? instance => ServiceInstances.Resolve(ref _instance);

    public VideoPlayer? videoPlayer;
    public CrossAdsPrefab? crossAdsPrefab;
    public GameObject? tv;
    public CanvasGroup? tvcg;
    public GameObject? obcrossinstall;
    public Text? txtShowName;

    [DoNotSerialize] public AdsInfor? input;
    [DoNotSerialize] public List<AdsInfor> listCrossInfo = new();

    /// <summary>Largest video accepted (bytes); a bigger one is dropped and the slot keeps its old video.</summary>
    public long maxVideoBytes = 32L * 1024 * 1024;

    /// <summary>Time-out of one video download (seconds); a stalled server ends the download here.</summary>
    public float downloadTimeoutSeconds = 60f;

    public MainThreadQueue ExecuteOnMainThread { get; } = new();

    /// <summary>Downloads under way (tests and diagnostics).</summary>
    public int DownloadsRunning { get; private set; }

    /// <summary>Downloads at once; the others wait their turn.</summary>
    public const int MaxParallelDownloads = 2;

    /// <summary>The cached videos together stay under this (bytes); videos of games no longer listed go first, oldest first.</summary>
    public long maxCacheBytes = 256L * 1024 * 1024;

    /// <summary>The number of remembered slots, as stored; a value out of range (a damaged store) reads as 0 or the list's cap.</summary>
    public static int CrossAdsTotal
    {
        get => Math.Clamp(GamePrefs.Store.GetInt(CrossTotalKey, 0), 0, CrossAdsList.MaxRecords);
        set => GamePrefs.Store.SetInt(CrossTotalKey, Math.Clamp(value, 0, CrossAdsList.MaxRecords));
    }

    /// <summary>The pattern of the cached files' names in the data folder.</summary>
    public const string VideoCacheName = "cache{0}.mp4";
    private static readonly CompositeFormat VideoCacheFormat = CompositeFormat.Parse(VideoCacheName);

    /// <summary>The cached file of a record. Named by its integer ID only, never by remote text; the data folder's
    /// path is joined, never formatted (a folder named "D{0}x" stays that folder).</summary>
    public string GetCachePath(AdsInfor adsInfor) =>
        Path.Combine(Engine.Options.DataDirectory, string.Format(CultureInfo.InvariantCulture, VideoCacheFormat, adsInfor.ID));

    /// <summary>
    /// A download is kept only when it starts as an MP4 container (a "ftyp" box at offset 4): an error page or a
    /// playlist saved under the video's name would otherwise be handed to the decoder.
    /// </summary>
    public static string? CheckMp4(string file)
    {
        Span<byte> head = stackalloc byte[8];
        try
        {
            using var f = File.OpenRead(file);
            if (f.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8) return "not an MP4 video (too short)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot read the download: " + e.Message; }
        return head[4..8].SequenceEqual("ftyp"u8) ? null : "not an MP4 video (no ftyp box)";
    }

    protected override void Awake()
    {
        if (ServiceInstances.IsLive(_instance) && _instance != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
    }

    protected override void Start()
    {
        if (_instance != this) return;
        RemoveInterruptedDownloads();
        videoPlayer = GetComponent<VideoPlayer>() ?? GameObject.AddComponent<VideoPlayer>();
        videoPlayer.IsLooping = true;
        _tvTexture = new Texture("CrossTVVertical", TvWidth, TvHeight);
        videoPlayer.TargetTexture = _tvTexture;

        var canvasTemplate = Engine.Resources.Load(CanvasTemplatePath);
        var panelTemplate = Engine.Resources.Load(CrossAdsPath);
        if (canvasTemplate is null || panelTemplate is null) return; // the loader has logged which file
        var canvasObject = Engine.Instantiate(canvasTemplate, Transform);
        if (canvasObject.GetComponent<Canvas>() is { } canvas) canvas.WorldCamera = Engine.MainCamera;
        var panel = Engine.Instantiate(panelTemplate, canvasObject.Transform);
        Log.Info("spawn crossAdsPrefab");

        crossAdsPrefab = panel.GetComponent<CrossAdsPrefab>();
        tv = crossAdsPrefab.IfAlive()?.tv;
        txtShowName = crossAdsPrefab.IfAlive()?.txtShowName;
        obcrossinstall = crossAdsPrefab.IfAlive()?.obcrossinstall;
        tvcg = tv.IfAlive()?.GetComponent<CanvasGroup>();
        if (tv.IfAlive()?.GetComponent<RawImage>() is { } screen) screen.Texture = _tvTexture;
        if (tv is not null)
        {
            tv.Transform.LocalScale = Vector2.Zero;
            if (tvcg is not null) tvcg.Alpha = 0f;
        }
        HideAds();
    }

    protected override void Update() => ExecuteOnMainThread.Drain();

    /// <summary>Takes the remote list (any thread): parsing and downloading run from the queue on the main thread.</summary>
    public void InitCrossAds(object? item)
    {
        Log.Info("InitCrossAds");
        var value = item?.ToString();
        ExecuteOnMainThread.Enqueue(() => ParseAndDownload(value));
    }

    private void ParseAndDownload(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        var parsed = CrossAdsList.Parse(value);
        if (parsed.BadRecordIndex is { } bad)
            Log.Error($"Cross-promotion list: record {bad} and those after it are ignored ({parsed.Problem})");
        if (parsed.LeftOut > 0)
            Log.Info($"Cross-promotion list: only the first {CrossAdsList.MaxRecords} games are kept ({parsed.LeftOut} left out)");
        listCrossInfo.AddRange(parsed.Records);
        if (listCrossInfo.Count > 0) CrossAdsTotal = listCrossInfo.Count;

        for (var k = 0; k < listCrossInfo.Count; k++)
        {
            var r = listCrossInfo[k];
            var stored = AdsInfo_Load(k);
            if (stored is not null && stored.ID == r.ID && File.Exists(GetCachePath(r))) continue;
            // The old file (if any) is replaced only once the new one is complete: see the download.
            StartCoroutine(Download(r, k));
        }
    }

    private IEnumerator Download(AdsInfor? r, int k)
    {
        if (r?.videoUrl is null) yield break;
        DownloadsWaiting++;
        yield return new WaitUntil(() => DownloadsRunning < MaxParallelDownloads);
        DownloadsWaiting--;
        DownloadsRunning++;
        try
        {
            var download = new WaitForTask<WebResult>(Engine.Web.Requests.DownloadFileAsync(r.videoUrl, GetCachePath(r), maxVideoBytes,
                TimeSpan.FromSeconds(downloadTimeoutSeconds), inspect: CheckMp4));
            Log.Info("Downloading!" + WebAddress.ForLog(r.videoUrl));
            yield return download;
            var result = download.Result;
            if (!result.Succeeded)
            {
                Log.Info("download error" + Log.Escape(result.Error));
                yield break;
            }
            AdsInfor_Save(WithoutCredentials(r), k);
            Log.Info("File Saved!");
            TrimCache();
        }
        finally { DownloadsRunning--; }
    }

    /// <summary>Downloads queued behind the parallel limit (tests and diagnostics).</summary>
    public int DownloadsWaiting { get; private set; }

    // A user name or password in a remote address is used for the download but never kept in the store.
    private static AdsInfor WithoutCredentials(AdsInfor r) =>
        new(r.ID, StripUserInfo(r.videoUrl), StripUserInfo(r.GameUrl), r.NameGame ?? "");

    private static string StripUserInfo(string? url)
    {
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.UserInfo.Length == 0) return url ?? "";
        return new UriBuilder(uri) { UserName = "", Password = "" }.Uri.AbsoluteUri;
    }

    /// <summary>Temporary files of downloads cut short by the end of an earlier run.</summary>
    private void RemoveInterruptedDownloads()
    {
        try
        {
            foreach (var part in Directory.EnumerateFiles(Engine.Options.DataDirectory, ".cache*" + WebRequests.PartialSuffix))
                File.Delete(part);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cross-promotion: cannot remove an interrupted download: " + e.Message);
        }
    }

    /// <summary>Keeps the cached videos under <see cref="maxCacheBytes"/>: videos no slot names go first, least recently used first.</summary>
    private void TrimCache()
    {
        try
        {
            var inUse = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < CrossAdsTotal; i++)
                if (AdsInfo_Load(i) is { } r) inUse.Add(Path.GetFullPath(GetCachePath(r)));
            var files = new DirectoryInfo(Engine.Options.DataDirectory).EnumerateFiles("cache*.mp4").ToList();
            var total = files.Sum(f => f.Length);
            foreach (var f in files.Where(f => !inUse.Contains(f.FullName)).OrderBy(f => f.LastAccessTimeUtc))
            {
                if (total <= maxCacheBytes) break;
                total -= f.Length;
                f.Delete();
            }
            if (total > maxCacheBytes) Log.Warning($"Cross-promotion: the listed videos take {total} bytes, over the cache's {maxCacheBytes}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cross-promotion: cannot trim the video cache: " + e.Message);
        }
    }

    /// <summary>The record of slot <paramref name="index"/>; null when empty or not valid JSON (logged).</summary>
    public AdsInfor? AdsInfo_Load(int index)
    {
        var text = GamePrefs.Store.GetString(CROSS_INFO + index.ToString(CultureInfo.InvariantCulture), "");
        if (string.IsNullOrEmpty(text)) return null;
        try { return AdsInfor.FromJson(text); }
        catch (JsonException)
        {
            Log.Error("cant load Ads infor");
            return null;
        }
    }

    public void AdsInfor_Save(AdsInfor adsInfor, int index)
    {
        ArgumentNullException.ThrowIfNull(adsInfor);
        GamePrefs.Store.SetString(CROSS_INFO + index.ToString(CultureInfo.InvariantCulture), adsInfor.ToJson());
        GamePrefs.Store.Flush();
    }

    /// <summary>Moves the panel into <paramref name="containter"/> and reveals a random complete video <paramref name="delay"/> seconds later.</summary>
    public void ShowCrossAds(RectTransform containter, float delay)
    {
        ArgumentNullException.ThrowIfNull(containter);
        containter.Transform.SetAsLastSibling();
        if (!crossAdsPrefab.IsAlive() || !tv.IsAlive()) return;
        if (!_clickAttached)
        {
            crossAdsPrefab.OnClickCross += LoadLinkGame;
            _clickAttached = true;
        }
        var panel = crossAdsPrefab.Transform;
        panel.SetParent(containter.Transform, worldPositionStays: true);
        panel.LocalPosition = Vector2.Zero;
        panel.LocalRotation = 0f;

        tv.Transform.LocalScale = Vector2.Zero;
        if (tvcg is not null) tvcg.Alpha = 0f;
        tv.Transform.LocalPosition = Vector2.Zero;
        crossAdsPrefab.GameObject.SetActive(true);

        var candidates = new List<AdsInfor>();
        for (var i = 0; i < CrossAdsTotal; i++)
            if (AdsInfo_Load(i) is { } r && File.Exists(GetCachePath(r))) candidates.Add(r);
        if (candidates.Count == 0) return;

        input = candidates[Engine.Random.Next(candidates.Count)];
        var file = GetCachePath(input);
        if (!File.Exists(file)) return;
        if (videoPlayer is not null) videoPlayer.Url = file;
        // An ownerless timer: hiding the panel meanwhile does not cancel the reveal (it stays invisible then).
        Engine.Tweens.Delay(delay, Reveal);
    }

    private void Reveal()
    {
        if (obcrossinstall.IsAlive())
        {
            obcrossinstall.SetActive(true);
            obcrossinstall.Transform.LocalScale = Vector2.One;
        }
        if (tv.IsAlive())
        {
            tv.SetActive(true);
            Engine.Tweens.Scale(tv.Transform, 1f, 0.35f, crossAdsPrefab.IfAlive()?.curveIn ?? Ease.OutBack);
            if (tvcg is not null) Engine.Tweens.Fade(tvcg, 1f, 0.35f, Ease.InQuad);
        }
        videoPlayer.IfAlive()?.Play();
        if (txtShowName.IsAlive()) txtShowName.Value = input?.NameGame ?? "";
    }

    public void HideAds()
    {
        if (!crossAdsPrefab.IsAlive()) return;
        crossAdsPrefab.GameObject.SetActive(false);
        tv.IfAlive()?.SetActive(false);
        obcrossinstall.IfAlive()?.SetActive(false);
        // Decoding a video nobody sees costs a core; the next reveal starts it again.
        videoPlayer.IfAlive()?.Stop();
    }

    /// <summary>The panel's tap: opens the shown game's page when there is a network, else says so in the name label.</summary>
    public void LoadLinkGame()
    {
        if (!Engine.Web.IsNetworkReachable)
        {
            if (txtShowName.IsAlive()) txtShowName.Value = ConnectInternet;
            return;
        }
        if (input?.GameUrl is { } url) Engine.Web.UrlOpener.OpenUrl(url);
    }

    internal static void ResetStatics() => _instance = null;
}
