using Glimfold.Engine.Platform;

namespace Glimfold.Engine.Tests.Platform;

public class HostOptionsParserTests
{
    private static HostOptions Parse(params string[] args)
    {
        var r = HostOptionsParser.Parse(args);
        Assert.True(r.Succeeded, r.Error);
        Assert.Null(r.Error);
        return r.Options!;
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Parse();
        Assert.Equal(new HostOptions(), o);
        Assert.False(o.Headless);
        Assert.Equal("main", o.Scene);
        Assert.Null(o.Frames);
        Assert.Equal(1f / 60f, o.HeadlessFrameTime);
    }

    [Fact]
    public void Every_option_is_read_in_both_value_forms()
    {
        var o = Parse("--headless", "--data-dir", "/d", "--cache-dir=/c", "--frames", "600", "--frame-time=0.02",
            "--realtime", "--level", "99", "--input", "in.txt", "--log=/l/x.log", "--scene", "menu",
            "--screenshot", "s.png", "--window", "540x960", "--remote-config", "https://example.org/rc.json", "--help",
            "--dev", "--verbose", "--contact-sheet=sheet.png", "--check-level", "level.json", "--check-report=report.json");
        Assert.Equal(new HostOptions
        {
            Headless = true, DataDirectory = "/d", CacheDirectory = "/c", Frames = 600, FrameTime = 0.02f,
            Realtime = true, Level = 99, InputFile = "in.txt", LogFile = "/l/x.log", Scene = "menu",
            ScreenshotFile = "s.png", WindowWidth = 540, WindowHeight = 960,
            RemoteConfigUrl = "https://example.org/rc.json", ShowHelp = true, Dev = true, Verbose = true,
            ContactSheetFile = "sheet.png", CheckLevelFile = "level.json", CheckReportFile = "report.json",
        }, o);
        Assert.Equal(0.02f, o.HeadlessFrameTime);
    }

    [Fact]
    public void A_repeated_option_keeps_its_last_value_and_the_folders_reach_the_engine()
    {
        var o = Parse("--level", "3", "--level", "7", "--data-dir", "/tmp/a", "--cache-dir", "/tmp/b", "--headless");
        Assert.Equal(7, o.Level);
        var e = o.ToEngineOptions();
        Assert.Equal(("/tmp/a", "/tmp/b", true), (e.DataDirectory, e.CacheDirectory, e.Headless));
        Assert.Equal(Path.Combine("/tmp/a", "logs", "glimfold.log"), o.ResolveLogFile());
        Assert.Equal("/x.log", (o with { LogFile = "/x.log" }).ResolveLogFile());
    }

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
    public void Bad_command_lines_are_refused_with_a_message_naming_the_problem(string expected, params string[] args)
    {
        var r = HostOptionsParser.Parse(args);
        Assert.False(r.Succeeded);
        Assert.Null(r.Options);
        Assert.StartsWith(expected, r.Error);
    }

    [Fact]
    public void The_usage_text_lists_every_option()
    {
        foreach (var name in new[] { "--headless", "--data-dir", "--cache-dir", "--frames", "--frame-time", "--realtime",
                     "--level", "--input", "--log", "--scene", "--screenshot", "--window", "--remote-config", "--help",
                     "--contact-sheet", "--editor", "--check-level", "--check-report" })
            Assert.Contains(name + " ", HostOptionsParser.Usage);
    }

    [Theory]
    [InlineData(null, "--verbose")]
    [InlineData("", "--editor")]                              // a new level
    [InlineData("", "--editor", "--window", "540x960")]       // an option after it is not its file
    [InlineData("my level.json", "--editor", "my level.json")]
    [InlineData("a.json", "--editor=a.json", "--verbose")]
    public void The_editor_takes_its_level_file_only_when_one_follows(string? expected, params string[] args)
    {
        var r = HostOptionsParser.Parse(args);
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal(expected, r.Options!.Editor);
    }
}
