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
/// script can override what it was passed.
/// </summary>
public static class HostOptionsParser
{
    public const string Usage =
        """
        Usage: Glimfold [options]
          --headless             run without a window
          --data-dir DIR         persistent data folder (preferences, logs); default ~/.local/share/Glimfold
          --cache-dir DIR        temporary cache folder; default ~/.cache/Glimfold
          --frames N             stop after N frames (N >= 1)
          --frame-time SECONDS   fixed time per frame (0 < SECONDS <= 1); default real time, 1/60 headless
          --realtime             pace headless frames to the wall clock
          --level N              start in level N (1..99)
          --input FILE           play scripted pointer events from FILE
          --log FILE             log file; default <data dir>/logs/glimfold.log
          --scene NAME           scene to load; default "main"
          --screenshot FILE      save the last frame as PNG (window host)
          --contact-sheet FILE   development: every level at its start and wrapped pose in one PNG, then exit
          --check-level FILE     check a level template headless (its fairness and figures), then exit
          --check-report FILE    where --check-level writes its result (JSON); needed with --check-level
          --window WxH           window size in pixels, e.g. 540x960
          --remote-config URL    remote configuration address (http or https)
          --verbose              show every log line on the console (default: warnings and errors)
          --editor [FILE]        start in the level workshop (on FILE, a level .json, when given)
          --dev                  development keys: F1 wins, F2 loses, F3 shares from the win popup
          --help                 show this text
        """;

    private const int MaxWindowSide = 16384;

    public static HostOptionsParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new HostOptions();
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
                case "--editor":
                    // The file is optional: a following argument that is not an option is it.
                    if (inlineValue is not null) { if (inlineValue.Length == 0) err = "--editor needs a file after '='"; else o = o with { Editor = inlineValue }; }
                    else if (i + 1 < args.Count && args[i + 1] is { Length: > 0 } next && !next.StartsWith("--", StringComparison.Ordinal)) { o = o with { Editor = next }; i++; }
                    else o = o with { Editor = "" };
                    break;
                case "--dev": err = NoValue(name, inlineValue); o = o with { Dev = true }; break;
                case "--verbose": err = NoValue(name, inlineValue); o = o with { Verbose = true }; break;
                case "--realtime": err = NoValue(name, inlineValue); o = o with { Realtime = true }; break;
                case "--help" or "-h": err = NoValue(name, inlineValue); o = o with { ShowHelp = true }; break;
                case "--data-dir": if (TakeValue(out v, out err)) o = o with { DataDirectory = v }; break;
                case "--cache-dir": if (TakeValue(out v, out err)) o = o with { CacheDirectory = v }; break;
                case "--input": if (TakeValue(out v, out err)) o = o with { InputFile = v }; break;
                case "--log": if (TakeValue(out v, out err)) o = o with { LogFile = v }; break;
                case "--screenshot": if (TakeValue(out v, out err)) o = o with { ScreenshotFile = v }; break;
                case "--contact-sheet": if (TakeValue(out v, out err)) o = o with { ContactSheetFile = v }; break;
                case "--check-level": if (TakeValue(out v, out err)) o = o with { CheckLevelFile = v }; break;
                case "--check-report": if (TakeValue(out v, out err)) o = o with { CheckReportFile = v }; break;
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
                case "--level":
                    if (TakeValue(out v, out err))
                    {
                        if (TryInt(v, HostOptions.MinLevel, HostOptions.MaxLevel, out var n)) o = o with { Level = n };
                        else err = $"--level expects a level number from {HostOptions.MinLevel} to {HostOptions.MaxLevel}, got '{v}'";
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
                case "--remote-config":
                    if (TakeValue(out v, out err))
                    {
                        if (Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                            o = o with { RemoteConfigUrl = v };
                        else err = $"--remote-config expects an http or https address, got '{v}'";
                    }
                    break;
                default:
                    err = arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'";
                    break;
            }
            if (err is not null) return new HostOptionsParseResult(null, err);
        }
        if ((o.CheckLevelFile is null) != (o.CheckReportFile is null))
            return new HostOptionsParseResult(null, "--check-level and --check-report go together");
        return new HostOptionsParseResult(o, null);
    }

    private static string? NoValue(string name, string? inlineValue) =>
        inlineValue is null ? null : $"{name} takes no value";

    private static bool TryInt(string text, int min, int max, out int value) =>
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
