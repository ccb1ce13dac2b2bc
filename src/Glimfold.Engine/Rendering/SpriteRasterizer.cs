using SkiaSharp;
using Svg.Skia;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Turns SVG files into premultiplied RGBA8 pixels with Svg.Skia. Thread-safe: each call parses its own document,
/// so start-up can rasterise many sprites with Parallel.For. Cost ~1 ms parse + ~1-2 ms draw for a 30-path sprite
/// at 256 x 256; an SVG with &lt;text&gt; parses ~20x slower (keep text out of sprites).
/// </summary>
public static class SpriteRasterizer
{
    /// <summary>Largest side of a rasterised sprite; bigger requests are scaled down to fit (GPU texture limit).</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Rasterises <paramref name="path"/> scaled from its SVG size <paramref name="svgSize"/> to
    /// <paramref name="width"/> x <paramref name="height"/> pixels. Returns null with an error text when Skia cannot
    /// read it.
    /// </summary>
    public static byte[]? Rasterize(string path, System.Numerics.Vector2 svgSize, int width, int height, out string error)
    {
        error = "";
        try
        {
            using var svg = new SKSvg();
            using (var stream = File.OpenRead(path)) svg.Load(stream);
            var picture = svg.Picture;
            if (picture is null)
            {
                error = "the SVG has no drawable content";
                return null;
            }
            var pixels = new byte[width * height * 4];
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    using var surface = SKSurface.Create(info, (nint)p, width * 4);
                    if (surface is null)
                    {
                        error = $"cannot make a {width}x{height} drawing surface";
                        return null;
                    }
                    var canvas = surface.Canvas;
                    canvas.Clear(SKColors.Transparent);
                    // The picture is laid out in SVG pixels (its root width/height); scale it onto the target.
                    canvas.Scale(width / svgSize.X, height / svgSize.Y);
                    canvas.DrawPicture(picture);
                    canvas.Flush();
                }
            }
            return pixels;
        }
        catch (Exception e) when (e is System.Xml.XmlException or IOException or UnauthorizedAccessException
                                       or InvalidOperationException or ArgumentException or NullReferenceException
                                       or FormatException)
        {
            // Svg.Skia reports broken documents in several ways; all of them mean "draw the placeholder".
            error = e.Message;
            return null;
        }
    }

    /// <summary>Magenta and black checks, 8 pixels a cell: unmistakable on screen, never mistaken for art.</summary>
    public static byte[] Placeholder(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 4;
            var magenta = ((x >> 3) + (y >> 3)) % 2 == 0;
            pixels[i] = magenta ? (byte)255 : (byte)0;
            pixels[i + 1] = 0;
            pixels[i + 2] = magenta ? (byte)255 : (byte)0;
            pixels[i + 3] = 255;
        }
        return pixels;
    }
}
