using Glimfold.Engine.Input;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Escape (or a controller's B) goes back: it acts on the front-most screen as its own back, close or decline button
/// would, and does nothing while the full-screen fade is running or a sponsored video is up (its close button decides
/// the reward). In a level in play it pauses (the HUD's back button when there is no pause), on the pause it resumes,
/// and on the bare home screen it asks whether to quit. Main thread, once a frame.
/// </summary>
public sealed class BackKey : Component
{
    protected override void Update()
    {
        if (Engine.Input.IsKeyPressedThisFrame(Key.Escape)) GoBack();
    }

    /// <summary>What Escape does now; false when nothing in front has a way back.</summary>
    public bool GoBack()
    {
        var ui = UIController.instance;
        if (!ui.IsAlive()) return false;
        if (ui.fadeScreen is { } fade && fade.IsAlive() && fade.GameObject.ActiveInHierarchy) return false;
        if (Engine.Scene.FindObjectOfType<SponsoredVideoOverlay>() is not null) return false;
        if (RateController.instance is { ratePopup: { } rate } && rate.IsAlive() && rate.GameObject.ActiveInHierarchy)
        {
            rate.OnClose();
            return true;
        }
        var keys = KeyControls.instance;
        if (keys.IfAlive()?.quitPopup is { } quit && Front(quit))
        {
            quit.OnClickStay();
            return true;
        }
        if (keys.IfAlive()?.settingsPopup is { } settings && Front(settings))
        {
            settings.OnClickClose();
            return true;
        }
        if (keys.IfAlive()?.pauseOverlay is { } pause && Front(pause))
        {
            pause.OnClickResume();
            return true;
        }
        if (Front(ui.giftboxPopup)) return false; // the box is opening; it hands over by itself
        if (ui.skinUnlockPopup is { } offer && Front(offer))
        {
            offer.OnNoThankButtonCLick();
            return true;
        }
        if (ui.skinPopup is { } shop && Front(shop))
        {
            shop.OnBackButtonClick();
            return true;
        }
        if (ui.winPopup is { } win && Front(win))
        {
            win.OnClickBackButton();
            return true;
        }
        if (ui.losePopup is { } lose && Front(lose))
        {
            lose.OnClickHome();
            return true;
        }
        if (ui.gamePlay is { } hud && Front(hud))
        {
            if (keys.IsAlive() && keys.Pause()) return true;
            hud.OnClickSelectLevel();
            return true;
        }
        if (ui.listLevel is { } list && list.IsAlive() && list.container is { } c && c.IsAlive() && c.ActiveInHierarchy)
        {
            list.OnClickBackToHome();
            return true;
        }
        if (ui.home is { } home && Front(home) && home.settingGroupShowing)
        {
            home.OnSettingButtonClick();
            return true;
        }
        if (ui.home is { } bare && Front(bare) && keys.IfAlive()?.quitPopup is { } ask && ask.IsAlive())
        {
            ask.OnOpen();
            return true;
        }
        return false;
    }

    private static bool Front(Component? screen) => screen.IsAlive() && screen.GameObject.ActiveInHierarchy;
}
