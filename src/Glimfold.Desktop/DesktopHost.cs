using Glimfold.Desktop.Window;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop;

/// <summary>What a window host puts onto its fresh engine: the program's scene, injected as the headless host's is.</summary>
/// <param name="Load">Builds the scene once the window (and so the screen size) exists; throwing fails the start.</param>
public sealed record DesktopScene(Action<EngineInstance> Load)
{
    /// <summary>The reading part of <see cref="Load"/> (templates, the preference store), run on a worker while SDL
    /// opens the window; it must create nothing. A failure here is only logged: the load reports it again.</summary>
    public Action<EngineInstance>? Prepare { get; init; }

    /// <summary>Whether the window restores and keeps its size and place in the engine's preferences (the game does;
    /// test scenes and tools must not change what the player's next start finds).</summary>
    public bool RemembersPlacement { get; init; } = true;
}

/// <summary>
/// Something that rides along a window run frame by frame (the contact sheet): made once the engine exists and
/// before the scene is prepared, told the window, called around every frame, and asked at the end whether its
/// own output was written.
/// </summary>
internal interface IWindowRider
{
    void Attach(GlimfoldGame game);
    void BeforeFrame(EngineInstance engine, float dt);
    void AfterFrame(GraphicsDevice device);
    bool Finish();
}

/// <summary>
/// Runs an engine in a MonoGame window until it is closed or <c>--frames</c> have run. Call once per process, on
/// the thread that should own the window (MonoGame pins its first thread). The scene comes from the caller and
/// the input script is the caller's already checked one, as with <see cref="HeadlessHost"/>. Returns the process
/// exit code: 0 normal, 1 when the window, the scene or the screenshot failed or call-ins threw (as the headless
/// host).
/// </summary>
public static class DesktopHost
{
    public static int Run(HostOptions options, DesktopScene scene, ScriptedInput? script = null) =>
        Run(options, scene, script, rider: null);

    internal static int Run(HostOptions options, DesktopScene scene, ScriptedInput? script, Func<EngineInstance, IWindowRider>? rider)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(scene);
        var engine = new EngineInstance(options.ToEngineOptions() with { Headless = false });
        // A window rasterises the sprites a new screen needs in one parallel pass and keeps their pixels for the next start.
        engine.Rendering.Sprites.RasterizeMissesInParallel = true;
        engine.Rendering.Sprites.DiskCache = new SpriteDiskCache(Path.Combine(engine.Options.CacheDirectory, "sprites"));
        var riding = rider?.Invoke(engine);

        int exitCode;
        (byte[] Rgba, int Width, int Height)? shot;
        try
        {
            // The same feed as the headless host: events due by the time the coming frame shows.
            Action<EngineInstance, float>? feed = script is null
                ? null
                : (e, dt) => script.DeliverDue(e.Time.TimeAsDouble + dt, e.Input, e.Screen);
            if (riding is not null) feed = riding.BeforeFrame;
            // While SDL opens the window, a worker reads and compiles the scene (data only: nothing is created in the
            // scene until the screen size is known).
            var prepared = new Thread(() => Prepare(engine, scene)) { IsBackground = true, Name = "scene preparation" };
            prepared.Start();
            // The window (and so the engine's screen size) comes first: objects adapt to the screen when created.
            using var game = new GlimfoldGame(options, engine, feed, riding is null ? null : riding.AfterFrame,
                rememberPlacement: scene.RemembersPlacement && riding is null);
            // The scene is made once the graphics device exists too (the worker's reading overlaps that as well),
            // just before the first frame.
            game.StartScene = () =>
            {
                prepared.Join();
                riding?.Attach(game);
                try
                {
                    scene.Load(engine);
                    return true;
                }
                catch (Exception e)
                {
                    Log.Error($"Window host: loading scene '{options.Scene}' failed: {e}");
                    return false;
                }
            };
            // Ctrl+C and SIGTERM close the window after the current frame, as closing it by hand does.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; game.RequestQuit(); };
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; game.RequestQuit(); });
            game.Run();
            if (game.StartFailed) return 1;
            exitCode = 0;
            shot = game.Screenshot;
            var frames = Math.Max(1, game.FramesRun);
            Log.Info($"Window: ran {game.FramesRun} frames ({engine.Time.TimeAsDouble:0.00} s of game time) in {game.WallSeconds:0.00} s " +
                     $"({game.FramesRun / Math.Max(1e-9, game.WallSeconds):0} fps, render phase {game.DrawingSeconds * 1000 / frames:0.00} ms a frame, " +
                     $"first frame {game.FirstFrameMilliseconds:0} ms after start); " +
                     $"{engine.ExceptionCount} exceptions");
            if (engine.ExceptionCount > 0 && exitCode == 0) exitCode = 1;
        }
        catch (Exception e)
        {
            Log.Error($"Window host failed: {e}");
            return 1;
        }

        if (options.ScreenshotFile is { } file && !SaveScreenshot(file, shot)) return 1;
        if (riding is not null && !riding.Finish()) return 1;
        return exitCode;
    }

    private static void Prepare(EngineInstance engine, DesktopScene scene)
    {
        if (scene.Prepare is null) return;
        try { scene.Prepare(engine); }
        catch (Exception e) { Log.Info($"Window host: preparing the scene ahead failed ({e.GetType().Name}); loading it in place"); }
    }

    private static bool SaveScreenshot(string file, (byte[] Rgba, int Width, int Height)? shot)
    {
        if (shot is not { } s)
        {
            Log.Error($"Screenshot not written: no frame was captured for {file}");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(file, PngEncoder.Encode(s.Rgba, s.Width, s.Height));
            Log.Info($"Screenshot written: {file} ({s.Width}x{s.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not written to {file}: {e.Message}");
            return false;
        }
    }
}
