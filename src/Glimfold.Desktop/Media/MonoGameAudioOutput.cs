using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glimfold.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Glimfold.Desktop.Media;

/// <summary>
/// Hears the engine's voices through MonoGame (OpenAL): one <see cref="SoundEffect"/> per clip, made on its first
/// play (a copy of the samples, kept while the clip lives), and one <see cref="SoundEffectInstance"/> per voice,
/// disposed when the engine stops the voice or counts it to its end. Only made after
/// <c>SoundEffect.Initialize()</c> succeeded. Main thread (the window's thread), as all engine calls are.
/// A voice that starts part-way into its clip plays from a copy of the clip's tail; looping such a voice
/// repeats the tail, which only a seek inside looping music would ever show.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    private readonly Dictionary<int, (SoundEffectInstance Instance, SoundEffect? Tail)> _voices = new();

    /// <summary>Voices that sound now.</summary>
    public int VoiceCount => _voices.Count;

    public void Start(int voice, AudioClip clip, float volume, bool loop, double offsetSeconds)
    {
        if (clip.FrameCount == 0) return;
        SoundEffect effect;
        SoundEffect? tail = null;
        var offsetFrames = (int)Math.Clamp(Math.Round(offsetSeconds * clip.SampleRate), 0, clip.FrameCount);
        if (offsetFrames > 0)
        {
            if (offsetFrames >= clip.FrameCount) return;
            var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan(offsetFrames * clip.Channels)).ToArray();
            effect = tail = new SoundEffect(bytes, clip.SampleRate, Channels(clip));
        }
        else effect = _effects.GetValue(clip, static c =>
            new SoundEffect(MemoryMarshal.AsBytes(c.Samples.AsSpan()).ToArray(), c.SampleRate, Channels(c)));

        var instance = effect.CreateInstance();
        instance.IsLooped = loop;
        instance.Volume = volume;
        instance.Play();
        _voices[voice] = (instance, tail);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Instance.Stop();
        v.Instance.Dispose();
        v.Tail?.Dispose();
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Instance.IsLooped = loop;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (paused) v.Instance.Pause();
        else v.Instance.Resume();
    }

    /// <summary>Stops every voice (window closing).</summary>
    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
    }

    private static AudioChannels Channels(AudioClip clip) => clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
}
