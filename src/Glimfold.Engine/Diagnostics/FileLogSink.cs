using System.Globalization;
using System.Text;
using Glimfold.Engine.Platform;

namespace Glimfold.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a file: "2025-05-01 14:03:07.123 ERROR message". Thread-safe (one lock; each line is
/// flushed to the OS at once, so a crash keeps every line before it, at a few microseconds a line). Never throws:
/// a file that cannot be opened leaves the sink inert (<see cref="IsOpen"/> false, <see cref="OpenError"/> says
/// why) and a write that fails closes it. A file already larger than <see cref="MaxBytesAtOpen"/> is renamed to
/// "NAME.1" (replacing the previous one) so logs cannot grow without end.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytesAtOpen = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var existing = new FileInfo(full);
            if (existing.Exists && existing.Length > MaxBytesAtOpen) File.Move(full, full + ".1", overwrite: true);
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            OpenError = e.Message;
        }
    }

    public string Path { get; }
    public bool IsOpen { get { lock (_gate) return _writer is not null; } }
    public string? OpenError { get; }

    /// <summary>Why writing stopped after the file had opened (a full disk, a file gone); null while it writes.</summary>
    public string? WriteError { get; private set; }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.Write(FormatLine(ProcessEnvironment.LocalTime(), level, message));
                _writer.Write('\n');
            }
            catch (Exception e)
            {
                // Disk full or file gone: stop writing rather than fail on every line, and say so once where a
                // person can still see it (the log itself cannot take the line).
                CloseWriter();
                WriteError = e.Message;
                try { Console.Error.WriteLine($"Log file '{Path}' cannot be written ({e.Message}); logging to the console only"); }
                catch (IOException) { }
            }
        }
    }

    public static string FormatLine(DateTime time, LogLevel level, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{time:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level),-5} {message}");

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };

    public void Dispose()
    {
        lock (_gate) CloseWriter();
    }

    private void CloseWriter()
    {
        try { _writer?.Dispose(); } catch (Exception) { /* closing a broken file must not throw either */ }
        _writer = null;
    }
}
