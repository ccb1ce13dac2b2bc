using System.Globalization;

namespace Glimfold.Engine.Platform;

/// <summary>Either parsed options or the reason the command line was refused (never both).</summary>
public readonly record struct HostOptionsParseResult(HostOptions? Options, string? Error)
{
    public bool Succeeded => Options is not null;
}

/// <summary>
/// Parses the command line of both hosts. Pure: no files are opened and nothing is printed, so a host decides
/// what to do with an error (print it with the usage and exit 2). Values follow their option as the next
/// argument or after '=' (--frames 600, --frames=600). An option given twice keeps its last value, so a wrapper
/// script can override what it was passed. A program adds its own options through
/// <see cref="CommandLineProgram.Extensions"/>; they are read by the same rules, in the same pass.
/// </summary>
public static class HostOptionsParser
{
    private const int MaxWindowSide = 16384;

    // The host's own options as the usage text lists them; the program's come after these, --help last.
    private static readonly (string Option, string Help)[] HostLines =
    [
        ("--headless", "run without a window"),
        ("--data-dir DIR", "persistent data folder (preferences, logs); default ~/.local/share/{0}"),
        ("--cache-dir DIR", "temporary cache folder; default ~/.cache/{0}"),
        ("--content-dir DIR", "content folder; default {1}content/ beside the program"),
        ("--frames N", "stop after N frames (N >= 1)"),
        ("--frame-time SECONDS", "fixed time per frame (0 < SECONDS <= 1); default real time, 1/60 headless"),
        ("--realtime", "pace headless frames to the wall clock"),
        ("--input FILE", "play scripted pointer events from FILE"),
        ("--log FILE", "log file; default <data dir>/logs/{2}"),
        ("--scene NAME", "scene to load{3}"),
        ("--screenshot FILE", "save the last frame as PNG (window host)"),
        ("--window WxH", "window size in pixels, e.g. 540x960"),
        ("--verbose", "show every log line on the console (default: warnings and errors)"),
    ];

    /// <summary>The usage text of an engine's command line with no program around it.</summary>
    public static string Usage => UsageFor(CommandLineProgram.Unnamed);

    /// <summary>The usage text for <paramref name="program"/>: its name, folders and options.</summary>
    public static string UsageFor(CommandLineProgram program)
    {
        ArgumentNullException.ThrowIfNull(program);
        var app = program.Application;
        var text = new System.Text.StringBuilder();
        text.Append("Usage: ").Append(app.Name).Append(" [options]");
        void Line(string option, string help) => text.Append('\n').Append("  ").Append(option.PadRight(23)).Append(help);
        var content = app.ContentVariable is null ? "" : "$" + app.ContentVariable + ", else ";
        var scene = program.DefaultScene is null ? "" : $"; default \"{program.DefaultScene}\"";
        foreach (var (option, help) in HostLines)
            Line(option, string.Format(CultureInfo.InvariantCulture, help, app.Name, content, app.LogFileName, scene));
        foreach (var extension in program.Extensions)
        foreach (var o in extension.Options)
        {
            var value = o.ValueName is null ? "" : o.ValueIsOptional ? $" [{o.ValueName}]" : " " + o.ValueName;
            Line(o.Name + value, o.Help);
        }
        Line("--help", "show this text");
        return text.ToString();
    }

    public static HostOptionsParseResult Parse(IReadOnlyList<string> args, CommandLineProgram? program = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        program ??= CommandLineProgram.Unnamed;
        var o = new HostOptions { Application = program.Application, Scene = program.DefaultScene };
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i] ?? "";
            string name = arg;
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            // Reads the option's value: the text after '=' or the next argument.
            bool TakeValue(out string value, out string? error)
            {
                error = null;
                if (inlineValue is not null) { value = inlineValue; }
                else if (i + 1 < args.Count) { value = args[++i] ?? ""; }
                else { value = ""; error = $"{name} needs a value"; return false; }
                if (value.Length == 0) { error = $"{name} needs a value"; return false; }
                return true;
            }

