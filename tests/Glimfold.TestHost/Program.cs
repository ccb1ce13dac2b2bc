using Glimfold.Desktop;
using Glimfold.Desktop.Platform;
using Glimfold.Engine.Platform;
using Glimfold.TestHost;

// The window host around the test scenes: the same command line as the game's for the host's options, --scene
// naming one of the scenes below. Exit codes as the game's: 0 done, 1 failed at run time, 2 bad command line.
// The game's name, so the log file and folders are where the window tests look for them.
var parsed = HostOptionsParser.Parse(args, new CommandLineProgram(Glimfold.GameCommandLine.Application));
if (!parsed.Succeeded)
{
    Console.Error.WriteLine($"Glimfold.TestHost: {parsed.Error}");
    return 2;
}
var options = parsed.Options!;
Action<Glimfold.Engine.Engine>? build = options.Scene switch
{
    var s when HostTestScene.Matches(s) => engine => HostTestScene.Build(engine),
    var s when MediaTestScene.Matches(s) => engine => MediaTestScene.Build(engine, s!),
    _ => null,
};
if (build is null)
{
    Console.Error.WriteLine($"Glimfold.TestHost: no test scene '{options.Scene}' (hosttest, hostaudio, hostvideo)");
    return 2;
}

ScriptedInput? script = null;
if (options.InputFile is not null)
{
    var loaded = ScriptedInput.Load(options.InputFile);
    if (!loaded.Succeeded)
    {
        Console.Error.WriteLine($"Glimfold.TestHost: {loaded.Error}");
        return 2;
    }
    script = loaded.Script;
}

using var logging = HostLogging.Start(options);
var scene = new DesktopScene(engine =>
{
    DesktopPlatform.Apply(engine);
    build(engine);
}) { RemembersPlacement = false };
return DesktopHost.Run(options, scene, script);
