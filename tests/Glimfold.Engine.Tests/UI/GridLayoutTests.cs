/*
 * Checks where GridLayoutGroup places its children, using a 400 x 300 parent and 100 x 50 cells in
 * three fixed columns. The Grid helper builds the scene, each test changes one or two settings,
 * runs a layout pass and then compares local positions of cell centres. The settings must be made
 * before that pass, because the positions are read straight after it.
 */
using System.Numerics;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.UI;

public class GridLayoutTests
{
    private static (UIFixture, GridLayoutGroup, List<RectTransform>) Grid(int children)
    {
        var f = new UIFixture();
        var parent = f.Element("grid", new Vector2(400, 300));
        var grid = parent.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset { Left = 5, Top = 7 };
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = new List<RectTransform>();
        // The 1 x 1 size differs from CellSize on purpose of the size check: a cell measuring 100
        // x 50 must have been resized by the grid.
        for (var i = 0; i < children; i++) cells.Add(f.Element("cell" + i, new Vector2(1, 1), parent: parent.Transform));
        return (f, grid, cells);
    }

    /// <summary>
    /// Column and row count from the upper left whatever the start corner. Five cells make two
    /// rows, so LowerLeft puts index 0 in row 1, and LowerRight going vertically starts at (2, 1)
    /// and moves up to (2, 0) for index 1.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 4, 1, 1)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 2, 2, 0)]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 0, 2, 0)]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, 0, 0, 1)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 3, 1, 1)]  // 3 columns of 5 need 2 rows, filled down first
    [InlineData(GridCorner.LowerRight, GridAxis.Vertical, 1, 2, 0)]
    public void Cells_fill_from_the_start_corner_along_the_start_axis(GridCorner corner, GridAxis axis, int index,
        int column, int row)
    {
        var (f, grid, cells) = Grid(5);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        f.Engine.UI.ForceUpdateCanvases();

        // Parent rect is (-200, -150) .. (200, 150); rows count down from the top padding.
        var expected = new Vector2(-200 + 5 + column * 110 + 50, 150 - 7 - row * 70 - 25);
        Assert.Equal(expected, cells[index].Transform.LocalPosition);
        Assert.Equal(new Vector2(100, 50), cells[index].Rect.Size);
    }

    [Fact]
    public void Inactive_children_take_no_cell_and_the_fitter_grows_the_content()
    {
        var (f, grid, cells) = Grid(7);
        cells[1].GameObject.SetActive(false);
        var fitter = grid.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        f.Frame();

        // Six cells in three columns: two rows, 7 + 50 + 20 + 50 tall (about the centre pivot).
        Assert.Equal(127f, grid.GetComponent<RectTransform>()!.Rect.Height, 1e-4f);
        // With cells[1] inactive, cells[2] moves up into the second slot, column 1 of row 0.
        Assert.Equal(new Vector2(-200 + 5 + 110 + 50, 63.5f - 7 - 25), cells[2].Transform.LocalPosition);
    }

    [Fact]
    public void Alignment_centres_the_block_of_cells()
    {
        var (f, grid, cells) = Grid(2);
        // Clears the helper's left and top padding, which would shift the centred block.
        grid.Padding = new RectOffset();
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        f.Engine.UI.ForceUpdateCanvases();
        // Two cells 210 wide in 400: 95 to spare each side; one row 50 tall in 300.
        Assert.Equal(new Vector2(-200 + 95 + 50, 25 - 25), cells[0].Transform.LocalPosition);
    }
}
