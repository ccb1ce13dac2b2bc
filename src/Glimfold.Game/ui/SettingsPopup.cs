using Glimfold.Engine.UI;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The desktop's settings, from home's settings group and from the pause: music and effects volume (a slider each,
/// and -/+ buttons in steps of 10 %),
/// the sound switch (which still silences both), fullscreen, the game speed (100, 75, 50 %), reduce motion and
/// high-contrast outlines. Every change is stored at once (<see cref="GameSettings"/>) and applied at once
/// (<see cref="GameSettings.Apply"/>). Opening leaves the screen state as it was (a paused level stays the level in
/// play); closing leaves what was under it. Main thread.
/// </summary>
public sealed class SettingsPopup : UIScreen
{
    public const int VolumeStep = 10;

    public Text? musicValue;
    public Text? effectsValue;
    public Text? soundValue;
    public Text? fullscreenValue;
    public Text? speedValue;
    public Text? motionValue;
    public Text? contrastValue;

    public override void OnOpen()
    {
        GameObject.SetActive(true);
        Refresh();
    }

    public void OnClickClose() => OnClose();

    public void OnClickMusicDown() => Change(() => GameSettings.MusicVolume -= VolumeStep);
    public void OnClickMusicUp() => Change(() => GameSettings.MusicVolume += VolumeStep);
    public void OnClickEffectsDown() => Change(() => GameSettings.EffectsVolume -= VolumeStep);
    public void OnClickEffectsUp() => Change(() => GameSettings.EffectsVolume += VolumeStep);
    public void OnClickSpeed() => Change(() => GameSettings.GameSpeed = GameSettings.NextSpeed(GameSettings.GameSpeed));
    public void OnClickReduceMotion() => Change(() => GameSettings.ReduceMotion = !GameSettings.ReduceMotion);
    public void OnClickHighContrast() => Change(() => GameSettings.HighContrast = !GameSettings.HighContrast);

    public void OnClickFullscreen()
    {
        Engine.Screen.RequestFullscreen(!Engine.Screen.IsFullscreen);
        Refresh();
    }

    public void OnClickSound()
    {
        if (Sound is not { } s) return;
        s.SoundEnable = !s.soundEnable;
        // The music that fits where the player is: the level's when one is up, else the menus'.
        var inLevel = GameController.instance is { currentLevelPrefab: { } l } && l.IsAlive();
        if (s.soundEnable) s.PlayBackgroundSound(inLevel ? s.listMusicGamePlay : s.listMusicMainMenu);
        else s.StopMusicSound();
        if (UI.IfAlive()?.home is { } home && home.IsAlive() && home.GameObject.ActiveInHierarchy) home.RefreshSoundIcon();
        Refresh();
    }

    private void Change(Action change)
    {
        change();
        GameSettings.Apply(Engine);
        Refresh();
    }

    /// <summary>Every value as the store has it now.</summary>
    public void Refresh()
    {
        Set(musicValue, $"{GameSettings.MusicVolume} %");
        Set(effectsValue, $"{GameSettings.EffectsVolume} %");
        Set(soundValue, Sound is { soundEnable: false } ? "OFF" : "ON");
        Set(fullscreenValue, Engine.Screen.IsFullscreen ? "ON" : "OFF");
        Set(speedValue, $"{GameSettings.GameSpeed} %");
        Set(motionValue, GameSettings.ReduceMotion ? "ON" : "OFF");
        Set(contrastValue, GameSettings.HighContrast ? "ON" : "OFF");
    }

    private static void Set(Text? label, string value)
    {
        if (label.IsAlive()) label.Value = value;
    }
}
