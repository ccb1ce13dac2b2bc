using static Glimfold.Optional;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The level controller: loads one level at a time by number under <see cref="levelParent"/> with an inert copy
/// for screenshots, adapts the canvas scaling to the screen at start-up, and runs the win and loss sequences
/// (1 s in the level content, 0.5 s here, then the popup). Main thread. Its Start runs before the screen
/// controller's, which reads <see cref="currentLevelID"/>.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class GameController : Component
{
    public const string LevelPath = LevelRules.LevelPath;

    /// <summary>Seconds between the level content's outcome callback and the popup.</summary>
    internal const float PopupDelay = 0.5f;

    /// <summary>The live controller; set at creation.</summary>
    public static GameController? instance;

    public LevelContent? currentLevel;
    public GameObject? currentLevelPrefab;
    public Transform? levelParent;
    public CanvasScaler? canvasScaler;
    public CanvasScaler? captureCanvasScaler;
    public Transform? captureParent;

    /// <summary>The screenshot component of the share feature.</summary>
    public ImageCapturing? imageCapturing;
    public GameObject? currentLevelPrefabForCapture;
    public int currentLevelID;

    /// <summary>The arm's textures: the ordinary one and the lit one shown while a target lies across the arm.</summary>
    public Sprite? sprhandbasic;
    public Sprite? sprhadLight;

    /// <summary>Development switch: every level unlocked at start-up.</summary>
    public bool unlockAllLevel;

    /// <summary>True while the loaded level is the one before the last (98).</summary>
    public bool playBeforeLastLevel;

    /// <summary>How the level in play ended: set by the first <see cref="DoWin"/> or <see cref="DoLose"/>, cleared by every load.</summary>
    public enum LevelOutcome { None, Won, Lost }

    /// <summary>The outcome of the level in play; a level ends once, so later reports are ignored.</summary>
    public LevelOutcome Outcome { get; private set; }

    // Counts loads and destructions: a popup due for a level that has gone since is not opened.
    private int _levelSerial;

    // The level's place at rest: the popups move and shrink it into their frames, every load puts it back.
    private System.Numerics.Vector2 _levelRestPosition;
    private System.Numerics.Vector2 _levelRestScale = System.Numerics.Vector2.One;
    private bool _levelRestKnown;

    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        if (levelParent is { } place && place.GameObject.IsAlive())
        {
            _levelRestPosition = place.LocalPosition;
            _levelRestScale = place.LocalScale;
            _levelRestKnown = true;
        }
        if (unlockAllLevel)
        {
            SectionSettings.LastLevel = SectionSettings.TotalLevel;
            SectionSettings.CurrentLevel = SectionSettings.TotalLevel;
        }
    }

    protected override void Start()
    {
        var match = LevelRules.MatchForAspect(CurrentScreenAspect());
        if (match is { } m)
        {
            if (canvasScaler.IsAlive()) canvasScaler.MatchWidthOrHeight = m;
            if (captureCanvasScaler.IsAlive()) captureCanvasScaler.MatchWidthOrHeight = m;
        }
        // An odd stored number (0, 500) must not take the game to a level that does not exist; a number without a
        // template is mended at its first load (LoadLevel).
        currentLevelID = Math.Clamp(SectionSettings.CurrentLevel, 1, SectionSettings.TotalLevel);
    }

    // Levels whose template is missing or broken, with the reason: each is tried once.
    private readonly Dictionary<int, string> _unloadable = new();

    private Template? LevelTemplate(int id)
    {
        if (_unloadable.ContainsKey(id)) return null;
        try { return Engine.Resources.LoadOrThrow(LevelRules.TemplatePath(id)); }
        catch (TemplateException e)
        {
            _unloadable[id] = e.Message;
            return null;
        }
    }

    private string UnloadableReason(int id) => _unloadable.TryGetValue(id, out var why) ? why : "no template";

    /// <summary>The level played when <paramref name="wanted"/> is asked for (<see cref="LevelRules.NearestPlayable"/>).</summary>
    internal int? PlayableLevel(int wanted) =>
        LevelRules.NearestPlayable(wanted, SectionSettings.TotalLevel, id => LevelTemplate(id) is not null);

    private float CurrentScreenAspect()
    {
        var cam = Engine.MainCamera;
        var aspect = cam is not null ? cam.Aspect : (float)Engine.Screen.Width / Engine.Screen.Height;
        return Round(aspect, 2);
    }

    private static float Round(float value, int digits) => LevelRules.Round(value, digits);

    /// <summary>
    /// Replaces the level in play with level <paramref name="id"/>. A number whose template is missing or broken
    /// logs one error line and plays the nearest level that can be played (below it if any); a saved current level
    /// equal to the missing one is mended to it. Only when no level at all can be played does nothing change.
    /// </summary>
    public void LoadLevel(int id) => TryLoadLevel(id);

    /// <summary><see cref="LoadLevel"/>, telling whether a level was loaded (screens keep themselves when none could be).</summary>
    internal bool TryLoadLevel(int id)
    {
        var template = LevelTemplate(id);
        if (template is not null || PlayableLevel(id) is not null) Custom = null;
        if (template is null)
        {
            var why = UnloadableReason(id);
            if (PlayableLevel(id) is not { } safe)
            {
                Log.Error($"Level {id} cannot be loaded ({why}) and no other level can; the current screen stays");
                return false;
            }
            Log.Error($"Level {id} cannot be loaded ({why}); level {safe} is played instead");
            if (SectionSettings.CurrentLevel == id) SectionSettings.CurrentLevel = safe;
            id = safe;
            template = LevelTemplate(id)!;
        }

        var ui = UIController.instance;
        if (ui is not null)
        {
            var hud = ui.gamePlay;
            if (hud.IsAlive())
            {
                if (hud.levelName.IsAlive()) hud.levelName.Value = "LEVEL " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            ui.currentState = UIController.State.Play;
            if (hud.IsAlive())
            {
                SetInteractable(hud.btnBack);
                SetInteractable(hud.btnHint);
                SetInteractable(hud.btnSkip);
            }
            SetActive(ui.uiBackground, false);
            SetActive(ui.hintObj, true);
            HideCoinPanel(ui.coinCanvasGroup);
        }

        DestroyLevel();
        RestoreLevelPose();

        currentLevelPrefab = Engine.Instantiate(template, levelParent);
        currentLevel = currentLevelPrefab.GetComponent<LevelContent>();
        if (currentLevel is not null)
        {
            currentLevelPrefabForCapture = Engine.Instantiate(currentLevelPrefab, captureParent);
            var copy = currentLevelPrefabForCapture.GetComponent<LevelContent>();
            if (copy is not null) copy.isCaptureLevel = true;
        }

        currentLevelID = id;
        playBeforeLastLevel = id == SectionSettings.TotalLevel - 1;
        Outcome = LevelOutcome.None;

        if (currentLevelID <= 3 && currentLevel is not null)
        {
            SetActive(ui.IfAlive()?.hintObj, false);
            SetActive(currentLevel.objHint, true);
        }
        Bridge.instance.IfAlive()?.SendEventLoadLevel(currentLevelID);
        return true;
    }

    public void NextLevel() => LoadLevel(currentLevelID);

    public void RePlayOnWin() =>
        LoadLevel(LevelRules.ReplayAfterWin(currentLevelID, playBeforeLastLevel, SectionSettings.TotalLevel));

    public void RePlayOnLose() => LoadLevel(currentLevelID);

    /// <summary>Destroys the live level and its inert copy (end of this frame) and forgets both.</summary>
    public void DestroyLevel()
    {
        if (currentLevelPrefab.IsAlive()) Destroy(currentLevelPrefab);
        if (currentLevelPrefabForCapture.IsAlive()) Destroy(currentLevelPrefabForCapture);
        currentLevelPrefab = null;
        currentLevelPrefabForCapture = null;
        currentLevel = null;
        Outcome = LevelOutcome.None;
        _levelSerial++;
        RestoreLevelPose();
    }

    /// <summary>The level's place back at its rest position and size (the popups' frames leave it moved and shrunk).</summary>
    internal void RestoreLevelPose()
    {
        if (!_levelRestKnown || levelParent is not { } place || !place.GameObject.IsAlive()) return;
        Engine.Tweens.Kill(place);
        place.LocalPosition = _levelRestPosition;
        place.LocalScale = _levelRestScale;
    }

    /// <summary>True when <paramref name="t"/> is the level's place, with its rest pose.</summary>
    internal bool IsLevelPlace(Transform? t, out System.Numerics.Vector2 restPosition, out System.Numerics.Vector2 restScale)
    {
        restPosition = _levelRestPosition;
        restScale = _levelRestScale;
        return _levelRestKnown && t is not null && ReferenceEquals(t, levelParent);
    }

    public void DoWin() => RunOutcome(won: true);

    public void DoLose() => RunOutcome(won: false);

    /// <summary>
    /// Both outcomes: the HUD stops responding, the level content plays its outcome (1 s), and 0.5 s later the HUD
    /// closes and the win or lose popup opens. The report to analytics follows the content's start.
    /// </summary>
    private void RunOutcome(bool won)
    {
        var kind = won ? "win" : "loss";
        if (!currentLevelPrefab.IsAlive())
        {
            Log.Info($"A {kind} was reported with no level in play; ignored");
            return;
        }
        if (Outcome != LevelOutcome.None)
        {
            var ended = Outcome == LevelOutcome.Won ? "a win" : "a loss";
            Log.Info($"Level {(Custom is { } c ? "'" + c.Title + "'" : currentLevelID.ToString(System.Globalization.CultureInfo.InvariantCulture))} already ended in {ended}; a later {kind} report is ignored");
            return;
        }
        Outcome = won ? LevelOutcome.Won : LevelOutcome.Lost;
        var serial = _levelSerial;
        var ui = UIController.instance;
        if (ui is not null)
        {
            ui.currentState = UIController.State.None;
            SetActive(ui.hintObj, false);
        }
        if (Custom is not null)
        {
            Callback finish = () => FinishCustom(won, serial);
            if (currentLevel.IsAlive())
            {
                if (won) currentLevel.Win(finish);
                else currentLevel.Lose(finish);
            }
            else TaskUtil.Delay(this, () => finish(), LevelContent.OutcomeSeconds);
            return;
        }
        Callback done = () => TaskUtil.Delay(this, () =>
        {
            if (serial != _levelSerial) return;
            var u = UIController.instance;
            if (u is null) return;
            if (u.gamePlay.IsAlive()) u.gamePlay.OnClose();
            if (won && u.winPopup.IsAlive()) u.winPopup.OnOpen();
            else if (!won && u.losePopup.IsAlive()) u.losePopup.OnOpen();
        }, PopupDelay);
        if (currentLevel.IsAlive())
        {
            if (won) currentLevel.Win(done);
            else currentLevel.Lose(done);
        }
        else TaskUtil.Delay(this, () => done(), LevelContent.OutcomeSeconds);
        if (won) Bridge.instance.IfAlive()?.SendEventCompleteLevel(currentLevelID);
        else Bridge.instance.IfAlive()?.SendEventFailLevel(currentLevelID);
    }

    /// <summary>Photographs the whole screen for sharing (the capture copy in its winning pose).</summary>
    public void CaptureShare()
    {
        if (imageCapturing.IsAlive()) imageCapturing.TakeLevelScreenshot(new Glimfold.Engine.Mathematics.Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height));
    }

    public void PlaySoundHint()
    {
        var sm = SoundManager.instance;
        if (sm.IsAlive()) sm.PlayAudioClip(sm.hintButton);
    }

    private void HideCoinPanel(CanvasGroup? group)
    {
        if (!group.IsAlive()) return;
        group.GameObject.SetActive(false);
        Engine.Tweens.Fade(group, 0f, 0.5f).OnComplete(() => group.BlocksRaycasts = false);
    }

    private static void SetInteractable(Button? b)
    {
        if (b.IsAlive()) b.Interactable = true;
    }

}
