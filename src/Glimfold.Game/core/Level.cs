using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// A simpler level root with a picture before and after the solution. The level controller never drives it; its
/// hint and picture operations are bound to controls or animation events. Main thread; waits owned by this component.
/// </summary>
public sealed class Level : Component
{
    public GameObject? hint;
    public GameObject? tick;
    public CanvasGroup? canvasGroupBefore;
    public CanvasGroup? canvasGroupAfter;
    public LevelSound? levelSound;
    public CanvasGroup? canvasGroupWinObj;

    protected override void Awake()
    {
        if (!levelSound.IsAlive()) levelSound = GetComponentInChildren<LevelSound>(includeInactive: true);
    }

    public void UseHint()
    {
        if (hint.IsAlive()) hint.SetActive(true);
    }

    public void HideHint()
    {
        if (hint.IsAlive()) hint.SetActive(false);
    }

    /// <summary>Tick and win picture now; 1 s later the sound and the picture swap; 1 s after that the callback.</summary>
    public void Win(Callback? callback)
    {
        if (tick.IsAlive()) tick.SetActive(true);
        if (canvasGroupWinObj.IsAlive()) Engine.Tweens.Fade(canvasGroupWinObj, 1f, 0.1f);
        TaskUtil.Delay(this, () =>
        {
            if (levelSound.IsAlive()) levelSound.PlayWinSound();
            ShowPose2();
            if (tick.IsAlive()) tick.SetActive(false);
            TaskUtil.Delay(this, () => callback?.Invoke(), 1f);
        }, 1f);
    }

    /// <summary>Swaps the picture before for the picture after at once.</summary>
    public void ShowPose2()
    {
        if (canvasGroupBefore.IsAlive())
        {
            canvasGroupBefore.Alpha = 0f;
            canvasGroupBefore.GameObject.SetActive(false);
        }
        if (canvasGroupAfter.IsAlive())
        {
            canvasGroupAfter.GameObject.SetActive(true);
            canvasGroupAfter.Alpha = 1f;
        }
    }
}
