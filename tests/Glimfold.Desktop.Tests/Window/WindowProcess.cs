using System.Diagnostics;
using System.Text;
using Glimfold.Engine.Platform;

namespace Glimfold.Desktop.Tests.Window;

/// <summary>
/// Runs the real program (Glimfold.dll beside the tests) as a child process under its own virtual display
/// (<c>xvfb-run -a</c>), because MonoGame owns one thread per process and must never run inside the test host.
/// </summary>
public static class WindowProcess
{
    public const string XvfbScreen = "-screen 0 1600x2000x24";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>xvfb-run's path, or null when it is not installed.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>Whether xdotool (real mouse and window actions) is installed too.</summary>
    public static bool HasXdotool { get; } = FindOnPath("xdotool") is not null;

    public static string Program => Path.Combine(AppContext.BaseDirectory, "Glimfold.dll");

    /// <summary>The window tests' own program (tests/Glimfold.TestHost): the same window host around scenes built in
    /// code, which the shipped program does not carry.</summary>
    public static string TestHost => Path.Combine(AppContext.BaseDirectory, "Glimfold.TestHost.dll");

    public sealed record Result(int ExitCode, string Output);

    /// <summary>
    /// Runs the program with <paramref name="args"/>. The child is always verbose: the tests read its info lines
    /// (frame counts, exceptions), which a normal start keeps to the log file.
    /// </summary>
    public static Result Run(params string[] args) => Start(["dotnet", Program, .. args, "--verbose"]);

    /// <summary>As <see cref="Run"/>, with the test host in place of the game.</summary>
    public static Result RunTestHost(params string[] args) => Start(["dotnet", TestHost, .. args, "--verbose"]);

    /// <summary>As <see cref="Run"/>, with variables set for this child only (never for the whole test process,
    /// whose other tests start children at the same time).</summary>
    public static Result RunWith((string Name, string Value)[] environment, params string[] args) =>
        Start(["dotnet", Program, .. args, "--verbose"], environment);

    /// <summary>Runs another build of the game (a published one) by its executable, like <see cref="Run"/>.</summary>
    public static Result RunExecutable(string executable, params string[] args) => Start([executable, .. args, "--verbose"]);

    /// <summary>
    /// Runs the program in the background on the virtual display while <paramref name="driver"/> (bash, with
    /// <c>$wid</c> set to the game window's id once it is mapped) acts on it with xdotool; then waits for the
    /// program and returns its exit code.
    /// </summary>
    public static Result RunDriven(string driver, params string[] args) => RunDrivenWith([], driver, args);

    /// <summary>As <see cref="RunDriven"/>, with the test host in place of the game.</summary>
    public static Result RunTestHostDriven(string driver, params string[] args) => RunProgramDriven(TestHost, [], driver, args);

    /// <summary>As <see cref="RunDriven"/>, with variables set for this child only.</summary>
    public static Result RunDrivenWith((string Name, string Value)[] environment, string driver, params string[] args) =>
        RunProgramDriven(Program, environment, driver, args);

    /// <summary>As <see cref="RunDrivenWith"/>, with the test host in place of the game.</summary>
    public static Result RunTestHostDrivenWith((string Name, string Value)[] environment, string driver, params string[] args) =>
        RunProgramDriven(TestHost, environment, driver, args);

    /// <summary>As <see cref="RunDrivenWith"/>, allowed <paramref name="limit"/> in all (a session that waits on
    /// child processes of its own, such as the workshop's check, needs more than the usual limit).</summary>
    public static Result RunDrivenFor(TimeSpan limit, (string Name, string Value)[] environment, string driver, params string[] args) =>
        RunProgramDriven(Program, environment, driver, args, limit);

    private static Result RunProgramDriven(string program, (string Name, string Value)[] environment, string driver, string[] args,
        TimeSpan? limit = null)
    {
        var script = "\"$@\" & pid=$!\n" +
                     "wid=$(timeout 60 xdotool search --sync --onlyvisible --name '^Glimfold$' | head -1)\n" +
                     driver + "\nwait $pid";
        return Start(["bash", "-c", script, "bash", "dotnet", program, .. args, "--verbose"], environment, limit);
    }

