using System.Reflection;
using System.Text.Json;
using Glimfold.Desktop;
using Glimfold.TestHost;

namespace Glimfold.Desktop.Tests;

/// <summary>The shipped program holds the game only: test scenes, benchmarks, fuzzing and drills live in tests/ and
/// tools/, and the program's build names none of those projects.</summary>
public class ShippedProgramTests
{
    private static readonly Assembly[] Shipped =
        [typeof(DesktopHost).Assembly, typeof(Glimfold.Engine.Engine).Assembly, typeof(GameStartup).Assembly];

    private static readonly string[] ForeignNameParts = ["Benchmark", "TestScene", "Fuzz", "Drill"];
    private static readonly string[] ForeignNamespaceParts = [".Tests", ".TestHost", ".Drills", ".Bench"];

    private static bool IsTestOrBenchType(Type type) =>
        ForeignNameParts.Any(part => type.Name.Contains(part, StringComparison.Ordinal)) ||
        ForeignNamespaceParts.Any(part => (type.Namespace ?? "").Contains(part, StringComparison.Ordinal));

    [Fact]
    public void No_test_or_benchmark_type_is_in_the_shipped_assemblies()
    {
        // The rule itself must bite: the test host's scenes are exactly what it is meant to keep out.
        Assert.True(IsTestOrBenchType(typeof(HostTestScene)));
        Assert.True(IsTestOrBenchType(typeof(MediaTestScene)));

        var found = Shipped.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .Where(IsTestOrBenchType)
            .Select(t => $"{t.Assembly.GetName().Name}: {t.FullName}")
            .ToList();
        Assert.Empty(found);
    }

    [Fact]
    public void The_program_depends_on_the_engine_and_the_game_only()
    {
        // Glimfold.deps.json beside the tests is the program's own: its project entries are what the build links in.
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Glimfold.deps.json")));
        var projects = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(p => p.Value.GetProperty("type").GetString() == "project")
            .Select(p => p.Name.Split('/')[0])
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Equal(["Glimfold", "Glimfold.Engine", "Glimfold.Game"], projects);
    }
}
