namespace Glimfold.Engine.Audio;

/// <summary>
/// Where voices are heard: the desktop host's sound device, or nothing. The engine stays the authority on what
/// plays and for how long (it counts clip lengths on the frame clock); the output only follows. Every call comes
/// from the main thread, during <see cref="AudioSystem"/>'s per-frame advance or a source's Play/Stop. Voice ids
/// are never reused within an engine, so an output can key its sounds by them. Volumes are final (0..1): source
/// volume, one-shot scale, mute and the master volume are already applied.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> as voice <paramref name="voice"/>, <paramref name="offsetSeconds"/> into the clip.</summary>
    void Start(int voice, AudioClip clip, float volume, bool loop, double offsetSeconds);

    /// <summary>Stops and forgets the voice (also called when the engine counts a voice as ended).</summary>
    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    void SetPaused(int voice, bool paused);
}

/// <summary>Hears nothing: headless runs, tests and machines with no sound device.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static NullAudioOutput Instance { get; } = new();

    public void Start(int voice, AudioClip clip, float volume, bool loop, double offsetSeconds) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }
    public void SetPaused(int voice, bool paused) { }
}
