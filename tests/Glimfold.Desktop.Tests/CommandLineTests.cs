/*
 * Runs argument arrays through HostOptionsParser and checks the options, error messages and usage
 * text that come back. NewLine builds a game command line and a contact-sheet option and joins
 * them into the program description the parser works from. One parse leaves its outcome in two
 * places: host options in the returned result, the game's and sheet's values on the objects that
 * made up the program. Parse gathers both for lines that must succeed, while ParseResult hands
 * back the bare result for lines that must be refused.
 */
using Glimfold.Desktop.Development;
using Glimfold.Engine.Platform;

namespace Glimfold.Desktop.Tests;

/// <summary>The program's whole command line: the host's options, the game's and the window's development option,
/// composed as Program.cs composes them.</summary>
public class CommandLineTests
{
    private sealed record Parsed(HostOptions Host, GameOptions Game, string? ContactSheetFile);

    /// <summary>
    /// Hands back the parts along with the program, because after a parse the game's values are
    /// read from the game object and the sheet's file from the sheet object. Each call makes new
    /// ones, so no value carries over from an earlier parse.
    /// </summary>
    private static (CommandLineProgram Program, GameCommandLine Game, ContactSheetOption Sheet) NewLine()
    {
        var game = new GameCommandLine();
        var sheet = new ContactSheetOption();
        return (game.Program(sheet), game, sheet);
    }

    /// <summary>
    /// For lines expected to fail: only the result matters, so the game and sheet objects are
    /// dropped.
    /// </summary>
    private static HostOptionsParseResult ParseResult(string[] args) => HostOptionsParser.Parse(args, NewLine().Program);

    /// <summary>
    /// Fails the test unless the line is accepted. The game and sheet values are read only after
    /// the parser has run, since the parse is what fills them in.
    /// </summary>
    private static Parsed Parse(params string[] args)
    {
        var (program, game, sheet) = NewLine();
        var r = HostOptionsParser.Parse(args, program);
        // The parser's own error is the assertion message, so an unexpected refusal shows its
        // reason in the test output.
        Assert.True(r.Succeeded, r.Error);
        Assert.Null(r.Error);
        return new Parsed(r.Options!, game.Game, sheet.File);
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var (o, game, sheet) = Parse();
        // Comparing whole objects also catches a changed default that none of the single checks
        // below names.
        Assert.Equal(new HostOptions { Application = GameCommandLine.Application, Scene = GameStartup.DefaultScene }, o);
        Assert.Equal(new GameOptions(), game);
        Assert.Null(sheet);
        Assert.False(o.Headless);
        Assert.Equal("main", o.Scene);
        Assert.Null(o.Frames);
        // Frames and frame time are separate: with no --frame-time given, the headless step still
        // comes out as a 60th of a second.
        Assert.Equal(1f / 60f, o.HeadlessFrameTime);
    }

    [Fact]
    public void Every_option_is_read_in_both_value_forms()
    {
        // Mixes "--name value" with "--name=value" on one line, so a value taken wrongly would
        // also upset the options after it. Level 99 is the highest accepted; 100 is among the
        // refused lines below.
        var (o, game, sheet) = Parse("--headless", "--data-dir", "/d", "--cache-dir=/c", "--frames", "600", "--frame-time=0.02",
            "--realtime", "--level", "99", "--input", "in.txt", "--log=/l/x.log", "--scene", "menu",
            "--screenshot", "s.png", "--window", "540x960", "--remote-config", "https://example.org/rc.json", "--help",
            "--dev", "--verbose", "--contact-sheet=sheet.png", "--content-dir", "/content",
            "--check-level", "level.json", "--check-report=report.json");
        // One argument may fill two properties: "540x960" becomes width 540 and height 960. The
        // remote config, level, dev and check options are missing here because they belong to the
        // game's options, compared next.
        Assert.Equal(new HostOptions
        {
            Application = GameCommandLine.Application,
            Headless = true, DataDirectory = "/d", CacheDirectory = "/c", Frames = 600, FrameTime = 0.02f,
            Realtime = true, InputFile = "in.txt", LogFile = "/l/x.log", Scene = "menu",
            ScreenshotFile = "s.png", WindowWidth = 540, WindowHeight = 960,
            ShowHelp = true, Verbose = true, ContentDirectory = "/content",
        }, o);
        Assert.Equal(new GameOptions
        {
            Level = 99, RemoteConfigUrl = "https://example.org/rc.json", Dev = true,
            CheckLevelFile = "level.json", CheckReportFile = "report.json",
        }, game);
        Assert.Equal("sheet.png", sheet);
        Assert.Equal(0.02f, o.HeadlessFrameTime);
    }

