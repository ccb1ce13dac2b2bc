using Glimfold.Engine.Assets;

namespace Glimfold.Bench;

/// <summary>The cost of making a 200-object level-sized tree from a template and from a live copy.</summary>
public static class TemplateBench
{
    public static void Run(BenchReport report)
    {
        report.Add("template.instantiate_200", TemplateBenchmark.MeasureInstantiateMicroseconds(), "us");
        report.Add("template.live_copy_200", TemplateBenchmark.MeasureLiveCopyMicroseconds(), "us");
    }
}
