/*
 * Checks the frame-rate overlay in three places: the smoothed frame time of the running component,
 * the static helpers that size and word its label, and the label that reaches the built picture.
 * Only the first and the last need a GameTestHost.
 */
using Glimfold.Engine.Rendering;

namespace Glimfold.Game.Tests.Diagnostics;

public class FPSDisplayTests
{
    [Fact]
    public void The_smoothed_frame_time_follows_its_moving_average_and_asks_for_60_fps()
    {
        var host = new GameTestHost();
        var fps = host.Engine.CreateObject("fps").AddComponent<FPSDisplay>();
        host.Frames(60);
        // Starting from 0, each frame moves the average a tenth of the way to 1/60 s, so after 60
        // frames a share of 0.9^60, about 0.0018, is still missing.
        var expected = 1f / 60f * (1f - MathF.Pow(0.9f, 60));
        Assert.Equal(expected, fps.deltaTime, 6);
        Assert.Equal(60, host.Engine.Time.TargetFrameRate);
    }

    /// <summary>
    /// The height is cut to a whole number, not rounded: 2 percent of 49 is 0.98 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 38)]
    [InlineData(960, 19)]
    [InlineData(49, 0)]
    public void The_label_is_2_percent_of_the_screen_height(int height, int expected) =>
        Assert.Equal(expected, FPSDisplay.LabelHeight(height));

    [Theory]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(0.1f, "100.0 ms (10 fps)")]
    public void The_label_text_shows_milliseconds_and_frames_per_second(float deltaTime, string text) =>
        Assert.Equal(text, FPSDisplay.Format(deltaTime));

    [Fact]
    public void The_overlay_is_drawn_transparent_in_the_top_left_corner()
    {
        var host = new GameTestHost();
        host.Engine.Screen.SetSize(1080, 1920);
        host.Engine.CreateObject("fps").AddComponent<FPSDisplay>();
        // The label lives for the frame that asked for it: the host builds the picture inside that frame.
        DebugLabel[] labels = [];
        host.Engine.Frame(GameTestHost.Dt, () => labels = host.Engine.Rendering.BuildFrame().DebugLabels.ToArray());
        var label = Assert.Single(labels);
        Assert.Equal(0f, label.Color.A);
        Assert.Equal(38f, label.FontPixelSize);
        Assert.Equal(1920f, label.ScreenRect.YMax);
        Assert.Equal(0f, label.ScreenRect.XMin);
        Assert.Equal(1080f, label.ScreenRect.Width);
    }
}
