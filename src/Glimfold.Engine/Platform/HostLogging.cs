using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Platform;

/// <summary>
/// Attaches the log sinks a host process uses: the log file (--log, else /// Attaches the log sinks a host process uses: the log file (--log, else &lt;data dir&gt;/logs/glimfold.log) and thelt;data dir/// Attaches the log sinks a host process uses: the log file (--log, else &lt;data dir&gt;/logs/glimfold.log) and thegt;/logs//// Attaches the log sinks a host process uses: the log file (--log, else &lt;data dir&gt;/logs/glimfold.log) and thelt;program/// Attaches the log sinks a host process uses: the log file (--log, else &lt;data dir&gt;/logs/glimfold.log) and thegt;.log) and the
/// console (warnings and errors only unless --verbose). Called once at start-up by Program, before a host runs; disposing detaches and closes them.
/// </summary>
public sealed class HostLogging : IDisposable
{
    private readonly FileLogSink _file;
    private readonly ConsoleLogSink _console;

    private HostLogging(FileLogSink file, bool verbose)
    {
        _file = file;
        _console = new ConsoleLogSink(verbose ? LogLevel.Info : LogLevel.Warning);
        Log.AddSink(_console);
        if (_file.IsOpen) Log.AddSink(_file);
        else Log.Warning($"Log file '{_file.Path}' cannot be opened ({_file.OpenError}); logging to the console only");
    }

    public string LogFile => _file.Path;

    public static HostLogging Start(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new HostLogging(new FileLogSink(options.ResolveLogFile()), options.Verbose);
    }

    public void Dispose()
    {
        Log.RemoveSink(_file);
        Log.RemoveSink(_console);
        _file.Dispose();
    }
}
