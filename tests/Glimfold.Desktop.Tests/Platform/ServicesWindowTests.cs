using Glimfold.Desktop.Tests.Window;
using Glimfold.Engine.Rendering;
using Glimfold.Game.Tests.Services;

namespace Glimfold.Desktop.Tests.Platform;

/// <summary>The services in the real program: sharing a won level and the cross-promotion panel fed by a local server.</summary>
public sealed class ServicesWindowTests : IDisposable
{
    private const int W = 540, H = 960;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimfold-services-window-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_dir, "data");
    private string Cache => Path.Combine(_dir, "cache");
    private string Pictures => Path.Combine(_dir, "pictures");
    private string LogFile => Path.Combine(_dir, "log.txt");

    public ServicesWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // For the program only (the test process's other tests start children at the same time): nothing is opened on
    // the tester's desktop, pictures stay in the test folder.
    private (string, string)[] Environment => [("GLIMFOLD_NO_OPEN", "1"), ("GLIMFOLD_PICTURES_DIR", Pictures)];

    private string[] Args(params string[] more) =>
        ["--window", $"{W}x{H}", "--data-dir", Data, "--cache-dir", Cache, "--log", LogFile, .. more];

    private static (byte[] Rgba, int Width, int Height) ReadPng(string file) =>
        PngEncoder.Decode(File.ReadAllBytes(file)) ?? throw new Xunit.Sdk.XunitException($"{file} is not a PNG");

    /// <summary>How many pixels of the box (x, y from the top-left, half sizes) satisfy <paramref name="test"/>.</summary>
    private static int Count((byte[] Rgba, int Width, int Height) p, int cx, int cy, int hw, int hh, Func<byte, byte, byte, bool> test)
    {
        var n = 0;
        for (var y = cy - hh; y <= cy + hh; y++)
        for (var x = cx - hw; x <= cx + hw; x++)
        {
            var i = (y * p.Width + x) * 4;
            if (test(p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2])) n++;
        }
        return n;
    }

    [XdotoolFact]
    public void Sharing_a_won_level_writes_the_picture_in_its_winning_pose()
    {
        // With --dev, F1 wins level 1; F3 (the share shortcut while the win popup is open) shares it. Keys are held for 0.2 s:
        // the window polls the keyboard once a frame, so a press and release between two frames would be missed.
        // The driver follows the game's log rather than the clock, so a loaded machine only makes it wait longer.
        var result = WindowProcess.RunDrivenWith(Environment,
            "press() { xdotool keydown --window $wid $1; sleep 0.2; xdotool keyup --window $wid $1; }\n" +
            $"log='{LogFile}'\n" +
            "seen() { grep -q -- \"$1\" \"$log\" 2>/dev/null; }\n" +
            "waitfor() { for i in $(seq 1 $2); do seen \"$1\" && return 0; sleep 0.1; done; return 1; }\n" +
            "waitfor \"Scene 'main' loaded\" 300; sleep 1\n" +
            "for t in 1 2 3 4 5; do press F1; waitfor 'Complete ' 20 && break; done\n" +
            "sleep 2.5\n" +
            "for t in 1 2 3 4 5; do press F3; waitfor 'Share: subject' 40 && break; done",
            Args("--level", "1", "--frames", "900", "--dev"));
        var log = result.Output + (File.Exists(LogFile) ? File.ReadAllText(LogFile) : "");
        Assert.True(result.ExitCode == 0, log);
        Assert.True(log.Contains("Share: subject \"Get for free now!\", text \"Orvelli would be proud of you!\", title \"Glimfold\""), log);

        var picture = ReadPng(Path.Combine(Cache, "shared img.png"));
        Assert.Equal((W, H), (picture.Width, picture.Height));
        // The coin pile of level 1 fades in only in the winning pose: coin yellow around (1.2, 2.9) world units from
        // the centre (where lv1.json places "Coins").
        var pxPerUnit = H / 10;
        var coins = Count(picture, W / 2 + (int)(1.2f * pxPerUnit), H / 2 - (int)(2.9f * pxPerUnit), 40, 40,
            (r, g, b) => r > 220 && g > 160 && g < 225 && b < 120);
        Assert.True(coins > 400, $"{coins} coin-yellow pixels where the coins of the win should be");
        Assert.Single(Directory.GetFiles(Path.Combine(Pictures, "Glimfold"), "*.png"));
    }

    [XvfbFact]
    public void A_list_of_two_games_fills_the_home_panel_with_one_of_their_videos()
    {
        var videos = Path.Combine(AppContext.BaseDirectory, "content", "video");
        if (!Directory.Exists(videos)) videos = FindContent("video");
        using var server = new LocalHttpServer(TimeSpan.FromMinutes(2));
        server.Map("/a.mp4", new HttpAnswer(200, File.ReadAllBytes(Path.Combine(videos, "promo_a.mp4")), "video/mp4"));
        server.Map("/b.mp4", new HttpAnswer(200, File.ReadAllBytes(Path.Combine(videos, "promo_b.mp4")), "video/mp4"));
        server.Map("/config", HttpAnswer.Json(
            $"{{\"ad_inhouse\": \"1-{server.Url("/a.mp4")}-http://store.example/a-Star Hop;2-{server.Url("/b.mp4")}-http://store.example/b-Gift Dash\"}}"));

        // First start: the list arrives and both videos are downloaded (the very first start goes into level 1). The
        // driver follows the log until both are saved, however long a loaded machine takes; the frame count only
        // bounds the run.
        var first = WindowProcess.RunDrivenWith(Environment,
            WindowProcess.LogWaits(LogFile) + "waitcount 'File Saved!' 2 90; sleep 0.5; kill -TERM $pid",
            Args("--frames", "6000", "--remote-config", server.Url("/config")));
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.True(File.Exists(Path.Combine(Data, "cache1.mp4")) && File.Exists(Path.Combine(Data, "cache2.mp4")), File.ReadAllText(LogFile));

        // Second start: the home screen shows the panel with a cached video. The picture is taken once the log says
        // the video's first frame is on screen and the panel has had time to grow in (0.35 s), however long ffmpeg
        // takes to start on a loaded machine.
        var shot = Path.Combine(_dir, "home.png");
        var playedBefore = CountOf(File.ReadAllText(LogFile), "Video: playing 'cache", anywhere: true);
        var second = WindowProcess.RunDrivenWith(Environment,
            WindowProcess.LogWaits(LogFile) + $"waitcount \"Video: playing 'cache\" {playedBefore + 1} 90; sleep 1; kill -TERM $pid",
            Args("--frames", "6000", "--remote-config", server.Url("/config"), "--screenshot", shot));
        Assert.True(second.ExitCode == 0, second.Output);
        var log = File.ReadAllText(LogFile);
        Assert.Equal(2, CountOf(log, "File Saved!"));
        var home = ReadPng(shot);
        // The panel's screen (ink-dark while empty) shows video frames: bright pixels inside it.
        var bright = Count(home, W / 2, H / 2 + 330 - 18, 70, 35, (r, g, b) => r + g + b > 450);
        Assert.True(bright > 1500, $"{bright} bright pixels in the panel's screen; log:\n{log}");
    }

    private static int CountOf(string text, string line, bool anywhere = false) =>
        text.Split('\n').Count(l => anywhere ? l.Contains(line, StringComparison.Ordinal) : l.TrimEnd().EndsWith(line, StringComparison.Ordinal));

    private static string FindContent(string sub)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content", sub);
            if (Directory.Exists(c)) return c;
        }
        throw new DirectoryNotFoundException("content/" + sub);
    }
}
