namespace Glimfold.Engine.Platform;

/// <summary>
/// The program's one window onto its process environment: every environment variable, user folder and local
/// wall-clock time the engine, the game and the hosts read comes through here, so whatever the outside can change
/// about a run is found in one place. The build bans these reads everywhere else in the program.
/// </summary>
public static class ProcessEnvironment
{
#pragma warning disable RS0030 // This class is the one place allowed to read the environment.
    /// <summary>The variable's value, or null when it is not set.</summary>
    public static string? Variable(string name) => Environment.GetEnvironmentVariable(name);

    /// <summary>The variable's value, or null when it is unset or empty.</summary>
    public static string? NonEmptyVariable(string name) => Variable(name) is { Length: > 0 } value ? value : null;

    /// <summary>The user's home folder ("" when unknown).</summary>
    public static string HomeFolder() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The desktop's pictures folder ("" when unknown).</summary>
    public static string PicturesFolder() => Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);

    /// <summary>
    /// The local wall-clock time, for what a person reads: log lines and the names of saved pictures and
    /// moved-aside files. Anything that measures or compares time uses UTC or the engine's clock instead.
    /// </summary>
    public static DateTime LocalTime() => DateTime.Now;
#pragma warning restore RS0030
}
