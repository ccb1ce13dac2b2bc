using Glimfold.Engine.Input;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Development aid (--dev only; the win popup has its own share button): F3 while the win popup is open runs the share
/// sequence (the capture canvas and the capture copy's holder are activated, so the copy takes its winning pose;
/// 0.65 s later the whole screen is captured and shared). Main thread.
/// </summary>
public sealed class DevShareKey : Component
{
    public const float CaptureDelay = 0.65f;
    public const float ReleaseDelay = 0.25f;

    private static void SetCaptureActive(UIController ui, bool active)
    {
        if (ui.IsAlive()) ui.captureCanvasObj.IfAlive()?.SetActive(active);
        var holder = GameController.instance.IfAlive()?.captureParent;
        if (holder is null) return;
        if (active)
        {
            // The holder and everything above it: the capture world is inactive between shares.
            for (var t = holder; t is not null; t = t.Parent) t.GameObject.SetActive(true);
        }
        else
        {
            (holder.Parent ?? holder).GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!GameRuntime.DevKeys || !Engine.Input.IsKeyPressedThisFrame(Key.F3)) return;
        var ui = UIController.instance;
        if (!ui.IsAlive() || ui.winPopup is not { } win || !win.IsAlive() || !win.GameObject.ActiveInHierarchy) return;
        SetCaptureActive(ui, true);
        var capture = Engine.Scene.FindObjectOfType<ImageCapturing>();
        if (capture is null) return;
        Share(ui, capture);
    }

    // Its own method: the lambdas' captured locals would otherwise be allocated on every Update, key or not.
    private void Share(UIController ui, ImageCapturing capture)
    {
        TaskUtil.Delay(this, () =>
        {
            capture.TakeLevelScreenshot(new Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height));
            // The pixels are read in the next frame; then the copy goes back to sleep, so the next share poses
            // the next level's copy afresh (as the popup's closing does).
            TaskUtil.Delay(this, () => SetCaptureActive(ui, false), ReleaseDelay);
        }, CaptureDelay);
    }
}
