using Glimfold;
using Glimfold.Desktop;
using Glimfold.Desktop.Platform;
using Glimfold.Engine;
using Glimfold.Engine.Platform;

// Parse the command line, pick a host, run it. Exit codes: 0 done, 1 failed at run time, 2 bad command line.
var parsed = HostOptionsParser.Parse(args);
if (!parsed.Succeeded)
{
    Console.Error.WriteLine($"Glimfold: {parsed.Error}");
    Console.Error.WriteLine(HostOptionsParser.Usage);
    return 2;
}
var options = parsed.Options!;
if (options.ShowHelp)
{
    Console.WriteLine(HostOptionsParser.Usage);
    return 0;
}

// A bad script is a command-line error for both hosts; the window host reads the same file itself.
ScriptedInput? script = null;
if (options.InputFile is not null)
{
    var loaded = ScriptedInput.Load(options.InputFile);
    if (!loaded.Succeeded)
    {
        Console.Error.WriteLine($"Glimfold: {loaded.Error}");
        return 2;
    }
    script = loaded.Script;
}

using var logging = HostLogging.Start(options);
// The workshop's check runs here, in a process of its own: the game's singletons are static.
if (options.CheckLevelFile is { } checkLevel) return WorkshopCheck.RunChild(checkLevel, options.CheckReportFile!);
if (!options.Headless) return DesktopHost.Run(options);

var host = new HeadlessHost(options, engine =>
{
    DesktopPlatform.Apply(engine, options);
    GameStartup.Start(engine, options.Scene, options.Level, options.Dev, options.Editor);
}, script);
// Ctrl+C and SIGTERM end the run after the current frame, so the summary line is logged and the exit code is 0.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.RequestQuit(); };
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestQuit(); });
return host.Run();

