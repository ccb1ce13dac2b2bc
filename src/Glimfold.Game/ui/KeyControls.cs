using Glimfold.Engine.Input;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The desktop's keys around a level, and the window's focus: in a level in play R restarts at once and P (or a
/// controller's Start) pauses; P on the pause resumes. Losing the window's focus pauses the level in play and mutes
/// every sound; regaining it unmutes and leaves the pause up. The game speed holds while a level is in play, and the
/// world runs at full pace otherwise (an outcome, the popups). Escape's part is <see cref="BackKey"/>'s. Holds the
/// pause overlay and the quit confirmation for the others. Main thread, on real time (the managers' clock).
/// </summary>
public sealed class KeyControls : Component
{
    public static KeyControls? instance;

    public PauseOverlay? pauseOverlay;
    public QuitPopup? quitPopup;
    public SettingsPopup? settingsPopup;

    private float? _volumeBeforeFocusLoss;

    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        // The latest wins: a test's fresh game must not find the controls of an engine it has dropped.
        instance = this;
        Engine.ApplicationPauseChanged += OnApplicationPause;
    }

    protected override void Start() => GameSettings.Apply(Engine);

    /// <summary>Opens the settings over whatever is in front (home's group, the pause).</summary>
    public void OpenSettings()
    {
        if (settingsPopup is { } s && s.IsAlive()) s.OnOpen();
    }

    protected override void OnDestroy()
    {
        Engine.ApplicationPauseChanged -= OnApplicationPause;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (pauseOverlay is { } pause && pause.IsAlive()) pause.Watch();
        var input = Engine.Input;
        var kind = FrontScreen.Find().Kind;
        // The game speed slows a level in play; its outcome, the popups and the menus run at full pace.
        var time = Engine.Time;
        if (time.WorldTimeScale > 0f)
        {
            var pace = kind == FrontKind.Play ? GameSettings.WorldSpeed : 1f;
            if (time.WorldTimeScale != pace) time.WorldTimeScale = pace;
        }
        if (kind == FrontKind.Play)
        {
            if (input.IsKeyPressedThisFrame(Key.R) && UIController.instance.IfAlive()?.gamePlay is { } hud && hud.IsAlive()) hud.OnClickRestartLevel();
            else if (input.IsKeyPressedThisFrame(Key.P)) Pause();
        }
        else if (kind == FrontKind.Pause && input.IsKeyPressedThisFrame(Key.P)) pauseOverlay!.OnClickResume();
    }

    /// <summary>Opens the pause over the level in play; false when there is none to pause.</summary>
    public bool Pause()
    {
        if (pauseOverlay is not { } pause || !pause.IsAlive() || !PauseOverlay.CanPause) return false;
        pause.OnOpen();
        return pause.IsOpen;
    }

    private void OnApplicationPause(bool paused)
    {
        var audio = Engine.Audio;
        if (paused)
        {
            Pause();
            _volumeBeforeFocusLoss ??= audio.MasterVolume;
            audio.MasterVolume = 0f;
        }
        else if (_volumeBeforeFocusLoss is { } v)
        {
            audio.MasterVolume = v;
            _volumeBeforeFocusLoss = null;
        }
    }
}
