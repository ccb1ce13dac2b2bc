using System.ComponentModel;
using System.Diagnostics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform.Web;

namespace Glimfold.Desktop.Platform;

/// <summary>
/// Opens links and files with the desktop's opener (xdg-open on Linux, open on macOS). The address is passed as
/// one argument of an argument list, never through a shell, and only http and https addresses are opened, so a
/// remote list cannot run commands or open local files. Called on the main thread; starts the opener and
/// returns at once (the child is reaped when it exits, its output is discarded).
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public XdgUrlOpener(string? program = null) =>
        Program = program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    /// <summary>The opener program (a name on the PATH or a full path).</summary>
    public string Program { get; }

    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsHttp(url))
        {
            Log.Warning($"Open refused (only http and https addresses are opened): {url}");
            return false;
        }
        return Start(url);
    }

    public bool ShowFile(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Warning($"Show refused: no file {path}");
            return false;
        }
        return Start(Path.GetFullPath(path));
    }

    private bool Start(string argument)
    {
        var info = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add(argument);
        try
        {
            var process = new Process { StartInfo = info };
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.StandardInput.Close();
            // Reaped on a pool thread once it exits (only after the readers started: a quick exit must not race them).
            _ = process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
            Log.Info($"Opened {argument} with {Program}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not open {argument} with {Program}: {e.Message}");
            return false;
        }
    }
}
