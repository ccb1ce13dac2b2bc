using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places the active children of its object in a grid of equal cells, in child order, starting at
/// <see cref="StartCorner"/> and filling along <see cref="StartAxis"/> first. Each child gets top-left anchors, the
/// cell size, and the position of its cell; the block of cells is aligned inside the padded rectangle by
/// <see cref="ChildAlignment"/>. Children without a <see cref="RectTransform"/>, inactive ones and destroyed ones
/// take no cell. Runs in the layout pass (before input and before drawing, and on
/// <see cref="UISystem.ForceUpdateCanvases"/>). Units: canvas units of the parent.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    private readonly List<RectTransform> _cells = new();

    public RectOffset Padding { get; set; } = new();
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; }
    public GridAxis StartAxis { get; set; }
    public TextAnchor ChildAlignment { get; set; }
    public GridConstraint Constraint { get; set; }

    /// <summary>Columns (or rows) when <see cref="Constraint"/> fixes them; at least 1.</summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>The size the grid needs for its current children (padding included).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            CollectCells();
            var (cols, rows) = CellCounts(_cells.Count, OwnSize());
            return new Vector2(
                Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    /// <summary>Positions the children now (the layout pass calls this).</summary>
    public void Apply()
    {
        CollectCells();
        var n = _cells.Count;
        if (n == 0) return;
        var size = OwnSize();
        var (cellsX, cellsY) = CellCounts(n, size);

        int perMainAxis, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (n + perMainAxis - 1) / perMainAxis);
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (n + perMainAxis - 1) / perMainAxis);
        }

        var required = new Vector2(
            actualX * CellSize.X + (actualX - 1) * Spacing.X,
            actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var startX = Padding.Left + (size.X - required.X - Padding.Horizontal) * ChildAlignment.Horizontal();
        var startY = Padding.Top + (size.Y - required.Y - Padding.Vertical) * ChildAlignment.VerticalFromTop();
        var flipX = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var flipY = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal) { x = i % perMainAxis; y = i / perMainAxis; }
            else { x = i / perMainAxis; y = i % perMainAxis; }
            if (flipX) x = actualX - 1 - x;
            if (flipY) y = actualY - 1 - y;

            // Offsets measured from the top-left corner, x right and y down; converted to top-left anchoring.
            var left = startX + (CellSize.X + Spacing.X) * x;
            var top = startY + (CellSize.Y + Spacing.Y) * y;
            var child = _cells[i];
            var pivot = child.Pivot;
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = CellSize;
            child.AnchoredPosition = new Vector2(left + CellSize.X * pivot.X, -top - CellSize.Y * (1 - pivot.Y));
        }
    }

    private Vector2 OwnSize() => GameObject.GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;

    private (int X, int Y) CellCounts(int n, Vector2 size)
    {
        var count = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return (count, Math.Max(1, (n + count - 1) / count));
            case GridConstraint.FixedRowCount:
                return (Math.Max(1, (n + count - 1) / count), count);
            default:
                var stepX = CellSize.X + Spacing.X;
                var stepY = CellSize.Y + Spacing.Y;
                var x = stepX > 0 ? (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / stepX) : n;
                var y = stepY > 0 ? (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / stepY) : n;
                x = Math.Max(1, x);
                y = Math.Max(1, y);
                // An unconstrained grid fills rows (or columns) along its start axis; the other count follows.
                return StartAxis == GridAxis.Horizontal ? (x, Math.Max(y, (n + x - 1) / x)) : (Math.Max(x, (n + y - 1) / y), y);
        }
    }

    private void CollectCells()
    {
        _cells.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go.IsDestroyed || go.IsDestroying || !go.ActiveSelf) continue;
            if (go.GetComponent<RectTransform>() is { } rt) _cells.Add(rt);
        }
    }
}
