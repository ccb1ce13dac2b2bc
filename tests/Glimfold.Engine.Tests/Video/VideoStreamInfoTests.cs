/*
 * Feeds lines of ffmpeg's log to VideoStreamInfo one at a time and checks what it gathers. The
 * object keeps state between lines: the duration comes from the input's part, size and rate from
 * the output stream, and only the latter makes it complete.
 */
using Glimfold.Engine.Video;

namespace Glimfold.Engine.Tests.Video;

public class VideoStreamInfoTests
{
    /// <summary>
    /// Its size differs from each output line's below, so a size taken from the wrong stream fails
    /// the test.
    /// </summary>
    private const string Input =
        "  Stream #0:0[0x1](und): Video: h264 (High) (avc1 / 0x31637661), yuv420p(tv, bt709), 1080x1920 [SAR 1:1 DAR 9:16], 2411 kb/s, 30 fps, 30 tbr, 15360 tbn (default)";

    /// <summary>
    /// The rate is the fps value if there is one, else tbr, as in the 25 case; with neither, 30 is
    /// expected.
    /// </summary>
    [Theory]
    // The size after scaling is on the output stream's line, never the input's.
    [InlineData("  Stream #0:0(und): Video: rawvideo (RGBA / 0x41424752), rgba(pc, gbr/unknown/unknown, progressive), 360x640 [SAR 1:1 DAR 9:16], q=2-31, 221184 kb/s, 30 fps, 30 tbn (default)", 360, 640, 30)]
    [InlineData("  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba, 64x48, q=2-31, 2457 kb/s, 29.97 fps, 29.97 tbn", 64, 48, 29.97)]
    [InlineData("  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba, 32x24, q=2-31, 25 tbr", 32, 24, 25)]
    [InlineData("  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba, 32x24, q=2-31", 32, 24, 30)] // no rate given
    public void Reads_size_and_rate_from_the_output_stream(string outputLine, int width, int height, double fps)
    {
        var info = new VideoStreamInfo();
        info.Read("Input #0, mov,mp4,m4a,3gp,3g2,mj2, from 'promo.mp4':");
        info.Read("  Duration: 00:01:02.50, start: 0.000000, bitrate: 2415 kb/s");
        info.Read(Input);
        Assert.False(info.Complete);
        info.Read("Output #0, rawvideo, to 'pipe:':");
        info.Read(outputLine);
        Assert.True(info.Complete);
        Assert.Equal((width, height), (info.Width, info.Height));
        Assert.Equal(fps, info.FrameRate, 6);
        // 00:01:02.50 is 60 + 2.5 seconds.
        Assert.Equal(62.5, info.Duration, 6);
    }

    [Fact]
    public void A_log_without_an_output_stream_is_never_complete()
    {
        var info = new VideoStreamInfo();
        foreach (var line in new[] { Input, "promo.mp4: Invalid data found when processing input", "Output file #0 does not contain any stream" })
            info.Read(line);
        Assert.False(info.Complete);
    }
}
