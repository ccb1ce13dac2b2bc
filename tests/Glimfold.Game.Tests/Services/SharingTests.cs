/*
 * Drives ImageCapturing from a screenshot request to the shared PNG, with the test playing the
 * window's part. Each engine frame calls Render, which builds the frame, counts passes of the
 * capture camera and answers readbacks with a flat colour or with nothing. Tests set the colour or
 * switch reading off, request a rectangle, step frames, then look at the file, the log and the
 * link opener. Crop is also checked directly on a tiny hand-made picture.
 */
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Game.Tests.Services;

public sealed class SharingTests : IDisposable
{
    private readonly ServicesTestHost _host = new();
    private readonly ImageCapturing _capture;
    /// <summary>
    /// Read when a readback is answered, so changing it between two shares tells the second picture
    /// from the first.
    /// </summary>
    private (byte R, byte G, byte B) _fill = (255, 0, 0);
    /// <summary>
    /// When false, each readback gets an empty array of size 0 x 0, which is how a failed read
    /// reaches the capture code.
    /// </summary>
    private bool _hostCanRead = true;
    private int _rendersOfCaptureCamera;

    public SharingTests()
    {
        // The screen matches the 200 x 300 rectangle that the tests share, so a full share gives a
        // picture of exactly that size.
        _host.Engine.Screen.SetSize(200, 300);
        var camera = _host.Engine.CreateObject("CaptureCamera").AddComponent<Camera>();
        // The camera starts disabled, so a pass that uses it comes from a capture and the render
        // count can be compared with the number of shares.
        camera.Enabled = false;
        _capture = _host.Add<ImageCapturing>("ImageCapturing");
        _capture.captureCamera = camera;
    }

    public void Dispose() => _host.Dispose();

