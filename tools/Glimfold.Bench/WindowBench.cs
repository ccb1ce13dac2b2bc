using Glimfold.Desktop.Window;

namespace Glimfold.Bench;

/// <summary>
/// The window mode: real drawing through MonoGame, unpaced, at 1080 x 1920. Run it under a virtual display for
/// figures that match a player's machine: xvfb-run -a -s "-screen 0 1600x2000x24" dotnet run -c Release
/// --project tools/Glimfold.Bench -- window (without a display SDL draws offscreen and the figure is far higher).
/// Opens one window, so it must be the only window mode in the process.
/// </summary>
public static class WindowBench
{
    public static void Run(BenchReport report)
    {
        var f = DrawingBenchmark.Measure();
        report.Add("window.fps_1080x1920", f.FramesPerSecond, "fps");
        report.Add("window.render_phase", f.RenderPhaseMilliseconds, "ms");
        report.Add("window.draw_calls", f.DrawCalls, "calls");
        report.Add("window.triangles", f.Triangles, "triangles");
        report.Add("window.alloc_per_frame", f.AllocatedBytesPerFrame, "bytes");
    }
}
