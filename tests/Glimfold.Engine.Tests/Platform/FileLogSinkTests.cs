/*
 * Checks the file log sink on its own and then as HostLogging wires it up from parsed options. The
 * sink tests cover line format, concurrent writes, appending, rotation, and failures at open and
 * at write, which are reported through properties instead of exceptions. The host tests start
 * logging for a temporary data folder, write through the shared Log and compare what reached the
 * file and the console. Sinks are disposed before their files are read.
 */
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Tests.Storage;

namespace Glimfold.Engine.Tests.Platform;

public class FileLogSinkTests
{
    [Fact]
    public void Lines_carry_a_timestamp_and_level_and_lines_from_many_threads_stay_whole()
    {
        using var dir = new TempFolder();
        // The test does not create the "logs" folder; opening the sink has to succeed without it.
        var path = Path.Combine(dir.Path, "logs", "glimfold.log");
        using (var sink = new FileLogSink(path))
        {
            Assert.True(sink.IsOpen, sink.OpenError);
            sink.Write(LogLevel.Warning, "first");
            // Parallel.For returns only when all its work is done, so "last" really is the final
            // line. The total is 8 * 100 + 2 = 802.
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"thread {t} line {i}");
            });
            sink.Write(LogLevel.Error, "last");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(802, lines.Length);
        // Levels are padded to five characters, hence two spaces after WARN and INFO but one after
        // ERROR.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} WARN  first$", lines[0]);
        Assert.Matches(@"^\S+ \S+ ERROR last$", lines[^1]);
        // The order between threads is not fixed, so each line is matched only for being whole.
        Assert.All(lines[1..^1], l => Assert.Matches(@"^\S+ \S+ INFO  thread \d line \d+$", l));

        // Reopening appends.
        using (var again = new FileLogSink(path)) again.Write(LogLevel.Info, "appended");
        Assert.EndsWith("INFO  appended", File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_an_inert_sink_that_never_throws()
    {
        using var dir = new TempFolder();
        // A plain file stands where the path needs a folder, so the open must fail.
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "");
        using var sink = new FileLogSink(Path.Combine(blocker, "glimfold.log"));
        Assert.False(sink.IsOpen);
        Assert.NotNull(sink.OpenError);
        sink.Write(LogLevel.Error, "goes nowhere");
        // The using declaration disposes again at the end, so a second Dispose has to be harmless
        // too.
        sink.Dispose();
        sink.Write(LogLevel.Error, "after dispose");
    }

    [Fact]
    public void An_oversized_log_is_rotated_at_open()
    {
        using var dir = new TempFolder();
        var path = dir.File("glimfold.log");
        // One byte over the limit is enough to rotate. The old content moves to the ".1" file with
        // its length unchanged, and the new log holds just the fresh line.
        File.WriteAllBytes(path, new byte[FileLogSink.MaxBytesAtOpen + 1]);
        using (var sink = new FileLogSink(path)) sink.Write(LogLevel.Info, "fresh");
        Assert.Equal(FileLogSink.MaxBytesAtOpen + 1, new FileInfo(path + ".1").Length);
        Assert.Single(File.ReadAllLines(path));
    }

    // The log file is named after the program the host runs.
    private static readonly CommandLineProgram Program = new(new ApplicationInfo("Glimfold"));

    [Fact]
    public void Host_logging_writes_to_the_log_file_under_the_data_folder()
    {
        using var dir = new TempFolder();
        var options = HostOptionsParser.Parse(["--data-dir", dir.Path], Program).Options!;
        // Log is shared by the whole process, so a unique marker picks out this test's lines from
        // others that may arrive meanwhile.
        var marker = Guid.NewGuid().ToString("N");
        using (HostLogging.Start(options)) Log.Info(marker);
        // Carries the marker as well, so finding a single matching line proves that disposing the
        // logging detached the file.
        Log.Info("after detaching " + marker);
        var lines = File.ReadAllLines(Path.Combine(dir.Path, "logs", "glimfold.log"));
        Assert.Single(lines, l => l.Contains(marker));
        Assert.EndsWith("INFO  " + marker, lines.Single(l => l.Contains(marker)));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_console_shows_info_lines_only_when_verbose_while_the_file_keeps_them(bool verbose, bool infoOnConsole)
    {
        using var dir = new TempFolder();
        var args = verbose ? new[] { "--data-dir", dir.Path, "--verbose" } : ["--data-dir", dir.Path];
        var options = HostOptionsParser.Parse(args, Program).Options!;
        var marker = Guid.NewGuid().ToString("N");
        var console = new StringWriter();
        var before = Console.Out;
        // Replaced before logging starts, and put back in the finally block because the console
        // writer belongs to the whole process and a failed run would otherwise leave it
        // redirected.
        Console.SetOut(console);
        try
        {
            using (HostLogging.Start(options))
            {
                Log.Info("info " + marker);
                Log.Warning("warning " + marker);
            }
        }
        finally { Console.SetOut(before); }
        // Verbose decides only whether info lines reach the console; warnings must appear there in
        // both cases.
        Assert.Equal(infoOnConsole, console.ToString().Contains("info " + marker));
        Assert.Contains("warning " + marker, console.ToString());
        var file = File.ReadAllText(Path.Combine(dir.Path, "logs", "glimfold.log"));
        Assert.Contains("info " + marker, file);
    }

    [Fact]
    public void A_log_file_that_opens_but_cannot_be_written_stops_and_says_why()
    {
        // This Linux device opens normally but refuses writes with a "no space" error. Where it
        // does not exist, the test ends without checking anything.
        if (!File.Exists("/dev/full")) return;
        using var sink = new FileLogSink("/dev/full");
        Assert.True(sink.IsOpen);
        sink.Write(LogLevel.Info, "a line the disk cannot take");
        // The failed write does not throw; it closes the sink and keeps the reason in WriteError.
        Assert.False(sink.IsOpen);
        Assert.Contains("space", sink.WriteError, StringComparison.OrdinalIgnoreCase);
    }
}
