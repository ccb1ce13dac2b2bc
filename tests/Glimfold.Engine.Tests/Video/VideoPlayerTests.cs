/*
 * Plays clips made on the spot, unreadable files and missing ones through the video player, and
 * checks its pictures, events, timing, errors and the end of its ffmpeg child process. A test
 * creates an engine, lets NewPlayer attach a player, hooks up target and handlers, calls Play and
 * then steps engine frames by hand until a condition holds. Decoding runs in a separate process in
 * real time, while the engine's clock moves only by the step handed to each frame, so the waiting
 * loops here are bounded by a wall clock. PlayUntilError drives the failing decodes, and
 * ProcessEnds looks for a leftover ffmpeg.
 */
using System.Diagnostics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Tests.Rendering;
using Glimfold.Engine.Tests.Storage;
using Glimfold.Engine.Tests.Tweening;
using Glimfold.Engine.Video;

namespace Glimfold.Engine.Tests.Video;

public class VideoPlayerTests
{
    /// <summary>
    /// Only sets the URL and leaves Play to the caller, because targets and event handlers have to
    /// be in place first: some errors are raised inside Play itself.
    /// </summary>
    private static VideoPlayer NewPlayer(Engine engine, string url)
    {
        var player = engine.CreateObject("tv").AddComponent<VideoPlayer>();
        player.Url = url;
        return player;
    }

