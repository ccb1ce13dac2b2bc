using System.Diagnostics;
using Glimfold.Engine.Video;

namespace Glimfold.Engine.Tests.Video;

/// <summary>Finds the system's ffmpeg (or the one named by GLIMFOLD_FFMPEG) and makes tiny test videos with it.</summary>
internal static class Ffmpeg
{
    public static string? Program { get; } = Find();

    private static string? Find()
    {
        var named = Environment.GetEnvironmentVariable(VideoSystem.FfmpegVariable);
        if (!string.IsNullOrWhiteSpace(named)) return File.Exists(named) ? named : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, "ffmpeg");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Encodes a plain-coloured MP4 (mpeg4, which every ffmpeg build can write) into <paramref name="file"/>.</summary>
    public static void MakeVideo(string file, string colour, int width, int height, int fps, double seconds)
    {
        var psi = new ProcessStartInfo(Program!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-nostdin", "-y", "-f", "lavfi",
                     "-i", FormattableString.Invariant($"color=c={colour}:s={width}x{height}:r={fps}:d={seconds}"),
                     "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", file,
                 })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make the test video: {err.Result}");
    }
}

/// <summary>A fact that needs ffmpeg; skipped, saying why, on machines without it.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (Ffmpeg.Program is null)
            Skip = "ffmpeg is not installed: video decoding tests need it (apt-get install ffmpeg, or set GLIMFOLD_FFMPEG)";
    }
}

internal static class VideoTestExtensions
{
    /// <summary>
    /// Runs frames of <paramref name="dt"/> until <paramref name="done"/> holds, waiting (wall clock) before each
    /// frame for the decoder to have a frame ready, so the test does not depend on how fast ffmpeg starts.
    /// </summary>
    public static bool FramesUntil(this Engine engine, VideoPlayer player, Func<bool> done, float dt = 0.02f, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            WaitForDecoder(player);
            engine.Frame(dt);
            if (done()) return true;
        }
        return false;
    }

    public static void WaitForDecoder(VideoPlayer player)
    {
        var sw = Stopwatch.StartNew();
        while (player.IsPlaying && player.BufferedFrames == 0 && player.Decoder?.State is DecoderState.Starting or DecoderState.Decoding
               && sw.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(1);
    }
}
