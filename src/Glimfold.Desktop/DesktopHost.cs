using Glimfold;
using Glimfold.Desktop.Window;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Rendering;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop;

/// <summary>
/// Runs the game in a MonoGame window until it is closed or <c>--frames</c> have run. Call once per process, on
/// the thread that should own the window (MonoGame pins its first thread). Returns the process exit code:
/// 0 normal, 1 when the window, the scene or the screenshot failed or call-ins threw (as the headless
/// host), 2 for an unreadable input script.
/// </summary>
public static class DesktopHost
{
    public static int Run(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Program has already refused a bad script with exit code 2; reading it again here keeps Run self-contained.
        ScriptedInput? script = null;
        if (options.InputFile is not null)
        {
            var loaded = ScriptedInput.Load(options.InputFile);
            if (!loaded.Succeeded)
            {
                Log.Error($"Window host: {loaded.Error}");
                return 2;
            }
            script = loaded.Script;
        }

        // The contact sheet plays every level on a save of its own, at exact frames of 1/60 s, unpaced.
        if (options.ContactSheetFile is not null)
            options = options with { FrameTime = options.FrameTime ?? 1f / 60f, Frames = null, ScreenshotFile = null };
        var engine = new EngineInstance(options.ToEngineOptions() with { Headless = false });
        // A window rasterises the sprites a new screen needs in one parallel pass and keeps their pixels for the next start.
        engine.Rendering.Sprites.RasterizeMissesInParallel = true;
        engine.Rendering.Sprites.DiskCache = new Glimfold.Engine.Rendering.SpriteDiskCache(Path.Combine(engine.Options.CacheDirectory, "sprites"));
        Development.ContactSheet? sheet = null;
        if (options.ContactSheetFile is not null)
        {
            engine.Prefs = Glimfold.Engine.Storage.PreferenceStore.InMemory();
            var levels = Development.ContactSheet.LevelsPresent(engine.Options.ContentRoot);
            sheet = new Development.ContactSheet(engine, levels);
            options = options with { Level = levels.Count > 0 ? levels[0] : null };
        }

        int exitCode;
        (byte[] Rgba, int Width, int Height)? shot;
        try
        {
            // The same feed as the headless host: events due by the time the coming frame shows.
            Action<EngineInstance, float>? feed = script is null
                ? null
                : (e, dt) => script.DeliverDue(e.Time.TimeAsDouble + dt, e.Input, e.Screen);
            if (sheet is not null) feed = sheet.BeforeFrame;
            // While SDL opens the window, a worker reads and compiles the scene and opens the preference store (data
            // only: nothing is created in the scene until the screen size is known).
            var prepared = Task.Run(() => PrepareScene(engine, options));
            // The window (and so the engine's screen size) comes first: objects adapt to the screen when created.
            var isGame = sheet is null && !HostTestScene.Matches(options.Scene) && !Media.MediaTestScene.Matches(options.Scene);
            using var game = new GlimfoldGame(options, engine, feed, sheet is null ? null : sheet.AfterFrame, rememberPlacement: isGame);
            // The scene is made once the graphics device exists too (the worker's reading overlaps that as well),
            // just before the first frame.
            game.StartScene = () =>
            {
                // The one join of the start: the main thread has nothing to do until the scene is ready; the
                // worker never needs the main thread, so this cannot deadlock.
#pragma warning disable RS0030
                prepared.Wait();
#pragma warning restore RS0030
                sheet?.Attach(game);
                try
                {
                    LoadScene(engine, options);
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
        if (sheet is not null && !sheet.Write(options.ContactSheetFile!)) return 1;
        return exitCode;
    }

    /// <summary>The part of the scene load that only reads: a failure here is left for the load itself to report.</summary>
    private static void PrepareScene(EngineInstance engine, HostOptions options)
    {
        if (HostTestScene.Matches(options.Scene) || Media.MediaTestScene.Matches(options.Scene)) return;
        try { GameStartup.Prepare(engine, options.Scene); }
        catch (Exception e) { Log.Info($"Window host: preparing the scene ahead failed ({e.GetType().Name}); loading it in place"); }
    }

    private static void LoadScene(EngineInstance engine, HostOptions options)
    {
        Platform.DesktopPlatform.Apply(engine, options);
        if (HostTestScene.Matches(options.Scene)) HostTestScene.Build(engine, options.Scene);
        else if (Media.MediaTestScene.Matches(options.Scene)) Media.MediaTestScene.Build(engine, options.Scene);
        else GameStartup.Start(engine, options.Scene, options.Level, options.Dev);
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
