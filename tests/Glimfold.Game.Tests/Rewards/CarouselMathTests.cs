/*
 * Checks carousel scroll arithmetic as pure static calls, with cells 0.25 of the view apart and
 * the scroll position at its centre (0.5).
 */
namespace Glimfold.Game.Tests.Rewards;

public class CarouselMathTests
{
    [Theory]
    [InlineData(0f, 6, 0, 3)]      // 0.5, 0.75, 1.0
    [InlineData(2f, 6, 0, 5)]      // cells 0..4 at 0..1
    [InlineData(2.5f, 6, 1, 4)]    // cell 1 at 0.125 .. cell 4 at 0.875
    [InlineData(5f, 6, 3, 3)]
    [InlineData(-3f, 6, 0, 0)]     // pulled far past the start: nothing left in view
    [InlineData(0f, 0, 0, 0)]
    public void Only_cells_placed_within_the_view_are_visible(float position, int items, int first, int count)
    {
        Assert.Equal((first, count), CarouselMath.VisibleRange(position, items, 0.25f, 0.5f));
    }

    /// <summary>
    /// A tie goes up (2.5 gives 3), and a position outside the list is clamped: −0.7 to 0, 9 to 5.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 6, 2)]
    [InlineData(2.5f, 6, 3)]
    [InlineData(-0.7f, 6, 0)]
    [InlineData(9f, 6, 5)]
    public void Scrolling_settles_on_the_nearest_cell_within_the_list(float position, int items, int expected) =>
        Assert.Equal(expected, CarouselMath.NearestIndex(position, items));

    [Fact]
    public void The_rubber_band_gives_less_the_further_it_is_pulled()
    {
        var a = CarouselMath.RubberBand(0.5f, 1);
        var b = CarouselMath.RubberBand(1f, 1);
        var c = CarouselMath.RubberBand(10f, 1);

        Assert.True(a > 0 && a < 0.5f);
        // The second half unit of pull adds less than the first, and even a pull of 10 stays below
        // the size of 1.
        Assert.True(b > a && b - a < a);
        Assert.True(c < 1f);
        Assert.Equal(-a, CarouselMath.RubberBand(-0.5f, 1));
    }
}
