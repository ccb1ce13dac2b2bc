using System.Diagnostics;
using System.Text;
using Glimfold.Desktop.Tests.Window;

namespace Glimfold.Desktop.Tests.Media;

/// <summary>
/// Runs the test host (the window host around the media scenes) under Xvfb like <see cref="WindowProcess"/>, but with the environment the media tests choose
/// (OpenAL's driver or its configuration file, the test video), which the window tests fix.
/// </summary>
internal static class MediaProcess
{
    public static string? Ffmpeg { get; } = WindowProcess.FindOnPath("ffmpeg");

    public static WindowProcess.Result Run(string[] args, params (string Name, string Value)[] environment)
    {
        var psi = new ProcessStartInfo(WindowProcess.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-a", "-s", WindowProcess.XvfbScreen, "dotnet", WindowProcess.TestHost, .. args, "--verbose"])
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("ALSOFT_DRIVERS");
        WindowProcess.KeepOutOfThePlayersFolders(psi);
        foreach (var (name, value) in environment) psi.Environment[name] = value;

        using var process = new Process { StartInfo = psi };
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the window did not exit:\n{output}");
        }
        process.WaitForExit();
        lock (output) return new WindowProcess.Result(process.ExitCode, output.ToString());
    }

    /// <summary>Encodes a small MP4 with ffmpeg from a lavfi source and filters (mpeg4: every build can write it).</summary>
    public static void MakeVideo(string file, string source, string filters)
    {
        var psi = new ProcessStartInfo(Ffmpeg!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-hide_banner", "-nostdin", "-y", "-f", "lavfi", "-i", source, "-vf", filters,
                     "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", file })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make the test video: {err.Result}");
    }
}

/// <summary>A fact that needs Xvfb and ffmpeg; skipped, saying which is missing, otherwise.</summary>
public sealed class XvfbFfmpegFactAttribute : FactAttribute
{
    public XvfbFfmpegFactAttribute()
    {
        if (WindowProcess.XvfbRun is null) Skip = "xvfb-run is not installed: the window test needs a virtual display (apt-get install xvfb)";
        else if (MediaProcess.Ffmpeg is null) Skip = "ffmpeg is not installed: the video window test needs it (apt-get install ffmpeg)";
    }
}
