using System.Net;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Platform.Web;

namespace Glimfold.Engine.Tests.Platform;

/// <summary>The host's command line as any program extends it (the game's own options are tested with the program).</summary>
public class HostOptionsParserTests
{
    /// <summary>A program's options: a switch, a value and an optional value; "--count" refuses what is not a digit.</summary>
    private sealed class Extra : ICommandLineExtension
    {
        public List<(string Name, string? Value)> Read { get; } = new();

        public IReadOnlyList<CommandLineOption> Options { get; } =
        [
            new("--fast", "go fast"),
            new("--count", "how many") { ValueName = "N" },
            new("--open", "open FILE, or a new one") { ValueName = "FILE", ValueIsOptional = true },
        ];

        /// <summary>"--count" needs "--fast": a rule between options, told once the line is read.</summary>
        string? ICommandLineExtension.Complete() =>
            Read.Any(r => r.Name == "--count") && Read.All(r => r.Name != "--fast") ? "--count goes with --fast" : null;

        string? ICommandLineExtension.Read(string name, string? value)
        {
            if (name == "--count" && !(value ?? "").All(char.IsAsciiDigit)) return $"--count expects digits, got '{value}'";
            Read.Add((name, value));
            return null;
        }
    }

    private static readonly ApplicationInfo Tool = new("Tool Box") { Version = "2.5", ContentVariable = "TOOL_BOX_CONTENT" };

    [Fact]
    public void A_programs_options_are_read_in_order_by_the_hosts_rules()
    {
        var extra = new Extra();
        var program = new CommandLineProgram(Tool) { DefaultScene = "start", Extensions = [extra] };
        var r = HostOptionsParser.Parse(["--fast", "--count", "3", "--headless", "--open", "--count=12", "--open", "a.txt",
            "--open=b.txt", "--open=", "--open"], program);
        Assert.True(r.Succeeded, r.Error);
        Assert.True(r.Options!.Headless);
        Assert.Equal(("start", Tool), (r.Options.Scene, r.Options.Application));
        Assert.Equal([("--fast", null), ("--count", "3"), ("--open", null), ("--count", "12"), ("--open", "a.txt"),
            ("--open", "b.txt"), ("--open", ""), ("--open", null)], extra.Read);
    }

    [Theory]
    [InlineData("--fast takes no value", "--fast=yes")]
    [InlineData("--count needs a value", "--count")]
    [InlineData("--count expects digits, got 'x'", "--count", "x")]
    [InlineData("--count expects digits, got 'x'", "--count", "x", "--frames", "0")] // the first fault is the one told
    [InlineData("--frames expects", "--frames", "0", "--count", "x")]
    [InlineData("unknown option '--level'", "--level", "3")] // an engine with no program has no game options
    [InlineData("--count goes with --fast", "--count", "3")]
    public void A_programs_options_are_refused_like_the_hosts(string expected, params string[] args)
    {
        var r = HostOptionsParser.Parse(args, new CommandLineProgram(Tool) { Extensions = [new Extra()] });
        Assert.False(r.Succeeded);
        Assert.StartsWith(expected, r.Error);
    }

    [Fact]
    public void The_usage_text_and_the_folders_carry_the_programs_name_and_no_other()
    {
        var usage = HostOptionsParser.UsageFor(new CommandLineProgram(Tool) { DefaultScene = "start", Extensions = [new Extra()] });
        foreach (var part in new[] { "Usage: Tool Box [options]", "~/.local/share/Tool Box", "logs/tool box.log",
                     "$TOOL_BOX_CONTENT", "default \"start\"", "--fast ", "--count N ", "--open [FILE] ", "--help " })
            Assert.Contains(part, usage);
        Assert.DoesNotContain("Glimfold", HostOptionsParser.Usage);
        Assert.DoesNotContain("--level", HostOptionsParser.Usage);

        var o = HostOptionsParser.Parse([], new CommandLineProgram(Tool)).Options!;
        var engine = o.ToEngineOptions();
        Assert.Equal(Tool, engine.Application);
        Assert.Equal("Tool Box", Path.GetFileName(engine.DataDirectory));
        Assert.Equal("Tool Box", Path.GetFileName(engine.CacheDirectory));
        Assert.Equal("tool box.log", Path.GetFileName(o.ResolveLogFile()));
    }

    [Fact]
    public void Content_is_the_command_lines_folder_then_the_programs_variable_then_the_folder_beside_the_program()
    {
        // A variable of this test's own, so no parallel test sees it.
        var app = new ApplicationInfo("Probe") { ContentVariable = "PROBE_CONTENT_" + Guid.NewGuid().ToString("N") };
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        Assert.Equal(beside, app.ResolveContentRoot(null));
        Assert.Equal(beside, new EngineOptions().ContentRoot);
        Environment.SetEnvironmentVariable(app.ContentVariable, "/from/the/variable");
        try
        {
            Assert.Equal("/from/the/variable", app.ResolveContentRoot(null));
            Assert.Equal("/from/the/line", app.ResolveContentRoot("/from/the/line"));
            var o = HostOptionsParser.Parse(["--content-dir", "/from/the/line"], new CommandLineProgram(app)).Options!;
            Assert.Equal("/from/the/line", o.ToEngineOptions().ContentRoot);
        }
        finally { Environment.SetEnvironmentVariable(app.ContentVariable, null); }
        // The build puts the content beside every program that reads it, tests included.
        Assert.True(File.Exists(Path.Combine(beside, "scenes", "main.json")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void An_application_name_is_a_plain_folder_name(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => new ApplicationInfo(name));

    private sealed class AgentRecorder : HttpMessageHandler
    {
        public string? Agent { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Agent = request.Headers.UserAgent.ToString();
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("ok") });
        }
    }

    [Theory]
    [InlineData("Tool Box", "2.5", "Tool-Box/2.5")]
    [InlineData("engine", "1.0", "engine/1.0")]
    public async Task Web_requests_name_the_program_in_their_user_agent(string name, string version, string expected)
    {
        var recorder = new AgentRecorder();
        using var web = new WebRequests(recorder, new ApplicationInfo(name) { Version = version });
        var result = await web.GetTextAsync("http://example.invalid/x", 100);
        Assert.True(result.Succeeded);
        Assert.Equal(expected, recorder.Agent);
    }
}
