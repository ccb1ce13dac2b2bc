using SkiaSharp;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Encodes straight-alpha RGBA8 pixels (rows top to bottom) as PNG with SkiaSharp at a fast zlib level (~0.17 s for a
/// busy 1080 x 1920 frame, against ~0.9 s at the default level). Thread-safe and meant for a worker thread: never
/// encode on the frame loop.
/// </summary>
public static class PngEncoder
{
    /// <summary>zlib level 1: files ~10-20% larger than the best level, several times faster.</summary>
    public const int FastZlibLevel = 1;

    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, int zlibLevel = FastZlibLevel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length < width * height * 4)
            throw new ArgumentException("The buffer holds fewer than width * height * 4 bytes.", nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = rgba)
            {
                using var pixmap = new SKPixmap(info, (nint)p, width * 4);
                var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, Math.Clamp(zlibLevel, 0, 9));
                using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed.");
                return data.ToArray();
            }
        }
    }

    /// <summary>Decodes a PNG into straight RGBA8 (tests and tools); null when the bytes are not a readable image.</summary>
    public static (byte[] Rgba, int Width, int Height)? Decode(ReadOnlySpan<byte> png)
    {
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var result = codec.GetPixels(info, (nint)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
            }
        }
        return (pixels, info.Width, info.Height);
    }
}
