using System.Diagnostics;
using Glimfold.Engine.Platform;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop.Window;

/// <summary>What <see cref="DrawingBenchmark.Measure"/> found, per drawn frame over the measured frames.</summary>
public sealed record DrawingFigures(
    int Width, int Height, int Frames, double FramesPerSecond, double RenderPhaseMilliseconds,
    int DrawCalls, int Triangles, double AllocatedBytesPerFrame);

/// <summary>
/// The window's drawing speed on the bench load (<see cref="HostTestScene.BenchName"/>: 200 rotating sprites and
/// ten text runs rebuilt every frame), unpaced, in this process. Opens a real window (or SDL's offscreen surface
/// when there is no display), so call it at most once per process, on the thread that should own MonoGame.
/// For the bench tool's "drawing" mode: <c>report.Add("window_fps_1080x1920", figures.FramesPerSecond, "fps")</c> etc.
/// </summary>
public static class DrawingBenchmark
{
    public static DrawingFigures Measure(int width = 1080, int height = 1920, int warmupFrames = 60, int measuredFrames = 600)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(warmupFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(measuredFrames, 1);
        var data = Path.Combine(Path.GetTempPath(), "glimfold-drawing-bench-" + Environment.ProcessId);
        var options = new HostOptions
        {
            Scene = HostTestScene.BenchName,
            Frames = warmupFrames + measuredFrames,
            FrameTime = 1f / 60f, // a fixed frame time runs unpaced: the figure is what the machine can do
            WindowWidth = width,
            WindowHeight = height,
            DataDirectory = data,
            CacheDirectory = data,
        };
        var engine = new EngineInstance(options.ToEngineOptions());

        GlimfoldGame? game = null;
        var wall = new Stopwatch();
        long allocatedAtStart = 0;
        double drawingAtStart = 0;
        var seen = 0;
        int drawCalls = 0, triangles = 0;
        void OnFrame(EngineInstance e, float dt)
        {
            // The drawer's counters still hold the previous frame's (it is disposed when the window closes).
            if (game!.Drawer is { } d) (drawCalls, triangles) = (d.DrawCalls, d.Triangles);
            if (seen++ != warmupFrames) return;
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            drawingAtStart = game!.DrawingSeconds;
            wall.Start();
        }

        using (game = new GlimfoldGame(options, engine, OnFrame))
        {
            HostTestScene.Build(engine, options.Scene);
            game.Run();
            wall.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            return new DrawingFigures(width, height, measuredFrames,
                measuredFrames / Math.Max(1e-9, wall.Elapsed.TotalSeconds),
                (game.DrawingSeconds - drawingAtStart) * 1000 / measuredFrames,
                drawCalls, triangles,
                allocated / (double)measuredFrames);
        }
    }
}
