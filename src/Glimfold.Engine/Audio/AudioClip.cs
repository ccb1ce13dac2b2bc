using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Audio;

/// <summary>
/// A sound: 16-bit PCM samples, interleaved when stereo. Immutable once made, so the host may read
/// <see cref="Samples"/> from any thread. A clip loaded from a file knows its format and length from the file's
/// headers and reads its samples when they are first asked for (start-up decodes nothing it does not play).
/// A clip that failed to load is silent with a length of 0.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<short[]>? _lazySamples;
    private readonly short[]? _samples;
    private readonly int _frameCount;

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
        _samples = samples;
        _frameCount = samples.Length / channels;
        Channels = channels;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, int channels, int sampleRate, int frameCount, Func<short[]> read)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _frameCount = frameCount;
        _lazySamples = new Lazy<short[]>(read, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>For logs ("sounds/bonk").</summary>
    public string Name { get; }

    /// <summary>Interleaved signed 16-bit samples (left, right, left, ... when stereo).</summary>
    public short[] Samples => _samples ?? _lazySamples!.Value;

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second (a frame is one sample per channel).</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames in the clip.</summary>
    public int FrameCount => _frameCount;

    /// <summary>Duration in seconds; 0 for a silent clip that failed to load.</summary>
    public double Length => (double)FrameCount / SampleRate;

    /// <summary>A clip with no samples: plays nothing.</summary>
    public static AudioClip Silent(string name) => new(name, [], 1, 44100);

    /// <summary>
    /// Opens a WAV file: its headers are checked now, its samples read when first asked for. A missing or malformed
    /// file logs one line and gives a <see cref="Silent"/> clip, so bad content never stops the game; a file that
    /// changes or goes away before its samples are read plays as silence of the length it had (one log line).
    /// </summary>
    public static AudioClip Load(string file, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        name ??= Path.GetFileNameWithoutExtension(file);
        try
        {
            using var stream = File.OpenRead(file);
            var (channels, rate, offset, bytes) = WavReader.Probe(stream);
            var frames = bytes / (2 * channels);
            var clipName = name;
            return new AudioClip(name, channels, rate, frames, () => ReadSamples(file, clipName, offset, frames * channels));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio: cannot read {file}: {e.Message}");
            return Silent(name);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Audio: {file} is not a usable WAV file: {e.Message}");
            return Silent(name);
        }
    }

    private static short[] ReadSamples(string file, string name, long offset, int count)
    {
        try
        {
            using var stream = File.OpenRead(file);
            if (stream.Length >= offset + count * 2L)
            {
                var bytes = new byte[count * 2];
                stream.Position = offset;
                stream.ReadExactly(bytes);
                return WavReader.Samples(bytes);
            }
            Log.Error($"Audio: {file} became shorter after it was opened; '{name}' plays silence");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio: cannot read the samples of {file} ({e.Message}); '{name}' plays silence");
        }
        return new short[count];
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
