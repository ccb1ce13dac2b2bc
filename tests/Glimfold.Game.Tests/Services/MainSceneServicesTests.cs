using System.Text;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Services;

/// <summary>The services as the main scene wires them: a remote list of two games reaches the home screen's panel.</summary>
public sealed class MainSceneServicesTests : IDisposable
{
    private readonly ServicesTestHost _host = new();
    private readonly LocalHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_list_of_two_games_is_fetched_downloaded_and_shown_in_the_home_panel()
    {
        _server.Map("/a.mp4", new HttpAnswer(200, Mp4.Of("A"), "video/mp4"));
        _server.Map("/b.mp4", new HttpAnswer(200, Mp4.Of("B"), "video/mp4"));
        _server.Map("/config", HttpAnswer.Json(
            $"{{\"ad_inhouse\": \"1-{_server.Url("/a.mp4")}-http://store.example/a-Star Hop;2-{_server.Url("/b.mp4")}-http://store.example/b-Gift Dash\"}}"));
        _host.Engine.Web.RemoteConfigUrl = _server.Url("/config");
        _host.Engine.Prefs.SetInt(SectionSettings.FirstOpenKey, 0); // not the very first start: the home screen opens
        _host.Engine.Screen.SetSize(1080, 1920);
        GameStartup.Start(_host.Engine);

        _host.FramesUntil(() => _host.CountLogged("File Saved!") == 2, what: "both videos");
        Assert.Empty(_host.Exceptions);
        var cross = QBcrossinstall.instance!;
        var slot = UIController.instance!.home!.GetComponentInChildren<CrossAdsEvent>()!;
        // The home screen asked before the videos were complete; its next opening finds them.
        slot.ShowCrossAds();
        _host.Frames(40);
        Assert.Same(slot.Transform, cross.crossAdsPrefab!.Transform.Parent);
        Assert.True(cross.tv!.ActiveInHierarchy);
        Assert.Contains(cross.txtShowName!.Value, new[] { "Star Hop", "Gift Dash" });
        Assert.Equal(1.5f, slot.Transform.LocalScale.X, 4); // 1080-wide reference / 720
        Assert.Null(slot.GetComponent<Image>());

        // The rest of the wiring: the rating popup and the capture camera are found, the camera waits to be asked.
        Assert.NotNull(RateController.instance!.ratePopup);
        var capture = _host.Engine.Scene.FindObjectOfType<ImageCapturing>()!;
        Assert.False(capture.captureCamera!.Enabled);
    }
}
