namespace Glimfold.Engine.Platform;

/// <summary>
/// The program an engine runs for, as its host names it: the per-user data and cache folders are named after it,
/// the log file and the HTTP user agent carry its name, and <see cref="ContentVariable"/> is the environment's way
/// to point at its content. The engine names no program of its own: one made without this is <see cref="Unnamed"/>.
/// </summary>
public sealed record ApplicationInfo
{
    /// <summary>The name an engine goes by when its host gives none (tests, tools).</summary>
    public static readonly ApplicationInfo Unnamed = new("engine");

    public ApplicationInfo(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        // The name becomes a folder name: nothing that could climb out of the per-user folders.
        if (name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
            throw new ArgumentException($"An application name is a plain folder name, not '{name}'.", nameof(name));
        Name = name;
    }

    public string Name { get; }

    /// <summary>The version the HTTP user agent names.</summary>
    public string Version { get; init; } = "1.0";

    /// <summary>An environment variable naming a content folder, asked after <c>--content-dir</c> and before the
    /// folder beside the program; null = none.</summary>
    public string? ContentVariable { get; init; }

    /// <summary>The log file's name inside &lt;data dir&gt;/logs.</summary>
    public string LogFileName => Name.ToLowerInvariant() + ".log";

    /// <summary>$XDG_DATA_HOME/NAME, else ~/.local/share/NAME.</summary>
    public string DefaultDataDirectory() => Path.Combine(UserFolder("XDG_DATA_HOME", ".local", "share"), Name);

    /// <summary>$XDG_CACHE_HOME/NAME, else ~/.cache/NAME.</summary>
    public string DefaultCacheDirectory() => Path.Combine(UserFolder("XDG_CACHE_HOME", ".cache"), Name);

    /// <summary>
    /// The content folder: <paramref name="fromCommandLine"/> (<c>--content-dir</c>), else the folder named by
    /// <see cref="ContentVariable"/>, else <c>content/</c> beside the program (where the build and the release put it).
    /// </summary>
    public string ResolveContentRoot(string? fromCommandLine)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        if (ContentVariable is not null && ProcessEnvironment.NonEmptyVariable(ContentVariable) is { } fromEnvironment)
            return Path.GetFullPath(fromEnvironment);
        return ContentBesideProgram();
    }

    /// <summary><c>content/</c> in the program's own folder.</summary>
    public static string ContentBesideProgram() => Path.Combine(AppContext.BaseDirectory, "content");

    private static string UserFolder(string variable, params string[] underHome)
    {
        if (ProcessEnvironment.NonEmptyVariable(variable) is { } xdg) return xdg;
        return Path.Combine([ProcessEnvironment.HomeFolder(), .. underHome]);
    }
}
