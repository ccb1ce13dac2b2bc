using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Platform.Web;

/// <summary>
/// The opener of headless runs and tests: applies the same http/https rule as the desktop's, logs what it would
/// open and remembers it (thread-safe), but starts nothing.
/// </summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();
    private readonly List<string> _shown = new();

    /// <summary>Addresses accepted so far, in order.</summary>
    public IReadOnlyList<string> Opened
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    /// <summary>Files shown so far, in order.</summary>
    public IReadOnlyList<string> Shown
    {
        get { lock (_shown) return _shown.ToArray(); }
    }

    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsHttp(url))
        {
            Log.Warning($"Open refused (only http and https addresses are opened): {url}");
            return false;
        }
        lock (_opened) _opened.Add(url);
        Log.Info($"Open {url}");
        return true;
    }

    public bool ShowFile(string path)
    {
        lock (_shown) _shown.Add(path);
        Log.Info($"Show {path}");
        return true;
    }
}
