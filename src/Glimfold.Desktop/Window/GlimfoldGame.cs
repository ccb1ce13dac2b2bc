using System.Diagnostics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop.Window;

/// <summary>
/// The MonoGame window around one engine. Everything here runs on the one thread MonoGame pins (the thread
/// that called <see cref="Game.Run()"/>). One engine frame runs per MonoGame Draw: input is polled, the
/// per-frame feed (scripted input) runs, then <c>Engine.Frame</c> with this window's drawing as its render phase.
/// MonoGame's Update only keeps the pacing in step with the engine's target frame rate.
/// </summary>
public sealed class GlimfoldGame : Game
{
    public const string Title = "Glimfold";

    private readonly HostOptions _options;
    private readonly EngineInstance _engine;
    private readonly Action<EngineInstance, float>? _beforeFrame;
    private readonly Action<GraphicsDevice>? _afterFrame;
    private readonly GraphicsDeviceManager _graphics;
    private readonly FrameTimer _timer;
    private readonly PointerMapper _pointer = new();
    private readonly MouseTaps _taps;
    private readonly KeyMapper _keys = new();
    private readonly Action _drawFrame;
    private readonly Stopwatch _wall = new();
    private readonly Stopwatch _drawing = new();
    private FramePacing? _pacing;
    private FrameDrawer? _drawer;
    private int _framesRun;
    private volatile bool _quitRequested;

