using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>
/// Sizes its object to the preferred size of the grid on the same object (a scroll view's content that grows with
/// its items). Runs in the layout pass, before the grid places the children.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void Apply()
    {
        var grid = GameObject.GetComponent<GridLayoutGroup>();
        var rect = GameObject.GetComponent<RectTransform>();
        if (grid is null || rect is null) return;
        var preferred = grid.PreferredSize;
        if (HorizontalFit == FitMode.PreferredSize && rect.Rect.Width != preferred.X) rect.SetSizeWithCurrentAnchors(0, preferred.X);
        if (VerticalFit == FitMode.PreferredSize && rect.Rect.Height != preferred.Y) rect.SetSizeWithCurrentAnchors(1, preferred.Y);
    }
}
