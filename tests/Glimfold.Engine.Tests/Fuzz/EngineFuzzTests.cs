using Glimfold.Drills;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Tests.Fuzz;

/// <summary>
/// Every engine reader of outside input fed a few thousand seeded damaged inputs: each is taken, or refused with a
/// clear error or a safe default; none throws anything else or takes long. (The benchmark tool's fuzz mode runs
/// 100,000 a reader.)
/// </summary>
public class EngineFuzzTests
{
    private static readonly string Content = new EngineOptions().ContentRoot;

    public static TheoryData<string> Readers => new(EngineFuzzReaders.All(Content).Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Readers))]
    public void Damaged_input_is_taken_or_refused_never_thrown(string name)
    {
        var reader = EngineFuzzReaders.All(Content).Single(r => r.Name == name);
        Assert.NotEmpty(reader.Samples);
        var result = FuzzRun.Run(reader, 2000, seed: 20261225);
        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults));
        Assert.True(result.Refused > 0, $"nothing was refused: {result}");
    }
}