    /// <param name="beforeFrame">Called before every engine frame with the frame time it will run (seconds, main
    /// thread), e.g. to feed scripted input.</param>
    /// <param name="afterFrame">Called after every engine frame has drawn, before it is presented (the back buffer
    /// still holds it), e.g. to keep pictures of it.</param>
    /// <param name="rememberPlacement">Restore the window's size, position and fullscreen state from the engine's
    /// preference store and keep them there (the game; never the host's own test scenes or tools).</param>
    public GlimfoldGame(HostOptions options, EngineInstance engine, Action<EngineInstance, float>? beforeFrame = null,
        Action<GraphicsDevice>? afterFrame = null, bool rememberPlacement = false)
    {
        _afterFrame = afterFrame;
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _beforeFrame = beforeFrame;
        _timer = new FrameTimer(options.FrameTime);
        // A fixed frame time is a frame-exact run: a video's first picture is waited for, not raced.
        if (options.FrameTime is not null) _engine.Video.FirstFrameWait = TimeSpan.FromSeconds(10);
        _drawFrame = DrawFrame; // one delegate for every frame: a method group would allocate one per call
        _taps = MouseTaps.Start(); // after the base constructor: SDL is loaded by then

        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef, // 32-bit indices: a batch may pass 65,536 vertices
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = true,
        };
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        (int, int)? requested = options.WindowWidth is { } w && options.WindowHeight is { } h ? (w, h) : null;
        _remember = rememberPlacement;
        // --window fixes this run's size (tests); otherwise the size the player left, within the display.
        if (_remember && requested is null && ReadPlacement() is { } stored)
        {
            _restored = stored;
            requested = WindowPlacement.Usable(stored.Width, stored.Height, display.Width, display.Height);
        }
        var (width, height) = WindowSizing.Choose(requested, display.Width, display.Height);
        _windowedSize = (width, height);
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        engine.Screen.SetSize(width, height); // before the scene loads, so its objects see the real screen

        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // Typed characters (with the keyboard layout applied) for the game's text fields; SDL delivers them between frames.
        Window.TextInput += (_, e) => { if (IsActive) _engine.Input.Type(e.Character); };
        // Presses come as events too, so a tap shorter than a frame is not lost between two polls.
        Window.KeyDown += (_, e) => { if (IsActive) _keys.Tapped(e.Key); };
        // Focus lost mid-drag: the button's release may never reach us, so the finger lifts here.
        Deactivated += (_, _) =>
        {
            _pointer.Release(_engine.Input, _engine.Screen.Height);
            _engine.SetApplicationPaused(true);
        };
        Activated += (_, _) => _engine.SetApplicationPaused(false);
        engine.QuitRequested += RequestQuit;
        engine.Screen.FullscreenRequested += SetFullscreen;
        IsMouseVisible = true;
        ApplyPacing();
    }

    /// <summary>The last frame's pixels when a screenshot was asked for (RGBA8 rows from the top, opaque).</summary>
    public (byte[] Rgba, int Width, int Height)? Screenshot { get; private set; }

    /// <summary>Engine frames run so far.</summary>
    public int FramesRun => _framesRun;

    /// <summary>Wall-clock seconds from the first frame to now (or to the exit).</summary>
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    /// <summary>Milliseconds from process start until the first frame was presented.</summary>
    public double FirstFrameMilliseconds { get; private set; }

    /// <summary>Seconds spent in the render phase (building and submitting the frame, not presenting it).</summary>
    public double DrawingSeconds => _drawing.Elapsed.TotalSeconds;

    /// <summary>The drawer's counters for the frame just drawn (draw calls, triangles, passes).</summary>
    public FrameDrawer? Drawer => _drawer;

    /// <summary>
    /// Builds the scene; run once after the graphics device is made, before the first frame. False (it has logged
    /// why) closes the window without drawing a frame and sets <see cref="StartFailed"/>.
    /// </summary>
    public Func<bool>? StartScene { get; set; }

    /// <summary>Whether <see cref="StartScene"/> failed (the window closed without a frame).</summary>
    public bool StartFailed { get; private set; }

    /// <summary>Asks the window to close after the current frame. Any thread (signal handlers call it).</summary>
    public void RequestQuit() => _quitRequested = true;

    protected override void Initialize()
    {
        base.Initialize();
        // Before the first frame: a voice started then would otherwise join the device part-way through (a slow first
        // frame moves the clock on by up to MaxDeltaTime).
        InitializeAudio();
        if (_restored is { X: { } x, Y: { } y }) Window.Position = new Point(x, y);
        if (_restored is { } r)
            Log.Info($"Window: restored {_windowedSize.Width}x{_windowedSize.Height} at {Window.Position.X},{Window.Position.Y}" +
                     (r.Fullscreen ? ", fullscreen" : ""));
        if (_restored is { Fullscreen: true }) SetFullscreen(true);
        SyncScreenSize();
    }

    protected override void LoadContent()
    {
        _drawer = new FrameDrawer(GraphicsDevice, _engine);
    }

    protected override void UnloadContent()
    {
        _drawer?.Dispose();
        _drawer = null;
    }

    protected override void BeginRun()
    {
        base.BeginRun();
        if (StartScene is not { } start || start()) return;
        StartFailed = true;
        Exit();
    }

    protected override void Update(GameTime gameTime)
    {
        if (StartFailed) return;
        ApplyPacing();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (StartFailed) return;
        if (!_wall.IsRunning) _wall.Start();
        SyncScreenSize();
        PollInput();
        // Clamped as the engine will clamp it, so a script sees the time the frame really shows.
        var dt = Math.Clamp(_timer.Next(), 0f, _engine.MaxDeltaTime);
        _beforeFrame?.Invoke(_engine, dt);
        _engine.Frame(dt, _drawFrame);
        _afterFrame?.Invoke(GraphicsDevice);
        _framesRun++;

        // A quit request (signal) ends after a whole frame, so --screenshot still gets its last frame.
        var last = _quitRequested || (_options.Frames is { } n && _framesRun >= n);
        if (last && _options.ScreenshotFile is not null)
            Screenshot = BackBufferCapture.Read(GraphicsDevice);
        base.Draw(gameTime);
        if (last)
        {
            _wall.Stop();
            Exit();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (FirstFrameMilliseconds > 0 || _framesRun == 0) return;
        // One stable line the benchmark tool's start-up mode reads (the bare window prints the same words).
        FirstFrameMilliseconds = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Log.Info($"Window: first frame presented {FirstFrameMilliseconds:0} ms after start");
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        SavePlacement();
        _pointer.Release(_engine.Input, _engine.Screen.Height);
        _engine.Video.StopAll(); // no ffmpeg child outlives the window
        _audioOutput?.Dispose();
        _taps.Dispose();
        base.OnExiting(sender, args);
    }

    private void DrawFrame()
    {
        _drawing.Start();
        _drawer?.Draw();
        _drawing.Stop();
    }

    private void PollInput()
    {
        var bounds = Window.ClientBounds;
        var mouse = Mouse.GetState(Window);
        _pointer.Update(_engine.Input, mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed,
            mouse.ScrollWheelValue, bounds.Width, bounds.Height, IsActive, _taps.TakePress());
        var keyboard = Keyboard.GetState();
        if (IsActive && WindowKeys.TogglesFullscreen(keyboard, _lastKeyboard)) SetFullscreen(!_fullscreen);
        _lastKeyboard = keyboard;
        _keys.Update(_engine.Input, keyboard, IsActive);
        if (!_fullscreen && Window.Position is var p && (p.X != _windowedPosition?.X || p.Y != _windowedPosition?.Y))
            _windowedPosition = (p.X, p.Y);
        ApplyCursor();
    }

    private readonly bool _remember;
    private WindowPlacement? _restored;
    private (int Width, int Height) _windowedSize;
    private (int X, int Y)? _windowedPosition;
    private bool _fullscreen;
    private bool _resizing;
    private KeyboardState _lastKeyboard;
    private Engine.Input.PointerCursor? _cursorShown;
    private MouseCursor? _finger;

    /// <summary>Whether the window fills the monitor now.</summary>
    public bool IsFullscreen => _fullscreen;

    /// <summary>Borderless at the monitor's size, or back to the windowed size and place it had.</summary>
    public void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        _resizing = true;
        try
        {
            if (on)
            {
                var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.HardwareModeSwitch = false; // borderless at the desktop's mode, no mode change
                _graphics.PreferredBackBufferWidth = display.Width;
                _graphics.PreferredBackBufferHeight = display.Height;
                _graphics.IsFullScreen = true;
                _graphics.ApplyChanges();
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedSize.Width;
                _graphics.PreferredBackBufferHeight = _windowedSize.Height;
                _graphics.ApplyChanges();
                if (_windowedPosition is { } p) Window.Position = new Point(p.X, p.Y);
            }
        }
        finally { _resizing = false; }
        _fullscreen = on;
        _engine.Screen.SetFullscreen(on);
        SyncScreenSize();
        var pp = GraphicsDevice.PresentationParameters;
        Log.Info($"Window: {(on ? "fullscreen" : "windowed")} {pp.BackBufferWidth}x{pp.BackBufferHeight}");
        SavePlacement();
    }

    private WindowPlacement? ReadPlacement()
    {
        try { return WindowPlacement.Read(_engine.Prefs); }
        catch (Exception e)
        {
            Log.Warning($"Window: the stored placement could not be read ({e.Message}); opening at the default size");
            return null;
        }
    }

    private void SavePlacement()
    {
        if (!_remember) return;
        try
        {
            new WindowPlacement(_windowedSize.Width, _windowedSize.Height, _windowedPosition?.X, _windowedPosition?.Y, _fullscreen)
                .Write(_engine.Prefs);
        }
        catch (Exception e) { Log.Warning($"Window: the placement could not be saved ({e.Message})"); }
    }

    /// <summary>The cursor the game asks for: the system arrow, the finger over the level, none while keys drive.</summary>
    private void ApplyCursor()
    {
        var want = _engine.Input.Cursor;
        if (want == _cursorShown) return;
        _cursorShown = want;
        try
        {
            switch (want)
            {
                case Engine.Input.PointerCursor.Hidden:
                    IsMouseVisible = false;
                    break;
                case Engine.Input.PointerCursor.Finger when FingerCursor() is { } finger:
                    IsMouseVisible = true;
                    Mouse.SetCursor(finger);
                    break;
                default:
                    IsMouseVisible = true;
                    Mouse.SetCursor(MouseCursor.Arrow);
                    break;
            }
        }
        catch (Exception e) { Log.Warning($"Window: the cursor could not be set ({e.Message})"); }
    }

    private MouseCursor? FingerCursor()
    {
        if (_finger is not null) return _finger;
        var path = Path.Combine(_engine.Options.ContentRoot, "sprites", "effects", "tutorial_finger.svg");
        const int w = 40, h = 47; // the finger at about 0.36 of its 110 x 130: a cursor's size
        var rgba = Engine.Rendering.SpriteRasterizer.Rasterize(path, new System.Numerics.Vector2(110, 130), w, h, out var error);
        if (rgba is null)
        {
            Log.Warning($"Window: no finger cursor ({error}); the arrow stays");
            return null;
        }
        var texture = new Texture2D(GraphicsDevice, w, h);
        texture.SetData(rgba);
        _finger = MouseCursor.FromTexture2D(texture, 11, 3); // the fingertip (30, 8 of the file)
        return _finger;
    }

    /// <summary>The engine's screen is the back buffer: the game fits its canvases to it.</summary>
    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _engine.Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        // MonoGame has already resized the back buffer; copying the size back keeps a later ApplyChanges()
        // (pacing changes) from snapping the window to its old size.
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0 || _resizing) return;
        if (!_fullscreen && _remember)
        {
            // Smaller than usable: the window grows back to the minimum.
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            var (w, h) = WindowPlacement.Usable(bounds.Width, bounds.Height, display.Width, display.Height);
            if (w != bounds.Width || h != bounds.Height)
            {
                _resizing = true;
                try
                {
                    _graphics.PreferredBackBufferWidth = w;
                    _graphics.PreferredBackBufferHeight = h;
                    _graphics.ApplyChanges();
                }
                finally { _resizing = false; }
                bounds = Window.ClientBounds;
            }
        }
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        if (!_fullscreen) _windowedSize = (bounds.Width, bounds.Height);
        SyncScreenSize();
    }

    private void ApplyPacing()
    {
        var pacing = FramePacing.For(_engine.Time.TargetFrameRate, _timer.IsFixed);
        if (_pacing == pacing) return;
        var vsyncChanged = _pacing is null || _pacing.Value.VSync != pacing.VSync;
        _pacing = pacing;
        IsFixedTimeStep = pacing.FixedTimeStep;
        TargetElapsedTime = pacing.TargetElapsed;
        _graphics.SynchronizeWithVerticalRetrace = pacing.VSync;
        if (vsyncChanged && GraphicsDevice is not null) _graphics.ApplyChanges();
    }

    /// <summary>
    /// Opens the audio device once. Without one MonoGame fails every later sound call, so the game runs silent; the
    /// audio subsystem checks <see cref="AudioAvailable"/> before playing.
    /// </summary>
    private void InitializeAudio()
    {
        if (!_options.Verbose) Media.AlsaMessages.Silence();
        try
        {
            SoundEffect.Initialize();
            AudioAvailable = true;
            _engine.Audio.Output = _audioOutput = new Media.MonoGameAudioOutput();
        }
        catch (Exception e)
        {
            AudioAvailable = false;
            Log.Warning($"Audio: no sound device ({e.GetType().Name}); running silent");
        }
    }

    private Media.MonoGameAudioOutput? _audioOutput;

    /// <summary>Whether the sound device opened (MonoGame never retries within a process).</summary>
    public bool AudioAvailable { get; private set; }
}
