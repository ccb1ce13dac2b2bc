/*
 * Checks how a target frame rate and a fixed-frame-time flag choose between a fixed tick, vsync
 * and neither, and how FrameTimer supplies each frame's duration.
 */
using Glimfold.Desktop.Window;

namespace Glimfold.Desktop.Tests;

public class FramePacingTests
{
    [Theory]
    [InlineData(60, false, true, 60, false)]  // the game asked for 60 fps: fixed tick
    [InlineData(30, false, true, 30, false)]
    [InlineData(-1, false, false, 60, true)]  // no target: the display's vsync paces
    [InlineData(0, false, false, 60, true)]
    [InlineData(60, true, false, 60, false)]  // fixed frame time: unpaced, like the headless host
    public void Pacing_follows_the_target_frame_rate(int target, bool fixedFrameTime, bool fixedStep, int hz, bool vsync)
    {
        var p = FramePacing.For(target, fixedFrameTime);
        Assert.Equal(fixedStep, p.FixedTimeStep);
        Assert.Equal(vsync, p.VSync);
        // Without a fixed step the row's hz is not checked.
        if (fixedStep) Assert.Equal(1.0 / hz, p.TargetElapsed.TotalSeconds, 6);
    }

    [Fact]
    public void Fixed_frame_time_is_returned_every_frame_and_real_time_starts_at_a_60th()
    {
        var fixedTimer = new FrameTimer(0.02f);
        Assert.Equal(0.02f, fixedTimer.Next());
        Assert.Equal(0.02f, fixedTimer.Next());

        // Null selects measured time; the upper bound is wide because a busy machine may sleep far
        // beyond 20 ms.
        var real = new FrameTimer(null);
        Assert.Equal(1f / 60f, real.Next());
        Thread.Sleep(20);
        Assert.InRange(real.Next(), 0.015f, 5f);
    }
}
