using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Glimfold.Bench;

/// <summary>
/// The start-up mode: the released game against a bare MonoGame window (tools/Glimfold.BareWindow), both published
/// self-contained with ReadyToRun for linux-x64 (the game as its release script makes it, composite; the bare window
/// plain, its quicker way), started alternately under one virtual display. Each run
/// prints its first-frame time (the program's own "first frame presented N ms after start" line) and its peak
/// memory (VmHWM, polled from /proc while it runs); then the medians and the ratios game/bare. The game shows the
/// home screen at 540x960 for <see cref="GameFrames"/> frames, on a data and cache folder of its own that the
/// first (uncounted) round fills, as a player's second start finds them.
/// Run: dotnet run -c Release --project tools/Glimfold.Bench -- startup [release=DIR] [bare=DIR] [rounds=N]
/// (without release= it runs tools/release/make-release.sh into a temporary folder; without a DISPLAY or with
/// Xvfb installed it starts its own Xvfb).
/// </summary>
public static class StartupBench
{
    private const int GameFrames = 60;
    private static readonly Regex FirstFrame = new(@"first frame presented (\d+) ms after start", RegexOptions.Compiled);

    public static void Run(BenchReport report, IReadOnlyDictionary<string, string> options)
    {
        var work = Path.Combine(Path.GetTempPath(), "glimfold-startup-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
        Process? xvfb = null;
        try
        {
            var repo = RepositoryRoot();
            var release = options.TryGetValue("release", out var r) ? Path.GetFullPath(r) : BuildRelease(repo, work);
            var bare = options.TryGetValue("bare", out var b) ? Path.GetFullPath(b) : BuildBare(repo, work);
            var rounds = options.TryGetValue("rounds", out var n) ? int.Parse(n, CultureInfo.InvariantCulture) : 7;
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (File.Exists("/usr/bin/Xvfb") || string.IsNullOrEmpty(display)) (xvfb, display) = StartXvfb();

            var data = Path.Combine(work, "data");
            var cache = Path.Combine(work, "cache");
            var game = new ProcessStartInfo(Path.Combine(release, "Glimfold"))
            {
                ArgumentList = { "--window", "540x960", "--frames", GameFrames.ToString(CultureInfo.InvariantCulture),
                    "--data-dir", data, "--cache-dir", cache, "--verbose" },
            };
            var bareWindow = new ProcessStartInfo(Path.Combine(bare, "BareWindow"));
            foreach (var psi in new[] { game, bareWindow }) psi.Environment["DISPLAY"] = display;

            // Round 0 warms the page cache, the shader cache and the game's folders; it is not counted.
            var gameRuns = new List<(double Ms, double Mb)>();
            var bareRuns = new List<(double Ms, double Mb)>();
            for (var round = 0; round <= rounds; round++)
            {
                var g = Measure(game);
                var w = Measure(bareWindow);
                if (round == 0) continue;
                gameRuns.Add(g);
                bareRuns.Add(w);
                report.Add($"startup.round{round}.game.first_frame", g.Ms, "ms");
                report.Add($"startup.round{round}.game.peak_memory", g.Mb, "MB");
                report.Add($"startup.round{round}.bare.first_frame", w.Ms, "ms");
                report.Add($"startup.round{round}.bare.peak_memory", w.Mb, "MB");
            }
            var gameMs = Median(gameRuns.Select(x => x.Ms));
            var bareMs = Median(bareRuns.Select(x => x.Ms));
            var gameMb = Median(gameRuns.Select(x => x.Mb));
            var bareMb = Median(bareRuns.Select(x => x.Mb));
            report.Add("startup.game.first_frame_median", gameMs, "ms");
            report.Add("startup.bare.first_frame_median", bareMs, "ms");
            report.Add("startup.game.peak_memory_median", gameMb, "MB");
            report.Add("startup.bare.peak_memory_median", bareMb, "MB");
            report.Add("startup.first_frame_ratio", gameMs / bareMs, "x (goal <= 2)");
            report.Add("startup.peak_memory_ratio", gameMb / bareMb, "x (goal <= 1.6)");
        }
        finally
        {
            if (xvfb is not null)
            {
                try { xvfb.Kill(); xvfb.WaitForExit(); } catch (InvalidOperationException) { }
                xvfb.Dispose();
            }
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Runs one program to its end: its first-frame line and its peak resident memory in MB.</summary>
    private static (double Ms, double Mb) Measure(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {psi.FileName}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var statusFile = $"/proc/{p.Id}/status";
        long peakKb = 0;
        var deadline = Stopwatch.GetTimestamp() + 60 * Stopwatch.Frequency;
        while (!p.HasExited)
        {
            // VmHWM only grows; the last reading before the exit is the process's peak.
            peakKb = Math.Max(peakKb, ReadHighWater(statusFile));
            if (Stopwatch.GetTimestamp() > deadline)
            {
                p.Kill(true);
                throw new TimeoutException($"{psi.FileName} did not finish in 60 s");
            }
            Thread.Sleep(2);
        }
        p.WaitForExit();
        var output = stdout.Result + stderr.Result;
        var m = FirstFrame.Match(output);
        if (p.ExitCode != 0 || !m.Success)
            throw new InvalidOperationException($"{psi.FileName} exited {p.ExitCode} without a first-frame line:\n{output}");
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), peakKb / 1024.0);
    }

    private static long ReadHighWater(string statusFile)
    {
        try
        {
            foreach (var line in File.ReadLines(statusFile))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(6).Trim();
                var end = digits.IndexOf(' ');
                return long.Parse(end < 0 ? digits : digits[..end], CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { } // the process ended between two readings
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string BuildRelease(string repo, string work)
    {
        var out_ = Path.Combine(work, "release");
        RunOrThrow("bash", repo, Path.Combine(repo, "tools", "release", "make-release.sh"), out_);
        File.Delete(Path.Combine(out_, "glimfold-linux-x64.tar.gz")); // only the folder is started
        return Path.Combine(out_, "glimfold");
    }

    private static string BuildBare(string repo, string work)
    {
        var dir = Path.Combine(work, "bare");
        RunOrThrow("dotnet", repo, "publish", Path.Combine(repo, "tools", "Glimfold.BareWindow"), "-c", "Release",
            "-r", "linux-x64", "--self-contained", "true", "-p:PublishReadyToRun=true", "-p:DebugType=none", "-o", dir);
        return dir;
    }

    private static void RunOrThrow(string file, string workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed:\n{stdout.Result}{stderr.Result}");
    }

    /// <summary>A virtual display of our own (1600x2000, 24 bits), so both programs draw under the same one.</summary>
    private static (Process, string) StartXvfb()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x2000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start Xvfb");
        _ = p.StandardError.ReadToEndAsync();
        var number = p.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb gave no display number");
        return (p, ":" + number.Trim());
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Glimfold.sln"))) return d.FullName;
        throw new InvalidOperationException("the benchmark tool does not run inside the repository");
    }
}
