using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

/// <summary>
/// A pressable element. A click is a press and a release on this button (the top-most element under the pointer
/// at both moments resolves to it) while it is interactable; a press that a surrounding scroll view takes over as
/// a drag is no click. The look follows the state by tinting <see cref="TargetGraphic"/> (its colour is multiplied
/// by <see cref="NormalColor"/>, <see cref="PressedColor"/> or <see cref="DisabledColor"/>; its own
/// <see cref="Graphic.Color"/> is left alone, so fades keep working). Clicks are delivered at the start of frame
/// phase 3, before Updates, on the main thread.
/// </summary>
public sealed class Button : Component
{
    private bool _pressed;

    /// <summary>When false, presses are ignored and the disabled tint shows.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that is tinted; the first graphic on this object when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised on every click.</summary>
    public EventList OnClick { get; set; } = new();

    /// <summary>True while a press on this button is held over it.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Interactable, enabled, active, and no canvas group above says otherwise.</summary>
    public bool IsInteractable() =>
        Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(GameObject).Interactable;

    /// <summary>Raises <see cref="OnClick"/> as a real click would (for keyboard shortcuts and tests).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    internal void SetPressed(bool pressed)
    {
        _pressed = pressed;
        UpdateTint();
    }

    /// <summary>Applies the tint for the current state (the dispatcher calls it every frame for visible buttons).</summary>
    internal void UpdateTint()
    {
        var g = EffectiveTarget();
        if (g is null) return;
        g.Tint = !IsInteractable() ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }

    private Graphic? EffectiveTarget() => TargetGraphic is { } t && t.IsAlive() ? t : GameObject.GetComponent<Graphic>();

    protected internal override void OnEnable() => UpdateTint();

    protected internal override void OnDisable()
    {
        _pressed = false;
        var g = EffectiveTarget();
        if (g is not null) g.Tint = Color.White;
    }

    protected internal override void LateUpdate() => UpdateTint();
}
