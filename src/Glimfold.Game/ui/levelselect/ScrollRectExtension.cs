using System.Numerics;
using Glimfold.Engine.UI;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>Scroll-view helpers. Main thread; lengths are canvas units of the view, positions normalized.</summary>
public static class ScrollRectExtension
{
    /// <summary>
    /// Scrolls <paramref name="view"/> at once so that the centre of <paramref name="target"/> (a rectangle inside
    /// its content) sits at the centre of its viewport, as far as the view may move: an elastic or clamped view
    /// stops at its ends. An axis the view does not scroll along keeps its position.
    /// </summary>
    public static void CenterOnItem(this ScrollRect view, RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(target);
        var content = view.Content;
        if (!content.IsAlive()) return;

        var own = view.GameObject.GetComponent<RectTransform>() ?? view.ViewRect;
        var itemCenter = view.Transform.InverseTransformPoint(GetWidgetWorldPoint(target));
        var viewportCenter = view.Transform.InverseTransformPoint(GetWidgetWorldPoint(view.ViewRect));
        var d = viewportCenter - itemCenter;

        var contentSize = content.Rect.Size;
        var viewSize = own.Rect.Size;
        var offset = new Vector2(
            view.Horizontal ? Ratio(d.X, contentSize.X - viewSize.X) : 0f,
            view.Vertical ? Ratio(d.Y, contentSize.Y - viewSize.Y) : 0f);

        var position = view.NormalizedPosition - offset;
        if (view.MovementType != MovementType.Unrestricted) position = Vector2.Clamp(position, Vector2.Zero, Vector2.One);
        if (view.Horizontal) view.HorizontalNormalizedPosition = position.X;
        if (view.Vertical) view.VerticalNormalizedPosition = position.Y;
    }

    /// <summary>The world position of the centre of <paramref name="r"/>, from its local placement and pivot.</summary>
    private static Vector2 GetWidgetWorldPoint(RectTransform r)
    {
        var size = r.Rect.Size;
        var pivot = r.Pivot;
        var local = r.Transform.LocalPosition + new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y);
        var parent = r.Transform.Parent;
        return parent is null ? local : parent.TransformPoint(local);
    }

    // Content no larger than the view cannot scroll: no offset rather than a division by zero.
    private static float Ratio(float distance, float hidden) => MathF.Abs(hidden) < 0.0001f ? 0f : distance / hidden;
}