            string? err = null;
            string v;
            switch (name)
            {
                case "--headless": err = NoValue(name, inlineValue); o = o with { Headless = true }; break;
                case "--verbose": err = NoValue(name, inlineValue); o = o with { Verbose = true }; break;
                case "--realtime": err = NoValue(name, inlineValue); o = o with { Realtime = true }; break;
                case "--help" or "-h": err = NoValue(name, inlineValue); o = o with { ShowHelp = true }; break;
                case "--data-dir": if (TakeValue(out v, out err)) o = o with { DataDirectory = v }; break;
                case "--cache-dir": if (TakeValue(out v, out err)) o = o with { CacheDirectory = v }; break;
                case "--content-dir": if (TakeValue(out v, out err)) o = o with { ContentDirectory = v }; break;
                case "--input": if (TakeValue(out v, out err)) o = o with { InputFile = v }; break;
                case "--log": if (TakeValue(out v, out err)) o = o with { LogFile = v }; break;
                case "--screenshot": if (TakeValue(out v, out err)) o = o with { ScreenshotFile = v }; break;
                case "--scene":
                    if (TakeValue(out v, out err))
                    {
                        if (string.IsNullOrWhiteSpace(v)) err = "--scene needs a name";
                        else o = o with { Scene = v };
                    }
                    break;
                case "--frames":
                    if (TakeValue(out v, out err))
                    {
                        if (TryInt(v, 1, int.MaxValue, out var n)) o = o with { Frames = n };
                        else err = $"--frames expects a whole number of at least 1, got '{v}'";
                    }
                    break;
                case "--frame-time":
                    if (TakeValue(out v, out err))
                    {
                        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                            && float.IsFinite(s) && s > 0f && s <= 1f)
                            o = o with { FrameTime = s };
                        else err = $"--frame-time expects seconds greater than 0 and at most 1, got '{v}'";
                    }
                    break;
                case "--window":
                    if (TakeValue(out v, out err))
                    {
                        if (TryWindowSize(v, out var w, out var h)) o = o with { WindowWidth = w, WindowHeight = h };
                        else err = $"--window expects WIDTHxHEIGHT in pixels (1..{MaxWindowSide}), e.g. 540x960, got '{v}'";
                    }
                    break;
                default:
                    if (FindExtension(program, name) is { } found)
                    {
                        var (extension, option) = found;
                        string? value = null;
                        if (option.ValueName is null) err = NoValue(name, inlineValue);
                        else if (option.ValueIsOptional)
                        {
                            // After '=' even an empty value is the program's to judge; otherwise the next argument,
                            // unless it is an option itself.
                            if (inlineValue is not null) value = inlineValue;
                            else if (i + 1 < args.Count && args[i + 1] is { Length: > 0 } next && !next.StartsWith('-')) value = args[++i];
                        }
                        else if (TakeValue(out v, out err)) value = v;
                        err ??= extension.Read(name, value);
                    }
                    else err = arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'";
                    break;
            }
            if (err is not null) return new HostOptionsParseResult(null, err);
        }
        foreach (var extension in program.Extensions)
            if (extension.Complete() is { } incomplete) return new HostOptionsParseResult(null, incomplete);
        return new HostOptionsParseResult(o, null);
    }

    private static (ICommandLineExtension, CommandLineOption)? FindExtension(CommandLineProgram program, string name)
    {
        foreach (var extension in program.Extensions)
        foreach (var option in extension.Options)
            if (string.Equals(option.Name, name, StringComparison.Ordinal)) return (extension, option);
        return null;
    }

    private static string? NoValue(string name, string? inlineValue) =>
        inlineValue is null ? null : $"{name} takes no value";

    /// <summary>Reads a whole number within [<paramref name="min"/>, <paramref name="max"/>] as the command line
    /// writes them (an extension's numbers follow the host's own rule).</summary>
    public static bool TryInt(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TryWindowSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxWindowSide && height is >= 1 and <= MaxWindowSide;
    }
}
