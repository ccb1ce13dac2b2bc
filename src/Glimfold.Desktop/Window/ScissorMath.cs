using System.Numerics;
using Glimfold.Engine.Mathematics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Glimfold.Desktop.Window;

/// <summary>Clip rectangles from world units to the target's pixels (y down from the top-left, as scissors are).</summary>
public static class ScissorMath
{
    /// <summary>
    /// The pixels covered by <paramref name="world"/> under <paramref name="worldToPixels"/>, rounded outward so a
    /// clip never eats the edge pixels of what it should show, and clamped to the target. Empty clips give a 0x0
    /// rectangle (which draws nothing).
    /// </summary>
    public static XnaRectangle ToPixels(Rect world, in Matrix3x2 worldToPixels, int targetWidth, int targetHeight)
    {
        var a = Vector2.Transform(world.Min, worldToPixels);
        var b = Vector2.Transform(world.Max, worldToPixels);
        var x0 = Clamp(MathF.Floor(MathF.Min(a.X, b.X) + 1e-3f), targetWidth);
        var y0 = Clamp(MathF.Floor(MathF.Min(a.Y, b.Y) + 1e-3f), targetHeight);
        var x1 = Clamp(MathF.Ceiling(MathF.Max(a.X, b.X) - 1e-3f), targetWidth);
        var y1 = Clamp(MathF.Ceiling(MathF.Max(a.Y, b.Y) - 1e-3f), targetHeight);
        if (world.Width <= 0 || world.Height <= 0) return new XnaRectangle(x0, y0, 0, 0);
        return new XnaRectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static int Clamp(float v, int max) => float.IsFinite(v) ? (int)Math.Clamp(v, 0f, max) : 0;
}
