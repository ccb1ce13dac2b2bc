using System.Collections;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The screen controller: holds every screen, popup and shared overlay of the scene, the screen state, the
/// start-up screen choice, the full-screen fade (0.5 s in with back-in easing, the switch, 0.5 s out with back-out),
/// the dim panel ramps and the damage effect pool. Main thread. Starts after the level controller.
/// </summary>
[ExecutionOrder(-50)]
public sealed class UIController : Component
{
    public enum State { None = 0, Play = 1 }

    /// <summary>Alpha of the dim panel when fully in.</summary>
    public const float PanelAlpha = 190f / 255f;

    internal const float FadeScreenSeconds = 0.5f;
    internal const float EffectDamSeconds = 1.167f;
    internal const string VibrateKey = "vibrate";

    /// <summary>The first controller created.</summary>
    public static UIController? instance;

    public State currentState = State.None;
    public Home? home;
    public WorkshopScreen? workshop;
    public ListLevel? listLevel;
    public GamePlay? gamePlay;
    public WinPopup? winPopup;
    public LosePopup? losePopup;
    public GiftboxPopup? giftboxPopup;
    public SkinPopup? skinPopup;
    public SkinUnlockPopup? skinUnlockPopup;
    public GameObject? hintObj;
    public GameObject? uiBackground;
    public GameObject? captureCanvasObj;
    public Image? panelPopup;
    public Image? fadeScreen;
    public GameObject? impact;
    public Renderer? effectDam;
    public List<Renderer> list_EffectDam = new();
    public Renderer? _EffectIns;
    public GameObject? parent;
    public CanvasGroup? coinCanvasGroup;
    public int idVibrate;
    public CrossAdsEvent? crossAdsHome;
    public CrossAdsEvent? crossAdsWinPopup;
    public CrossAdsEvent? crossAdsLosePopup;

