/*
 * Converts between float channels and 16-bit PCM files held whole in memory. Write lays out a
 * fixed 44-byte header and then interleaves the channels, so one frame is a left sample followed
 * by a right one. Read accepts a looser layout: it walks the chunks from byte 12, remembers the
 * format fields and decodes at the data chunk. The scales differ slightly, 32767 out and 32768 in,
 * so a written 1.0 comes back just below 1.
 */
using System.Buffers.Binary;
using Glimfold.SoundGen.Dsp;

namespace Glimfold.SoundGen.Output;

/// <summary>A decoded 16-bit PCM WAV: channels as floats in [-1, 1).</summary>
public sealed record WavData(int SampleRate, float[][] Channels)
{
    public int Length => Channels[0].Length;
    public double Seconds => (double)Length / SampleRate;
}

/// <summary>
/// Writes and reads canonical 16-bit PCM WAV (RIFF, 44-byte header). Writing quantises with a little
/// triangular dither from a fixed seed, so quiet tails fade smoothly and the bytes are the same every run.
/// </summary>
public static class WavFile
{
    public static void Write(string path, float[][] channels, ulong ditherSeed)
    {
        ArgumentNullException.ThrowIfNull(channels);
        if (channels.Length is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        // The first channel sets the frame count for the whole file, so a second channel must be
        // at least as long; extra samples in it are not written.
        int frames = channels[0].Length, count = channels.Length;
        int dataBytes = frames * count * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte prefix: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)count);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Synth.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Synth.SampleRate * count * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(count * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        // Draws are taken in interleaved order and skipped for zero samples, so swapping the loops
        // below changes the bytes for the same seed.
        var rng = new Rng(ditherSeed);
        int offset = 44;
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < count; c++)
            {
                float x = channels[c][i];
                // Exact zeros stay zero (silent edges of every clip), everything else gets +-1 LSB TPDF dither.
                double dither = x == 0 ? 0 : (rng.NextDouble() - rng.NextDouble());
                int s = (int)Math.Round(x * 32767.0 + dither);
                // Dither can push a full-scale sample past the range: 32767 + 0.9 rounds to 32768,
                // which an unclamped cast would wrap to -32768.
                BinaryPrimitives.WriteInt16LittleEndian(span[offset..], (short)Math.Clamp(s, -32768, 32767));
                offset += 2;
            }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Reads a PCM 16-bit file; returns null (and a reason) for anything else.</summary>
    public static WavData? Read(string path, out string? problem)
    {
        problem = null;
        byte[] bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        // The length test comes first because the slices after it need 12 bytes.
        if (bytes.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "not a RIFF/WAVE file";
            return null;
        }
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = span.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            // A size larger than the rest of the file is cut to what is there, so a truncated
            // recording still yields its remaining frames.
            var body = span.Slice(pos + 8, Math.Min(size, bytes.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format fields are still 0 if no fmt chunk came earlier, so data ahead of fmt
                // is refused here too.
                if (format != 1 || bits != 16 || channels is < 1 or > 2)
                {
                    problem = $"unsupported format {format}, {bits} bits, {channels} channels";
                    return null;
                }
                // Integer division drops an incomplete last frame: 7 bytes of stereo give 1 frame.
                int frames = body.Length / (2 * channels);
                var data = new float[channels][];
                for (int c = 0; c < channels; c++) data[c] = new float[frames];
                for (int i = 0; i < frames; i++)
                    for (int c = 0; c < channels; c++)
                        data[c][i] = BinaryPrimitives.ReadInt16LittleEndian(body[((i * channels + c) * 2)..]) / 32768f;
                return new WavData(rate, data);
            }
            // Chunks are padded to an even length that the size field omits: a size of 5 advances
            // 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        problem = "no data chunk";
        return null;
    }
}
