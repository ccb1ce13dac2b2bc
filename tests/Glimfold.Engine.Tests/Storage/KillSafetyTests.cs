using System.Diagnostics;
using System.Globalization;
using Glimfold.Engine.Storage;

namespace Glimfold.Engine.Tests.Storage;

public class KillSafetyTests
{
    [Fact]
    public void Every_write_reported_committed_survives_the_writer_being_killed()
    {
        using var dir = new TempFolder();
        var db = dir.File("prefs.db");
        var writer = Path.Combine(AppContext.BaseDirectory, "Glimfold.PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is built with the tests");

        // dotnet test names the host it runs under; fall back to the one on PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(db);
        start.ArgumentList.Add("1000000");
        using var child = Process.Start(start)!;
        var confirmed = -1;
        try
        {
            // Kill mid-stream: after a few hundred confirmed writes, while it is still writing.
            while (confirmed < 300 && child.StandardOutput.ReadLine() is { } line) confirmed = int.Parse(line, CultureInfo.InvariantCulture);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        Assert.True(confirmed >= 300, $"the writer stopped early: {child.StandardError.ReadToEnd()}");
        // Lines printed after the last one read may still sit in the pipe; they were committed too.
        while (child.StandardOutput.ReadLine() is { } rest) if (int.TryParse(rest, out var n)) confirmed = n;
        Assert.True(File.Exists(db + "-wal"), "a killed writer leaves its write-ahead log behind");

        using var store = PreferenceStore.Open(db);
        Assert.Null(store.MovedAsidePath);
        for (var i = 0; i <= confirmed; i++) Assert.Equal(i, store.GetInt("key" + i, -1));
    }
}
