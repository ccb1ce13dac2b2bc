using System.Diagnostics;
using System.Reflection;

namespace Glimfold.Engine.Platform;

/// <summary>How to start this program again as a child process (a headless helper run of the same build): the
/// program's own executable, or, when it runs under the dotnet host, the host with the entry assembly.</summary>
public static class ThisProgram
{
    /// <summary>A start for this program with <paramref name="args"/>; no shell, output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var process = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(process)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var name = Path.GetFileNameWithoutExtension(process);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
            psi.ArgumentList.Add(entry);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
