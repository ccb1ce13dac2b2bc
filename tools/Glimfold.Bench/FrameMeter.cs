using System.Diagnostics;
using Glimfold.Engine;

namespace Glimfold.Bench;

/// <summary>Runs engine frames back to back on the calling thread and measures their rate and allocations.</summary>
public static class FrameMeter
{
    public readonly record struct Result(long Frames, double Seconds, long AllocatedBytes)
    {
        public double FramesPerSecond => Frames / Seconds;
        public double MicrosecondsPerFrame => Seconds * 1e6 / Frames;
        public double BytesPerFrame => (double)AllocatedBytes / Frames;
    }

    /// <summary>
    /// Warms up (JIT tiering, list growth) for <paramref name="warmupSeconds"/>, then runs frames of
    /// <paramref name="frameTime"/> game seconds for about <paramref name="seconds"/> of wall time.
    /// </summary>
    public static Result Run(Glimfold.Engine.Engine engine, float frameTime = 1f / 60f, double warmupSeconds = 1.0, double seconds = 2.0)
    {
        RunFor(engine, frameTime, warmupSeconds);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (frames, elapsed) = RunFor(engine, frameTime, seconds);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Result(frames, elapsed, allocated);
    }

    private static (long Frames, double Seconds) RunFor(Glimfold.Engine.Engine engine, float frameTime, double seconds)
    {
        var start = Stopwatch.GetTimestamp();
        var until = start + (long)(seconds * Stopwatch.Frequency);
        long frames = 0;
        long now;
        do
        {
            // Check the clock every 64 frames so reading it costs nothing measurable.
            for (var i = 0; i < 64; i++) engine.Frame(frameTime);
            frames += 64;
            now = Stopwatch.GetTimestamp();
        } while (now < until);
        return (frames, (now - start) / (double)Stopwatch.Frequency);
    }
}
