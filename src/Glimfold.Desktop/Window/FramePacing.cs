namespace Glimfold.Desktop.Window;

/// <summary>How the window paces its frames: a fixed 1/rate tick, the display's vertical sync, or as fast as it can.</summary>
public readonly record struct FramePacing(bool FixedTimeStep, TimeSpan TargetElapsed, bool VSync)
{
    /// <summary>
    /// Chooses the pacing for this frame. With a fixed <c>--frame-time</c> the game clock does not follow the wall
    /// clock, so frames run unpaced (as the headless host does); otherwise the engine's target frame rate gives a
    /// fixed tick when it is set (positive), and vertical sync when it is not.
    /// </summary>
    public static FramePacing For(int targetFrameRate, bool fixedFrameTime)
    {
        if (fixedFrameTime) return new FramePacing(false, TimeSpan.FromSeconds(1.0 / 60), false);
        if (targetFrameRate > 0)
            return new FramePacing(true, TimeSpan.FromTicks(Math.Max(1, TimeSpan.TicksPerSecond / Math.Min(targetFrameRate, 1000))), false);
        return new FramePacing(false, TimeSpan.FromSeconds(1.0 / 60), true);
    }
}
