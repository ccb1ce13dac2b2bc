using Glimfold.Engine.Platform;
using Glimfold.Engine.Platform.Web;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop.Platform;

/// <summary>
/// Gives an engine the desktop's outside world before its scene loads: the system opener for links and the
/// shared picture. Setting GLIMFOLD_NO_OPEN=1 keeps the logging opener (window tests, so nothing pops up on the
/// tester's desktop); GLIMFOLD_PICTURES_DIR moves the share stand-in's pictures folder (window tests keep the
/// tester's own folder clean).
/// </summary>
public static class DesktopPlatform
{
    public const string NoOpenVariable = "GLIMFOLD_NO_OPEN";
    public const string PicturesVariable = "GLIMFOLD_PICTURES_DIR";

    public static void Apply(EngineInstance engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var noOpen = ProcessEnvironment.Variable(NoOpenVariable);
        engine.Web.UrlOpener = noOpen is "1" or "true" ? new LoggingUrlOpener() : new XdgUrlOpener();
        if (ProcessEnvironment.NonEmptyVariable(PicturesVariable) is { } pictures) engine.Web.PicturesDirectory = pictures;
    }
}
