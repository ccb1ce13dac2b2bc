using System.Globalization;
using System.Text;
using Glimfold.Desktop.Tests.Window;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Xunit.Abstractions;

namespace Glimfold.Desktop.Tests.Flow;

/// <summary>
/// Plays the whole flow in the real program under Xvfb with the mouse script: a first start goes straight into
/// level 1, which is solved along its hint path; the win popup's skip goes on to level 2; the HUD's back opens the
/// level list, its home button the home screen, and the skins button the shop. The program writes only its last
/// frame, so each moment is its own run of the same script with a fresh data folder, cut at that moment's frame
/// (the runs go side by side). A second start on the data the longest run saved must show home, and its level
/// list must show level 1 passed and level 2 unlocked. Screenshots stay in flow-screens beside the tests.
/// </summary>
public sealed class FlowWindowTests : IDisposable
{
    private const int Width = 540, Height = 960; // 9:16: the 1080 x 1920 canvas at half size, world 5.625 x 10
    private const double FrameTime = 1 / 60.0;

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimfold-flow-" + Guid.NewGuid().ToString("N"));
    private static readonly string Screens = Path.Combine(AppContext.BaseDirectory, "flow-screens");

    public FlowWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
        Directory.CreateDirectory(Screens);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Window fractions from the top-left. World points: fx = 0.5 + x / (10 * W/H), fy = 0.5 - y / 10. Canvas
    // points (1080 x 1920): anchored offset over the reference size from the anchor's corner.
    private static (double X, double Y) World(double x, double y) => (0.5 + x / (10.0 * Width / Height), 0.5 - y / 10.0);
    private static (double X, double Y) FromBottomLeft(double x, double y) => (x / 1080, 1 - y / 1920);
    private static (double X, double Y) FromTopLeft(double x, double y) => (x / 1080, y / 1920);
    private static (double X, double Y) FromCentre(double x, double y) => (0.5 + x / 1080, 0.5 - y / 1920);

    private static readonly (double X, double Y) HandRig = World(0, -4.3);    // lv1's hand rig
    private static readonly (double X, double Y) Troublemaker = World(-0.9, 1.4); // lv1's hint point P0
    private static readonly (double X, double Y) WinSkip = (0.5, 1 - 38 / 1920.0);    // BtnLoseit, bottom centre
    private static readonly (double X, double Y) HudBack = FromTopLeft(110, 110);
    private static readonly (double X, double Y) ListHome = FromBottomLeft(130, 150);
    private static readonly (double X, double Y) HomeSkins = FromBottomLeft(130, 150);
    private static readonly (double X, double Y) HomeLevels = FromCentre(0, -340);

    // Game seconds: the win popup opens about 1.5 s after the strike; each screen change fades for about a second.
    private static string FirstSessionScript()
    {
        var s = new StringBuilder();
        void Line(double t, string what, (double X, double Y) p) =>
            s.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t:0.000} {what} {p.X:0.0000} {p.Y:0.0000}"));
        void Click(double t, (double X, double Y) p) { Line(t, "down", p); Line(t + 0.1, "up", p); }

