using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

/// <summary>
/// Clips the drawing of its object's descendants to its rectangle (an axis-aligned world box, drawn with a scissor)
/// and hides from the ray test whatever lies outside it. Nested masks intersect. Disabled = no clipping.
/// Descendants entirely outside the box are not drawn at all, which keeps long scroll lists cheap.
/// </summary>
public sealed class RectMask : Component
{
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect is not null && !_rect.IsDestroyed
        ? _rect
        : _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The clipping box in world units.</summary>
    public Rect WorldClipRect => RectTransform.WorldBounds;

    protected internal override void Awake() => _ = RectTransform;
}
