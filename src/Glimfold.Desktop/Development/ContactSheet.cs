using Glimfold.Desktop.Window;
using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Storage;
using Microsoft.Xna.Framework.Graphics;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop.Development;

/// <summary>
/// The window's half of the contact sheet (--contact-sheet FILE, a development aid): keeps the back buffer of
/// the frames the game's <see cref="ContactSheetRun"/> points at, halved, and lays them out in one PNG: a row of
/// five levels, each as its start beside its wrapped pose, the level's number in its HUD title. Main thread.
/// </summary>
public sealed class ContactSheet : IWindowRider
{
    public const int LevelsPerRow = 5;
    private const int Gap = 8, PairGap = 2;

    private readonly ContactSheetRun _run;
    private readonly Dictionary<(int Level, int Pose), (byte[] Rgba, int Width, int Height)> _tiles = new();
    private readonly string _file;
    private Action? _quit;

    /// <summary>Call before the game starts on <paramref name="engine"/>: the levels' winning moments are found
    /// on headless engines first. <see cref="Finish"/> writes the sheet to <paramref name="file"/>.</summary>
    public ContactSheet(EngineInstance engine, IReadOnlyList<int> levels, string file)
    {
        Levels = levels;
        _file = file;
        _run = new ContactSheetRun(engine, levels, ContactSheetRun.WinningStarts(levels));
    }

    /// <summary>
    /// Plays every level present in a window and writes the sheet to <paramref name="file"/>: exact frames of
    /// 1/60 s, unpaced, on a save in memory. <paramref name="game"/> gives the game's scene starting in a level.
    /// Returns the process exit code, as <see cref="DesktopHost.Run(HostOptions, DesktopScene, ScriptedInput?)"/>.
    /// </summary>
    public static int Run(HostOptions options, string file, Func<int?, DesktopScene> game)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        options = options with { FrameTime = options.FrameTime ?? 1f / 60f, Frames = null, ScreenshotFile = null };
        var levels = LevelsPresent(options.ToEngineOptions().ContentRoot);
        var scene = game(levels.Count > 0 ? levels[0] : null);
        return DesktopHost.Run(options, scene, null, engine =>
        {
            engine.Prefs = PreferenceStore.InMemory();
            return new ContactSheet(engine, levels, file);
        });
    }

    public IReadOnlyList<int> Levels { get; }

    /// <summary>Every level file present under the content's levels folder, in number order.</summary>
    public static List<int> LevelsPresent(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "levels");
        var levels = new List<int>();
        if (!Directory.Exists(dir)) return levels;
        foreach (var file in Directory.EnumerateFiles(dir, "lv*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(file)[2..], out var n) && n is >= 1 and <= 99) levels.Add(n);
        levels.Sort();
        return levels;
    }

    public void Attach(GlimfoldGame game) => _quit = game.RequestQuit;

    bool IWindowRider.Finish() => Write(_file);

    public void BeforeFrame(EngineInstance engine, float dt)
    {
        _run.BeforeFrame();
        if (_run.Finished) _quit?.Invoke();
    }

    public void AfterFrame(GraphicsDevice device)
    {
        if (_run.KeepAfterThisFrame is not { } key) return;
        var shot = BackBufferCapture.Read(device);
        _tiles[key] = Halve(shot.Rgba, shot.Width, shot.Height);
    }

    /// <summary>Lays the kept pictures out and writes the PNG; false (with a log line) when nothing was kept or
    /// the file cannot be written.</summary>
    public bool Write(string file)
    {
        if (_tiles.Count == 0)
        {
            Log.Error($"Contact sheet not written: no level was pictured for {file}");
            return false;
        }
        var (_, tw, th) = _tiles.Values.First();
        var rows = (Levels.Count + LevelsPerRow - 1) / LevelsPerRow;
        var pairWidth = 2 * tw + PairGap;
        var width = Gap + LevelsPerRow * (pairWidth + Gap);
        var height = Gap + rows * (th + Gap);
        var sheet = new byte[width * height * 4];
        for (var i = 0; i < sheet.Length; i += 4) { sheet[i] = 0x2B; sheet[i + 1] = 0x2D; sheet[i + 2] = 0x42; sheet[i + 3] = 255; }
        for (var i = 0; i < Levels.Count; i++)
        {
            var x0 = Gap + i % LevelsPerRow * (pairWidth + Gap);
            var y0 = Gap + i / LevelsPerRow * (th + Gap);
            for (var pose = 0; pose < 2; pose++)
                if (_tiles.TryGetValue((Levels[i], pose), out var tile) && tile.Width == tw && tile.Height == th)
                    Blit(tile.Rgba, tw, th, sheet, width, x0 + pose * (tw + PairGap), y0);
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(file, PngEncoder.Encode(sheet, width, height));
            Log.Info($"Contact sheet written: {file} ({Levels.Count} levels, {width}x{height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Contact sheet not written to {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>Half the size by averaging each 2x2 block (RGBA8 rows from the top).</summary>
    public static (byte[] Rgba, int Width, int Height) Halve(byte[] rgba, int width, int height)
    {
        var w = width / 2;
        var h = height / 2;
        var result = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        for (var c = 0; c < 4; c++)
        {
            var a = (2 * y * width + 2 * x) * 4 + c;
            var b = a + width * 4;
            result[(y * w + x) * 4 + c] = (byte)((rgba[a] + rgba[a + 4] + rgba[b] + rgba[b + 4] + 2) / 4);
        }
        return (result, w, h);
    }

    private static void Blit(byte[] tile, int tw, int th, byte[] sheet, int sheetWidth, int x0, int y0)
    {
        for (var y = 0; y < th; y++)
            Buffer.BlockCopy(tile, y * tw * 4, sheet, ((y0 + y) * sheetWidth + x0) * 4, tw * 4);
    }
}
