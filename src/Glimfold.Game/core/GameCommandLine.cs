using Glimfold.Engine.Platform;

namespace Glimfold;

/// <summary>What the game's own options ask of a start.</summary>
public sealed record GameOptions
{
    /// <summary>--level: the level to start in (1..<see cref="SectionSettings.TotalLevel"/>); null = the saved
    /// progress decides.</summary>
    public int? Level { get; init; }

    /// <summary>--remote-config: the address the remote configuration is fetched from.</summary>
    public string? RemoteConfigUrl { get; init; }

    /// <summary>--dev: development keys (F1 wins, F2 loses, F3 shares the win popup); never on in a normal start.</summary>
    public bool Dev { get; init; }

    /// <summary>--check-level: check a level template file headless (the workshop's check, run as a child
    /// process), write the result to <see cref="CheckReportFile"/> and exit.</summary>
    public string? CheckLevelFile { get; init; }

    /// <summary>--check-report: where --check-level writes its result (JSON).</summary>
    public string? CheckReportFile { get; init; }

    /// <summary>--editor [FILE]: start in the level workshop, on FILE when given ("" = a new level); null = not asked.</summary>
    public string? Editor { get; init; }
}

/// <summary>
/// The game's part of the command line (--level, --remote-config, --dev, the workshop's --check-level with
/// --check-report, --editor) and the game's name to the host: the
/// folders, the log file and the content variable. One instance reads one command line; a host adds its own
/// extensions through <see cref="Program"/>.
/// </summary>
public sealed class GameCommandLine : ICommandLineExtension
{
    /// <summary>The game as the engine's hosts know it.</summary>
    public static readonly ApplicationInfo Application = new("Glimfold") { ContentVariable = "GLIMFOLD_CONTENT" };

    private static readonly CommandLineOption[] GameOptionList =
    [
        new("--level", $"start in level N (1..{SectionSettings.TotalLevel})") { ValueName = "N" },
        new("--remote-config", "remote configuration address (http or https)") { ValueName = "URL" },
        new("--dev", "development keys: F1 wins, F2 loses, F3 shares from the win popup"),
        new("--check-level", "check a level template headless (its fairness and figures), then exit") { ValueName = "FILE" },
        new("--check-report", "where --check-level writes its result (JSON); needed with --check-level") { ValueName = "FILE" },
        new("--editor", "start in the level workshop (on FILE, a level .json, when given)") { ValueName = "FILE", ValueIsOptional = true },
    ];

    public IReadOnlyList<CommandLineOption> Options => GameOptionList;

    /// <summary>What the options read so far ask for.</summary>
    public GameOptions Game { get; private set; } = new();

    /// <summary>The host's command line for the game, with the host's own <paramref name="extensions"/> after the game's.</summary>
    public CommandLineProgram Program(params ICommandLineExtension[] extensions) =>
        new(Application) { DefaultScene = GameStartup.DefaultScene, Extensions = [this, .. extensions] };

    public string? Read(string name, string? value)
    {
        switch (name)
        {
            case "--level":
                if (!HostOptionsParser.TryInt(value ?? "", 1, SectionSettings.TotalLevel, out var level))
                    return $"--level expects a level number from 1 to {SectionSettings.TotalLevel}, got '{value}'";
                Game = Game with { Level = level };
                return null;
            case "--remote-config":
                if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    return $"--remote-config expects an http or https address, got '{value}'";
                Game = Game with { RemoteConfigUrl = value };
                return null;
            case "--dev":
                Game = Game with { Dev = true };
                return null;
            case "--check-level":
                Game = Game with { CheckLevelFile = value };
                return null;
            case "--check-report":
                Game = Game with { CheckReportFile = value };
                return null;
            case "--editor":
                Game = Game with { Editor = value ?? "" };
                return null;
            default:
                return $"unknown option '{name}'";
        }
    }

    public string? Complete() =>
        (Game.CheckLevelFile is null) != (Game.CheckReportFile is null) ? "--check-level and --check-report go together" : null;
}