    /// <summary>
    /// Test seam: when set, the screens hand their rewarded-video requests here instead of to the ads bridge. The
    /// action must still run in a later frame, once, as the bridge would run it.
    /// </summary>
    internal Action<Action>? rewardRequests;

    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        idVibrate = GamePrefs.Store.GetInt(VibrateKey, 0);
        if (!instance.IsAlive()) instance = this;
        Time.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        var game = GameController.instance;
        var level = game.IsAlive() ? game.currentLevelID : SectionSettings.CurrentLevel;
        var sound = SoundManager.instance;
        // --editor: straight into the workshop (on the file given, else a new level); progress is left as it is.
        if (GameRuntime.WorkshopStart is { } start && workshop)
        {
            SectionSettings.FirstOpen = false;
            if (home) home!.OnClose();
            workshop!.OpenAtStart(start);
            if (skinPopup) skinPopup!.InitData();
            return;
        }
        // The controller's copy of the saved current level is a level that can be played; only content without any
        // playable level leaves the home screen in front instead of an empty HUD.
        if (SectionSettings.FirstOpen && level != SectionSettings.TotalLevel && (!game.IsAlive() || game.TryLoadLevel(game.currentLevelID)))
        {
            SectionSettings.FirstOpen = false;
            if (home.IsAlive()) home.OnClose();
            if (gamePlay.IsAlive()) gamePlay.OnOpen();
            if (sound.IsAlive()) sound.PlayBackgroundSound(sound.listMusicGamePlay);
            if (coinCanvasGroup.IsAlive())
            {
                coinCanvasGroup.BlocksRaycasts = false;
                coinCanvasGroup.Alpha = 0f;
                coinCanvasGroup.GameObject.SetActive(false);
            }
        }
        else if (level == SectionSettings.TotalLevel)
        {
            if (home.IsAlive()) home.OnClose();
            if (listLevel.IsAlive()) listLevel.OnOpen(false);
            if (sound.IsAlive()) sound.PlayBackgroundSound(sound.listMusicSelectLevel);
        }
        else
        {
            if (sound.IsAlive()) sound.PlayBackgroundSound(sound.listMusicMainMenu);
        }
        if (skinPopup.IsAlive()) skinPopup.InitData();
    }

    /// <summary>Covers the screen (0.5 s), runs <paramref name="callback"/> while covered, and uncovers (0.5 s).</summary>
    public void StartFadeScreen(Callback? callback)
    {
        if (!fadeScreen.IsAlive())
        {
            // Without the fade image the switch still happens, one frame later as it would behind the fade.
            Utility.Delay(() => callback?.Invoke(), 0f);
            return;
        }
        fadeScreen.GameObject.SetActive(true);
        Engine.Tweens.Fade(fadeScreen, 1f, FadeScreenSeconds, Ease.InBack).OnComplete(() =>
        {
            EndFadeScreen();
            callback?.Invoke();
        });
    }

    public void EndFadeScreen()
    {
        if (fadeScreen is not { } image || !image.IsAlive()) return;
        Engine.Tweens.Fade(image, 0f, FadeScreenSeconds, Ease.OutBack)
            .OnComplete(() => image.GameObject.SetActive(false));
    }

    public void FadeInPanel() => ShowPanel(0.25f);

    public void FadeInPanelForLoading() => ShowPanel(0.1f);

    public void FadeOutPanel()
    {
        if (panelPopup is not { } image || !image.IsAlive()) return;
        StartCoroutine(FadeOut(image, 0.25f, () => image.GameObject.SetActive(false)));
    }

    private void ShowPanel(float seconds)
    {
        if (!panelPopup.IsAlive()) return;
        panelPopup.GameObject.SetActive(true);
        StartCoroutine(FadeIn(panelPopup, seconds, null));
    }

    /// <summary>Alpha from 0 to exactly 190/255 over <paramref name="seconds"/>, one step per frame.</summary>
    private IEnumerator FadeIn(Image image, float seconds, Action? callback)
    {
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            image.Alpha = PanelAlpha * elapsed / seconds;
            yield return null;
            elapsed += Time.DeltaTime;
        }
        image.Alpha = PanelAlpha;
        callback?.Invoke();
    }

    /// <summary>Alpha from its present value down towards 0; ends by calling <paramref name="onComplete"/>.</summary>
    private IEnumerator FadeOut(Image image, float seconds, Action? onComplete)
    {
        var a0 = image.Alpha;
        image.Alpha = a0;
        var t = 0f;
        while (true)
        {
            yield return null;
            t += Time.DeltaTime / seconds;
            if (t >= 1f) break;
            image.Alpha = a0 * (1f - t);
        }
        onComplete?.Invoke();
    }

    /// <summary>Shows a pooled damage effect at <paramref name="trap"/>'s position for 1.167 s.</summary>
    public void ShowEffectDam(Component? trap)
    {
        if (!trap.IsAlive()) return;
        var effect = EffectIns();
        if (effect is null) return;
        effect.Transform.Position = trap.Transform.Position;
        effect.GameObject.SetActive(true);
        OffEffectDam(effect.GameObject);
    }

    private Renderer? EffectIns()
    {
        if (!effectDam.IsAlive()) return null;
        if (list_EffectDam.Count == 0) parent = Engine.CreateObject("EffectDam Pool");
        else
        {
            foreach (var e in list_EffectDam)
            {
                if (e.IsAlive() && !e.GameObject.ActiveSelf)
                {
                    _EffectIns = e;
                    return e;
                }
            }
        }
        if (!parent.IsAlive()) parent = Engine.CreateObject("EffectDam Pool");
        var copy = Engine.Instantiate(effectDam.GameObject, parent.Transform);
        var renderer = copy.GetComponent<Renderer>()!;
        list_EffectDam.Add(renderer);
        _EffectIns = renderer;
        return renderer;
    }

    private static void OffEffectDam(GameObject effect) => Utility.Delay(() =>
    {
        if (effect.IsAlive()) effect.SetActive(false);
    }, EffectDamSeconds);
}
