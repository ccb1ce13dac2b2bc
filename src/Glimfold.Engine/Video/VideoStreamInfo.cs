using System.Globalization;
using System.Text.RegularExpressions;

namespace Glimfold.Engine.Video;

/// <summary>What ffmpeg's log says about the stream it writes: frame size, frame rate and the input's duration.</summary>
internal sealed partial class VideoStreamInfo
{
    private bool _inOutput;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FrameRate { get; private set; }
    /// <summary>Seconds of one pass through the input; 0 when ffmpeg did not say.</summary>
    public double Duration { get; private set; }

    /// <summary>True once the output stream's line has been read (frames follow on standard output).</summary>
    public bool Complete => Width > 0 && Height > 0;

    /// <summary>
    /// Reads one log line. The output section ("Output #0, rawvideo, to 'pipe:':") carries the size after scaling:
    /// "  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba(pc, ...), 32x24 [SAR 1:1 DAR 4:3], ..., 25 fps, 25 tbn".
    /// </summary>
    public void Read(string line)
    {
        if (Complete) return;
        if (Duration == 0 && DurationPattern().Match(line) is { Success: true } d)
        {
            Duration = int.Parse(d.Groups[1].Value, CultureInfo.InvariantCulture) * 3600
                + int.Parse(d.Groups[2].Value, CultureInfo.InvariantCulture) * 60
                + double.Parse(d.Groups[3].Value, CultureInfo.InvariantCulture);
        }
        if (line.StartsWith("Output #0", StringComparison.Ordinal)) _inOutput = true;
        if (!_inOutput || !line.Contains("Video:", StringComparison.Ordinal)) return;
        var size = SizePattern().Match(line);
        if (!size.Success) return;
        var w = int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture);
        var h = int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture);
        var rate = RatePattern().Match(line);
        FrameRate = rate.Success && double.TryParse(rate.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var fps) && fps > 0
            ? fps : 30;
        if (w > 0 && h > 0) (Width, Height) = (w, h);
    }

    // ", 32x24 [" or ", 32x24," — the codec tag "0x41424752" is preceded by "/ ", never ", ".
    [GeneratedRegex(@", (\d{1,5})x(\d{1,5})\b")]
    private static partial Regex SizePattern();

    [GeneratedRegex(@"([\d.]+) (?:fps|tbr)\b")]
    private static partial Regex RatePattern();

    [GeneratedRegex(@"Duration: (\d+):(\d\d):(\d\d(?:\.\d+)?)")]
    private static partial Regex DurationPattern();
}
