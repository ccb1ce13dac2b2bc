using Glimfold.Engine.Platform;

namespace Glimfold.Desktop;

/// <summary>
/// The level workshop's check mode, --check-level FILE --check-report FILE: this program checks a level template
/// headless and writes the result (<see cref="WorkshopCheck.RunChild"/>), as the workshop's child process. The two
/// go together.
/// </summary>
public sealed class WorkshopCheckOption : ICommandLineExtension
{
    private static readonly CommandLineOption[] List =
    [
        new("--check-level", "check a level template headless (its fairness and figures), then exit") { ValueName = "FILE" },
        new("--check-report", "where --check-level writes its result (JSON); needed with --check-level") { ValueName = "FILE" },
    ];

    public IReadOnlyList<CommandLineOption> Options => List;

    public string? LevelFile { get; private set; }
    public string? ReportFile { get; private set; }

    public string? Read(string name, string? value)
    {
        if (name == "--check-level") LevelFile = value;
        else ReportFile = value;
        return null;
    }

    public string? Complete() =>
        (LevelFile is null) != (ReportFile is null) ? "--check-level and --check-report go together" : null;
}
