/*
 * Checks that CenterOnItem scrolls a list so that a given row sits in the middle of the view, as
 * far as its movement type and scroll axes allow. The normalized vertical position is 1 at the top
 * and 0 at the bottom.
 */
using System.Numerics;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.LevelSelect;

public class ScrollRectExtensionTests
{
    /// <summary>A vertical list of ten 500-unit rows in a 1000 x 1000 view: 4000 units hidden.</summary>
    private static (CanvasScene scene, ScrollRect view, List<RectTransform> rows) List(MovementType movement, bool horizontal = false, bool vertical = true)
    {
        var scene = new CanvasScene();
        var view = scene.View(new Vector2(1000, 1000), new Vector2(1000, 5000), horizontal, vertical, movement);
        var rows = new List<RectTransform>();
        for (var i = 0; i < 10; i++)
            rows.Add(scene.Element("Row" + i, new Vector2(1000, 500), view.Content!.Transform, anchor: new Vector2(0.5f, 1), position: new Vector2(0, -250 - 500 * i)));
        scene.Host.Frames(1);
        return (scene, view, rows);
    }

    /// <summary>
    /// Row 4 has its centre 2250 units down; less half the view, 500, that is a scroll of 1750, and
    /// 1 - 1750 / 4000 = 0.5625. Row 0 would need -250, which gives 1.0625 unless the view is held
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(4, MovementType.Elastic, 0.5625f)]
    [InlineData(9, MovementType.Clamped, 0f)]
    [InlineData(0, MovementType.Elastic, 1f)]
    [InlineData(0, MovementType.Unrestricted, 1.0625f)]
    [InlineData(9, MovementType.Unrestricted, -0.0625f)]
    public void Centres_the_row_as_far_as_the_view_may_move(int row, MovementType movement, float expected)
    {
        var (_, view, rows) = List(movement);
        view.VerticalNormalizedPosition = 0.3f;

        view.CenterOnItem(rows[row]);

        Assert.Equal(expected, view.VerticalNormalizedPosition, 4);
        // A view held at an end cannot centre the row, so the centres are compared only strictly
        // between the ends.
        if (expected is > 0 and < 1)
            Assert.Equal(view.ViewRect.WorldCenter.Y, rows[row].WorldCenter.Y, 3);
    }

    [Fact]
    public void An_axis_the_view_does_not_scroll_along_keeps_its_position()
    {
        var (_, view, rows) = List(MovementType.Elastic, horizontal: true, vertical: false);
        var before = view.NormalizedPosition;

        // Row 6 could be centred only by a vertical move, which is switched off here.
        view.CenterOnItem(rows[6]);

        Assert.Equal(before, view.NormalizedPosition);
    }
}
