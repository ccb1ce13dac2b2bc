using System.Text.RegularExpressions;
using Glimfold.Engine;
using Glimfold.Game.Tests.Gameplay;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>The JSON examples in the kit's README are what level authors copy: each must load in a level.</summary>
public class KitReadmeTests
{
    public static TheoryData<string> Examples()
    {
        var readme = File.ReadAllText(Path.Combine(EngineOptions.DefaultContentRoot(), "prefabs", "level", "README.md"));
        var data = new TheoryData<string>();
        foreach (Match m in Regex.Matches(readme, "```json\\n(.*?)```", RegexOptions.Singleline)) data.Add(m.Groups[1].Value);
        return data;
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void An_example_from_the_readme_loads_in_a_level(string example)
    {
        var f = new HandFixture(HandFixture.LevelJson(example));
        Assert.NotNull(f.Host.Game.currentLevel);
        f.Host.Frames(60);
        Assert.False(f.LevelRoot.isLose);
    }
}
