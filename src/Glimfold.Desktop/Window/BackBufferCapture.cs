using Microsoft.Xna.Framework.Graphics;

namespace Glimfold.Desktop.Window;

/// <summary>
/// Reads what was drawn into the window this frame. Call at the end of Draw, before Present (the back buffer is
/// undefined afterwards). ~1 ms for 1080x1920; the caller encodes elsewhere (PNG encoding costs 100+ ms).
/// </summary>
public static class BackBufferCapture
{
    /// <summary>RGBA8 rows from the top, alpha forced to 255 (the back buffer's alpha is whatever blending left).</summary>
    public static (byte[] Rgba, int Width, int Height) Read(GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var pp = device.PresentationParameters;
        var width = pp.BackBufferWidth;
        var height = pp.BackBufferHeight;
        var pixels = new byte[width * height * 4];
        device.GetBackBufferData(pixels);
        ForceOpaque(pixels);
        return (pixels, width, height);
    }

    /// <summary>Sets every fourth byte (alpha of RGBA8) to 255.</summary>
    public static void ForceOpaque(Span<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
    }
}
