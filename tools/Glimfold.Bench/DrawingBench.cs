using Glimfold.Engine.Rendering;
using Glimfold.Engine.UI;

namespace Glimfold.Bench;

/// <summary>The drawing mode: sprite rasterisation at start-up, building a frame's draw list, and an interface screen.</summary>
public static class DrawingBench
{
    public static void Run(BenchReport report)
    {
        foreach (var r in RenderingBenchmark.RunAll()) report.Add(r.Name, r.Value, r.Unit);
        foreach (var r in UIBenchmark.RunAll()) report.Add("ui." + r.Name, r.Value, r.Unit);
    }
}
