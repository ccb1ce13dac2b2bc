/*
 * Encodes straight from the caller's pinned array through a Skia pixmap, and keeps no state
 * between calls.
 */
using SkiaSharp;

namespace Glimfold.Desktop.Window;

/// <summary>Encodes RGBA8 pixels as PNG with a fast zlib level (SaveAsPng takes ~5x longer). Any thread.</summary>
public static class PngWriter
{
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        // A longer buffer passes and its tail is ignored: 2x2 pixels need 16 bytes.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia reads through a raw address, so the array must not move until encoding ends.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var pm = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            using var data = pm.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 1))
                ?? throw new InvalidOperationException("PNG encoding failed");
            // Copies the PNG out before its native memory is disposed.
            return data.ToArray();
        }
        finally { handle.Free(); }
    }
}
