using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Storage;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Workshop.Screen;

public sealed class WorkshopScreenTests
{
    internal static GameTestHost Open(int width = 1080, int height = 1920)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        store.SetInt("LastLevelKey", 12);
        store.SetInt("CurrentLevelKey", 5);
        store.SetInt(RateController.HasRateKey, 1);
        var host = new GameTestHost(store).StartGame(width, height);
        host.Frames(2);
        host.UI.home!.OnClose();
        host.UI.workshop!.OnOpen();
        host.Frames(5);
        return host;
    }

    [Fact]
    public void Opening_builds_the_view_palette_inspector_and_actions()
    {
        var host = Open();
        var ws = host.UI.workshop!;
        var names = ws.GetComponentsInChildren<RectTransform>().Select(r => r.GameObject.Name).ToHashSet();
        foreach (var want in new[] { "View", "Palette", "Inspector", "BtnRECORD", "BtnCHECK", "BtnPLAY", "BtnSAVE", "BtnBack" })
            Assert.Contains(want, names);
        Assert.NotNull(ws.LiveLevel);
    }
}
