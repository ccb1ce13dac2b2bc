using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The press animation of a menu button: bound to the button's click, it plays the click sound, swells to
/// <see cref="percentScale"/> % over 0.05 s and back over 0.05 s, then runs <see cref="completedAnimCallback"/>.
/// Presses during those 0.1 s are dropped. Main thread.
/// </summary>
public sealed class BaseButton : Component
{
    internal const float HalfPressSeconds = 0.05f;

    public EventList completedAnimCallback = new();
    public float percentScale = 110f;
    public bool isAnimRun;
    public bool isSound = true;

    public void ButtonClick()
    {
        if (isAnimRun) return;
        if (isSound)
        {
            var sm = SoundManager.instance;
            if (sm.IsAlive()) sm.PlayAudioClip(sm.mainButton);
        }
        isAnimRun = true;
        var rest = Transform.LocalScale;
        var peak = rest * (percentScale / 100f);
        Engine.Tweens.Scale(Transform, peak, HalfPressSeconds).OnComplete(() =>
            Engine.Tweens.Scale(Transform, rest, HalfPressSeconds).OnComplete(() =>
            {
                isAnimRun = false;
                completedAnimCallback?.Invoke();
            }));
    }
}
