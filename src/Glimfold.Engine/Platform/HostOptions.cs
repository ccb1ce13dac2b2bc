namespace Glimfold.Engine.Platform;

/// <summary>
/// What the command line asks of a host (window or headless). Made by <see cref="HostOptionsParser"/>; both hosts
/// read the same record, so an option means the same thing in each. Null means "not given: use the host's default".
/// </summary>
public sealed record HostOptions
{
    /// <summary>Frame time of the headless host when --frame-time is not given (seconds).</summary>
    public const float DefaultHeadlessFrameTime = 1f / 60f;

    public const string DefaultScene = "main";
    public const int MinLevel = 1;
    public const int MaxLevel = 99;

    /// <summary>Run without a window (--headless).</summary>
    public bool Headless { get; init; }

    /// <summary>--data-dir: persistent data (preferences, logs, downloads); null = the per-user default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>--cache-dir: temporary files; null = the per-user default.</summary>
    public string? CacheDirectory { get; init; }

    /// <summary>--frames: stop after this many frames; null = run until asked to quit.</summary>
    public int? Frames { get; init; }

    /// <summary>--frame-time: fixed seconds per frame; null = real time in the window, 1/60 s headless.</summary>
    public float? FrameTime { get; init; }

    /// <summary>--realtime: pace headless frames to the wall clock.</summary>
    public bool Realtime { get; init; }

    /// <summary>--level: the level (1..99) to start in; null = the saved progress decides.</summary>
    public int? Level { get; init; }

    /// <summary>--input: a file of scripted pointer events (see <see cref="ScriptedInput"/>).</summary>
    public string? InputFile { get; init; }

    /// <summary>--log: the log file; null = &lt;data dir&gt;/logs/glimfold.log.</summary>
    public string? LogFile { get; init; }

    /// <summary>--scene: the scene template to load.</summary>
    public string Scene { get; init; } = DefaultScene;

    /// <summary>--screenshot: where the window host saves the last frame as PNG.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>--contact-sheet: a development aid; render every level at its start and at its hint path's wrapped
    /// pose into one PNG, then exit (window host). Plays on an in-memory save.</summary>
    public string? ContactSheetFile { get; init; }

    /// <summary>--check-level: check a level template file headless (the workshop's check, run as a child process),
    /// write the result to <see cref="CheckReportFile"/> and exit.</summary>
    public string? CheckLevelFile { get; init; }

    /// <summary>--check-report: where --check-level writes its result (JSON).</summary>
    public string? CheckReportFile { get; init; }

    /// <summary>--window WxH: the window's client size in pixels (also the headless screen size).</summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }

    /// <summary>--editor [FILE]: start in the level workshop, on FILE when given ("" = a new level); null = not asked.</summary>
    public string? Editor { get; init; }

    /// <summary>--remote-config: address the remote configuration is fetched from.</summary>
    public string? RemoteConfigUrl { get; init; }

    /// <summary>--dev: development keys (F1 wins, F2 loses, F3 shares the win popup); never on in a normal start.</summary>
    public bool Dev { get; init; }

    /// <summary>--verbose: the console shows every log line, not only warnings and errors (the log file always has all).</summary>
    public bool Verbose { get; init; }

    /// <summary>--help: print <see cref="HostOptionsParser.Usage"/> and exit 0.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>The frame time the headless host steps by.</summary>
    public float HeadlessFrameTime => FrameTime ?? DefaultHeadlessFrameTime;

    /// <summary>Engine folders from these options (defaults where not given).</summary>
    public EngineOptions ToEngineOptions() => new()
    {
        DataDirectory = DataDirectory ?? EngineOptions.DefaultDataDirectory(),
        CacheDirectory = CacheDirectory ?? EngineOptions.DefaultCacheDirectory(),
        Headless = Headless,
    };

    /// <summary>The log file: --log, else &lt;data dir&gt;/logs/glimfold.log.</summary>
    public string ResolveLogFile() =>
        LogFile ?? Path.Combine(DataDirectory ?? EngineOptions.DefaultDataDirectory(), "logs", "glimfold.log");
}
