using System.Diagnostics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;
using Glimfold.Engine.Tweening;

namespace Glimfold.Engine;

/// <summary>Where the engine finds its content and keeps its files, and the program it runs for.</summary>
public sealed record EngineOptions
{
    private readonly string? _dataDirectory;
    private readonly string? _cacheDirectory;

    /// <summary>The program the host runs: the per-user folders and the HTTP user agent carry its name.</summary>
    public ApplicationInfo Application { get; init; } = ApplicationInfo.Unnamed;

    /// <summary>The content folder (scenes, levels, prefabs, sprites, sounds, fonts); by default the one beside the program.</summary>
    public string ContentRoot { get; init; } = DefaultContentRoot();

    /// <summary>Persistent per-user data: the preference store, logs, cached downloads; by default the program's own.
    /// A headless engine that is given none gets a temporary one (see <see cref="WithFoldersResolved"/>).</summary>
    public string DataDirectory
    {
        get => _dataDirectory ?? Application.DefaultDataDirectory();
        init => _dataDirectory = value;
    }

    /// <summary>Temporary per-user cache; by default the program's own, a temporary one for a headless engine given none.</summary>
    public string CacheDirectory
    {
        get => _cacheDirectory ?? Application.DefaultCacheDirectory();
        init => _cacheDirectory = value;
    }

    /// <summary>True when no window draws the frames (tests, the headless host).</summary>
    public bool Headless { get; init; }

    /// <summary>Seed of <see cref="Engine.Random"/>; null for a fresh one per engine.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// These options as an engine uses them: a headless engine (a test, a check, a benchmark) never falls back on the
    /// player's own folders, so a folder it was not given is a fresh temporary one. A host that means the player's
    /// folders names them.
    /// </summary>
    public EngineOptions WithFoldersResolved()
    {
        if (!Headless || (_dataDirectory is not null && _cacheDirectory is not null)) return this;
        var data = _dataDirectory ?? TemporaryFolders.Create("headless");
        return this with { DataDirectory = data, CacheDirectory = _cacheDirectory ?? Path.Combine(data, "cache") };
    }

    /// <summary>The data folder of an engine whose host names no program.</summary>
    public static string DefaultDataDirectory() => ApplicationInfo.Unnamed.DefaultDataDirectory();

    /// <summary>The cache folder of an engine whose host names no program.</summary>
    public static string DefaultCacheDirectory() => ApplicationInfo.Unnamed.DefaultCacheDirectory();

    /// <summary>The content folder beside the program: the build copies content/ beside every program and test
    /// that reads it, and the release beside the game.</summary>
    public static string DefaultContentRoot() => ApplicationInfo.ContentBesideProgram();
}

/// <summary>Which part of the frame is running (for diagnostics and for rules that depend on it).</summary>
public enum FramePhase { Idle, Input, Physics, Update, Routines, LateUpdate, Render, EndOfFrame }

/// <summary>
/// One engine instance: the scene, the clock, input, routines, tweens, physics and the other subsystems.
/// The host calls <see cref="Frame"/> once per frame on the main thread. One frame runs, in this order:
/// <list type="number">
/// <item>input is sampled;</item>
/// <item>physics: fixed steps of <see cref="FrameClock.FixedDeltaTime"/> as the accumulated time allows (at most
/// <see cref="MaxFixedStepsPerFrame"/>): moved transforms are synced into bodies, FixedUpdate runs, the world
/// steps, dynamic bodies are written back, contact call-ins are delivered;</item>
/// <item>Start for components that have not started, then the interface's layout and pointer dispatch, then Update
/// for all;</item>
/// <item>routines waiting for the next frame, seconds or conditions resume; tweens advance; sound and video move on;</item>
/// <item>LateUpdate;</item>
/// <item>the host draws;</item>
/// <item>routines waiting for the end of the frame resume; deferred destroys happen.</item>
/// </list>
/// Subsystems add their state in partial files of this class; the frame calls each of them from <see cref="Frame"/>
/// alone, so the order above is read in one place.
/// </summary>
public sealed partial class Engine
{
    private readonly List<Camera> _cameras = new();
    private double _fixedAccumulator;

    // The thread of the first frame: the engine's main thread from then on (0 before it, while a host may still
    // prepare the scene on a worker).
    private int _mainThread;

    public Engine(EngineOptions? options = null)
    {
        Options = (options ?? new EngineOptions()).WithFoldersResolved();
        Time = new FrameClock();
        Scene = new SceneGraph(this);
        Input = new PointerInput();
        Screen = new ScreenInfo();
        Routines = new RoutineScheduler(this);
        Lifecycle = new Lifecycle(this);
        Tweens = new TweenSystem(this);
        Physics = new PhysicsWorld(this);
    }

    public EngineOptions Options { get; }
    public FrameClock Time { get; }
    public SceneGraph Scene { get; }
    public PointerInput Input { get; }
    public ScreenInfo Screen { get; }
    public RoutineScheduler Routines { get; }
    public TweenSystem Tweens { get; }
    public PhysicsWorld Physics { get; }
    internal Lifecycle Lifecycle { get; }

    public FramePhase Phase { get; private set; }

    /// <summary>Longest frame time accepted; a longer stall counts as this much.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Exceptions thrown by call-ins, routines or callbacks; each is logged and the frame goes on.</summary>
    public int ExceptionCount { get; private set; }
    public Exception? LastException { get; private set; }

