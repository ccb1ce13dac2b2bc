using System.ComponentModel;
using System.Diagnostics;
using Glimfold.Engine.Platform;

namespace Glimfold.Tests;

/// <summary>
/// The test runner gives a finished test process a tenth of a second before it kills it, too little to delete the
/// thousands of data and content folders a run makes (each run used to leave up to 100 MB behind). At exit the
/// process hands its temporary root to a child <c>rm</c>, which the kill does not reach; where there is no
/// <c>rm</c>, the root's own exit-time removal and the next run's sweep of dead roots still apply.
/// </summary>
internal static class ScratchRemoval
{
    internal static void HandOverAtExit() =>
        AppDomain.CurrentDomain.ProcessExit += (_, _) => HandOver(TemporaryFolders.Root);

    private static void HandOver(string root)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var psi = new ProcessStartInfo("rm")
        {
            UseShellExecute = false,
            // Not the runner's pipes: it must not wait on a child that outlives the test process.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])["-rf", "--", root]) psi.ArgumentList.Add(a);
        try { Process.Start(psi)?.Dispose(); }
        catch (Win32Exception) { }
        catch (InvalidOperationException) { }
    }
}
