using System.Globalization;

namespace Glimfold.Bench;

/// <summary>Writes one "name: value unit" line per figure, with invariant number formatting.</summary>
public sealed class BenchReport(TextWriter output)
{
    public void Add(string name, double value, string unit)
    {
        var text = Math.Abs(value) >= 100 ? value.ToString("0", CultureInfo.InvariantCulture) : value.ToString("0.###", CultureInfo.InvariantCulture);
        output.WriteLine($"{name}: {text} {unit}");
        output.Flush();
    }
}
