using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The pause over a level: opening stops the world's clock (the level's traps, countdowns, props and tweens stand
/// still exactly where they are) and turns the music down; Resume runs them on from that very point. Restart and
/// Level select go the HUD's ways; the world stays stopped until that level is gone, so nothing in it moves behind
/// the fade. The HUD keeps its <c>Play</c> state, so the level is still the one in play; the overlay's dim blocks
/// its buttons. Main thread; the overlay lives on the canvas, so it runs on real time itself.
/// </summary>
public sealed class PauseOverlay : UIScreen
{
    /// <summary>The share of the music's volume left while paused.</summary>
    internal const float MusicDown = 0.25f;

    internal const float MusicFadeSeconds = 0.3f;

    /// <summary>The level that was paused while the world stands still for it (null when the world runs).</summary>
    private GameObject? _pausedLevel;

    private float _musicVolume = 1f;

    /// <summary>Whether a level is up and in play, so a pause has something to stop.</summary>
    public static bool CanPause =>
        FrontScreen.Find().Kind == FrontKind.Play && GameController.instance is { currentLevelPrefab: { } l } && l.IsAlive();

    public bool IsOpen => GameObject.ActiveInHierarchy;

    /// <summary>Pauses the level in play; does nothing when none is, or when already paused.</summary>
    public override void OnOpen()
    {
        if (IsOpen || !CanPause) return;
        GameObject.SetActive(true); // the state stays Play: the level is only held
        _pausedLevel = GameController.instance!.currentLevelPrefab;
        Engine.Time.WorldTimeScale = 0f;
        FadeMusic(down: true);
    }

    /// <summary>Closes without touching the world (the caller decides whether it runs on).</summary>
    public override void OnClose()
    {
        if (!IsOpen) return;
        GameObject.SetActive(false);
        FadeMusic(down: false);
    }

    /// <summary>Runs the level on from exactly where it stood.</summary>
    public void OnClickResume()
    {
        if (!IsOpen) return;
        OnClose();
        RunWorld();
    }

    /// <summary>The level again from its start, as the HUD's restart does.</summary>
    public void OnClickRestart()
    {
        if (!IsOpen) return;
        OnClose();
        if (UI.IfAlive()?.gamePlay is { } hud && hud.IsAlive()) hud.OnClickRestartLevel();
        else RunWorld();
    }

    /// <summary>Leaves the level for the level select, as the HUD's back button does.</summary>
    public void OnClickLevelSelect()
    {
        if (!IsOpen) return;
        OnClose();
        if (UI.IfAlive()?.gamePlay is { } hud && hud.IsAlive()) hud.OnClickSelectLevel();
        else RunWorld();
    }

    /// <summary>The settings over the pause; the level stays held behind both.</summary>
    public void OnClickSettings()
    {
        if (IsOpen) KeyControls.instance.IfAlive()?.OpenSettings();
    }

    /// <summary>
    /// Once a frame from <see cref="KeyControls"/> (this object is inactive while closed): when a way out (restart,
    /// level select) has replaced or removed the paused level, the world runs again.
    /// </summary>
    internal void Watch()
    {
        if (_pausedLevel is not null && !IsOpen && (!_pausedLevel.IsAlive() || GameController.instance.IfAlive()?.currentLevelPrefab != _pausedLevel))
            RunWorld();
    }

    protected override void OnDestroy()
    {
        if (_pausedLevel is not null) RunWorld();
    }

    private void RunWorld()
    {
        _pausedLevel = null;
        Engine.Time.WorldTimeScale = GameSettings.WorldSpeed;
    }

    private void FadeMusic(bool down)
    {
        if (Sound is not { } s || s.backgroundSound is not { } music || !music.IsAlive()) return;
        if (down) _musicVolume = music.Volume;
        var to = down ? _musicVolume * MusicDown : _musicVolume;
        Engine.Tweens.Kill(music);
        Engine.Tweens.Value(music.Volume, to, MusicFadeSeconds, v => { if (music.IsAlive()) music.Volume = v; }).SetTarget(music);
    }
}
