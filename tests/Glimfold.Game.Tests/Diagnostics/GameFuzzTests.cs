using Glimfold.Drills;
using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Game.Tests.Diagnostics;

/// <summary>
/// The game's readers of outside input fed a few thousand seeded damaged inputs each: taken, or refused with a
/// clear error or a safe default, never another exception or a long stall. (The benchmark tool's fuzz mode runs
/// 100,000 a reader.)
/// </summary>
public class GameFuzzTests
{
    public static TheoryData<string> Readers => new(GameFuzzReaders.All(new GameTestHost().Engine).Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Readers))]
    public void Damaged_input_is_taken_or_refused_never_thrown(string name)
    {
        var host = new GameTestHost();
        var reader = GameFuzzReaders.All(host.Engine).Single(r => r.Name == name);
        Assert.NotEmpty(reader.Samples);
        var result = FuzzRun.Run(reader, name == "templates" ? 1500 : 3000, seed: 20261225);
        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults));
        Assert.True(result.Refused > 0 && result.Taken > 0, result.ToString());
    }
}
