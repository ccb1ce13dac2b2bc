using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// What every screen and popup shares: opening activates its object and sets the screen state to
/// <see cref="UIController.State.None"/> (the HUD sets <c>Play</c>), closing deactivates it. Main thread.
/// </summary>
public abstract class UIScreen : Component
{
    public virtual void OnOpen()
    {
        GameObject.SetActive(true);
        SetState(UIController.State.None);
    }

    public virtual void OnClose()
    {
        GameObject.SetActive(false);
    }

    protected static UIController? UI => UIController.instance;
    protected static GameController? Game => GameController.instance;
    protected static SoundManager? Sound => SoundManager.instance is { } s && s ? s : null;

    protected static void SetState(UIController.State state)
    {
        if (UI is { } ui) ui.currentState = state;
    }

    /// <summary>Behind the full-screen fade when there is a screen controller, else at once.</summary>
    protected static void Switch(Callback change)
    {
        if (UI is { } ui) ui.StartFadeScreen(change);
        else change();
    }

    /// <summary>Shows the coin panel (level select, win popup) and lets it take touches.</summary>
    protected void ShowCoinPanel()
    {
        var group = UI?.coinCanvasGroup;
        if (!group) return;
        Engine.Tweens.Kill(group!);
        group!.GameObject.SetActive(true);
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
    }

    protected static void ShowMenuBackground(bool show)
    {
        if (UI?.uiBackground is { } bg && bg) bg.SetActive(show);
    }

    /// <summary>
    /// Plays the level <paramref name="level"/> picks, behind the fade: this screen closes, the HUD opens and the play
    /// music starts. A level without a template leaves this screen in front (the controller logs why).
    /// </summary>
    protected void PlayLevel(Func<GameController, int> level)
    {
        Switch(() =>
        {
            if (Game is not { } g || !g || !g.TryLoadLevel(level(g))) return;
            OnClose();
            if (UI?.gamePlay is { } hud && hud) hud.OnOpen();
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicGamePlay);
        });
    }
}
