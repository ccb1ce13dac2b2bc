using Glimfold.Engine.Rendering;

namespace Glimfold.Bench;

/// <summary>The drawing mode: sprite rasterisation at start-up and building a frame's draw list.</summary>
public static class DrawingBench
{
    public static void Run(BenchReport report)
    {
        foreach (var r in RenderingBenchmark.RunAll()) report.Add(r.Name, r.Value, r.Unit);
    }
}
