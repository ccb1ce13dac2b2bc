using System.Diagnostics;

namespace Glimfold.Desktop.Window;

/// <summary>
/// The frame time handed to the engine: a fixed value (<c>--frame-time</c>) or the real time since the previous
/// frame. The engine clamps long stalls itself. Main thread.
/// </summary>
public sealed class FrameTimer(float? fixedSeconds)
{
    private readonly Stopwatch _clock = new();

    public bool IsFixed => fixedSeconds is not null;

    /// <summary>Seconds for the frame about to run. The first real-time frame counts as one 60th of a second.</summary>
    public float Next()
    {
        if (fixedSeconds is { } f) return f;
        if (!_clock.IsRunning)
        {
            _clock.Start();
            return 1f / 60f;
        }
        var elapsed = (float)_clock.Elapsed.TotalSeconds;
        _clock.Restart();
        return elapsed;
    }
}
