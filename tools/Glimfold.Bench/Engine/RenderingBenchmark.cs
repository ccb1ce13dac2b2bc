using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Glimfold.Engine.Mathematics;

using EngineInstance = Glimfold.Engine.Engine;
using Glimfold.Engine;
using Glimfold.Engine.Rendering;

namespace Glimfold.Bench;

/// <summary>
/// Figures for the bench tool's drawing mode: start-up rasterisation of typical sprites and the cost of building a
/// frame. Makes its own SVG fixtures in a temporary folder and deletes them. Main thread; takes a few seconds.
/// </summary>
public static class RenderingBenchmark
{
    public sealed record Result(string Name, double Value, string Unit, string Note)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name}: {Value:0.###} {Unit} ({Note})");
    }

    /// <summary>Runs every figure and returns one line each.</summary>
    public static IReadOnlyList<Result> RunAll(int sprites = 60, int pathsPerSprite = 30, int frameSprites = 500, int frames = 300)
    {
        var root = Path.Combine(Path.GetTempPath(), "glimfold-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteFixtures(Path.Combine(root, "sprites"), sprites, pathsPerSprite);
            return [StartupRasterisation(root, sprites), .. FrameBuilding(root, frameSprites, frames)];
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Parse + rasterise + pack <paramref name="count"/> sprites at a 1080 x 1920 window's scale (goal &lt; 300 ms).</summary>
    public static Result StartupRasterisation(string contentRoot, int count)
    {
        var engine = new EngineInstance(new EngineOptions { ContentRoot = contentRoot, Headless = true });
        engine.Rendering.PixelsPerUnit = 1920 / 10f;
        var names = Enumerable.Range(0, count).Select(i => $"s{i}").ToArray();
        var sw = Stopwatch.StartNew();
        engine.Rendering.Sprites.Preload(names);
        sw.Stop();
        return new Result("sprite start-up", sw.Elapsed.TotalMilliseconds, "ms",
            $"{count} sprites, {engine.Rendering.Sprites.AtlasPageCount} atlas pages, goal < 300 ms");
    }

    /// <summary>BuildFrame with <paramref name="spriteCount"/> sprite renderers in view: time and allocation per frame.</summary>
    public static IEnumerable<Result> FrameBuilding(string contentRoot, int spriteCount, int frames)
    {
        var engine = new EngineInstance(new EngineOptions { ContentRoot = contentRoot, Headless = true });
        engine.Screen.SetSize(1080, 1920);
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var random = new Random(7);
        var sprites = Enumerable.Range(0, 60).Select(i => engine.Rendering.Sprites.Load($"s{i}")).ToArray();
        for (var i = 0; i < spriteCount; i++)
        {
            var go = engine.CreateObject("sprite " + i);
            go.Transform.Position = new Vector2(random.NextSingle() * 5 - 2.5f, random.NextSingle() * 9 - 4.5f);
            go.Transform.LocalRotation = random.NextSingle() * 360;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[i % sprites.Length];
            r.SortingOrder = i % 4;
            r.Color = new Color(1, 1, 1, 0.9f);
        }
        for (var i = 0; i < 10; i++) engine.Rendering.BuildFrame(); // warm: rasterise, JIT
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) engine.Rendering.BuildFrame();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var pass = engine.Rendering.CurrentFrame.Passes[0];
        yield return new Result("build frame", sw.Elapsed.TotalMilliseconds * 1000 / frames, "µs",
            $"{spriteCount} sprites, {pass.Commands.CommandCount} commands");
        yield return new Result("build frame allocation", (double)bytes / frames, "bytes/frame", "goal 0");
    }

    /// <summary>Writes <paramref name="count"/> cartoon-like SVGs of ~<paramref name="paths"/> paths each (no text).</summary>
    public static void WriteFixtures(string folder, int count, int paths)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(42);
        string[] palette = ["#2B2D42", "#FFE8D6", "#FFD6BA", "#8D99AE", "#FF7F50", "#06D6A0", "#FFD166", "#EF476F", "#118AB2", "#F4C7A1"];
        for (var s = 0; s < count; s++)
        {
            var size = 100 + random.Next(200);
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns='http://www.w3.org/2000/svg' width='{size}' height='{size}' viewBox='0 0 {size} {size}'>");
            for (var p = 0; p < paths; p++)
            {
                var cx = random.Next(size);
                var cy = random.Next(size);
                var r = 5 + random.Next(size / 4);
                var fill = palette[random.Next(palette.Length)];
                // A rounded blob from two cubic curves, outlined in ink: the shape of typical game art.
                sb.Append(CultureInfo.InvariantCulture,
                    $"<path d='M{cx - r},{cy} C{cx - r},{cy - r} {cx + r},{cy - r} {cx + r},{cy} C{cx + r},{cy + r} {cx - r},{cy + r} {cx - r},{cy} Z' fill='{fill}' stroke='#2B2D42' stroke-width='6' stroke-linejoin='round'/>");
            }
            sb.Append("</svg>");
            File.WriteAllText(Path.Combine(folder, $"s{s}.svg"), sb.ToString());
        }
    }
}
