/*
 * Checks the easing and the quadratic curve that flying icons move along, with values worked out
 * by hand.
 */
using System.Numerics;

namespace Glimfold.Game.Tests.Rewards;

public class FlyCurveTests
{
    /// <summary>
    /// The values fit 1 − (1 − t)³: at t = 0.25, 1 − 0.421875 = 0.578125.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.875f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.578125f)]
    public void GetX_is_a_cubic_ease_out(float t, float expected) => Assert.Equal(expected, FlyCurve.GetX(t), 6);

    [Fact]
    public void Lefp_is_not_clamped_and_the_curve_passes_its_ends()
    {
        var a = new Vector2(1, 2);
        var b = new Vector2(3, 6);
        var c = new Vector2(-1, 0);

        // A factor of 2 goes past b: (1, 2) + 2 · (2, 4) = (5, 10).
        Assert.Equal(new Vector2(5, 10), FlyCurve.Lefp(a, b, 2f));
        Assert.Equal(a, FlyCurve.QuadraticCurveLerp(a, b, c, 0));
        Assert.Equal(c, FlyCurve.QuadraticCurveLerp(a, b, c, 1));
        // Halfway is a quarter of each end and half the control point.
        Assert.Equal(a * 0.25f + b * 0.5f + c * 0.25f, FlyCurve.QuadraticCurveLerp(a, b, c, 0.5f));
    }

    /// <summary>
    /// Even indices bow to x = 3, odd ones to −3; the height is the same on both sides.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, -3f)]
    [InlineData(10, 3f)]
    [InlineData(7, -3f)]
    public void The_control_point_bows_to_alternate_sides_by_index(int index, float x)
    {
        var control = FlyCurve.ControlPoint(origin: new Vector2(1, -2), target: new Vector2(3, 4), index);

        Assert.Equal(x, control.X, 5);
        Assert.Equal(4f / 3f, control.Y, 5);
    }
}
