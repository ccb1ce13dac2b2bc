namespace Glimfold.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line. Sinks are called on whichever thread logged; they must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The one logging facade of the engine and the game: the debug log (<see cref="Info"/>) and the error log
/// (<see cref="Error"/>). Static on purpose: log lines come from static helpers and worker threads too.
/// With no sink attached, lines go to the console.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    // The innermost open capture of the calling flow. AsyncLocal flows into awaits, tasks, thread-pool work and
    // threads started from it, so a capture also sees the workers its own code starts, and nothing from others.
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    /// <summary>When no sink is attached, lines are written to the console (errors to standard error).</summary>
    public static bool ConsoleFallback { get; set; } = true;

    /// <summary>
    /// Text from outside (remote lists, addresses, keys) as it may be written into a log line: control characters
    /// become escapes (\n, \r, \t, \uXXXX), so one message is always one line.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (!text.Any(char.IsControl)) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var sinks = Volatile.Read(ref _sinks);
        var captured = false;
        for (var capture = CurrentCapture.Value; capture is not null; capture = capture.Parent)
        {
            if (!capture.IsOpen) continue;
            captured = true;
            try { capture.Sink.Write(level, message); }
            catch (Exception) { /* a failing sink must never take the game down */ }
        }
        if (sinks.Length == 0)
        {
            if (captured) return;
            if (!ConsoleFallback) return;
            if (level == LogLevel.Error) Console.Error.WriteLine(message);
            else Console.WriteLine(message);
            return;
        }
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message); }
            catch (Exception) { /* a failing sink must never take the game down */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void ClearSinks()
    {
        lock (Gate) _sinks = [];
    }

    /// <summary>
    /// Sends to <paramref name="sink"/> the lines logged from now on by the calling flow only: this thread or
    /// async flow and the tasks and threads started from it, until the returned scope is disposed. Lines of other
    /// threads (parallel tests) never reach it; attached sinks still get every line. Captures nest: an inner one
    /// feeds the outer ones too.
    /// </summary>
    public static IDisposable Capture(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var capture = new LogCapture(sink, CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    private sealed class LogCapture(ILogSink sink, LogCapture? parent) : IDisposable
    {
        private volatile bool _open = true;

        public ILogSink Sink { get; } = sink;
        public LogCapture? Parent { get; } = parent;
        public bool IsOpen => _open;

        public void Dispose()
        {
            // Closing works from any flow (a test class disposed elsewhere); the flow that opened it drops it too.
            _open = false;
            if (ReferenceEquals(CurrentCapture.Value, this)) CurrentCapture.Value = Parent;
        }
    }
}

/// <summary>Keeps lines in memory; tests read them back (attached through <see cref="Log.Capture"/>).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (_lines) return _lines.Select(l => l.Message).ToArray(); }
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}

/// <summary>
/// Writes lines to standard output (errors to standard error), from <see cref="MinimumLevel"/> up: a normal start
/// shows warnings and errors only, while the log file keeps every line.
/// </summary>
public sealed class ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info) : ILogSink
{
    public LogLevel MinimumLevel { get; } = minimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        if (level == LogLevel.Error) Console.Error.WriteLine(message);
        else Console.WriteLine(message);
    }
}
