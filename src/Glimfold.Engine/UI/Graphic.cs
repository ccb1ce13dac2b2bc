using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold.Engine.UI;

/// <summary>
/// Base of everything an interface tree draws (images, raw images, text). A graphic fills its
/// <see cref="RectTransform"/>'s rectangle, is drawn in hierarchy order within its canvas, and, when
/// <see cref="RaycastTarget"/> is set, is what the interface's ray test hits (and so blocks touches below it).
/// Colours are straight RGBA; the drawn colour is <see cref="Color"/> times the button tint times the effective
/// canvas-group alpha, clamped to 0..1.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget, IColorTarget
{
    private RectTransform? _rect;

    /// <summary>Straight RGBA; alpha may leave 0..1 (tweens overshoot), drawing clamps.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether the interface's ray test hits this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplied in by a <see cref="Button"/> whose target this is (pressed/disabled looks).</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => _rect is not null && !_rect.IsDestroyed
        ? _rect
        : _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above (or on) this object, or null when the graphic is outside any canvas.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The colour to draw with: colour x tint x group alpha, each channel clamped to 0..1.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        return new Color(MathUtil.Clamp01(c.R), MathUtil.Clamp01(c.G), MathUtil.Clamp01(c.B),
            MathUtil.Clamp01(c.A) * MathUtil.Clamp01(groupAlpha));
    }

    /// <summary>Whether a world point hits this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 worldPoint) => RectTransform.ContainsWorldPoint(worldPoint);

    /// <summary>Emits this graphic's draw commands (frame phase 6, main thread).</summary>
    internal abstract void Populate(UIDrawContext context);

    protected internal override void Awake() => _ = RectTransform;
}