    /// <summary>
    /// Bash functions for a driver that follows the game's log file instead of the clock, so a loaded machine only
    /// makes it wait longer: <c>seen TEXT</c>; <c>waitfor TEXT [SECONDS]</c> (60 unless given) waits until the log
    /// has the text; <c>waitcount TEXT N [SECONDS]</c> until it has N lines with it; <c>waitgeometry TEXT
    /// [SECONDS]</c> until <c>xdotool getwindowgeometry</c> shows it. A wait that runs out, or whose game has ended,
    /// says so on standard error and the driver goes on: the test's own checks then tell what went wrong.
    /// </summary>
    public static string LogWaits(string logFile) =>
        $"log='{logFile}'\n" +
        "seen() { grep -qF -- \"$1\" \"$log\" 2>/dev/null; }\n" +
        "count() { grep -cF -- \"$1\" \"$log\" 2>/dev/null || true; }\n" +
        "gaveup() { echo \"driver: gave up waiting for $1\" >&2; return 1; }\n" +
        "alive() { kill -0 $pid 2>/dev/null; }\n" +
        "waitfor() { local n=$(( ${2:-60} * 10 )); for i in $(seq 1 $n); do seen \"$1\" && return 0; alive || break; sleep 0.1; done; gaveup \"'$1'\"; }\n" +
        "waitcount() { local n=$(( ${3:-60} * 10 )); for i in $(seq 1 $n); do [ \"$(count \"$1\")\" -ge \"$2\" ] 2>/dev/null && return 0; alive || break; sleep 0.1; done; gaveup \"$2 x '$1'\"; }\n" +
        "waitgeometry() { local n=$(( ${2:-60} * 10 )); for i in $(seq 1 $n); do xdotool getwindowgeometry $wid 2>/dev/null | grep -qF -- \"$1\" && return 0; alive || break; sleep 0.1; done; gaveup \"the window at '$1'\"; }\n";

    private static Result Start(string[] command, (string Name, string Value)[]? environment = null, TimeSpan? limit = null)
    {
        var wait = limit ?? Timeout;
        var xvfb = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed");
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-a", "-s", XvfbScreen, .. command]) psi.ArgumentList.Add(a);
        // No sound device here: let OpenAL fail fast and quietly.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        KeepOutOfThePlayersFolders(psi);
        foreach (var (name, value) in environment ?? []) psi.Environment[name] = value;

        using var process = new Process { StartInfo = psi };
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(wait))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the window did not exit within {wait.TotalSeconds} s:\n{output}");
        }
        process.WaitForExit(); // drains the output readers
        lock (output) return new Result(process.ExitCode, output.ToString());
    }

    // The children of one test run share these (removed when the run ends): a run starts as cold as on a clean
    // machine, whatever ran before it.
    private static readonly Lazy<(string Data, string Cache)> ChildHomes =
        new(() => (TemporaryFolders.Create("window-data-home"), TemporaryFolders.Create("window-cache-home")));

    /// <summary>
    /// Points a child's per-user folders (the XDG data and cache homes, where the window keeps rasterised sprites,
    /// and the pictures folder) at this run's temporary ones: the tests' own, never the user's; nothing is opened on
    /// the tester's desktop. A test's own --data-dir or --cache-dir, or its own variables, win.
    /// </summary>
    internal static void KeepOutOfThePlayersFolders(ProcessStartInfo psi)
    {
        psi.Environment["XDG_DATA_HOME"] = ChildHomes.Value.Data;
        psi.Environment["XDG_CACHE_HOME"] = ChildHomes.Value.Cache;
        psi.Environment["GLIMFOLD_PICTURES_DIR"] = Path.Combine(ChildHomes.Value.Data, "Pictures");
        psi.Environment["GLIMFOLD_NO_OPEN"] = "1";
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A fact that is skipped, with the reason shown, on machines without Xvfb.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowProcess.XvfbRun is null) Skip = "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb)";
    }
}

/// <summary>A fact that needs xdotool besides Xvfb; skipped with the reason otherwise.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (WindowProcess.XvfbRun is null || !WindowProcess.HasXdotool)
            Skip = "xvfb-run or xdotool is not installed: real-input window tests need both (apt-get install xvfb xdotool)";
    }
}

/// <summary>The [Theory] counterpart of <see cref="XvfbFactAttribute"/>.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (WindowProcess.XvfbRun is null) Skip = "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb)";
    }
}
