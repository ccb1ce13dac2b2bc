using Glimfold.Engine.Input;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Development aid until the win popup has its share button: F3 while the win popup is open runs the share
/// sequence (the capture canvas and the capture copy's holder are activated, so the copy takes its winning pose;
/// 0.65 s later the whole screen is captured and shared). Main thread.
/// </summary>
public sealed class DevShareKey : Component
{
    public const float CaptureDelay = 0.65f;

    protected override void Update()
    {
        if (!Engine.Input.IsKeyPressedThisFrame(Key.F3)) return;
        var ui = UIController.instance;
        if (ui is null || !ui || ui.winPopup is not { } win || !win || !win.GameObject.ActiveInHierarchy) return;
        ui.captureCanvasObj?.SetActive(true);
        for (var t = GameController.instance?.captureParent; t is not null; t = t.Parent) t.GameObject.SetActive(true);
        var capture = Engine.Scene.FindObjectOfType<ImageCapturing>();
        if (capture is null) return;
        TaskUtil.Delay(this, () => capture.TakeLevelScreenshot(new Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height)), CaptureDelay);
    }
}