    [Fact]
    public void A_repeated_option_keeps_its_last_value_and_the_folders_reach_the_engine()
    {
        var (o, game, _) = Parse("--level", "3", "--level", "7", "--data-dir", "/tmp/a", "--cache-dir", "/tmp/b", "--headless");
        Assert.Equal(7, game.Level);
        var e = o.ToEngineOptions();
        Assert.Equal(("/tmp/a", "/tmp/b", true), (e.DataDirectory, e.CacheDirectory, e.Headless));
        // Without --log the log path is derived from the data folder, here
        // /tmp/a/logs/glimfold.log; an explicit log file replaces that path entirely, as the next
        // check shows on a copy.
        Assert.Equal(Path.Combine("/tmp/a", "logs", "glimfold.log"), o.ResolveLogFile());
        Assert.Equal("/x.log", (o with { LogFile = "/x.log" }).ResolveLogFile());
    }

    /// <summary>
    /// The first string of each row is the expected start of the error, and the rest become the
    /// arguments. Rows probe both sides of a range (level 0 and 100), a number too big for an int
    /// (99999999999), a comma as decimal separator, an empty value after "=", and each half of the
    /// --check-level and --check-report pair alone.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unexpected argument 'level5'", "level5")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames=")]
    [InlineData("--frames expects", "--frames", "0")]
    [InlineData("--frames expects", "--frames", "-5")]
    [InlineData("--frames expects", "--frames", "ten")]
    [InlineData("--frames expects", "--frames", "1.5")]
    [InlineData("--frames expects", "--frames", "99999999999")]
    [InlineData("--level expects", "--level", "0")]
    [InlineData("--level expects", "--level", "100")]
    [InlineData("--frame-time expects", "--frame-time", "0")]
    [InlineData("--frame-time expects", "--frame-time", "-0.1")]
    [InlineData("--frame-time expects", "--frame-time", "2")]
    [InlineData("--frame-time expects", "--frame-time", "NaN")]
    [InlineData("--frame-time expects", "--frame-time", "0,02")]
    [InlineData("--window expects", "--window", "540")]
    [InlineData("--window expects", "--window", "0x960")]
    [InlineData("--window expects", "--window", "540x")]
    [InlineData("--window expects", "--window", "-540x960")]
    [InlineData("--window expects", "--window", "99999x10")]
    [InlineData("--remote-config expects", "--remote-config", "ftp://host/x")]
    [InlineData("--remote-config expects", "--remote-config", "not a url")]
    [InlineData("--scene needs a name", "--scene", " ")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--data-dir needs a value", "--headless", "--data-dir")]
    [InlineData("--check-level and --check-report go together", "--check-level", "level.json")]
    [InlineData("--check-level and --check-report go together", "--check-report", "report.json")]
    [InlineData("--check-level needs a value", "--check-level")]
    public void Bad_command_lines_are_refused_with_a_message_naming_the_problem(string expected, params string[] args)
    {
        var r = ParseResult(args);
        Assert.False(r.Succeeded);
        Assert.Null(r.Options);
        // Only the start is compared, so the rest of a message can be reworded without touching
        // the rows.
        Assert.StartsWith(expected, r.Error);
    }

    [Fact]
    public void The_usage_text_lists_every_option()
    {
        // The space after the name keeps a longer option that merely begins with the same text
        // from counting as a match.
        foreach (var name in new[] { "--headless", "--data-dir", "--cache-dir", "--frames", "--frame-time", "--realtime",
                     "--level", "--input", "--log", "--scene", "--screenshot", "--window", "--remote-config", "--help",
                     "--contact-sheet", "--content-dir", "--dev", "--verbose", "--editor", "--check-level", "--check-report" })
            Assert.Contains(name + " ", HostOptionsParser.UsageFor(NewLine().Program));
    }

    [Fact]
    public void The_usage_text_names_the_game_its_folders_and_its_scene()
    {
        var usage = HostOptionsParser.UsageFor(NewLine().Program);
        foreach (var part in new[] { "Usage: Glimfold [options]", "~/.local/share/Glimfold", "~/.cache/Glimfold",
                     "<data dir>/logs/glimfold.log", "default \"main\"", "$GLIMFOLD_CONTENT", "(1..99)" })
            Assert.Contains(part, usage);
    }

    /// <summary>
    /// Three outcomes are kept apart: null when the editor was not asked for, an empty string when
    /// it was asked for without a file, and otherwise the file name. Code that treats null and
    /// empty alike would lose the difference.
    /// </summary>
    [Theory]
    [InlineData(null, "--verbose")]
    [InlineData("", "--editor")]                              // a new level
    [InlineData("", "--editor", "--window", "540x960")]       // an option after it is not its file
    [InlineData("my level.json", "--editor", "my level.json")]
    [InlineData("a.json", "--editor=a.json", "--verbose")]
    public void The_editor_takes_its_level_file_only_when_one_follows(string? expected, params string[] args) =>
        Assert.Equal(expected, Parse(args).Game.Editor);
}
