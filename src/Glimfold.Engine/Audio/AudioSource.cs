using Glimfold.Engine.Assets;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main <see cref="Clip"/> (<see cref="Play"/>, <see cref="Stop"/>,
/// <see cref="Pause"/>, <see cref="Loop"/>) and any number of overlapping one-shots (<see cref="PlayOneShot"/>),
/// which mix with the main clip and with each other. Playback is counted by the engine on the frame clock, so
/// <see cref="IsPlaying"/> and <see cref="Time"/> are exact in headless runs. Volume and mute changes are heard
/// from the end of the frame's phase 4 on. Deactivating or destroying the object stops everything it plays.
/// Main thread only.
/// </summary>
/// <summary>The two volumes a player sets apart: the music, and everything else.</summary>
public enum AudioGroup { Effects, Music }

public sealed class AudioSource : Component
{
    private readonly List<AudioVoice> _oneShots = new(4);
    private AudioVoice? _main;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private double _startTime;

    /// <summary>The main clip. Changing it stops the main clip (one-shots go on); <see cref="Play"/> starts the new one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>0..1, clamped; applies to the main clip and the one-shots.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Whether the main clip starts over when it ends. Changing it while playing applies to the running clip.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main is not null) Engine.Audio.SetLoop(_main, value);
        }
    }

    /// <summary>Silences the source without stopping it: time goes on.</summary>
    public bool Mute { get; set; }

    /// <summary>Which of the listener's two volumes it follows (<see cref="AudioSystem.MusicVolume"/> or
    /// <see cref="AudioSystem.EffectsVolume"/>); effects unless a template says music.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Plays the main clip each time the object becomes active (off unless a template turns it on).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main clip plays (not paused) or any one-shot sounds.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main is { Paused: false }) return true;
            foreach (var v in _oneShots)
                if (!v.Paused) return true;
            return false;
        }
    }

    /// <summary>
    /// Seconds into the main clip. Setting it while the clip plays jumps there; setting it while stopped makes the
    /// next <see cref="Play"/> start there. 0 when nothing is loaded. Playback state, so templates and live copies
    /// leave it alone.
    /// </summary>
    [DoNotSerialize]
    public new float Time
    {
        get => _main is not null ? (float)_main.Position : (float)_startTime;
        set
        {
            var length = _clip?.Length ?? 0;
            var t = float.IsFinite(value) ? Math.Clamp(value, 0, Math.Max(0, length)) : 0;
            if (_main is null)
            {
                _startTime = t;
                return;
            }
            var paused = _main.Paused;
            StopMain();
            StartMain(t);
            if (paused && _main is not null) Engine.Audio.SetPaused(_main, true);
        }
    }

    /// <summary>Starts the main clip from the beginning (or from a <see cref="Time"/> set while stopped). Nothing without a clip.</summary>
    public void Play()
    {
        StopMain();
        var offset = _startTime;
        _startTime = 0;
        if (IsActiveAndEnabled) StartMain(offset);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        _startTime = 0;
        var audio = Engine.Audio;
        for (var i = _oneShots.Count - 1; i >= 0; i--) audio.StopVoice(_oneShots[i]);
        _oneShots.Clear();
    }

    /// <summary>Holds the main clip and the one-shots where they are; <see cref="UnPause"/> goes on.</summary>
    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    /// <summary>
    /// Plays <paramref name="clip"/> once on top of whatever plays, at <see cref="Volume"/> times
    /// <paramref name="volumeScale"/>. Does not touch the main clip. A null or empty clip plays nothing.
    /// Allocates nothing once the voice pool has warmed up.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.FrameCount == 0 || !IsActiveAndEnabled) return;
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        _oneShots.Add(Engine.Audio.StartVoice(this, clip, oneShot: true, loop: false, scale, 0));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>The audio system counted <paramref name="v"/> to its end (it stops the voice itself).</summary>
    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(v, _main)) _main = null;
        else _oneShots.Remove(v);
    }

    private void StartMain(double offset)
    {
        if (_clip is null || _clip.FrameCount == 0 || offset >= _clip.Length) return;
        _main = Engine.Audio.StartVoice(this, _clip, oneShot: false, _loop, 1f, offset);
    }

    private void StopMain()
    {
        if (_main is null) return;
        var v = _main;
        _main = null;
        if (GameObject is not null) Engine.Audio.StopVoice(v);
    }

    private void SetPaused(bool paused)
    {
        var audio = Engine.Audio;
        if (_main is not null) audio.SetPaused(_main, paused);
        foreach (var v in _oneShots) audio.SetPaused(v, paused);
    }
}
