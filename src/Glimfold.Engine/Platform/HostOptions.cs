namespace Glimfold.Engine.Platform;

/// <summary>
/// What the command line asks of a host (window or headless). Made by <see cref="HostOptionsParser"/>; both hosts
/// read the same record, so an option means the same thing in each. Null means "not given: use the host's default".
/// </summary>
public sealed record HostOptions
{
    /// <summary>Frame time of the headless host when --frame-time is not given (seconds).</summary>
    public const float DefaultHeadlessFrameTime = 1f / 60f;

    /// <summary>The program the command line was parsed for: it names the folders, the log file and the content
    /// variable (<see cref="HostOptionsParser.Parse(IReadOnlyList{string}, CommandLineProgram?)"/> sets it).</summary>
    public ApplicationInfo Application { get; init; } = ApplicationInfo.Unnamed;

    /// <summary>Run without a window (--headless).</summary>
    public bool Headless { get; init; }

    /// <summary>--data-dir: persistent data (preferences, logs, downloads); null = the per-user default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>--cache-dir: temporary files; null = the per-user default.</summary>
    public string? CacheDirectory { get; init; }

    /// <summary>--content-dir: the content folder; null = the program's content variable, else the folder beside
    /// the program (<see cref="ApplicationInfo.ResolveContentRoot"/>).</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>--frames: stop after this many frames; null = run until asked to quit.</summary>
    public int? Frames { get; init; }

    /// <summary>--frame-time: fixed seconds per frame; null = real time in the window, 1/60 s headless.</summary>
    public float? FrameTime { get; init; }

    /// <summary>--realtime: pace headless frames to the wall clock.</summary>
    public bool Realtime { get; init; }

    /// <summary>--input: a file of scripted pointer events (see <see cref="ScriptedInput"/>).</summary>
    public string? InputFile { get; init; }

    /// <summary>--log: the log file; null = &lt;data dir&gt;/logs/&lt;program&gt;.log.</summary>
    public string? LogFile { get; init; }

    /// <summary>--scene: the scene to load; null = the program's own choice (the parser puts the program's default here).</summary>
    public string? Scene { get; init; }

    /// <summary>--screenshot: where the window host saves the last frame as PNG.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>--window WxH: the window's client size in pixels (also the headless screen size).</summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }

    /// <summary>--verbose: the console shows every log line, not only warnings and errors (the log file always has all).</summary>
    public bool Verbose { get; init; }

    /// <summary>--help: print <see cref="HostOptionsParser.Usage"/> and exit 0.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>The frame time the headless host steps by.</summary>
    public float HeadlessFrameTime => FrameTime ?? DefaultHeadlessFrameTime;

    /// <summary>Engine folders from these options (the program's defaults where not given).</summary>
    public EngineOptions ToEngineOptions() => new()
    {
        Application = Application,
        ContentRoot = Application.ResolveContentRoot(ContentDirectory),
        DataDirectory = DataDirectory ?? Application.DefaultDataDirectory(),
        CacheDirectory = CacheDirectory ?? Application.DefaultCacheDirectory(),
        Headless = Headless,
    };

    /// <summary>The log file: --log, else &lt;data dir&gt;/logs/&lt;program&gt;.log.</summary>
    public string ResolveLogFile() =>
        LogFile ?? Path.Combine(DataDirectory ?? Application.DefaultDataDirectory(), "logs", Application.LogFileName);
}
