/*
 * Round-trips a small image through PngEncoder, and checks that arguments that don't fit throw
 * while bytes that aren't a PNG decode to null.
 */
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.Tests.Rendering;

public class PngEncoderTests
{
    [Fact]
    public void Encoded_pixels_decode_unchanged()
    {
        const int w = 7, h = 3;
        var rgba = new byte[w * h * 4];
        // The cast wraps at 256, so byte 7 is 259 - 256 = 3 and neighbouring bytes differ.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37);
        // Runs after the fill to make every pixel opaque.
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;

        var png = PngEncoder.Encode(rgba, w, h);
        var decoded = PngEncoder.Decode(png);

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.NotNull(decoded);
        Assert.Equal((w, h), (decoded.Value.Width, decoded.Value.Height));
        Assert.Equal(rgba, decoded.Value.Rgba);
    }

    [Fact]
    public void Bad_arguments_fail_fast_and_bad_bytes_do_not_decode()
    {
        // A 2 by 2 image needs 16 bytes. Assert.Throws wants the exact type, so the derived
        // exception expected for a zero width would not pass here.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[10], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(new byte[16], 0, 2));
        Assert.Null(PngEncoder.Decode(new byte[] { 1, 2, 3 }));
    }
}
