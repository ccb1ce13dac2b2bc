using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Audio;

/// <summary>
/// Counts every sounding voice on the frame clock and tells the <see cref="Output"/> what to do. A voice started
/// in a frame first advances in the next frame; at the end of frame phase 4 (<see cref="Advance"/>, after routines
/// and tweens, so fades set this frame are heard this frame) positions move on by the frame time, voices past their
/// clip's end stop (looping ones wrap), and changed volumes go to the output. Main thread only; steady state
/// allocates nothing (voice records are pooled).
/// </summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    private readonly List<AudioVoice> _active = new(32);
    private readonly Stack<AudioVoice> _pool = new();
    private IAudioOutput _output = NullAudioOutput.Instance;
    private float _masterVolume = 1f;
    private int _nextVoiceId;

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
        Clips = new AudioClipRegistry(engine);
    }

    /// <summary>Clips from content/sounds, loaded once each.</summary>
    public AudioClipRegistry Clips { get; }

    /// <summary>
    /// Where voices are heard; the desktop host sets its device output at start. Changing it moves the voices that
    /// sound now onto the new output at their current positions.
    /// </summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _output)) return;
            foreach (var v in _active) Safe(() => _output.Stop(v.Id));
            _output = value;
            foreach (var v in _active)
            {
                v.SentVolume = VolumeOf(v);
                var voice = v;
                Safe(() => _output.Start(voice.Id, voice.Clip!, voice.SentVolume, voice.Loop, voice.Position));
                if (v.Paused) Safe(() => _output.SetPaused(voice.Id, true));
            }
        }
    }

    /// <summary>Scales every voice (0..1; values outside are clamped). The listener's volume.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Scales the voices of music sources (0..1, clamped; a non-number reads 0), under the master volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Scales the voices of every other source (0..1, clamped; a non-number reads 0), under the master volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    /// <summary>Voices sounding now (main clips and one-shots, paused ones included).</summary>
    public int ActiveVoiceCount => _active.Count;

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, bool loop, float scale, double offset)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Id = ++_nextVoiceId;
        v.Source = source;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.Loop = loop;
        v.Scale = scale;
        v.Position = offset;
        v.StartFrame = _engine.Time.FrameCount;
        v.Index = _active.Count;
        _active.Add(v);
        v.SentVolume = VolumeOf(v);
        try { _output.Start(v.Id, clip, v.SentVolume, loop, offset); }
        catch (Exception e) { OutputFailed(e); }
        return v;
    }

    /// <summary>Stops a voice on the output and returns its record to the pool.</summary>
    internal void StopVoice(AudioVoice v)
    {
        if (v.Index < 0) return;
        try { _output.Stop(v.Id); }
        catch (Exception e) { OutputFailed(e); }
        var last = _active[^1];
        _active[v.Index] = last;
        last.Index = v.Index;
        _active.RemoveAt(_active.Count - 1);
        v.Clear();
        _pool.Push(v);
    }

    internal void SetPaused(AudioVoice v, bool paused)
    {
        if (v.Paused == paused) return;
        v.Paused = paused;
        try { _output.SetPaused(v.Id, paused); }
        catch (Exception e) { OutputFailed(e); }
    }

    internal void SetLoop(AudioVoice v, bool loop)
    {
        if (v.Loop == loop) return;
        v.Loop = loop;
        try { _output.SetLoop(v.Id, loop); }
        catch (Exception e) { OutputFailed(e); }
    }

    /// <summary>End of frame phase 4: moves every voice on by <paramref name="dt"/> seconds (see the class notes).</summary>
    internal void Advance(float dt)
    {
        var frame = _engine.Time.FrameCount;
        // Backwards, so a swap-removal only moves an element that has been visited already.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count) continue; // a source's end notice stopped more than one voice
            var v = _active[i];
            var source = v.Source!;
            if (source.IsDestroyed)
            {
                StopVoice(v);
                continue;
            }
            if (!v.Paused && v.StartFrame != frame)
            {
                v.Position += dt;
                var length = v.Clip!.Length;
                // A hair of slack: float frame times summed in double land just short of an exact length.
                if (v.Position >= length - 1e-6)
                {
                    if (v.Loop && length > 0) v.Position %= length;
                    else
                    {
                        source.VoiceEnded(v);
                        StopVoice(v);
                        continue;
                    }
                }
            }
            var volume = VolumeOf(v);
            if (volume != v.SentVolume)
            {
                v.SentVolume = volume;
                try { _output.SetVolume(v.Id, volume); }
                catch (Exception e) { OutputFailed(e); }
            }
        }
    }

    internal float VolumeOf(AudioVoice v)
    {
        var s = v.Source!;
        var group = s.Group == AudioGroup.Music ? _musicVolume : _effectsVolume;
        return s.Mute ? 0f : Math.Clamp(s.Volume * v.Scale * group * _masterVolume, 0f, 1f);
    }

    // A broken device must not stop the game: the engine keeps counting, the output just stays quiet.
    private void OutputFailed(Exception e)
    {
        if (_outputFailures++ == 0) Log.Error($"Audio: the sound output failed ({e.GetType().Name}: {e.Message}); further failures are not logged");
    }

    private int _outputFailures;

    private void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { OutputFailed(e); }
    }
}