    /// <summary>Raised (main thread) for every exception a call-in threw; tests use it to fail fast.</summary>
    public event Action<Exception, string>? ExceptionRaised;

    /// <summary>True while the host says the application is in the background (its window lost the focus).</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>
    /// Raised (main thread) with true when the application goes to the background and false when it comes back;
    /// only on a change. Hosts call <see cref="SetApplicationPaused"/>; game services listen.
    /// </summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>The host's notice that the application went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsApplicationPaused) return;
        IsApplicationPaused = paused;
        try { ApplicationPauseChanged?.Invoke(paused); }
        catch (Exception e) { ReportException(e, "application pause"); }
    }

    /// <summary>Raised (main thread) when the game asks to end, e.g. from its quit confirmation; the host closes
    /// its window after the current frame.</summary>
    public event Action? QuitRequested;

    /// <summary>The game's request to end the program.</summary>
    public void RequestQuit()
    {
        try { QuitRequested?.Invoke(); }
        catch (Exception e) { ReportException(e, "quit request"); }
    }

    /// <summary>Cameras that are enabled, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera without a target texture.</summary>
    public Camera? MainCamera
    {
        get
        {
            // A camera destroyed this frame stays listed until the frame ends but no longer draws: skip it, so that
            // a scene swapped within one frame draws its canvases with the new camera at once.
            foreach (var c in _cameras)
                if (!c.IsDestroying && c.CompareTag(Camera.MainCameraTag)) return c;
            foreach (var c in _cameras)
                if (!c.IsDestroying && c.TargetTexture is null) return c;
            return null;
        }
    }

    /// <summary>
    /// Debug builds: throws when an engine call comes from another thread than the one that runs the frames. Until
    /// the first frame every thread may call (a window host reads and compiles the scene on a worker while its window
    /// opens). Release builds check nothing.
    /// </summary>
    [Conditional("DEBUG")]
    internal void CheckMainThread(string what)
    {
        var current = Environment.CurrentManagedThreadId;
        if (_mainThread == 0 || current == _mainThread) return;
        throw new InvalidOperationException($"{what} was called on thread {current}; this engine runs on thread {_mainThread} (its frames' thread).");
    }

    /// <summary>Makes an object (active) at the root, or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        CheckMainThread(nameof(CreateObject));
        var go = new GameObject(this, name);
        Scene.AddRoot(go);
        go.ActiveInHierarchy = true;
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Removes an object or component at once, skipping the end-of-frame deferral (tools and tests).</summary>
    public void DestroyImmediate(EngineObject target)
    {
        CheckMainThread(nameof(DestroyImmediate));
        Lifecycle.DestroyImmediate(target);
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>; <paramref name="render"/> is phase 6.</summary>
    public void Frame(float deltaSeconds, Action? render = null)
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("Frame() cannot be called from inside a frame.");
        if (_mainThread == 0) _mainThread = Environment.CurrentManagedThreadId;
        CheckMainThread(nameof(Frame));
        var dt = float.IsFinite(deltaSeconds) ? Math.Clamp(deltaSeconds, 0f, MaxDeltaTime) : 0f;
        try
        {
            Time.BeginFrame(dt);

            Phase = FramePhase.Input;
            Input.BeginFrame();

            Phase = FramePhase.Physics;
            // A stopped world does not step (nor bank the time); a slowed one steps on real time, so the
            // player's piece keeps its pace while scripted motion slows.
            if (Time.WorldTimeScale > 0f) RunFixedSteps(dt);

            Phase = FramePhase.Update;
            Lifecycle.RunStarts();
            // This frame's press, drag, release and wheel reach buttons and scroll views before the Updates.
            _ui?.BeforeUpdate();
            Lifecycle.RunUpdates();

            Phase = FramePhase.Routines;
            Routines.ResumeFrame();
            Tweens.Advance(dt);
            // Sound and video keep their own clocks; after the tweens, so a fade set this frame is heard this frame.
            _audio?.Advance(dt);
            _video?.Advance(dt);

            Phase = FramePhase.LateUpdate;
            Lifecycle.RunLateUpdates();

            Phase = FramePhase.Render;
            if (render is not null)
            {
                try { render(); }
                catch (Exception e) { ReportException(e, "render"); }
            }

            Phase = FramePhase.EndOfFrame;
            Rendering.EndFrame();
            Routines.ResumeEndOfFrame();
            Lifecycle.ProcessDestroys();
        }
        finally
        {
            Phase = FramePhase.Idle;
        }
    }

    private void RunFixedSteps(float dt)
    {
        var step = Time.FixedDeltaTime;
        _fixedAccumulator += dt;
        var steps = 0;
        while (_fixedAccumulator >= step - Mathematics.MathUtil.TimeEpsilon && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                Physics.SyncTransforms();
                Lifecycle.RunFixedUpdates();
                Physics.Step(step);
                Physics.AfterStep();
            }
            finally { Time.InFixedStep = false; }
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > step) _fixedAccumulator = 0;
    }

    internal void ReportException(Exception e, string where)
    {
        ExceptionCount++;
        LastException = e;
        Log.Error($"Exception in {where}: {e}");
        ExceptionRaised?.Invoke(e, where);
    }

    internal void RegisterCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void UnregisterCamera(Camera c) => _cameras.Remove(c);
}
