using System.Numerics;
using Glimfold.Desktop.Window;

namespace Glimfold.Desktop.Tests;

public class TextPlacementTests
{
    // Layout pixels are y down from the top of the line; with a 30-pixel ascent the baseline is at layout y = 30.
    // One font pixel is 0.01 world units; the run starts at (1, 2).
    [Theory]
    [InlineData(0, 30, 0, 1f, 2f)]        // baseline start lands on the origin
    [InlineData(100, 30, 0, 2f, 2f)]      // along the baseline: +x
    [InlineData(0, 0, 0, 1f, 2.3f)]       // top of the line: one ascent above the baseline
    [InlineData(100, 30, 90, 1f, 3f)]     // turned a quarter counter-clockwise: along the baseline is +y
    [InlineData(0, 0, 90, 0.7f, 2f)]      // and "up" from the baseline is -x
    public void Glyph_corners_hang_from_the_baseline_and_turn_counter_clockwise(
        float layoutX, float layoutY, float degrees, float worldX, float worldY)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var p = TextDrawer.GlyphToWorld(new Vector2(layoutX, layoutY), new Vector2(1, 2), 0.01f, 30f, cos, sin);
        Assert.Equal(worldX, p.X, 4);
        Assert.Equal(worldY, p.Y, 4);
    }
}
