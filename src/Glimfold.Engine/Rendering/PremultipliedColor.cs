using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// A colour as the draw list carries it: premultiplied alpha, one byte per channel, R, G, B, A in memory (the layout
/// of the host's vertex colour). Made from a straight <see cref="Color"/>; components are clamped to 0..1 first, so
/// alpha values outside 0..1 set by fades draw as 0 or 1.
/// </summary>
public readonly record struct PremultipliedColor(byte R, byte G, byte B, byte A)
{
    public static readonly PremultipliedColor White = new(255, 255, 255, 255);
    public static readonly PremultipliedColor Transparent = new(0, 0, 0, 0);

    public static PremultipliedColor FromStraight(Color c)
    {
        var a = MathUtil.Clamp01(c.A);
        return new PremultipliedColor(
            ToByte(MathUtil.Clamp01(c.R) * a), ToByte(MathUtil.Clamp01(c.G) * a), ToByte(MathUtil.Clamp01(c.B) * a), ToByte(a));
    }

    /// <summary>Straight colour back (for tests and tools); fully transparent gives transparent black.</summary>
    public Color ToStraight() => A == 0
        ? Color.Clear
        : new Color(R / (float)A, G / (float)A, B / (float)A, A / 255f);

    private static byte ToByte(float v) => (byte)(v * 255f + 0.5f);
}
