using System.Globalization;
using Glimfold.Engine.Input;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Platform;

/// <summary>One scripted pointer event: at <see cref="Time"/> seconds of game time, at a point given as fractions
/// (0..1) of the window measured from its top-left corner.</summary>
public readonly record struct ScriptedPointerEvent(double Time, PointerEventKind Kind, float X, float Y);

/// <summary>Either the parsed events or the reason the script was refused.</summary>
public readonly record struct ScriptedInputParseResult(ScriptedInput? Script, string? Error)
{
    public bool Succeeded => Script is not null;
}

/// <summary>
/// A script of pointer events (--input FILE) and its player. One event a line: <c>SECONDS down|move|up X Y</c>,
/// X and Y fractions of the window from its top-left corner (so a script fits every window size); blank lines and
/// lines starting with '#' are ignored; times must not decrease. The host calls <see cref="DeliverDue"/> on the
/// main thread before each frame; an event is seen by the first frame whose time has reached the event's time.
/// </summary>
public sealed class ScriptedInput
{
    private readonly ScriptedPointerEvent[] _events;
    private int _next;

    public ScriptedInput(IEnumerable<ScriptedPointerEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        _events = events.ToArray();
        for (var i = 1; i < _events.Length; i++)
            if (_events[i].Time < _events[i - 1].Time)
                throw new ArgumentException("Event times must not decrease.", nameof(events));
    }

    public IReadOnlyList<ScriptedPointerEvent> Events => _events;

    /// <summary>Events not yet delivered.</summary>
    public int Remaining => _events.Length - _next;

    /// <summary>Time of the last event (0 for an empty script): a host can run until then.</summary>
    public double EndTime => _events.Length == 0 ? 0 : _events[^1].Time;

    /// <summary>
    /// Queues on <paramref name="input"/> every event due by <paramref name="frameTime"/> (the game time the coming
    /// frame will show), converted to screen pixels with y up from the bottom-left of <paramref name="screen"/>.
    /// Returns how many were delivered. Allocates nothing.
    /// </summary>
    public int DeliverDue(double frameTime, PointerInput input, ScreenInfo screen)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(screen);
        var delivered = 0;
        while (_next < _events.Length && _events[_next].Time <= frameTime + MathUtil.TimeEpsilon)
        {
            var e = _events[_next++];
            var x = e.X * screen.Width;
            var y = (1f - e.Y) * screen.Height;
            switch (e.Kind)
            {
                case PointerEventKind.Down: input.PointerDown(x, y); break;
                case PointerEventKind.Move: input.PointerMove(x, y); break;
                default: input.PointerUp(x, y); break;
            }
            delivered++;
        }
        return delivered;
    }

    /// <summary>Largest script accepted (bytes): far more than any hand-written or recorded stroke.</summary>
    public const int MaxScriptBytes = 16 * 1024 * 1024;

    /// <summary>How long reading the script may take before it counts as unreadable (a pipe with no writer).</summary>
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Reads a script file; a missing or unreadable file is an error like a bad line, and so is one larger than
    /// <see cref="MaxScriptBytes"/> (a device such as /dev/zero never ends) or one that gives nothing within
    /// <see cref="ReadTimeout"/> (a FIFO with no writer would wait for ever; its reader is left behind on a
    /// background thread, and the program exits with the error).
    /// </summary>
    public static ScriptedInputParseResult Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // A thread of its own rather than a pool thread: a reader stuck on a FIFO stays stuck for the life of the
        // process, and must not hold a thread the rest of the program needs.
        string? text = null;
        Exception? failure = null;
        var reader = new Thread(() =>
        {
            try { text = ReadCapped(path); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "input script reader" };
        reader.Start();
        if (!reader.Join(ReadTimeout))
            return new ScriptedInputParseResult(null, $"{path}: the input script could not be read within {ReadTimeout.TotalSeconds:0} s (a pipe with no writer?)");
        if (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            return new ScriptedInputParseResult(null, $"{path}: cannot read the input script ({failure.Message})");
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return text is not null
            ? Parse(text, path)
            : new ScriptedInputParseResult(null, $"{path}: the input script is larger than {MaxScriptBytes / (1024 * 1024)} MB");
    }

    // The text, or null when it runs past the cap.
    private static string? ReadCapped(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        using var text = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = file.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (text.Length + n > MaxScriptBytes) return null;
            text.Write(chunk, 0, n);
        }
        return System.Text.Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length).TrimStart('\uFEFF');
    }

    /// <summary>Parses script text. Errors name <paramref name="source"/> and the 1-based line number.</summary>
    public static ScriptedInputParseResult Parse(string text, string source = "input")
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<ScriptedPointerEvent>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Fail(string why) => $"{source}:{lineNumber}: {why} in '{line}' (expected 'SECONDS down|move|up X Y')";
            if (parts.Length != 4) return new(null, Fail($"{parts.Length} fields instead of 4"));
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
                return new(null, Fail($"bad time '{parts[0]}'"));
            PointerEventKind kind;
            switch (parts[1].ToLowerInvariant())
            {
                case "down": kind = PointerEventKind.Down; break;
                case "move": kind = PointerEventKind.Move; break;
                case "up": kind = PointerEventKind.Up; break;
                default: return new(null, Fail($"unknown event '{parts[1]}'"));
            }
            if (!TryFraction(parts[2], out var x)) return new(null, Fail($"X '{parts[2]}' is not a fraction from 0 to 1"));
            if (!TryFraction(parts[3], out var y)) return new(null, Fail($"Y '{parts[3]}' is not a fraction from 0 to 1"));
            if (events.Count > 0 && time < events[^1].Time)
                return new(null, Fail($"time {parts[0]} is earlier than the line before"));
            events.Add(new ScriptedPointerEvent(time, kind, x, y));
        }
        return new(new ScriptedInput(events), null);
    }

    private static bool TryFraction(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0f && value <= 1f;
}
