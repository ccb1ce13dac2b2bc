using System.Numerics;
using Glimfold.TestHost;
using Glimfold.Desktop.Window;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Xunit.Abstractions;

namespace Glimfold.Desktop.Tests.Window;

/// <summary>
/// The real window, started as a child process under Xvfb with the hidden test scene, checked through its
/// screenshot: sizes, where things land (world to pixels for the window's own aspect), colours of each kind of
/// drawing, and the scripted finger. Window runs cannot share a process, so each case is one program run (~1 s).
/// </summary>
public sealed class WindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimfold-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed record Shot(byte[] Rgba, int Width, int Height)
    {
        // The main camera shows half-height 5 around the origin; the width follows the window's aspect.
        public (int X, int Y) ToPixel(Vector2 world)
        {
            var ppu = Height / 10f;
            var halfWidth = 5f * Width / Height;
            return ((int)((world.X + halfWidth) * ppu), (int)((5f - world.Y) * ppu));
        }

        public Color At(Vector2 world)
        {
            var (x, y) = ToPixel(world);
            return AtPixel(x, y);
        }

        public Color AtPixel(int x, int y)
        {
            var i = (y * Width + x) * 4;
            return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    private Shot RunScene(int width, int height, string? script = null, string? driver = null, int frames = 30)
    {
        var png = Path.Combine(_dir, $"shot-{width}x{height}.png");
        var args = new List<string>
        {
            "--scene", HostTestScene.Name, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", png, "--window", $"{width}x{height}", "--data-dir", Path.Combine(_dir, "data"),
        };
        // A fixed frame time runs unpaced and exactly; a driven run keeps real time (the scene asks for 60 fps) so
        // the driver has seconds to act.
        if (driver is null) args.AddRange(["--frame-time", "0.0166667"]);
        if (script is not null)
        {
            var file = Path.Combine(_dir, "input.txt");
            File.WriteAllText(file, script);
            args.AddRange(["--input", file]);
        }
        var result = driver is null ? WindowProcess.RunTestHost([.. args]) : WindowProcess.RunTestHostDriven(driver, [.. args]);
        _output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(png), "no screenshot was written");
        var decoded = PngEncoder.Decode(File.ReadAllBytes(png));
        Assert.NotNull(decoded);
        return new Shot(decoded.Value.Rgba, decoded.Value.Width, decoded.Value.Height);
    }

    private static void AssertColor(Color expected, Color actual, string what)
    {
        const float tolerance = 3 / 255f;
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance && actual.A == 1f,
            $"{what}: expected {expected.ToHex()}, found {actual.ToHex()}");
    }

    [XvfbTheory]
    [InlineData(540, 960)] // 9:16
    [InlineData(480, 960)] // narrower than 9:16: the same world, less of it at the sides
    public void Window_draws_every_kind_of_command_where_the_world_puts_it(int width, int height)
    {
        var shot = RunScene(width, height);
        Assert.Equal((width, height), (shot.Width, shot.Height));

        AssertColor(HostTestScene.Background, shot.AtPixel(0, 0), "top-left corner");
        AssertColor(HostTestScene.Background, shot.AtPixel(width - 1, height - 1), "bottom-right corner");
        AssertColor(HostTestScene.Mint, shot.At(HostTestScene.Block.Center), "engine texture");
        // The render texture keeps its orientation: its camera drew blue below a yellow clear.
        var picture = HostTestScene.Picture;
        AssertColor(HostTestScene.Yellow, shot.At(picture.Center + new Vector2(0, picture.Height / 4)), "render texture, top");
        AssertColor(HostTestScene.Info, shot.At(picture.Center - new Vector2(0, picture.Height / 4)), "render texture, bottom");
        // Its pixels read back after a frame and uploaded again come out the same way up.
        var readBack = HostTestScene.ReadBack;
        AssertColor(HostTestScene.Yellow, shot.At(readBack.Center + new Vector2(0, readBack.Height / 4)), "read-back, top");
        AssertColor(HostTestScene.Info, shot.At(readBack.Center - new Vector2(0, readBack.Height / 4)), "read-back, bottom");
        AssertColor(HostTestScene.Coral, shot.At(Vector2.Zero), "line");
        AssertColor(HostTestScene.Coral, shot.At(new Vector2(0, HostTestScene.LineWidth * 0.4f)), "line, near its edge");
        AssertColor(HostTestScene.Background, shot.At(new Vector2(0, HostTestScene.LineWidth * 0.6f)), "beside the line");
        // The strip's texture repeats along it (wrap sampling): yellow, blue, then yellow again one tile on.
        AssertColor(HostTestScene.Yellow, shot.At(new Vector2(-1.75f, HostTestScene.StripY)), "strip, first tile");
        AssertColor(HostTestScene.Info, shot.At(new Vector2(-1.25f, HostTestScene.StripY)), "strip, first tile's second half");
        AssertColor(HostTestScene.Yellow, shot.At(new Vector2(-0.75f, HostTestScene.StripY)), "strip, second tile");
        // The missing sprite's placeholder: magenta and black checks around its centre.
        var (cx, cy) = shot.ToPixel(HostTestScene.PlaceholderAt);
        int magenta = 0, black = 0;
        for (var y = cy - 15; y < cy + 15; y++)
        for (var x = cx - 15; x < cx + 15; x++)
        {
            var c = shot.AtPixel(x, y);
            if (c is { R: > 0.9f, G: < 0.1f, B: > 0.9f }) magenta++;
            else if (c is { R: < 0.1f, G: < 0.1f, B: < 0.1f }) black++;
        }
        Assert.True(magenta > 100 && black > 100, $"placeholder checks: {magenta} magenta, {black} black pixels");
        AssertColor(HostTestScene.Danger, shot.At(HostTestScene.Bar.Center), "clipped bar inside the clip");
        AssertColor(HostTestScene.Background, shot.At(HostTestScene.Bar.Center - new Vector2(1.5f, 0)), "bar outside the clip");

        // Text runs sit on their baselines: ink just above, none just below (neither text has descenders). The
        // second run is in the title font, an OpenType file whose capital L swashes below the line: skip it.
        foreach (var (origin, size, skip, what) in new[]
                 {
                     (HostTestScene.TextOrigin, HostTestScene.TextSize, 0f, "interface font"),
                     (HostTestScene.TitleOrigin, HostTestScene.TitleSize, 0.6f, "title font"),
                 })
        {
            var (left, baseline) = shot.ToPixel(origin + new Vector2(size * skip, 0));
            var (right, _) = shot.ToPixel(origin + new Vector2(size * 3, 0));
            bool InkInRow(int y)
            {
                for (var x = left; x < right; x++)
                    if (shot.AtPixel(x, y).R < 0.3f) return true;
                return false;
            }
            Assert.True(InkInRow(baseline - 3), $"{what}: no ink just above the baseline");
            Assert.False(InkInRow(baseline + 3), $"{what}: ink below the baseline");
        }

        // The debug label is drawn in window pixels from its rectangle's top-left, and clipped to the rectangle.
        var labelInk = 0;
        for (var y = HostTestScene.LabelTop; y < HostTestScene.LabelTop + HostTestScene.LabelHeight; y++)
        for (var x = HostTestScene.LabelLeft; x < HostTestScene.LabelLeft + HostTestScene.LabelWidth; x++)
            if (shot.AtPixel(x, y).R < 0.3f) labelInk++;
        Assert.True(labelInk > 50, $"debug label shows {labelInk} ink pixels");
    }

    [XvfbFact]
    public void Scripted_finger_reaches_the_game_at_the_place_the_script_names()
    {
        // Fractions from the top-left, as the headless host reads them.
        var shot = RunScene(540, 960, "0.05 down 0.25 0.75\n0.2 move 0.25 0.75\n");
        AssertColor(HostTestScene.Marker, shot.AtPixel(135, 720), "marker under the held finger");
        AssertColor(HostTestScene.Background, shot.AtPixel(135, 720 - 40), "above the marker");
    }

    [XdotoolFact]
    public void Real_mouse_and_a_resized_window_reach_the_game()
    {
        // Once the window shows the size the game asked for, shrink it, then press the real left button at a quarter
        // across, three quarters down.
        var driver = WindowProcess.LogWaits(Path.Combine(_dir, "data", "logs", "glimfold.log")) +
                     "waitgeometry 'Geometry: 540x960' 60\n" +
                     "xdotool windowsize --sync $wid 360 640 && sleep 0.3 && xdotool mousemove --window $wid 90 480 mousedown 1";
        var shot = RunScene(540, 960, driver: driver, frames: 300);
        Assert.Equal((360, 640), (shot.Width, shot.Height));
        AssertColor(HostTestScene.Background, shot.AtPixel(0, 0), "top-left corner");
        AssertColor(HostTestScene.Mint, shot.At(HostTestScene.Block.Center), "engine texture at the new scale");
        AssertColor(HostTestScene.Marker, shot.AtPixel(90, 480), "marker under the real mouse");
    }
}
