using System.Diagnostics;

namespace Glimfold.Engine.Timing;

/// <summary>
/// The engine's clock. Advanced once at the start of every frame by the host's frame time; everything timed
/// (routines, tweens, physics steps) reads it, so a headless host with a fixed frame time is exact.
/// </summary>
public sealed class FrameClock
{
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private double _time;
    private float _deltaTime;

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Seconds since the previous frame (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Seconds of game time since start, as of this frame's beginning.</summary>
    public float TimeSinceStart => (float)_time;

    /// <summary>The same clock with full precision; timers compare against this.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Wall-clock seconds since the engine was made, independent of frames.</summary>
    public float RealtimeSinceStartup => (float)_real.Elapsed.TotalSeconds;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host should aim at; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float deltaTime)
    {
        _deltaTime = deltaTime;
        _time += deltaTime;
        FrameCount++;
    }
}
