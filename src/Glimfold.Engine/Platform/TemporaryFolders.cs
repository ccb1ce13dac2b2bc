using System.Diagnostics;

namespace Glimfold.Engine.Platform;

/// <summary>
/// Throw-away folders for engines that must not touch the player's own folders (tests, the level check, the
/// benchmark tool): all of one process live under one root in the system's temporary folder, removed when the
/// process ends. A process that was killed cannot clean up, so the first use also removes the roots of processes
/// that are gone.
/// </summary>
public static class TemporaryFolders
{
    internal const string RootPrefix = "engine-scratch-";
    private static readonly Lazy<string> LazyRoot = new(CreateRoot, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>This process's root (created on first use).</summary>
    public static string Root => LazyRoot.Value;

    /// <summary>A new, empty folder under <see cref="Root"/>; <paramref name="kind"/> names it for whoever looks.</summary>
    public static string Create(string kind) =>
        Directory.CreateDirectory(Path.Combine(Root, kind + "-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>Removes a folder made by <see cref="Create"/> now; never throws (whatever is left goes at exit).</summary>
    public static void Remove(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>These options with a fresh data folder and a cache folder inside it.</summary>
    public static EngineOptions WithTemporaryFolders(this EngineOptions options, string kind = "engine")
    {
        var data = Create(kind);
        return options with { DataDirectory = data, CacheDirectory = Path.Combine(data, "cache") };
    }

    private static string CreateRoot()
    {
        var temp = Path.GetTempPath();
        RemoveLeftovers(temp);
        var root = Directory.CreateDirectory(Path.Combine(temp, RootPrefix + Environment.ProcessId)).FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
        return root;
    }

    internal static void RemoveLeftovers(string temp)
    {
        string[] roots;
        try { roots = Directory.GetDirectories(temp, RootPrefix + "*"); }
        catch (IOException) { return; }
        catch (UnauthorizedAccessException) { return; }
        foreach (var root in roots)
        {
            if (!int.TryParse(Path.GetFileName(root)[RootPrefix.Length..], out var pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            Remove(root);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
