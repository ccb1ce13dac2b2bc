using System.Numerics;
using System.Text;
using Glimfold.Engine.Storage;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Services;

public sealed class CrossPromotionTests : IDisposable
{
    private static readonly byte[] VideoA = Mp4.Of("video A bytes");
    private static readonly byte[] VideoB = Mp4.Of("video B bytes, a little longer");
    private readonly LocalHttpServer _server = new();
    private readonly PreferenceStore _prefs = PreferenceStore.InMemory();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "glimfold-cross-" + Guid.NewGuid().ToString("N"));
    private ServicesTestHost _host;
    private QBcrossinstall _cross;

    public CrossPromotionTests()
    {
        _server.Map("/a.mp4", new HttpAnswer(200, VideoA, "video/mp4"));
        _server.Map("/b.mp4", new HttpAnswer(200, VideoB, "video/mp4"));
        (_host, _cross) = StartGame();
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>A start of the game on the same data folder and preferences as earlier starts.</summary>
    private (ServicesTestHost, QBcrossinstall) StartGame()
    {
        var host = new ServicesTestHost(_data, _prefs);
        host.Add<Bridge>("Bridge");
        var cross = host.Add<QBcrossinstall>("Cross");
        host.Frames(1);
        return (host, cross);
    }

    private void Restart()
    {
        _host.Dispose();
        (_host, _cross) = StartGame();
    }

    private string Record(int id, string path, string name) => $"{id}-{_server.Url(path)}-http://store.example/{name}-{name}";

    private string TwoGames => Record(1, "/a.mp4", "Alpha") + ";" + Record(2, "/b.mp4", "Beta");

    private void InitAndWait(string list)
    {
        _cross.InitCrossAds(list);
        _host.Frames(1);
        _host.FramesUntil(() => _cross.DownloadsRunning + _cross.DownloadsWaiting == 0, what: "the downloads");
    }

    private string Slot(int k) => _prefs.GetString("adsInfor" + k, "");

    private RectTransform Container(string name = "Container")
    {
        var canvas = _host.Engine.CreateObject("Screen canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var c = _host.Engine.CreateObject(name, canvas.Transform).AddComponent<RectTransform>();
        return c;
    }

    [Fact]
    public void Two_records_download_into_files_named_by_id_and_fill_their_slots()
    {
        InitAndWait(TwoGames);
        Assert.Equal(2, QBcrossinstall.CrossAdsTotal);
        Assert.Equal(new[] { 1, 2 }, _cross.listCrossInfo.Select(r => r.ID));
        Assert.Equal(VideoA, File.ReadAllBytes(Path.Combine(_data, "cache1.mp4")));
        Assert.Equal(VideoB, File.ReadAllBytes(Path.Combine(_data, "cache2.mp4")));
        Assert.Equal($"{{\"ID\":1,\"GameUrl\":\"http://store.example/Alpha\",\"videoUrl\":\"{_server.Url("/a.mp4")}\",\"NameGame\":\"Alpha\"}}", Slot(0));
        Assert.Equal(2, _host.CountLogged("File Saved!"));
        Assert.True(_host.Logged("Downloading!" + _server.Url("/a.mp4")));
        Assert.Empty(Directory.GetFiles(_data, "*.part"));
    }

    [Fact]
    public void A_second_start_with_both_videos_cached_downloads_nothing()
    {
        InitAndWait(TwoGames);
        Restart();
        InitAndWait(TwoGames);
        Assert.Equal(2, _server.Requests.Count);
        Assert.DoesNotContain(_host.Messages, m => m.StartsWith("Downloading!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_changed_id_in_slot_0_keeps_the_old_video_until_the_new_one_is_complete()
    {
        InitAndWait(TwoGames);
        var oldSlot = Slot(0);
        Restart();
        _server.Map("/c.mp4", new HttpAnswer(200, Mp4.Of("video C"), "video/mp4", StallAfterHeaders: true));
        _cross.downloadTimeoutSeconds = 0.5f;
        _cross.InitCrossAds(Record(3, "/c.mp4", "Gamma") + ";" + Record(2, "/b.mp4", "Beta"));
        _host.Frames(2);
        // While the new video arrives, slot 0 still names the old one, whose file is still there to show.
        Assert.Equal(oldSlot, Slot(0));
        Assert.True(File.Exists(Path.Combine(_data, "cache1.mp4")));
        _host.FramesUntil(() => _cross.DownloadsRunning + _cross.DownloadsWaiting == 0, what: "the stalled download to time out");
        Assert.Equal(oldSlot, Slot(0));
        Assert.False(File.Exists(Path.Combine(_data, "cache3.mp4")));
        Assert.Contains(_host.Messages, m => m.StartsWith("download error", StringComparison.Ordinal));

        // Next start: the server delivers, and only then is slot 0 rewritten.
        Restart();
        _server.Map("/c.mp4", new HttpAnswer(200, Mp4.Of("video C"), "video/mp4"));
        InitAndWait(Record(3, "/c.mp4", "Gamma") + ";" + Record(2, "/b.mp4", "Beta"));
        Assert.Equal(3, AdsInfor.FromJson(Slot(0)).ID);
        Assert.Equal(Mp4.Of("video C"), File.ReadAllBytes(Path.Combine(_data, "cache3.mp4")));
        Assert.True(File.Exists(Path.Combine(_data, "cache1.mp4"))); // files of games that left the list stay
    }

    public static TheoryData<HttpAnswer> FailedDownloads => new()
    {
        HttpAnswer.Error(404),
        HttpAnswer.Error(500),
        new HttpAnswer(200, Mp4.Of(new string('x', 4096)), "video/mp4"),
        // Complete, but not a video: an error page and a playlist that names a local file.
        new HttpAnswer(200, Encoding.ASCII.GetBytes("<html><body>Not found</body></html>"), "text/html"),
        new HttpAnswer(200, Encoding.ASCII.GetBytes("#EXTM3U\n#EXTINF:1,\nfile:///etc/passwd\n"), "video/mp4"),
    };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public void A_failed_or_oversized_download_leaves_slot_and_file_as_they_were(HttpAnswer answer)
    {
        InitAndWait(TwoGames);
        var slot = Slot(0);
        Restart();
        _cross.maxVideoBytes = 1024;
        _server.Map("/a.mp4", answer);
        _prefs.SetString("adsInfor0", slot.Replace("\"ID\":1", "\"ID\":9")); // force a new download of slot 0
        InitAndWait(TwoGames);
        Assert.Equal(slot.Replace("\"ID\":1", "\"ID\":9"), Slot(0));
        Assert.Equal(VideoA, File.ReadAllBytes(Path.Combine(_data, "cache1.mp4")));
        Assert.Contains(_host.Messages, m => m.StartsWith("download error", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_data, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_empty_value_changes_nothing_and_a_bad_record_keeps_those_before_it()
    {
        QBcrossinstall.CrossAdsTotal = 7;
        _cross.InitCrossAds("");
        _host.Frames(2);
        Assert.Equal(7, QBcrossinstall.CrossAdsTotal);

        InitAndWait(Record(1, "/a.mp4", "Alpha") + ";broken;" + Record(2, "/b.mp4", "Beta"));
        Assert.Equal(1, QBcrossinstall.CrossAdsTotal);
        Assert.Equal(new[] { "/a.mp4" }, _server.Requests);
    }

    [Fact]
    public void A_slot_that_is_not_json_is_logged_and_counts_as_empty()
    {
        _prefs.SetString("adsInfor0", "{not json");
        Assert.Null(_cross.AdsInfo_Load(0));
        Assert.True(_host.Logged("cant load Ads infor"));
        QBcrossinstall.CrossAdsTotal = 1;
        _cross.ShowCrossAds(Container(), 0f);
        _host.Frames(5);
        Assert.True(_cross.crossAdsPrefab!.GameObject.ActiveSelf);
        Assert.False(_cross.tv!.ActiveSelf);
    }

    [Fact]
    public void The_panel_moves_into_the_container_and_reveals_a_complete_video_after_the_delay()
    {
        InitAndWait(TwoGames);
        var container = Container();
        _cross.ShowCrossAds(container, 0.5f);
        Assert.Same(container.Transform, _cross.crossAdsPrefab!.Transform.Parent);
        Assert.Equal(Vector2.Zero, _cross.crossAdsPrefab.Transform.LocalPosition);
        Assert.True(_cross.crossAdsPrefab.GameObject.ActiveInHierarchy);
        _host.Frames(25); // 0.42 s
        Assert.False(_cross.tv!.ActiveSelf);
        _host.Frames(60);
        Assert.True(_cross.tv.ActiveInHierarchy);
        Assert.Equal(Vector2.One, _cross.tv.Transform.LocalScale);
        Assert.Equal(1f, _cross.tvcg!.Alpha);
        Assert.True(_cross.obcrossinstall!.ActiveInHierarchy);
        Assert.Contains(_cross.txtShowName!.Value, new[] { "Alpha", "Beta" });
        Assert.Equal(_cross.GetCachePath(_cross.input!), _cross.videoPlayer!.Url);
    }

    [Fact]
    public void A_hide_right_after_a_show_keeps_the_reveal_invisible()
    {
        InitAndWait(TwoGames);
        _cross.ShowCrossAds(Container(), 0.5f);
        _host.Frames(6);
        new CrossAdsEvent().HideCrossAds();
        _host.Frames(60);
        Assert.True(_cross.tv!.ActiveSelf); // the reveal ran ...
        Assert.False(_cross.tv.ActiveInHierarchy); // ... under the hidden panel
        Assert.True(_host.Logged("HideCrossAds"));
    }

    [Fact]
    public void Three_shows_and_one_tap_open_the_game_once_and_no_network_says_so()
    {
        InitAndWait(Record(1, "/a.mp4", "Alpha"));
        for (var i = 0; i < 3; i++) _cross.ShowCrossAds(Container("Container " + i), 0f);
        _host.Frames(3);
        _cross.crossAdsPrefab!.ClickCross();
        Assert.Equal(new[] { "http://store.example/Alpha" }, _host.Opener.Opened);

        _host.Engine.Web.Reachability = () => false;
        _cross.crossAdsPrefab.ClickCross();
        Assert.Equal("Connect Internet!", _cross.txtShowName!.Value);
        Assert.Single(_host.Opener.Opened);
    }

    [Fact]
    public void A_stored_record_whose_address_is_not_http_is_never_opened()
    {
        File.WriteAllText(Path.Combine(_data, "cache4.mp4"), "old video");
        _cross.AdsInfor_Save(new AdsInfor(4, "http://h/v.mp4", "file:///etc/passwd", "Old"), 0);
        QBcrossinstall.CrossAdsTotal = 1;
        _cross.ShowCrossAds(Container(), 0f);
        _host.Frames(3);
        Assert.Equal(4, _cross.input!.ID);
        _cross.crossAdsPrefab!.ClickCross();
        Assert.Empty(_host.Opener.Opened);
        Assert.Contains(_host.Messages, m => m.StartsWith("Open refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(720, 1280, 1f)]
    [InlineData(1440, 2560, 2f)]
    [InlineData(1920, 1080, 1.5f)]
    public void The_bridge_scales_the_container_to_its_scaler_and_drops_the_placeholder(float w, float h, float factor)
    {
        var container = Container();
        container.GetComponentInParent<CanvasScaler>()!.ReferenceResolution = new Vector2(w, h);
        container.GameObject.AddComponent<Image>();
        Bridge.instance!.ShowCrossAds(container, 0.5f);
        Assert.Equal(new Vector2(factor, factor), container.Transform.LocalScale);
        Assert.Null(container.GetComponent<Image>());
        Assert.True(_host.Logged("ShowCrossAds"));
    }

    [Theory]
    [InlineData("D{0}x")]
    [InlineData("D{x}")]
    public void The_data_folder_is_joined_into_the_cache_path_never_formatted(string folder)
    {
        var odd = Path.Combine(_data, folder);
        Directory.CreateDirectory(odd);
        var host = new ServicesTestHost(odd, PreferenceStore.InMemory());
        try
        {
            var cross = host.Add<QBcrossinstall>("Cross");
            host.Frames(1);
            Assert.Equal(Path.Combine(odd, "cache7.mp4"), cross.GetCachePath(new AdsInfor(7, "http://h/v", "http://h/g", "N")));
        }
        finally { host.Dispose(); }
    }

    [Fact]
    public void At_most_two_downloads_run_at_once_and_all_queued_ones_finish()
    {
        var list = string.Join(";", Enumerable.Range(1, 5).Select(i =>
        {
            _server.Map($"/{i}.mp4", new HttpAnswer(200, Mp4.Of("video " + i), "video/mp4"));
            return Record(i, $"/{i}.mp4", "G" + i);
        }));
        _cross.InitCrossAds(list);
        _host.Frames(1);
        var most = 0;
        _host.FramesUntil(() =>
        {
            most = Math.Max(most, _cross.DownloadsRunning);
            return _cross.DownloadsRunning + _cross.DownloadsWaiting == 0;
        }, what: "the downloads");
        Assert.Equal(QBcrossinstall.MaxParallelDownloads, most);
        Assert.Equal(5, _host.CountLogged("File Saved!"));
    }

    [Fact]
    public void Interrupted_downloads_are_removed_at_the_next_start_and_credentials_never_reach_log_or_store()
    {
        File.WriteAllText(Path.Combine(_data, ".cache1.mp4.0123abcd.part"), "half");
        Restart();
        Assert.Empty(Directory.GetFiles(_data, "*.part"));

        var withLogin = _server.Url("/a.mp4").Replace("http://", "http://user:secret@");
        InitAndWait($"1-{withLogin}-http://user:secret@store.example/a-Alpha");
        Assert.Equal(1, _host.CountLogged("File Saved!"));
        Assert.DoesNotContain(_host.Messages, m => m.Contains("secret", StringComparison.Ordinal));
        Assert.True(_host.Logged("Downloading!" + _server.Url("/a.mp4").Replace("http://", "http://***@")));
        Assert.DoesNotContain("secret", Slot(0));
    }
}
