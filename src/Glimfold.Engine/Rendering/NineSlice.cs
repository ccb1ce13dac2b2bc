using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// 9-slice drawing: the sprite's border keeps its size, the edges stretch one way and the middle both ways. Used by
/// sliced sprite renderers and interface images. Main thread; no allocation.
/// </summary>
public static class NineSlice
{
    /// <summary>
    /// Adds up to nine quads filling <paramref name="local"/> (in the space of <paramref name="localToWorld"/>).
    /// <paramref name="localUnitsPerSvgPixel"/> converts the sprite's border (SVG pixels) into local units (0.01 for
    /// world units). Borders wider than the rectangle shrink proportionally.
    /// </summary>
    public static void Add(DrawList list, Sprite sprite, SpriteRegion region, in Matrix3x2 localToWorld, Rect local,
        float localUnitsPerSvgPixel, PremultipliedColor color)
    {
        var b = sprite.Border;
        float l = b.Left * localUnitsPerSvgPixel, r = b.Right * localUnitsPerSvgPixel;
        float bo = b.Bottom * localUnitsPerSvgPixel, t = b.Top * localUnitsPerSvgPixel;
        if (l + r > local.Width && l + r > 0) { var k = local.Width / (l + r); l *= k; r *= k; }
        if (bo + t > local.Height && bo + t > 0) { var k = local.Height / (bo + t); bo *= k; t *= k; }

        Span<float> xs = [local.XMin, local.XMin + l, local.XMax - r, local.XMax];
        Span<float> ys = [local.YMin, local.YMin + bo, local.YMax - t, local.YMax];
        var px = sprite.PixelSize;
        Span<float> nx = [0f, b.Left / px.X, 1f - b.Right / px.X, 1f];
        Span<float> ny = [0f, b.Bottom / px.Y, 1f - b.Top / px.Y, 1f];

        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            if (xs[i + 1] - xs[i] <= 1e-6f || ys[j + 1] - ys[j] <= 1e-6f) continue;
            var uvMin = region.UvAt(nx[i], ny[j]);       // bottom-left of the cell in the texture
            var uvMax = region.UvAt(nx[i + 1], ny[j + 1]); // top-right
            list.AddQuad(region.Texture, localToWorld, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                uvMin.X, uvMax.Y, uvMax.X, uvMin.Y, color);
        }
    }
}
