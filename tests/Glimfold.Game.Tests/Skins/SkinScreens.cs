using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using Glimfold.Game.Tests.LevelSelect;

namespace Glimfold.Game.Tests.Skins;

/// <summary>
/// The three skin screens made from their prefabs on one canvas, wired to each other, with rewarded videos that
/// wait until the test grants or drops them (granted rewards run in the next frame, as the ad bridge does).
/// </summary>
internal sealed class SkinScreens
{
    private readonly List<Action> _pendingRewards = new();

    public SkinScreens()
    {
        Scene = new CanvasScene();
        var engine = Scene.Engine;
        GameObject Make(string prefab) => engine.Instantiate(engine.Resources.LoadOrThrow(prefab), Scene.Canvas.Transform);
        Shop = Make("prefabs/ui/skin_shop").GetComponent<SkinPopup>()!;
        Offer = Make("prefabs/ui/skin_unlock_popup").GetComponent<SkinUnlockPopup>()!;
        Gift = Make("prefabs/ui/giftbox_popup").GetComponent<GiftboxPopup>()!;
        Offer.skinPopup = Shop;
        Gift.skinUnlockPopup = Offer;
        Shop.rewardOverride = _pendingRewards.Add;
        Offer.rewardOverride = _pendingRewards.Add;
        Shop.random = new Random(3);
        Shop.InitData();
        // The screen controller with just its fade, for the switches that go behind it.
        var fade = Scene.Element("FadeScreen", new System.Numerics.Vector2(1080, 1920)).GameObject;
        fade.SetActive(false);
        var ui = engine.CreateObject("UIController").AddComponent<UIController>();
        ui.fadeScreen = fade.AddComponent<Image>();
        ui.skinPopup = Shop;
        ui.skinUnlockPopup = Offer;
        ui.giftboxPopup = Gift;
        Host.Frames(1);
    }

    public CanvasScene Scene { get; }
    public GameTestHost Host => Scene.Host;
    public SkinPopup Shop { get; }
    public SkinUnlockPopup Offer { get; }
    public GiftboxPopup Gift { get; }

    public int PendingRewards => _pendingRewards.Count;

    /// <summary>The ad service grants every requested reward; each runs once, in the next frame.</summary>
    public void GrantRewards()
    {
        var granted = _pendingRewards.ToArray();
        _pendingRewards.Clear();
        foreach (var reward in granted) Utility.Delay(reward, 0f);
        Host.Frames(1);
    }

    /// <summary>The video failed or was closed early: nothing is granted.</summary>
    public void DropRewards() => _pendingRewards.Clear();

    public void Seconds(float seconds) => Host.Frames((int)MathF.Ceiling(seconds / GameTestHost.Dt));

    public bool Shown(Button? button) => button is not null && button.GameObject.ActiveSelf;

    /// <summary>Opens the shop and selects the skin at <paramref name="index"/>.</summary>
    public SkinItem Select(int index)
    {
        if (!Shop.opening) Shop.OnOpen();
        Shop.scrollView!.SelectCell(index);
        Host.Frames(1);
        return Shop.skinItems[index];
    }
}
