using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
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
    protected static SoundManager? Sound => SoundManager.instance is { } s && s.IsAlive() ? s : null;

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

    internal const float CoinPanelSeconds = 0.5f;

    /// <summary>Shows the coin panel (level select, win popup): fades it in over 0.5 s, then it takes touches again.</summary>
    protected void ShowCoinPanel()
    {
        var group = UI.IfAlive()?.coinCanvasGroup;
        if (!group.IsAlive()) return;
        Engine.Tweens.Kill(group);
        group.GameObject.SetActive(true);
        Engine.Tweens.Fade(group, 1f, CoinPanelSeconds).OnComplete(() => { if (group.IsAlive()) group.BlocksRaycasts = true; });
    }

    /// <summary>Hides the coin panel on the way into a level: it passes touches at once and fades out over 0.5 s.</summary>
    protected void HideCoinPanel()
    {
        var group = UI.IfAlive()?.coinCanvasGroup;
        if (!group.IsAlive()) return;
        Engine.Tweens.Kill(group);
        group.BlocksRaycasts = false;
        Engine.Tweens.Fade(group, 0f, CoinPanelSeconds, Ease.InQuad)
            .OnComplete(() => { if (group.IsAlive()) group.GameObject.SetActive(false); });
    }

    /// <summary>Asks for a rewarded video; <paramref name="reward"/> runs once in a later frame, only when earned.</summary>
    protected static void RequestReward(Action reward)
    {
        if (UI.IfAlive()?.rewardRequests is { } standIn) standIn(reward);
        else if (Bridge.instance is { } bridge && bridge.IsAlive()) bridge.ShowReward(reward);
    }

    protected static void ShowMenuBackground(bool show)
    {
        if (UI.IfAlive()?.uiBackground is { } bg && bg.IsAlive()) bg.SetActive(show);
    }
}
