using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Glimfold.Levels.Tests;

/// <summary>
/// The workshop's check is the level check: on the game's first twenty levels it is green, as the level check is,
/// and its figures are the level report's; a level broken on purpose is red and says why.
/// </summary>
[Collection(LevelCheckCollection.Name)]
public class WorkshopCheckTests
{
    private static readonly WorkshopContent Content = WorkshopContent.Default();

    public static TheoryData<int> FirstTwenty() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(FirstTwenty))]
    public void The_check_is_green_on_a_game_level_and_its_figures_are_the_level_report_s(int n)
    {
        var level = WorkshopLevel.OpenGameLevel(n, Content).Level!;
        var result = WorkshopCheck.Run(level.ToTemplate(), CheckRules.ForGameLevel(n));
        Assert.True(result.Green, $"level {n}: " + string.Join("; ", result.Failures));
        Assert.Equal(level.ContentHash(), result.TemplateHash);

        var row = ReportRow(n);
        var f = result.Figures!;
        Assert.Equal(row.Bends, f.Bends);
        Assert.Equal(row.PathLength, MathF.Round(f.PathLength, 1));
        // The trap figure follows moving traps, which a custom load meets a frame or two later in their cycle.
        Assert.Equal(row.ClosestTrap is null, f.ClosestTrap is null);
        if (row.ClosestTrap is { } trap) Assert.InRange(f.ClosestTrap!.Value, trap - 0.05f, trap + 0.05f);
        if (n >= CheckRules.PuzzleFrom) Assert.Equal(row.StraightDrag, f.StraightDrag);
    }

    private sealed record Row(int Bends, float PathLength, float? ClosestTrap, string StraightDrag);

    // The figures table of content/levels/README.md, which the level report writes.
    private static Row ReportRow(int n)
    {
        var readme = File.ReadAllText(Path.Combine(Content.ContentRoot, "levels", "README.md"));
        var m = Regex.Match(readme, $@"^\| {n} \| (\d+) \| ([\d.]+) \| ([\d.]+|-) \| [^|]+\| [^|]+\| [^|]+\| ([^|]+) \|$", RegexOptions.Multiline);
        Assert.True(m.Success, $"no figures row for level {n}");
        static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        return new Row(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), F(m.Groups[2].Value),
            m.Groups[3].Value == "-" ? null : F(m.Groups[3].Value), m.Groups[4].Value.Trim());
    }

    /// <summary>Levels broken on purpose, each with what the check must say.</summary>
    public static TheoryData<string, Func<string>, string> Broken() => new()
    {
        { "the solution misses the target", () => Edited(4, l => new SetPoint(l.HintLine!.Id, PointLists.Hint, 0, new Vector2(-2.4f, 3.5f))),
            "the solution does not win at a calm pace" },
        { "nothing stands in the way", StraightLevel, "a straight drag from the hand to the target wins" },
        { "the target under the HUD", () => Edited(6, l => new MovePart(l.FindByName("target")!.Id, l.FindByName("target")!.Position + new Vector2(0, 1.5f))),
            "in view: target" },
        { "the level cannot be built", () => WorkshopLevel.CreateNew(Content).ToTemplate().Replace("\"nb_kill\": 1", "\"nb_kill\": \"one\""),
            "the level cannot be played" },
    };

    private static string Edited(int n, Func<WorkshopLevel, WorkshopEdit> edit)
    {
        var level = WorkshopLevel.OpenGameLevel(n, Content).Level!.Copy();
        var r = new EditHistory(level).Do(edit(level));
        Assert.True(r.Done, r.Refusal);
        return level.ToTemplate();
    }

    // A new level with a troublemaker right above the shoulder, where the new level's solution ends.
    private static string StraightLevel()
    {
        var level = WorkshopLevel.CreateNew(Content);
        var target = WorkshopPalette.Load(Content).First(e => e.DisplayName == "Troublemaker");
        Assert.True(new EditHistory(level).Do(new PlacePart(target, new Vector2(0, 0.4f))).Done);
        return level.ToTemplate();
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_broken_on_purpose_is_red_and_says_why(string name, Func<string> template, string says)
    {
        var result = WorkshopCheck.Run(template());
        Assert.False(result.Green, $"{name}: green");
        Assert.Contains(result.Failures, f => f.Contains(says, StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_level_with_a_target_behind_a_wall_checks_green()
    {
        var level = WorkshopLevel.CreateNew(Content);
        var history = new EditHistory(level);
        var palette = WorkshopPalette.Load(Content);
        history.Do(new PlacePart(palette.First(e => e.DisplayName == "Troublemaker"), new Vector2(0, 0.4f)));
        // A ledge across the straight way; the solution goes round its left end.
        history.Do(new PlacePart(palette.First(e => e.DisplayName == "Ledge"), new Vector2(0.3f, -1.5f)));
        history.Do(new SetHintPath([new Vector2(0, 1.4f), new Vector2(-1.9f, -0.6f), new Vector2(-1.9f, -2.2f), new Vector2(0, -4.3f)]));
        var result = WorkshopCheck.Run(level.ToTemplate());
        Assert.True(result.Green, string.Join("; ", result.Failures));
        Assert.Equal("stops at a wall", result.Figures!.StraightDrag);
        Assert.True(result.Figures.Bends >= 1);
    }
}
