using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Glimfold.Engine.Audio;

/// <summary>
/// RIFF/WAVE parsing: 16-bit PCM (plain or the extensible header with the PCM sub-format), mono or stereo, any rate.
/// Walks the chunk list (skipping unknown chunks and their pad bytes) for "fmt " and "data". A data chunk that
/// claims more bytes than the file holds is cut to what is there (writers that stream often leave the size
/// unset); a trailing half frame is dropped. Anything else wrong throws <see cref="InvalidDataException"/>.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 12) throw new InvalidDataException($"too short ({wav.Length} bytes) for a RIFF header");
        if (!wav[..4].SequenceEqual("RIFF"u8)) throw new InvalidDataException("no RIFF header");
        if (!wav.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException("a RIFF file but not WAVE");

        int channels = 0, rate = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = (int)Math.Min(size, (uint)(wav.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                (channels, rate) = ReadFormat(wav.Slice(body, available), size);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                var usable = available - available % (2 * channels);
                return new AudioClip(name, Samples(wav.Slice(body, usable)), channels, rate);
            }
            // Chunks are padded to an even length; a size past the end just ends the walk.
            var next = (long)body + size + (size & 1);
            if (next > wav.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>
    /// Checks a WAV file as <see cref="Read"/> does, reading only its chunk headers and format: the channels, the rate,
    /// and where the usable sample bytes are (so the samples can be read when first needed).
    /// </summary>
    public static (int Channels, int Rate, long DataOffset, int DataBytes) Probe(Stream file)
    {
        Span<byte> head = stackalloc byte[12];
        var length = file.Length;
        if (length < 12) throw new InvalidDataException($"too short ({length} bytes) for a RIFF header");
        file.ReadExactly(head);
        if (!head[..4].SequenceEqual("RIFF"u8)) throw new InvalidDataException("no RIFF header");
        if (!head.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException("a RIFF file but not WAVE");

        int channels = 0, rate = 0;
        var haveFormat = false;
        long pos = 12;
        Span<byte> chunk = stackalloc byte[8];
        while (pos + 8 <= length)
        {
            file.Position = pos;
            file.ReadExactly(chunk);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var body = pos + 8;
            var available = (int)Math.Min(size, length - body);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                var fmt = new byte[Math.Min(available, 64)];
                file.ReadExactly(fmt);
                (channels, rate) = ReadFormat(fmt, size);
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                return (channels, rate, body, available - available % (2 * channels));
            }
            var next = body + size + (size & 1);
            if (next > length) break;
            pos = next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>The sample bytes of a data chunk (16-bit little-endian PCM) as samples.</summary>
    public static short[] Samples(ReadOnlySpan<byte> data)
    {
        var samples = new short[data.Length / 2];
        if (BitConverter.IsLittleEndian) MemoryMarshal.Cast<byte, short>(data[..(samples.Length * 2)]).CopyTo(samples);
        else
            for (var i = 0; i < samples.Length; i++)
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
        return samples;
    }

    private static (int Channels, int Rate) ReadFormat(ReadOnlySpan<byte> fmt, uint size)
    {
        if (fmt.Length < 16) throw new InvalidDataException($"format chunk of {size} bytes is too short");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == FormatExtensible)
        {
            // The sub-format GUID starts with the plain format tag.
            if (fmt.Length < 26) throw new InvalidDataException("extensible format chunk is too short");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        if (tag != FormatPcm) throw new InvalidDataException($"format {tag} is not PCM");
        if (bits != 16) throw new InvalidDataException($"{bits}-bit samples (only 16-bit PCM is read)");
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (mono or stereo only)");
        if (rate < 1) throw new InvalidDataException("sample rate of 0");
        return (channels, rate);
    }
}
