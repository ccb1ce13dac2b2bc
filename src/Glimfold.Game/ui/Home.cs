using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The home screen: play the current level, open the level select or the skin shop, unfold the settings group,
/// switch sound and vibration, and show the gift-box progress. Main thread; its delays are owned by the screen.
/// </summary>
public sealed class Home : UIScreen
{
    internal const float SettingAnimSeconds = 0.5f;
    internal const float FirstCrossAdsDelay = 0.1f;
    internal const float CrossAdsDelay = 0.25f;
    internal const string InAnimation = "In";
    internal const string OutAnimation = "Out";

    public List<Transform> listSettingButton = new();
    public Image? soundImage;
    public Sprite? soundEnableSprite;
    public Sprite? soundDisableSprite;
    public Image? vibrateImage;
    public Sprite? vibrateEnableSprite;
    public Sprite? vibrateDisableSprite;
    public GiftboxProcess? giftboxProcess;
    public bool settingGroupShowing;
    public bool isPlaySettingAnim;

    /// <summary>Set while a play, level-select or shop choice waits for the fade; further choices are dropped.</summary>
    private bool _leaving;

    protected override void Start()
    {
        // Icons only: the screen controller's start-up has already chosen the music (the game's on a first start).
        UpdateSoundState(syncMusic: false);
        UpdateVibrateState();
        TaskUtil.Delay(this, ShowCrossAds, FirstCrossAdsDelay);
        if (giftboxProcess is { } gift && gift.IsAlive()) gift.OnOpen();
    }

    public override void OnOpen()
    {
        _leaving = false;
        GameObject.SetActive(true);
        if (giftboxProcess is { } gift && gift.IsAlive()) gift.OnOpen();
        ShowMenuBackground(true);
        UpdateSoundState();
        UpdateVibrateState();
        TaskUtil.Delay(this, ShowCrossAds, CrossAdsDelay);
        SetState(UIController.State.None);
        if (Sound is { } s) s.PlayBackgroundSound(s.listMusicMainMenu);
    }

    public override void OnClose()
    {
        if (UI.IfAlive()?.crossAdsHome is { } ads && ads.IsAlive()) ads.HideCrossAds();
        ResetZoomSetting();
        GameObject.SetActive(false);
    }

    private static void ShowCrossAds()
    {
        if (UI.IfAlive()?.crossAdsHome is { } ads && ads.IsAlive()) ads.ShowCrossAds();
    }

    public void OnClickBtnPlay()
    {
        if (_leaving) return;
        _leaving = true;
        Sound.IfAlive()?.PlayGame();
        HideCoinPanel();
        Switch(() =>
        {
            // Only when no level at all can be loaded does home stay in front (the controller logs why), never an empty HUD.
            if (Game is not { } g || !g.IsAlive() || !g.TryLoadLevel(g.currentLevelID))
            {
                _leaving = false;
                ShowCoinPanel();
                return;
            }
            OnClose();
            if (UI.IfAlive()?.gamePlay is { } hud && hud.IsAlive()) hud.OnOpen();
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicGamePlay);
        });
    }

    public void OnClickSelectLevel()
    {
        if (_leaving) return;
        _leaving = true;
        Switch(() =>
        {
            if (UI.IfAlive()?.hintObj is { } h && h.IsAlive()) h.SetActive(true);
            if (Game is { } g && g.IsAlive()) g.DestroyLevel();
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicSelectLevel);
            OnClose();
            if (UI.IfAlive()?.listLevel is { } list && list.IsAlive()) list.OnOpen(false);
        });
    }

    /// <summary>To the level workshop, behind the fade; progress is not touched there.</summary>
    public void OnClickWorkshop()
    {
        var workshop = UI.IfAlive()?.workshop;
        if (_leaving || workshop is null || !workshop) return;
        _leaving = true;
        Switch(() =>
        {
            _leaving = false;
            OnClose();
            if (workshop) workshop.OnOpen();
        });
    }

    public void OnSkinButtonClick()
    {
        var shop = UI.IfAlive()?.skinPopup;
        if (_leaving || !shop.IsAlive() || shop.GameObject.ActiveInHierarchy) return;
        _leaving = true;
        Switch(() =>
        {
            // The home screen stays open behind the shop; choices work again once it is back in front.
            _leaving = false;
            if (shop.IsAlive()) shop.OnOpen();
        });
    }

    public void OnSettingButtonClick()
    {
        if (isPlaySettingAnim) return;
        Sound.IfAlive()?.ClickBtSetting();
        if (settingGroupShowing) ZoomInSetting();
        else ZoomOutSetting();
    }

    public void OnSoundButtonClick()
    {
        if (Sound is { } s) s.SoundEnable = !s.soundEnable;
        UpdateSoundState();
    }

    public void OnVibrateButtonClick()
    {
        if (UI is not { } ui) return;
        ui.idVibrate = ui.idVibrate == 0 ? 1 : 0;
        GamePrefs.Store.SetInt(UIController.VibrateKey, ui.idVibrate);
        UpdateVibrateState();
    }

    /// <summary>Folds the settings group at once: every sub-button back to scale 0.</summary>
    public void ResetZoomSetting()
    {
        settingGroupShowing = false;
        isPlaySettingAnim = false;
        foreach (var button in listSettingButton)
        {
            if (button is not { } b || !b.GameObject.IsAlive()) continue;
            foreach (var anim in b.GameObject.GetComponents<TweenAnimation>()) anim.Kill();
            b.LocalScale = System.Numerics.Vector2.Zero;
        }
    }

    private void ZoomOutSetting() => PlaySettingAnimation(true, OutAnimation);

    private void ZoomInSetting() => PlaySettingAnimation(false, InAnimation);

    private void PlaySettingAnimation(bool showing, string id)
    {
        settingGroupShowing = showing;
        isPlaySettingAnim = true;
        foreach (var button in listSettingButton)
            if (button is { } b && b.GameObject.IsAlive()) TweenAnimation.RestartById(b.GameObject, id);
        TaskUtil.Delay(this, () => isPlaySettingAnim = false, SettingAnimSeconds);
    }

    /// <summary>The sound switch's icon after the switch was flipped elsewhere (the settings popup).</summary>
    internal void RefreshSoundIcon() => UpdateSoundState(syncMusic: false);

    private void UpdateSoundState(bool syncMusic = true)
    {
        var s = Sound;
        var on = s is not null && s.soundEnable;
        SetSprite(soundImage, on ? soundEnableSprite : soundDisableSprite);
        if (syncMusic) s.IfAlive()?.UpdateMusicBG();
    }

    private void UpdateVibrateState()
    {
        var on = UI is not { } ui || ui.idVibrate < 1;
        SetSprite(vibrateImage, on ? vibrateEnableSprite : vibrateDisableSprite);
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is { } i && i.IsAlive() && sprite is not null) i.Sprite = sprite;
    }
}
