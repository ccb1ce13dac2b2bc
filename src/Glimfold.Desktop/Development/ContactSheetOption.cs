using Glimfold.Engine.Platform;

namespace Glimfold.Desktop.Development;

/// <summary>The window host's development option --contact-sheet FILE (see <see cref="ContactSheet"/>).</summary>
public sealed class ContactSheetOption : ICommandLineExtension
{
    private static readonly CommandLineOption[] List =
    [
        new("--contact-sheet", "development: every level at its start and wrapped pose in one PNG, then exit") { ValueName = "FILE" },
    ];

    public IReadOnlyList<CommandLineOption> Options => List;

    /// <summary>The sheet's file, when the option was given.</summary>
    public string? File { get; private set; }

    public string? Read(string name, string? value)
    {
        File = value;
        return null;
    }
}