        Line(1.0, "down", HandRig);
        for (var i = 1; i <= 20; i++)
            Line(1.0 + i * 0.03, "move", (HandRig.X + (Troublemaker.X - HandRig.X) * i / 20, HandRig.Y + (Troublemaker.Y - HandRig.Y) * i / 20));
        Line(1.8, "up", Troublemaker);
        Click(8.0, WinSkip);
        Click(11.0, HudBack);
        Click(13.5, ListHome);
        Click(15.5, HomeSkins);
        return s.ToString();
    }

    private sealed record Shot(string Name, byte[] Rgba, int W, int H)
    {
        /// <summary>The share of a 17 x 17 pixel box around a window fraction whose colour passes the test.</summary>
        public double Share((double X, double Y) at, Func<Color, bool> test)
        {
            int cx = (int)(at.X * W), cy = (int)(at.Y * H), hits = 0;
            for (var y = cy - 8; y <= cy + 8; y++)
            for (var x = cx - 8; x <= cx + 8; x++)
                if (test(AtPixel(x, y))) hits++;
            return hits / 289.0;
        }

        public Color AtPixel(int x, int y)
        {
            var i = (y * W + x) * 4;
            return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }

        /// <summary>
        /// Passes when the box around at least one of the points mostly passes the test: the win popup's confetti
        /// falls at random over everything, and a piece may cover one box but hardly two at once.
        /// </summary>
        public void AssertMostly(string what, Func<Color, bool> test, params (double X, double Y)[] points)
        {
            var found = new List<string>();
            foreach (var at in points)
            {
                var share = Share(at, test);
                if (share >= 0.6) return;
                var centre = AtPixel((int)(at.X * W), (int)(at.Y * H));
                found.Add($"({at.X:0.000}, {at.Y:0.000}) matches {share:P0}, centre {centre.ToHex()}");
            }
            Assert.Fail($"{Name}: {what}: {string.Join("; ", found)}");
        }
    }

    // Colour families, loose enough for gradients and highlights on the art, tight enough to tell the screens apart.
    private static bool Mint(Color c) => c.G > 0.8f && c.R < 0.45f && c.B is > 0.55f and < 0.85f;
    private static bool PaleMint(Color c) => c.G > 0.85f && c.R < 0.7f && c.B > 0.7f && c.G - c.R > 0.2f;
    private static bool Blue(Color c) => c.B > 0.7f && c.R < 0.35f && c.G is > 0.5f and < 0.75f;
    private static bool Slate(Color c) => c.B - c.R > 0.05f && c.R is > 0.6f and < 0.75f && c.B is > 0.7f and < 0.85f;
    private static bool Purple(Color c) => c.B > 0.85f && c.R is > 0.55f and < 0.8f && c.G < 0.65f;
    private static bool Coral(Color c) => c.R > 0.95f && c.G is > 0.45f and < 0.65f && c.B < 0.5f;
    private static bool Locked(Color c) => c.R is > 0.75f and < 0.92f && c.G is > 0.6f and < 0.8f && c.B is > 0.55f and < 0.75f;
    private static bool PaleGrey(Color c) => c.R > 0.75f && MathF.Abs(c.R - c.B) < 0.08f && MathF.Abs(c.G - c.B) < 0.08f;
    private static bool Cream(Color c) => c.R > 0.95f && c.G > 0.9f && c.B > 0.85f;
    private static bool CardYellow(Color c) => c.R > 0.95f && c.G is > 0.85f and < 0.97f && c.B is > 0.65f and < 0.85f;
    private static bool Skin(Color c) => c.R > 0.88f && c.G is > 0.68f and < 0.82f && c.B is > 0.55f and < 0.68f;

    private Shot Run(string name, string script, int frames, string data)
    {
        var input = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(input, script);
        var png = Path.Combine(Screens, name + ".png");
        File.Delete(png);
        var result = WindowProcess.Run("--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667",
            "--input", input, "--screenshot", png, "--window", $"{Width}x{Height}", "--data-dir", data);
        lock (_output) _output.WriteLine($"== {name}\n{result.Output}");
        Assert.True(result.ExitCode == 0, $"{name}: exit code {result.ExitCode}");
        var decoded = PngEncoder.Decode(File.ReadAllBytes(png));
        Assert.NotNull(decoded);
        Assert.Equal((Width, Height), (decoded.Value.Width, decoded.Value.Height));
        return new Shot(name, decoded.Value.Rgba, Width, Height);
    }

    private static int FrameAt(double seconds) => (int)Math.Round(seconds / FrameTime);

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [XvfbFact]
    public void A_first_start_plays_level_one_wins_moves_on_and_keeps_the_progress()
    {
        var script = FirstSessionScript();
        var moments = new (string Name, double Seconds)[]
        {
            ("1-win-popup", 7.5), ("2-level-2", 10.5), ("3-level-list", 13.0), ("4-home", 15.0), ("5-skin-shop", 17.5),
        };
        var runs = moments
            .Select(m => Task.Run(() => Run(m.Name, script, FrameAt(m.Seconds), Path.Combine(_dir, "data-" + m.Name))))
            .ToArray();
        var shots = runs.Select(r => r.GetAwaiter().GetResult()).ToArray();
        var (win, level2, list, home, shop) = (shots[0], shots[1], shots[2], shots[3], shots[4]);

        // The popup is up with every button popped in: next (mint), the +40 offer (purple) and the skip under them.
        win.AssertMostly("the Next button", Mint, FromBottomLeft(480, 140), FromBottomLeft(720, 140));
        win.AssertMostly("the +40 video button", Purple, FromBottomLeft(240, 290), FromBottomLeft(490, 290));
        win.AssertMostly("the skip button", PaleGrey, FromBottomLeft(540 - 130, 38), FromBottomLeft(540 + 130, 38));

        // Skip went on to level 2: its stone ledge, the HUD's level label and no popup button where Next was.
        level2.AssertMostly("level 2's stone ledge", Slate, (0.35, 0.555));
        level2.AssertMostly("the HUD's level label", Cream, FromTopLeft(380, 105));
        Assert.True(level2.Share(FromBottomLeft(670, 140), Mint) < 0.2, "level 2: the win popup is still showing");

        AssertLevelList(list);

        home.AssertMostly("the Play button", Mint, FromCentre(-160, -120));
        home.AssertMostly("the Levels button", Blue, FromCentre(-160, -340));

        // The shop opens on the skin in use: its card (selected look) and its hand in the preview.
        shop.AssertMostly("the selected skin card", CardYellow, (0.45, 0.55));
        shop.AssertMostly("the preview's hand", Skin, (0.5, 0.3));

        // A second start on what the longest run saved: home first, and its level list keeps the progress.
        var saved = Path.Combine(_dir, "data-" + moments[^1].Name);
        var again = new StringBuilder()
            .AppendLine(string.Create(CultureInfo.InvariantCulture, $"2.500 down {HomeLevels.X:0.0000} {HomeLevels.Y:0.0000}"))
            .AppendLine(string.Create(CultureInfo.InvariantCulture, $"2.600 up {HomeLevels.X:0.0000} {HomeLevels.Y:0.0000}"))
            .ToString();
        CopyDirectory(saved, Path.Combine(_dir, "again-home"));
        CopyDirectory(saved, Path.Combine(_dir, "again-list"));
        var second = new[]
        {
            Task.Run(() => Run("6-second-start-home", again, FrameAt(2.0), Path.Combine(_dir, "again-home"))),
            Task.Run(() => Run("7-second-start-level-list", again, FrameAt(4.5), Path.Combine(_dir, "again-list"))),
        }.Select(r => r.GetAwaiter().GetResult()).ToArray();
        second[0].AssertMostly("the Play button after a restart", Mint, FromCentre(-160, -120));
        AssertLevelList(second[1]);
    }

    // Level 1 passed (pale mint), level 2 in progress (coral), level 3 still locked.
    private static void AssertLevelList(Shot list)
    {
        list.AssertMostly("level 1's tile (passed)", PaleMint, (0.19, 0.235));
        list.AssertMostly("level 2's tile (in progress)", Coral, (0.45, 0.27));
        list.AssertMostly("level 3's tile (locked)", Locked, (0.76, 0.235));
    }
}
