using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Platform;

/// <summary>
/// Attaches the log sinks a host process uses: the log file (--log, else &lt;data dir&gt;/logs/glimfold.log) and the
/// console. Called once at start-up by Program, before a host runs; disposing detaches and closes them.
/// </summary>
public sealed class HostLogging : IDisposable
{
    private readonly FileLogSink _file;
    private readonly ConsoleLogSink _console = new();

    private HostLogging(FileLogSink file)
    {
        _file = file;
        Log.AddSink(_console);
        if (_file.IsOpen) Log.AddSink(_file);
        else Log.Warning($"Log file '{_file.Path}' cannot be opened ({_file.OpenError}); logging to the console only");
    }

    public string LogFile => _file.Path;

    public static HostLogging Start(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new HostLogging(new FileLogSink(options.ResolveLogFile()));
    }

    public void Dispose()
    {
        Log.RemoveSink(_file);
        Log.RemoveSink(_console);
        _file.Dispose();
    }
}
