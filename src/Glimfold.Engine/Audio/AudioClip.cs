using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Audio;

/// <summary>
/// A sound held in memory: 16-bit PCM samples, interleaved when stereo. Immutable once made, so the host may read
/// <see cref="Samples"/> from any thread. A clip that failed to load is silent with a length of 0.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (samples.Length % channels != 0)
            throw new ArgumentException("Interleaved samples must hold whole frames.", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>For logs ("sounds/bonk").</summary>
    public string Name { get; }

    /// <summary>Interleaved signed 16-bit samples (left, right, left, ... when stereo).</summary>
    public short[] Samples { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second (a frame is one sample per channel).</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames in the clip.</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration in seconds; 0 for a silent clip that failed to load.</summary>
    public double Length => (double)FrameCount / SampleRate;

    /// <summary>A clip with no samples: plays nothing.</summary>
    public static AudioClip Silent(string name) => new(name, [], 1, 44100);

    /// <summary>
    /// Reads a WAV file. A missing or malformed file logs one line and gives a <see cref="Silent"/> clip, so bad
    /// content never stops the game. Runs on the calling thread; cost is one read plus a copy of the samples.
    /// </summary>
    public static AudioClip Load(string file, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        name ??= Path.GetFileNameWithoutExtension(file);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio: cannot read {file}: {e.Message}");
            return Silent(name);
        }
        return FromWav(bytes, name, file);
    }

    /// <summary>Parses WAV bytes; like <see cref="Load"/>, a malformed file logs one line and gives a silent clip.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        try { return WavReader.Read(wav, name); }
        catch (InvalidDataException e)
        {
            Log.Error($"Audio: {source ?? name} is not a usable WAV file: {e.Message}");
            return Silent(name);
        }
    }

    public override string ToString() => $"AudioClip '{Name}' {Length:0.###} s {Channels} ch {SampleRate} Hz";
}
