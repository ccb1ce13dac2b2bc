using Glimfold.Engine.Platform;

namespace Glimfold.Desktop;

/// <summary>The window host. Placeholder until the MonoGame window lands; returns the process exit code.</summary>
public static class DesktopHost
{
    public static int Run(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Console.Error.WriteLine("window host not built yet");
        return 1;
    }
}
