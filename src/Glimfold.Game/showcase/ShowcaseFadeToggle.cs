using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: a button handler. <see cref="Toggle"/> fades <see cref="Group"/> between opaque and
/// <see cref="FadedAlpha"/>; while faded the group takes no touches.
/// </summary>
public sealed class ShowcaseFadeToggle : Component
{
    public CanvasGroup? Group { get; set; }
    public float FadedAlpha { get; set; } = 0.15f;
    public float Seconds { get; set; } = 0.4f;

    public bool IsFaded { get; private set; }

    /// <summary>Bound to the button's OnClick in the scene.</summary>
    public void Toggle()
    {
        if (Group is null) return;
        IsFaded = !IsFaded;
        Group.Interactable = !IsFaded;
        Engine.Tweens.Kill(Group);
        Engine.Tweens.Fade(Group, IsFaded ? FadedAlpha : 1f, Seconds, Ease.OutCubic);
    }
}
