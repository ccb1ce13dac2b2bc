/*
 * Checks the window size derived from a display and the one taken from a request.
 */
using Glimfold.Desktop.Window;

namespace Glimfold.Desktop.Tests;

public class WindowSizingTests
{
    [Theory]
    [InlineData(1600, 2000, 1053, 1872)] // tall display: height-bound
    [InlineData(1920, 1080, 540, 960)]   // landscape desktop: height-bound, leaves room for panels
    [InlineData(800, 4000, 756, 1344)]   // narrow display: width-bound
    [InlineData(0, 0, 540, 960)]         // display unknown
    public void Default_window_is_the_largest_9_by_16_that_fits(int displayW, int displayH, int w, int h)
    {
        var size = WindowSizing.DefaultSize(displayW, displayH);
        Assert.Equal((w, h), size);
        Assert.Equal(9f / 16f, (float)size.Width / size.Height, 3);
        // A 0 x 0 display has nothing to fit into, so that row skips this check.
        if (displayW > 0) Assert.True(size.Width <= displayW && size.Height <= displayH - WindowSizing.ReservedHeight);
    }

    /// <summary>
    /// Each side is clamped separately: 10 rises to MinimumSide and 99999 drops to 16384, still far
    /// above the 1080 display height, so a request is held neither to the display nor to 9:16.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(10, 99999, WindowSizing.MinimumSide, 16384)]
    public void Requested_size_wins_within_sane_bounds(int w, int h, int expectedW, int expectedH) =>
        Assert.Equal((expectedW, expectedH), WindowSizing.Choose((w, h), 1920, 1080));
}
