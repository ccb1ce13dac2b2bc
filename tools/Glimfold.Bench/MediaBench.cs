using System.Diagnostics;
using Glimfold.Engine;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Video;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Bench;

/// <summary>
/// Media figures: starting one-shot sounds (allocation per start in steady state, goal 0; time per start; the
/// per-frame advance with the voices that sound), then, when ffmpeg is installed, a promo-sized video: time from
/// Play to the first frame on the texture and how many frames a second the decoder delivers.
/// Run: dotnet run -c Release --project tools/Glimfold.Bench -- media
/// </summary>
internal static class MediaBench
{
    public static void Run(BenchReport report)
    {
        AudioBenchmark.OneShots(frames: 500); // JIT warm-up
        var f = AudioBenchmark.OneShots();
        report.Add("media one-shot start allocation", f.BytesPerStart, "bytes/start");
        report.Add("media one-shot start", f.NanosecondsPerStart, "ns");
        report.Add($"media audio advance ({f.Voices} voices)", f.AdvanceMicroseconds, "us/frame");
        AnimationBenchmark.Run(report.Add);
        Video(report);
    }

    private static void Video(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimfold-bench-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "promo.mp4");
            if (!MakeVideo(file))
            {
                Console.Error.WriteLine("media: ffmpeg is not available; video figures skipped");
                return;
            }
            var engine = new GameEngine(new EngineOptions { Headless = true });
            var player = engine.CreateObject("tv").AddComponent<VideoPlayer>();
            player.Url = file;
            player.Width = 360;
            player.Height = 640;
            var sw = Stopwatch.StartNew();
            player.Play();
            // Frames of 1 ms of game time each, polled as fast as they come: the decoder's pace, not the video's.
            while (player.Frame == 0 && player.IsPlaying && sw.Elapsed < TimeSpan.FromSeconds(20)) engine.Frame(0f);
            var first = sw.Elapsed.TotalMilliseconds;
            if (player.Frame == 0)
            {
                Console.Error.WriteLine("media: the test video did not decode; video figures skipped");
                return;
            }
            sw.Restart();
            while (player.IsPlaying && sw.Elapsed < TimeSpan.FromSeconds(20)) engine.Frame(1f);
            var shown = player.Frame - 1;
            report.Add("media video first frame (360x640)", first, "ms");
            report.Add("media video decode rate (360x640)", shown / sw.Elapsed.TotalSeconds, "frames/s");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A 4-second 360x640 moving test pattern at 30 fps, as a cross-promotion clip might be.</summary>
    private static bool MakeVideo(string file)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable(VideoSystem.FfmpegVariable) is { Length: > 0 } p ? p : "ffmpeg")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "-hide_banner", "-nostdin", "-y", "-f", "lavfi", "-i", "testsrc2=s=360x640:r=30:d=4",
                     "-c:v", "mpeg4", "-q:v", "4", "-pix_fmt", "yuv420p", file })
            psi.ArgumentList.Add(a);
        try
        {
            using var proc = Process.Start(psi)!;
            _ = proc.StandardError.ReadToEndAsync();
            proc.StandardOutput.ReadToEnd();
            proc.WaitForExit();
            return proc.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
