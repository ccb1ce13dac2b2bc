/*
 * Gives rendering tests a headless engine over a temporary folder, with helpers that write SVG
 * sprites, place them in the scene and read their pixels back. The constructor creates the folders
 * before the engine that uses them, then fixes the screen size and adds the main camera. A test
 * normally writes a sprite, loads it by name through Rendering, and builds a frame or samples a
 * region. LogCapture stands beside it and records log messages from its construction until it is
 * disposed.
 */
using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Platform;

namespace Glimfold.Engine.Tests.Rendering;

/// <summary>A headless engine over a temporary content folder with a main camera; sprites are written as needed.</summary>
public sealed class RenderFixture : IDisposable
{
    public RenderFixture()
    {
        ContentRoot = TemporaryFolders.Create("render");
        Directory.CreateDirectory(Path.Combine(ContentRoot, "sprites"));
        Engine = new Engine(new EngineOptions { ContentRoot = ContentRoot, Headless = true });
        Engine.Screen.SetSize(540, 960);
        var cam = Engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        MainCamera = cam.AddComponent<Camera>();
    }

    public string ContentRoot { get; }
    public Engine Engine { get; }
    public Camera MainCamera { get; }
    public RenderingSystem Rendering => Engine.Rendering;

    /// <summary>
    /// Sizes are in SVG pixels, of which 100 make one world unit, and the fill goes into the
    /// attribute as it is.
    /// </summary>
    public static string Rect(int w, int h, string fill) =>
        $"<svg xmlns='http://www.w3.org/2000/svg' width='{w}' height='{h}'><rect x='0' y='0' width='{w}' height='{h}' fill='{fill}'/></svg>";

    public void WriteSprite(string name, string svg, string? sidecar = null)
    {
        var path = Path.Combine(ContentRoot, "sprites", name + ".svg");
        // The name may contain a folder, as in "icons/i0", which has to exist before the file is
        // written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, svg);
        // The sidecar keeps the full file name, so "panel" gets panel.svg.json.
        if (sidecar is not null) File.WriteAllText(path + ".json", sidecar);
    }

    public SpriteRenderer AddSprite(string objectName, Sprite sprite, Color color, Vector2 position, Transform? parent = null)
    {
        var go = Engine.CreateObject(objectName, parent);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        return r;
    }

    /// <summary>Straight RGBA of a texel of a region, sampled at normalised sprite coordinates (y up).</summary>
    public static (byte R, byte G, byte B, byte A) Texel(SpriteRegion region, float x, float y)
    {
        var tex = region.Texture.Texture!;
        var uv = region.UvAt(x, y);
        // Truncation picks the texel that holds the coordinate, and the clamp keeps a UV of
        // exactly 1 inside: 64 on a 64 wide texture becomes 63.
        var px = Math.Clamp((int)(uv.X * tex.Width), 0, tex.Width - 1);
        var py = Math.Clamp((int)(uv.Y * tex.Height), 0, tex.Height - 1);
        // Rows follow one another with four bytes per texel, so texel (3, 2) of a 64 wide texture
        // starts at (2 * 64 + 3) * 4 = 524.
        var i = (py * tex.Width + px) * 4;
        // Returns the bytes as stored without dividing by alpha, so a half transparent blue reads
        // about 128 in blue, not 255.
        return (tex.Pixels[i], tex.Pixels[i + 1], tex.Pixels[i + 2], tex.Pixels[i + 3]);
    }

    public void Dispose()
    {
        // A folder that is still in use or already gone must not fail a test that has passed;
        // other exceptions still surface.
        try { Directory.Delete(ContentRoot, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Collects the log lines of this test's own flow that mention a given text.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink _sink = new();
    private readonly IDisposable _capture;

    public LogCapture() => _capture = Log.Capture(_sink);

    /// <summary>
    /// Matching is case-sensitive, and the array is a snapshot that later messages don't change.
    /// </summary>
    public IReadOnlyList<string> Mentioning(string text) => _sink.Messages.Where(m => m.Contains(text, StringComparison.Ordinal)).ToArray();

    public void Dispose() => _capture.Dispose();
}
