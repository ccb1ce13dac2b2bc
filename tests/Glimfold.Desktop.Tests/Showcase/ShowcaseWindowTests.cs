using System.Globalization;
using System.Numerics;
using Glimfold.Desktop.Tests.Window;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Xunit.Abstractions;

namespace Glimfold.Desktop.Tests.Showcase;

/// <summary>
/// The real program draws the showcase scene under Xvfb (a child process, as every window run) with a fixed frame
/// time, so physics and tweens land on the same frames every run; the screenshot is checked at places the scene's
/// layout fixes. Frame 24: the ball has just hit the slope (flash), the sensor has not reached the block, the bar
/// is nearly empty. Frame 66: the flash is over, the sensor has passed through the block (green), the bar is 41 %
/// full. Both frames: the arm leaves its shoulder, the skeleton is drawn, the video shows frames (when ffmpeg is
/// installed). The second window is wider than 9:16, so world and interface must still line up.
/// </summary>
public sealed class ShowcaseWindowTests : IDisposable
{
    private static readonly Color Background = Color.FromBytes(0xBD, 0xE0, 0xFE);
    private static readonly Color Slate = Color.FromBytes(0x8D, 0x99, 0xAE);
    private static readonly Color Mint = Color.FromBytes(0x06, 0xD6, 0xA0);
    private static readonly Color Yellow = Color.FromBytes(0xFF, 0xD1, 0x66);
    private static readonly Color Track = Color.FromBytes(0xDC, 0xE6, 0xF2);

    // World points of the layout (the scene's interface is placed at 192 canvas units a world unit).
    private static readonly Vector2 SlopeBody = new(-1.334f, -0.469f); // on the slope, clear of ball and marker
    private static readonly Vector2 BlockBody = new(1.28f, -0.30f);    // the block's face, left of its eyes
    private static readonly Vector2 BarAt15 = new(0.099f, -1.833f);    // 15 % along the horizontal fill
    private static readonly Vector2 FirstCell = new(-2.245f, -2.010f); // list item 1, left of its number
    private static readonly Rect NearShoulder = new(1.75f, 0.3f, 0.45f, 0.3f); // the arm always leaves the pin through here
    private static readonly Rect FigureBox = new(-2.19f, -4.53f, 0.42f, 0.42f);  // the skeleton in its slot
    private static readonly Vector2 VideoCorner = new(1.672f, -4.156f);         // sky in the video's top-left corner
    private static readonly Color Skin = Color.FromBytes(0xF4, 0xC7, 0xA1);
    private static readonly Color SlotFill = Color.FromBytes(0xEA, 0xF4, 0xFF);

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimfold-showcase-" + Guid.NewGuid().ToString("N"));

    public ShowcaseWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [XvfbTheory]
    [InlineData(24, 540, 960, true, false, false)]
    [InlineData(66, 600, 960, false, true, true)]
    public void The_showcase_draws_each_piece_in_its_place(int frames, int width, int height, bool slopeFlashing,
        bool blockGreen, bool barPast15)
    {
        var png = Path.Combine(_dir, $"showcase-{frames}.png");
        var result = WindowProcess.Run("--scene", "showcase", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--frame-time", "0.0166667", "--screenshot", png, "--window", $"{width}x{height}",
            "--data-dir", Path.Combine(_dir, "data"));
        _output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        var decoded = PngEncoder.Decode(File.ReadAllBytes(png));
        Assert.NotNull(decoded);
        var (rgba, w, h) = decoded.Value;
        Assert.Equal((width, height), (w, h));

        Color AtPixel(int x, int y)
        {
            var i = (y * w + x) * 4;
            return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        // The main camera shows half-height 5 around the origin; the width follows the window's aspect.
        Color At(Vector2 world) =>
            AtPixel((int)((world.X + 5f * w / h) * h / 10f), (int)((5f - world.Y) * h / 10f));

        int CountIn(Rect world, Func<Color, bool> match)
        {
            int x0 = (int)((world.XMin + 5f * w / h) * h / 10f), x1 = (int)((world.XMax + 5f * w / h) * h / 10f);
            int y0 = (int)((5f - world.YMax) * h / 10f), y1 = (int)((5f - world.YMin) * h / 10f);
            var n = 0;
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(AtPixel(x, y))) n++;
            return n;
        }

        AssertNear(Background, AtPixel(2, h / 2), "left margin");
        AssertNear(Yellow, At(FirstCell), "first list item");
        if (slopeFlashing)
        {
            var c = At(SlopeBody);
            Assert.True(c.R > 0.85f && c.B < 0.55f, $"slope should flash yellow, found {c.ToHex()}");
        }
        else AssertNear(Slate, At(SlopeBody), "slope at rest");
        AssertNear(blockGreen ? Mint : Slate, At(BlockBody), blockGreen ? "block after trigger enter" : "block before the sensor");
        AssertNear(barPast15 ? Mint : Track, At(BarAt15), "horizontal fill at 15 %");

        // The arm's strip leaves the shoulder pin; the figure's parts cover a good share of its box.
        Assert.True(CountIn(NearShoulder, c => Near(Skin, c)) > 20, "no arm near the shoulder");
        var figure = CountIn(FigureBox, c => !Near(SlotFill, c));
        Assert.True(figure > 300, $"the skeleton covers only {figure} pixels");
        if (Media.MediaProcess.Ffmpeg is not null)
        {
            var sky = At(VideoCorner);
            Assert.True(sky.R < 0.8f && sky.B > 0.9f, $"the video's first frames did not arrive: {sky.ToHex()}");
        }

        // The title's ink crosses its middle row; the frame-rate label shows in the top-left corner.
        var titleRow = (int)((5f - 4.6f) * h / 10f);
        Assert.True(CountInk(AtPixel, w / 4, 3 * w / 4, titleRow, titleRow + 1) > 20, "no title ink");
        Assert.True(CountInk(AtPixel, 0, w / 4, 0, h / 30) > 30, "no frame-rate label ink");
    }

    private static int CountInk(Func<int, int, Color> at, int x0, int x1, int y0, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            if (at(x, y).R < 0.3f) n++;
        return n;
    }

    // Flat areas come out exact up to premultiplication rounding and filtering at the sprite's edge of a pixel.
    private static bool Near(Color expected, Color actual, float tolerance = 6 / 255f) =>
        MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
        MathF.Abs(expected.B - actual.B) <= tolerance;

    private static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(Near(expected, actual), $"{what}: expected {expected.ToHex()}, found {actual.ToHex()}");
}
