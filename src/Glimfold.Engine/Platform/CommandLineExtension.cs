namespace Glimfold.Engine.Platform;

/// <summary>One option a program adds to the host's command line, as the usage text shows it.</summary>
/// <param name="Name">The option as typed, e.g. "--level".</param>
/// <param name="Help">Its line in the usage text.</param>
public sealed record CommandLineOption(string Name, string Help)
{
    /// <summary>The value's name in the usage text ("N", "URL"); null for a switch, which takes no value.</summary>
    public string? ValueName { get; init; }

    /// <summary>The value may be left out: it is taken after '=', or from the next argument unless that starts
    /// with '-'.</summary>
    public bool ValueIsOptional { get; init; }
}

/// <summary>
/// Options a program reads beside the host's own (the game's level and remote configuration, a host's development
/// aids). The parser hands each of <see cref="Options"/> to <see cref="Read"/> in command-line order, after it has
/// taken the value by the same rules as its own options; an instance reads one command line.
/// </summary>
public interface ICommandLineExtension
{
    IReadOnlyList<CommandLineOption> Options { get; }

    /// <summary>Takes one of <see cref="Options"/> (<paramref name="value"/> null for a switch or a left-out optional
    /// value); returns why it is refused (the message starts with the option's name), or null.</summary>
    string? Read(string name, string? value);

    /// <summary>Called once the whole line is read, for rules between options (two that go together); returns why
    /// the line is refused, or null.</summary>
    string? Complete() => null;
}

/// <summary>What a program tells the host's command line about itself.</summary>
public sealed record CommandLineProgram(ApplicationInfo Application)
{
    /// <summary>The scene a host loads when <c>--scene</c> is not given (shown in the usage text); null = none.</summary>
    public string? DefaultScene { get; init; }

    /// <summary>The program's own options, read after the host's.</summary>
    public IReadOnlyList<ICommandLineExtension> Extensions { get; init; } = [];

    /// <summary>An engine's command line with no program around it.</summary>
    public static readonly CommandLineProgram Unnamed = new(ApplicationInfo.Unnamed);
}
