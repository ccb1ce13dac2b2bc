using System.Diagnostics;
using System.Text;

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

    public static string Program => Path.Combine(AppContext.BaseDirectory, "Glimfold.dll");

    public sealed record Result(int ExitCode, string Output);

    public static Result Run(params string[] args)
    {
        var xvfb = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed");
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-a", "-s", XvfbScreen, "dotnet", Program, .. args]) psi.ArgumentList.Add(a);
        // No sound device here: let OpenAL fail fast and quietly.
        psi.Environment["ALSOFT_DRIVERS"] = "null";

        using var process = new Process { StartInfo = psi };
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the window did not exit within {Timeout.TotalSeconds} s:\n{output}");
        }
        process.WaitForExit(); // drains the output readers
        lock (output) return new Result(process.ExitCode, output.ToString());
    }

    private static string? FindOnPath(string name)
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

/// <summary>The [Theory] counterpart of <see cref="XvfbFactAttribute"/>.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (WindowProcess.XvfbRun is null) Skip = "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb)";
    }
}
