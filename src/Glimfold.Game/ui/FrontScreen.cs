using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>What is in front of the player now, for the keys: the one place that knows the screens' stacking.</summary>
public enum FrontKind
{
    /// <summary>Nothing takes keys: the fade runs, a sponsored video plays or the gift box opens by itself.</summary>
    Busy,
    Rate, Quit, Settings, Pause, SkinOffer, SkinShop, Win, Lose,

    /// <summary>A level in play with the HUD up: the keys drive the finger.</summary>
    Play,

    /// <summary>The HUD is up but the level no longer takes input (an outcome is running).</summary>
    Outcome,
    LevelSelect, Home,

    /// <summary>The level workshop (it reads its own keys).</summary>
    Workshop,
    None,
}

public static class FrontScreen
{
    /// <summary>The front-most screen and its object (whose buttons the focus walks), front to back as drawn.</summary>
    public static (FrontKind Kind, GameObject? Root) Find()
    {
        var ui = UIController.instance;
        if (!ui.IsAlive()) return (FrontKind.None, null);
        if (ui.fadeScreen is { } fade && fade.IsAlive() && fade.GameObject.ActiveInHierarchy) return (FrontKind.Busy, null);
        if (ui.Engine.Scene.FindObjectOfType<SponsoredVideoOverlay>() is not null) return (FrontKind.Busy, null);
        if (RateController.instance is { ratePopup: { } rate } && rate.IsAlive() && rate.GameObject.ActiveInHierarchy)
            return (FrontKind.Rate, rate.GameObject);
        var keys = KeyControls.instance;
        if (keys.IfAlive()?.quitPopup is { } quit && Open(quit)) return (FrontKind.Quit, quit.GameObject);
        if (keys.IfAlive()?.settingsPopup is { } settings && Open(settings)) return (FrontKind.Settings, settings.GameObject);
        if (keys.IfAlive()?.pauseOverlay is { } pause && Open(pause)) return (FrontKind.Pause, pause.GameObject);
        if (Open(ui.giftboxPopup)) return (FrontKind.Busy, null);
        if (ui.skinUnlockPopup is { } offer && Open(offer)) return (FrontKind.SkinOffer, offer.GameObject);
        if (ui.skinPopup is { } shop && Open(shop)) return (FrontKind.SkinShop, shop.GameObject);
        if (ui.winPopup is { } win && Open(win)) return (FrontKind.Win, win.GameObject);
        if (ui.losePopup is { } lose && Open(lose)) return (FrontKind.Lose, lose.GameObject);
        if (ui.gamePlay is { } hud && Open(hud))
            return (ui.currentState == UIController.State.Play ? FrontKind.Play : FrontKind.Outcome, hud.GameObject);
        if (ui.listLevel is { } list && list.IsAlive() && list.container is { } c && c.IsAlive() && c.ActiveInHierarchy)
            return (FrontKind.LevelSelect, list.GameObject);
        if (ui.home is { } home && Open(home)) return (FrontKind.Home, home.GameObject);
        if (ui.workshop is { } workshop && Open(workshop)) return (FrontKind.Workshop, workshop.GameObject);
        return (FrontKind.None, null);
    }

    internal static bool Open(Component? screen) => screen.IsAlive() && screen.GameObject.ActiveInHierarchy;
}
