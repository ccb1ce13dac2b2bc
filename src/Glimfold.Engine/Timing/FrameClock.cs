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
    private double _worldTime;
    private double _paceTime;
    private float _deltaTime;
    private float _worldTimeScale = 1f;

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Seconds since the previous frame (the fixed step inside FixedUpdate), on the clock of the component
    /// whose call-in is running: scaled by <see cref="WorldTimeScale"/> for objects of the world.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime * CallScale;

    /// <summary>Seconds since the previous frame, never scaled (the interface's clock).</summary>
    public float UnscaledDeltaTime => _deltaTime;

    /// <summary>
    /// How fast the world runs against real time: 1 normal, 0 stopped (a pause), between them slower. The world is
    /// every object under a <see cref="WorldClock"/> (and every ownerless tween); inside it, objects under
    /// <see cref="KeepsPace"/> run at 1 unless the world is stopped; everything else always runs at 1. The world's
    /// Updates (not called at 0), routine waits and tweens follow it; physics stops at 0 and otherwise steps on real
    /// time. Values outside 0..1 are clamped; a non-number reads 1.
    /// </summary>
    public float WorldTimeScale
    {
        get => _worldTimeScale;
        set => _worldTimeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Seconds of world time (each frame's time times <see cref="WorldTimeScale"/>) since start; equals
    /// <see cref="TimeAsDouble"/> while the world has never been slowed or stopped.</summary>
    public double WorldTimeAsDouble => _worldTime;

    /// <summary>Seconds of time in which the world was not stopped (the clock of <see cref="KeepsPace"/> subtrees).</summary>
    public double PaceTimeAsDouble => _paceTime;

    /// <summary>The scale of the call-in now running (1 outside call-ins).</summary>
    internal float CallScale { get; set; } = 1f;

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
        _worldTime += deltaTime * _worldTimeScale;
        if (_worldTimeScale > 0f) _paceTime += deltaTime;
        FrameCount++;
    }
}
