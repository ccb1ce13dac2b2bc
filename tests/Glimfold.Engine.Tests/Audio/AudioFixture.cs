using System.Buffers.Binary;
using Glimfold.Engine.Audio;

namespace Glimfold.Engine.Tests.Audio;

/// <summary>Builds WAV files chunk by chunk, so tests can make good and broken ones.</summary>
internal static class Wav
{
    /// <summary>
    /// The id should be four ASCII characters, hence the trailing space in "fmt ". The body is
    /// padded to an even length, but the size field keeps the real one: a 7-byte body gives 16
    /// bytes in total with size 7.
    /// </summary>
    public static byte[] Chunk(string id, byte[] body)
    {
        var padded = body.Length + (body.Length & 1);
        var bytes = new byte[8 + padded];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)body.Length);
        body.CopyTo(bytes, 8);
        return bytes;
    }

    /// <summary>
    /// Fills the 16-byte basic header. Mono at 8000 Hz with 16 bits gives 16000 bytes per second
    /// and 2 bytes per frame.
    /// </summary>
    public static byte[] Format(int channels, int rate, int bits = 16, ushort tag = 1)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return f;
    }

    /// <summary>The 40-byte extensible format header with the given sub-format tag.</summary>
    public static byte[] ExtensibleFormat(int channels, int rate, ushort subFormat)
    {
        var f = new byte[40];
        Format(channels, rate, 16, 0xFFFE).CopyTo(f, 0);
        // The 22 counts the extension bytes after this field: 16 + 2 + 22 = 40.
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(18), 16);
        // The sub-format tag is the first two bytes of a 16-byte identifier; the remaining bytes
        // stay zero.
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(24), subFormat);
        return f;
    }

    public static byte[] Samples(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(2 * i), samples[i]);
        return b;
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var bytes = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(bytes);
        // The size leaves out the first 8 bytes but includes the 4 of "WAVE".
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(bytes.AsSpan(8));
        body.CopyTo(bytes, 12);
        return bytes;
    }

    /// <summary>A mono 16-bit file of <paramref name="seconds"/> at <paramref name="rate"/> Hz.</summary>
    public static byte[] Silence(double seconds, int rate = 8000, int channels = 1) =>
        Riff(Chunk("fmt ", Format(channels, rate)), Chunk("data", new byte[(int)Math.Round(seconds * rate) * 2 * channels]));
}

/// <summary>Remembers what the engine told the sound output, one line per call.</summary>
internal sealed class RecordingOutput : IAudioOutput
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Keeps the last volume of each voice; stopping a voice does not remove its entry.
    /// </summary>
    public Dictionary<int, float> Volumes { get; } = new();
    /// <summary>
    /// Voices started and not yet stopped; pausing leaves them in the set.
    /// </summary>
    public HashSet<int> Sounding { get; } = new();

    public void Start(int voice, AudioClip clip, float volume, bool loop, double offsetSeconds)
    {
        // Reads, for example, "start 3 tone 0.5 loop 0.25", with numbers rounded to two decimals.
        Calls.Add($"start {voice} {clip.Name} {volume:0.##} {(loop ? "loop" : "once")} {offsetSeconds:0.##}");
        Volumes[voice] = volume;
        Sounding.Add(voice);
    }

    public void Stop(int voice)
    {
        Calls.Add($"stop {voice}");
        Sounding.Remove(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        Calls.Add($"volume {voice} {volume:0.##}");
        Volumes[voice] = volume;
    }

    public void SetLoop(int voice, bool loop) => Calls.Add($"loop {voice} {loop}");
    public void SetPaused(int voice, bool paused) => Calls.Add($"paused {voice} {paused}");
}

internal static class AudioTestExtensions
{
    /// <summary>
    /// All samples are zero; half a second at the default rate makes 4000 mono frames.
    /// </summary>
    public static AudioClip Clip(double seconds, string name = "tone", int rate = 8000) =>
        new(name, new short[(int)Math.Round(seconds * rate)], 1, rate);

    public static AudioSource NewSource(this Engine engine, AudioClip? clip = null, string name = "speaker")
    {
        var source = engine.CreateObject(name).AddComponent<AudioSource>();
        // Assigned after AddComponent returns, so the source has no clip while it is being added.
        source.Clip = clip;
        return source;
    }
}
