/*
 * Runs the level check through a child process started for each call, and looks at the result the
 * caller gets back. ThroughTheProgram supplies the start information whenever WorkshopCheck asks
 * for it, and the tests cover a playable level, broken templates and cancellation. Each test gives
 * the check its own working folder.
 */
using System.Diagnostics;
using Glimfold.Desktop.Tests.Window;
using Glimfold.Engine.Platform;

namespace Glimfold.Desktop.Tests.Platform;

/// <summary>The workshop's check from the running game: the program itself in its check mode, as a child process
/// the caller awaits without blocking.</summary>
public class CheckModeTests
{
    private static readonly WorkshopContent Content = WorkshopContent.Default();

    /// <summary>
    /// The lambda receives the level and report paths and passes them on as arguments, with a log
    /// path derived from the level's. The program is a dll, so it comes first, as the argument
    /// dotnet runs.
    /// </summary>
    private static WorkshopCheck ThroughTheProgram(string work) => new((level, report) =>
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(WindowProcess.Program);
        foreach (var a in WorkshopCheck.ChildArguments(level, report, WorkshopCheck.LogBeside(level))) psi.ArgumentList.Add(a);
        WindowProcess.KeepOutOfThePlayersFolders(psi);
        return psi;
    }, work);

    [Fact]
    public async Task The_program_checks_a_level_in_a_child_and_reports_its_result_and_figures()
    {
        var work = TemporaryFolders.Create("check");
        var check = ThroughTheProgram(work);
        var level = WorkshopLevel.OpenGameLevel(6, Content).Level!;
        var result = await check.CheckAsync(level.ToTemplate());
        Assert.True(result.Green, result.Summary);
        // The hash ties the result to the level that was sent.
        Assert.Equal(level.ContentHash(), result.TemplateHash);
        Assert.Equal(3, result.Figures!.Bends);
        Assert.Equal("loses to a trap", result.Figures.StraightDrag);
        // A finished check must leave no folder behind in its working folder.
        Assert.Empty(Directory.EnumerateDirectories(work));
    }

    [Theory]
    [InlineData("{ \"name\": ", "not valid JSON")]
    [InlineData("{ \"name\": \"x\", \"components\": [ { \"type\": \"LevelContent\" } ] }", "no hand rig")]
    public async Task A_file_the_game_cannot_play_comes_back_red_with_its_problem(string template, string says)
    {
        var result = await ThroughTheProgram(TemporaryFolders.Create("check")).CheckAsync(template);
        Assert.False(result.Green);
        Assert.Contains(says, result.Summary);
    }

    [Fact]
    public async Task A_cancelled_check_stops_its_child()
    {
        var check = ThroughTheProgram(TemporaryFolders.Create("check"));
        // The 300 ms start here, so opening the level uses up part of them. The check must still
        // be running when they end, or nothing is thrown.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        var level = WorkshopLevel.OpenGameLevel(40, Content).Level!;
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => check.CheckAsync(level.ToTemplate(), cancel.Token));
    }
}
