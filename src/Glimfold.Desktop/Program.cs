using Glimfold;
using Glimfold.Desktop;
using Glimfold.Desktop.Development;
using Glimfold.Desktop.Platform;
using Glimfold.Engine.Platform;
using EngineInstance = Glimfold.Engine.Engine;

// Parse the command line, pick a host, run it. Exit codes: 0 done, 1 failed at run time, 2 bad command line.
var gameLine = new GameCommandLine();
var contactSheet = new ContactSheetOption();
var program = gameLine.Program(contactSheet);
var parsed = HostOptionsParser.Parse(args, program);
if (!parsed.Succeeded)
{
    Console.Error.WriteLine($"{program.Application.Name}: {parsed.Error}");
    Console.Error.WriteLine(HostOptionsParser.UsageFor(program));
    return 2;
}
var options = parsed.Options!;
var game = gameLine.Game;
if (options.ShowHelp)
{
    Console.WriteLine(HostOptionsParser.UsageFor(program));
    return 0;
}

// A bad script is a command-line error for both hosts.
ScriptedInput? script = null;
if (options.InputFile is not null)
{
    var loaded = ScriptedInput.Load(options.InputFile);
    if (!loaded.Succeeded)
    {
        Console.Error.WriteLine($"{program.Application.Name}: {loaded.Error}");
        return 2;
    }
    script = loaded.Script;
}

using var logging = HostLogging.Start(options);
// The workshop's check runs here, in a process of its own: the game's singletons are static.
if (game.CheckLevelFile is { } checkLevel) return WorkshopCheck.RunChild(checkLevel, game.CheckReportFile!);

// The game, as both hosts put it onto their engine; startLevel is the level this start goes straight into.
void LoadGame(EngineInstance engine, int? startLevel)
{
    DesktopPlatform.Apply(engine);
    engine.Web.RemoteConfigUrl = game.RemoteConfigUrl;
    GameStartup.Start(engine, options.Scene, startLevel, game.Dev, game.Editor);
}
DesktopScene GameScene(int? startLevel) =>
    new(engine => LoadGame(engine, startLevel)) { Prepare = engine => GameStartup.Prepare(engine, options.Scene) };

if (!options.Headless)
{
    return contactSheet.File is { } sheet
        ? ContactSheet.Run(options, sheet, GameScene)
        : DesktopHost.Run(options, GameScene(game.Level), script);
}

var host = new HeadlessHost(options, engine => LoadGame(engine, game.Level), script);
// Ctrl+C and SIGTERM end the run after the current frame, so the summary line is logged and the exit code is 0.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.RequestQuit(); };
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestQuit(); });
return host.Run();
