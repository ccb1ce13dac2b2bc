using Glimfold.Desktop.Window;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop;

/// <summary>
/// Runs the game in a MonoGame window until it is closed or <c>--frames</c> have run. Call once per process, on
/// the thread that should own the window (MonoGame pins its first thread). Returns the process exit code:
/// 0 normal, 1 when the window or the screenshot failed.
/// </summary>
public static class DesktopHost
{
    public static int Run(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var engine = new EngineInstance(options.ToEngineOptions());
        LoadScene(engine, options);

        int exitCode;
        (byte[] Rgba, int Width, int Height)? shot;
        try
        {
            using var game = new GlimfoldGame(options, engine);
            game.Run();
            exitCode = game.ExitCode;
            shot = game.Screenshot;
        }
        catch (Exception e)
        {
            Log.Error($"Window host failed: {e}");
            return 1;
        }

        if (options.ScreenshotFile is { } file && !SaveScreenshot(file, shot)) return 1;
        return exitCode;
    }

    private static void LoadScene(EngineInstance engine, HostOptions options)
    {
        if (HostTestScene.Matches(options.Scene)) HostTestScene.Build(engine);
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
            File.WriteAllBytes(file, PngWriter.Encode(s.Rgba, s.Width, s.Height));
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
