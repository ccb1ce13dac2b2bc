using System.Diagnostics;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Platform;

/// <summary>
/// Runs an engine with no window: frames of a fixed time (--frame-time, default 1/60 s), optionally paced to the
/// wall clock (--realtime), fed by an optional input script, until --frames frames have run or a quit is
/// requested. Scene loading is injected, so the host knows no game. Single-threaded: <see cref="Run"/> runs every
/// frame on the calling thread; only <see cref="RequestQuit"/> may be called from another thread.
/// </summary>
public sealed class HeadlessHost
{
    public const int ExitOk = 0;

    /// <summary>The scene failed to load, or call-ins threw during the run (the log has each exception).</summary>
    public const int ExitFailed = 1;

    private readonly Action<Engine> _loadScene;
    private readonly ScriptedInput? _script;
    private volatile bool _quitRequested;

    public HeadlessHost(HostOptions options, Action<Engine> loadScene, ScriptedInput? script = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(loadScene);
        Options = options;
        _loadScene = loadScene;
        _script = script;
        Engine = new Engine(options.ToEngineOptions() with { Headless = true });
        if (options.WindowWidth is int w && options.WindowHeight is int h) Engine.Screen.SetSize(w, h);
        Engine.QuitRequested += RequestQuit;
    }

    public HostOptions Options { get; }
    public Engine Engine { get; }

    /// <summary>Frames run so far by <see cref="Run"/>.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Asks <see cref="Run"/> to stop after the current frame. Any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    public bool QuitRequested => _quitRequested;

    /// <summary>Loads the scene and runs frames; returns the process exit code.</summary>
    public int Run(CancellationToken cancellation = default)
    {
        var dt = Options.HeadlessFrameTime;
        try { _loadScene(Engine); }
        catch (Exception e)
        {
            Log.Error($"Headless: loading scene '{Options.Scene}' failed: {e}");
            return ExitFailed;
        }

        var wall = Stopwatch.StartNew();
        var limit = Options.Frames ?? long.MaxValue;
        while (FramesRun < limit && !_quitRequested && !cancellation.IsCancellationRequested)
        {
            if (Options.Realtime)
            {
                // Pace frame k to start at k * dt of wall time; a late frame is not made up by running faster.
                var due = TimeSpan.FromSeconds(FramesRun * (double)dt);
                var wait = due - wall.Elapsed;
                if (wait > TimeSpan.Zero) cancellation.WaitHandle.WaitOne(wait);
            }
            _script?.DeliverDue(Engine.Time.TimeAsDouble + dt, Engine.Input, Engine.Screen);
            Engine.Frame(dt);
            FramesRun++;
        }

        Engine.ClosePrefs(); // every write is committed already; this releases the file
        var exceptions = Engine.ExceptionCount;
        Log.Info($"Headless: ran {FramesRun} frames ({Engine.Time.TimeAsDouble:0.00} s of game time) in {wall.Elapsed.TotalSeconds:0.00} s; {exceptions} exceptions");
        return exceptions == 0 ? ExitOk : ExitFailed;
    }
}