    /// <summary>
    /// Pixels are four bytes each in R, G, B, A order, row after row without padding. In a 32x24
    /// texture, (31, 23) gives (23 * 32 + 31) * 4 = 3068, the start of the last pixel in 3072
    /// bytes.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) PixelAt(Texture t, int x, int y)
    {
        var i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    [FfmpegFact]
    public void With_a_first_frame_wait_the_first_frame_shows_its_picture_and_a_broken_file_waits_once()
    {
        using var folder = new TempFolder();
        var file = folder.File("promo.mp4");
        Ffmpeg.MakeVideo(file, "red", 32, 24, 25, 2.0);
        var engine = TweenTestExtensions.NewEngine();
        // With so long a wait, the single frame after Play must itself hold on until the decoder
        // delivers, so Frame is already 1 without any polling.
        engine.Video.FirstFrameWait = TimeSpan.FromSeconds(60);
        var player = NewPlayer(engine, file);
        player.Play();
        engine.Frame(0.02f);
        Assert.Equal(1, player.Frame);

        // A file ffmpeg cannot read ends the wait as soon as decoding fails, and the next frames do not wait again.
        var garbage = folder.File("garbage.mp4");
        File.WriteAllBytes(garbage, "not a video"u8.ToArray());
        var broken = NewPlayer(engine, garbage);
        var errors = new List<string>();
        broken.ErrorReceived += (_, m) => errors.Add(m);
        broken.Play();
        // The stopwatch bounds the loop in real time: should the failure never be reported, the
        // test goes on to its assertions after 60 s instead of hanging.
        var clock = Stopwatch.StartNew();
        while (broken.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(60)) engine.Frame(0.02f);
        Assert.Single(errors);
        Assert.Equal(0, broken.Frame);
    }

    [FfmpegFact]
    public void Frames_arrive_in_the_target_texture_with_the_video_colour_at_its_size()
    {
        using var folder = new TempFolder();
        // Spaces and a quote in the name: the path must reach ffmpeg as one argument, untouched by any shell.
        var file = folder.File("promo clip 'red'.mp4");
        // Long enough that a slow decoder start on a busy machine cannot let the clip end before its first frame.
        Ffmpeg.MakeVideo(file, "red", 64, 48, 25, 2.0);
        var engine = TweenTestExtensions.NewEngine();
        // The target is half the clip's size in each direction, so the later size check shows that
        // the picture is scaled to the texture and the texture is not resized to the clip.
        var target = new Texture("cross tv", 32, 24);
        var player = NewPlayer(engine, file);
        player.TargetTexture = target;
        var events = new List<string>();
        player.Prepared += _ => events.Add("prepared");
        player.Started += _ => events.Add("started");
        player.ErrorReceived += (_, m) => events.Add("error " + m);
        // Taken before Play, so that a higher number later proves the pixels were written to this
        // very texture.
        var version = target.Version;

        player.Play();
        Assert.True(player.IsPlaying);
        Assert.True(engine.FramesUntil(player, () => player.Frame > 0));
        Assert.Equal(["prepared", "started"], events);
        Assert.Equal(25, player.FrameRate, 3);
        Assert.Same(target, player.Texture);
        Assert.Equal((32, 24), (target.Width, target.Height));
        Assert.True(target.Version > version);
        // The first pixel, the middle and the last pixel: a picture of the wrong size or with
        // shifted rows would miss at least the far corner.
        foreach (var (x, y) in new[] { (0, 0), (16, 12), (31, 23) })
        {
            var (r, g, b, a) = PixelAt(target, x, y);
            // Encoding and scaling may move a colour channel slightly, so each may be off by up to
            // 25; alpha has to be exactly 255.
            Assert.InRange(r, 230, 255);
            Assert.InRange(g, 0, 25);
            Assert.InRange(b, 0, 25);
            Assert.Equal(255, a);
        }
    }

    [FfmpegFact]
    public void Frames_are_shown_at_the_video_rate_and_a_video_that_does_not_loop_ends()
    {
        using var folder = new TempFolder();
        var file = folder.File("ten.mp4");
        Ffmpeg.MakeVideo(file, "blue", 16, 16, 10, 0.5); // 5 frames, 0.1 s apart
        var engine = TweenTestExtensions.NewEngine();
        var player = NewPlayer(engine, file);
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();

        Assert.True(engine.FramesUntil(player, () => player.Frame > 0, dt: 0.05f));
        Assert.NotNull(player.Texture);
        Assert.Equal((16, 16), (player.Texture.Width, player.Texture.Height)); // the video's own size
        var shown = new List<long> { player.Frame };
        // At 10 pictures a second and 0.05 s a step, each picture lasts two engine frames: the
        // first entry plus six steps cover 0.3 s and give 1, 1, 2, 2, 3, 3, 4. Waiting for the
        // decoder before each step keeps a slow process from delaying a picture and breaking the
        // pattern.
        for (var i = 0; i < 6; i++)
        {
            VideoTestExtensions.WaitForDecoder(player);
            engine.Frame(0.05f);
            shown.Add(player.Frame);
        }
        Assert.Equal([1, 1, 2, 2, 3, 3, 4], shown);

        // The loop point is reported once even though the video does not loop, and the finished
        // player no longer counts as running.
        Assert.True(engine.FramesUntil(player, () => !player.IsPlaying, dt: 0.05f, maxFrames: 200));
        Assert.Equal(5, player.Frame);
        Assert.Equal(1, ends);
        Assert.Equal(0, engine.Video.RunningCount);
        var (r, g, b, _) = PixelAt(player.Texture, 8, 8);
        Assert.True(b > 200 && r < 30 && g < 30, $"last frame stays shown, got {r},{g},{b}");
    }

    [FfmpegFact]
    public void A_render_texture_target_gets_the_picture_in_a_pass_before_the_main_camera()
    {
        using var folder = new TempFolder();
        var file = folder.File("panel.mp4");
        Ffmpeg.MakeVideo(file, "yellow", 32, 32, 25, 2.0); // long enough for a slow decoder start
        var engine = TweenTestExtensions.NewEngine();
        engine.Screen.SetSize(90, 160);
        engine.CreateObject("main camera").AddComponent<Camera>().GameObject.Tag = Camera.MainCameraTag;
        var screen = new RenderTexture(40, 30);
        var player = NewPlayer(engine, file);
        player.TargetRenderTexture = screen;
        player.Play();
        engine.Frame(0.02f);
        // The render texture gets a pass only once there is a picture to draw, so it must be
        // absent from the pass list at this point.
        Assert.DoesNotContain(engine.Rendering.BuildFrame().Passes.ToArray(), p => p.Target == screen); // no picture yet

        Assert.True(engine.FramesUntil(player, () => player.Frame > 0));
        Assert.Equal((40, 30), (player.Texture!.Width, player.Texture.Height)); // decoded at the render texture's size
        var passes = engine.Rendering.BuildFrame().Passes.ToArray();
        // Order matters: the render texture has to be filled before the main camera, whose pass
        // has no target, can draw anything that shows it. The pass holds a single command, a quad
        // with the decoded picture.
        Assert.Same(screen, passes[0].Target);
        var quad = Assert.Single(passes[0].Commands.Commands.ToArray());
        Assert.Equal(TextureRef.Of(player.Texture), quad.Texture);
        Assert.Null(passes[1].Target);

        // A frame runs between the destroy and the check, and after it only the main camera's pass
        // may be left.
        Glimfold.Engine.Scene.Component.Destroy(player.GameObject);
        engine.Frame(0.02f);
        Assert.Single(engine.Rendering.BuildFrame().Passes.ToArray()); // the surface went with the player
    }

    [FfmpegFact]
    public void A_looping_video_plays_past_its_end_until_stopped_and_the_child_process_ends()
    {
        using var folder = new TempFolder();
        var file = folder.File("loop.mp4");
        Ffmpeg.MakeVideo(file, "green", 16, 16, 20, 0.2); // 4 frames a pass
        var engine = TweenTestExtensions.NewEngine();
        var player = NewPlayer(engine, file);
        player.IsLooping = true;
        var loops = 0;
        player.LoopPointReached += _ => loops++;
        player.Play();

        // Frame counts on across passes instead of starting again: pictures 1 to 4 are the first
        // pass, 5 to 8 the second, and 10 lies in the third, so two loop points have gone by.
        Assert.True(engine.FramesUntil(player, () => player.Frame >= 10, dt: 0.05f));
        Assert.True(player.IsPlaying);
        Assert.Equal(2, loops);
        // Read while the video plays, since the id is needed after the player has let go of its
        // decoder.
        var pid = player.Decoder!.ProcessId!.Value;

        // Deactivating stops playback within the call; no engine frame runs before IsPlaying is
        // checked.
        player.GameObject.SetActive(false);
        Assert.False(player.IsPlaying);
        Assert.True(ProcessEnds(pid), "ffmpeg still runs after the player was deactivated");
    }

    [FfmpegFact]
    public void Destroying_a_playing_player_ends_ffmpeg()
    {
        using var folder = new TempFolder();
        var file = folder.File("long.mp4");
        Ffmpeg.MakeVideo(file, "white", 16, 16, 25, 5);
        var engine = TweenTestExtensions.NewEngine();
        var player = NewPlayer(engine, file);
        player.Play();
        Assert.True(engine.FramesUntil(player, () => player.Frame > 0));
        var pid = player.Decoder!.ProcessId!.Value;
        Glimfold.Engine.Scene.Component.Destroy(player.GameObject);
        engine.Frame(0.02f);
        Assert.True(ProcessEnds(pid), "ffmpeg still runs after the player was destroyed");
    }

    [FfmpegFact]
    public void A_file_ffmpeg_cannot_read_logs_one_line_and_shows_nothing()
    {
        using var folder = new TempFolder();
        var file = folder.File("garbage.mp4");
        File.WriteAllBytes(file, "this is not a video at all"u8.ToArray());
        using var log = new LogCapture();
        var (player, target, errors) = PlayUntilError(file, configure: null);
        Assert.Single(errors);
        Assert.Single(log.Mentioning("garbage.mp4"));
        Assert.All(target.Pixels, p => Assert.Equal(0, p));
        // The version still at 1, together with pixels that are all zero, shows that no picture
        // was ever uploaded.
        Assert.Equal(1, target.Version);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// A plain Fact, because the configured ffmpeg path points at nothing and the machine's own
    /// ffmpeg is not used. The video file has to exist, or the player would report the missing file
    /// instead.
    /// </summary>
    [Fact]
    public void Without_ffmpeg_the_player_logs_one_line_and_shows_nothing()
    {
        using var folder = new TempFolder();
        var file = folder.File("promo.mp4");
        File.WriteAllBytes(file, [0, 0, 0, 24]);
        using var log = new LogCapture();
        var (player, target, errors) = PlayUntilError(file, e => e.Video.FfmpegPath = folder.File("no-such-ffmpeg"));
        var error = Assert.Single(errors);
        Assert.Contains("no-such-ffmpeg", error);
        Assert.Single(log.Mentioning("promo.mp4"));
        Assert.Equal(1, target.Version);
        Assert.Same(target, player.Texture);
    }

    /// <summary>
    /// These cases are rejected inside Play: no engine frame runs before the checks, and the player
    /// is never counted as running. The handler and the log capture must therefore be set up before
    /// the call.
    /// </summary>
    [Theory]
    [InlineData(null, "no file set")]
    [InlineData("missing/promo.mp4", "file not found")]
    [InlineData("https://example.invalid/promo.mp4", "not a local file")]
    public void Without_a_usable_file_the_error_comes_at_once(string? url, string reason)
    {
        var engine = TweenTestExtensions.NewEngine();
        var player = NewPlayer(engine, url!);
        var errors = new List<string>();
        player.ErrorReceived += (_, m) => errors.Add(m);
        using var log = new LogCapture();
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.Contains(reason, Assert.Single(errors));
        Assert.Single(log.Mentioning(reason));
        Assert.Equal(0, engine.Video.RunningCount);
    }

    /// <summary>
    /// Plays a file that is expected to fail and returns what the caller needs for its checks; it
    /// asserts nothing itself, so after a timeout the player may come back still playing. The
    /// configure step runs before the player is created, so engine settings such as the ffmpeg path
    /// are in force from the start.
    /// </summary>
    private static (VideoPlayer Player, Texture Target, List<string> Errors) PlayUntilError(string file, Action<Engine>? configure)
    {
        var engine = TweenTestExtensions.NewEngine();
        configure?.Invoke(engine);
        var player = NewPlayer(engine, file);
        var target = new Texture("tv", 8, 8);
        player.TargetTexture = target;
        var errors = new List<string>();
        player.ErrorReceived += (_, m) => errors.Add(m);
        player.Play();
        var sw = Stopwatch.StartNew();
        // The short sleep gives the child process real time to start and fail, which engine frames
        // alone would not.
        while (player.IsPlaying && sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            engine.Frame(0.02f);
            Thread.Sleep(2);
        }
        // A few more frames after the stop, so that an error reported again on later frames would
        // show up as a second entry in the list.
        engine.Frames(3, 0.02f);
        return (player, target, errors);
    }

    /// <summary>
    /// Polls every 10 ms for up to 30 s, because a process may take a moment to go after it was
    /// told to end. False means it was still there at the deadline.
    /// </summary>
    private static bool ProcessEnds(int pid)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            // GetProcessById throws ArgumentException when no process has the id, which is the
            // usual sign that it is gone; HasExited covers one that has ended but can still be
            // found.
            try
            {
                using var p = Process.GetProcessById(pid);
                if (p.HasExited) return true;
            }
            catch (ArgumentException) { return true; }
            Thread.Sleep(10);
        }
        return false;
    }
}