    // A stand-in for the window host's render phase: builds the frame and answers its readbacks with a plain fill.
    private void Render()
    {
        var frame = _host.Engine.Rendering.BuildFrame();
        foreach (var pass in frame.Passes)
            if (ReferenceEquals(pass.Camera, _capture.captureCamera)) _rendersOfCaptureCamera++;
        foreach (var r in frame.Readbacks)
        {
            if (!_hostCanRead) { r.Callback([], 0, 0); continue; }
            var w = r.Target!.Width;
            var h = r.Target.Height;
            var px = new byte[w * h * 4];
            // Alpha is 10 on purpose: the tests expect 255 in the saved picture, which only holds
            // if the capture code makes it opaque.
            for (var i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (_fill.R, _fill.G, _fill.B, 10);
            r.Callback(px, w, h);
        }
    }

    private void Frames(int n)
    {
        // Render is handed to the engine frame as its render step; without it no readback would be
        // answered and a share could not finish.
        for (var i = 0; i < n; i++) _host.Engine.Frame(ServicesTestHost.Dt, Render);
    }

    private void ShareAndWait(Rect rect)
    {
        // The counter is read before the request, so a share that completes at once still counts
        // as a change.
        var before = _capture.SharesCompleted;
        _capture.TakeLevelScreenshot(rect);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (_capture.SharesCompleted == before)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 30, "the share did not complete; log:\n" + string.Join("\n", _host.Messages));
            Frames(1);
            // The short sleep gives other threads time to work between frames, while the 30 second
            // wall-clock limit turns a stuck share into a failure with the log.
            Thread.Sleep(2);
        }
    }

    private (byte[] Rgba, int Width, int Height) SharedPicture() =>
        PngEncoder.Decode(File.ReadAllBytes(_capture.SharedFilePath)) ?? throw new Xunit.Sdk.XunitException("not a PNG");

    [Fact]
    public void Two_shares_in_a_row_overwrite_the_file_with_the_new_picture()
    {
        ShareAndWait(new Rect(0, 0, 200, 300));
        Assert.Equal((255, 0, 0, 255), Pixel(SharedPicture(), 10, 10));
        _fill = (0, 0, 255);
        ShareAndWait(new Rect(0, 0, 200, 300));
        var picture = SharedPicture();
        Assert.Equal((200, 300), (picture.Width, picture.Height));
        // The last pixel of the 200 x 300 picture is checked, so a file only partly overwritten
        // with blue would fail.
        Assert.Equal((0, 0, 255, 255), Pixel(picture, 199, 299));

        Assert.Equal(2, _host.Messages.Count(m => m.StartsWith(
            "Share: subject \"Get for free now!\", text \"Orvelli would be proud of you!\", title \"Glimfold\"", StringComparison.Ordinal)));
        // The shared file is overwritten, but the pictures folder keeps one PNG per share, and the
        // opener must have been shown exactly those paths. Both lists are sorted, as directory
        // order is not guaranteed.
        var saved = Directory.GetFiles(Path.Combine(_host.Engine.Web.PicturesDirectory, "Glimfold"), "*.png");
        Assert.Equal(2, saved.Length);
        Assert.Equal(saved.Order(), _host.Opener.Shown.Order());
        Assert.Null(_capture.cachedTexture);
        Assert.Null(_capture.captureCamera!.TargetTexture);
        // Many frames may pass while waiting, yet the camera renders once per share.
        Assert.Equal(2, _rendersOfCaptureCamera);
        Assert.False(File.Exists(_capture.SharedFilePath + ".part"));
    }

    /// <summary>
    /// One short side is enough to refuse: 63 fails on width, and 63.9 fails on height although it
    /// would round to 64.
    /// </summary>
    [Theory]
    [InlineData(63, 300)]
    [InlineData(200, 63.9f)]
    [InlineData(0, 0)]
    public void A_rectangle_under_64_pixels_shares_nothing(float w, float h)
    {
        _capture.TakeLevelScreenshot(new Rect(0, 0, w, h));
        Frames(5);
        Assert.Equal(0, _rendersOfCaptureCamera);
        Assert.False(File.Exists(_capture.SharedFilePath));
    }

    /// <summary>
    /// The empty readback must end in a log message and no file.
    /// </summary>
    [Fact]
    public void A_host_that_cannot_read_back_shares_nothing_and_says_so()
    {
        _hostCanRead = false;
        _capture.TakeLevelScreenshot(new Rect(0, 0, 200, 300));
        Frames(5);
        Assert.False(File.Exists(_capture.SharedFilePath));
        Assert.Contains(_host.Messages, m => m.Contains("could not read the picture back"));
    }

    /// <summary>
    /// Expected red values come from 10 r + c. For (1, 0, 2, 1), y = 0 is the bottom row, r = 2, so
    /// the first pixel is 10 * 2 + 1 = 21. For (2.7, 1.2, 1.9, 1.9), rounding down gives x 2, y 1
    /// and size 1 x 1, which is r = 1 and red 12.
    /// </summary>
    [Theory]
    // A 4 x 3 picture whose pixel at column c, row r (from the top) has red = 10 r + c.
    [InlineData(0, 0, 4, 3, 4, 3, 0)]
    [InlineData(1, 0, 2, 1, 2, 1, 21)] // bottom row (y up), from column 1
    [InlineData(0, 2, 4, 1, 4, 1, 0)]  // top row
    [InlineData(2.7f, 1.2f, 1.9f, 1.9f, 1, 1, 12)] // rounded down
    [InlineData(3, 0, 9, 9, 1, 3, 3)] // clipped to the picture
    public void Crop_takes_the_rectangle_with_y_up_and_makes_it_opaque(float x, float y, float w, float h, int cw, int ch, int firstRed)
    {
        var px = new byte[4 * 3 * 4];
        for (var r = 0; r < 3; r++)
        for (var c = 0; c < 4; c++)
        {
            var i = (r * 4 + c) * 4;
            (px[i], px[i + 3]) = ((byte)(10 * r + c), 7);
        }
        var crop = ImageCapturing.Crop(px, 4, 3, new Rect(x, y, w, h), out var width, out var height);
        Assert.Equal((cw, ch), (width, height));
        Assert.Equal(firstRed, crop![0]);
        Assert.All(Enumerable.Range(0, width * height), i => Assert.Equal(255, crop[i * 4 + 3]));
    }

    /// <summary>
    /// Rows are stored from the top with four bytes a pixel, so (10, 10) in a picture 200 wide
    /// starts at byte (10 * 200 + 10) * 4 = 8040.
    /// </summary>
    private static (int, int, int, int) Pixel((byte[] Rgba, int Width, int Height) p, int x, int y)
    {
        var i = (y * p.Width + x) * 4;
        return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2], p.Rgba[i + 3]);
    }
}
