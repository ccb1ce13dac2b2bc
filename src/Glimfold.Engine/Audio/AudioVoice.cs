namespace Glimfold.Engine.Audio;

/// <summary>
/// One sounding clip: a source's main clip or one of its one-shots. Pooled by <see cref="AudioSystem"/> so that
/// starting a sound in steady state allocates nothing. Main thread only.
/// </summary>
internal sealed class AudioVoice
{
    public int Id;
    /// <summary>Where it sits in the active list (swap-removal), -1 when pooled.</summary>
    public int Index = -1;
    public AudioSource? Source;
    public AudioClip? Clip;
    public bool OneShot;
    public bool Loop;
    public bool Paused;
    /// <summary>Seconds into the clip (always below the length for a looping voice).</summary>
    public double Position;
    /// <summary>One-shot volume scale (1 for the main clip).</summary>
    public float Scale = 1f;
    /// <summary>The volume last given to the output, so unchanged volumes cost no call.</summary>
    public float SentVolume;
    /// <summary>The frame it started in: it first advances in the next frame, as the sound only begins now.</summary>
    public long StartFrame;

    public void Clear()
    {
        Index = -1;
        Source = null;
        Clip = null;
        OneShot = Loop = Paused = false;
        Position = 0;
        Scale = 1f;
        SentVolume = 0;
        StartFrame = 0;
    }
}
