namespace Glimfold.Engine.Platform.Web;

/// <summary>
/// The desktop's facility for opening a web address or showing a file the game wrote. Called on the main thread;
/// returns at once (the opener runs on its own) and reports only whether it was started.
/// Implementations open only http and https addresses (<see cref="WebAddress.IsHttp"/>) and never go through a shell.
/// </summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> in the user's browser; false (with a log line) when refused or not started.</summary>
    bool OpenUrl(string url);

    /// <summary>Shows a file the game itself wrote (the shared picture); false when it could not be started.</summary>
    bool ShowFile(string path);
}
