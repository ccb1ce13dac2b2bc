using Glimfold.Engine.Audio;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// A level's own win and fail sounds, played when the level content reports the outcome, only while sound is on
/// and <see cref="audioSource"/> is set. The second win sound follows 0.3 s later on its own source; that wait is
/// owned by this component, so it dies with the level. Main thread.
/// </summary>
public sealed class LevelSound : Component
{
    internal const float SecondWinDelay = 0.3f;

    public AudioSource? audioSource;
    public AudioClip? sfxWin;
    public AudioClip? sfxWin2;
    public AudioClip? sfxFail;
    public AudioClip? sfxFail2;
    public AudioClip? sfxFail3;
    public AudioSource? audioSource2;
    public bool CheckSound3;

    protected override void Awake()
    {
        if (sfxWin2 is not null) audioSource2 = GameObject.AddComponent<AudioSource>();
    }

    public void PlayWinSound()
    {
        if (!CanPlay) return;
        Play(audioSource!, sfxWin);
        if (sfxWin2 is null) return;
        TaskUtil.Delay(this, () =>
        {
            if (audioSource2.IsAlive()) Play(audioSource2, sfxWin2);
        }, SecondWinDelay);
    }

    public void PlayFailSound()
    {
        if (CanPlay) Play(audioSource!, sfxFail);
    }

    public void PlayFailSound2()
    {
        if (CanPlay) Play(audioSource!, CheckSound3 ? sfxFail3 : sfxFail2);
    }

    private bool CanPlay => audioSource.IsAlive() && SoundManager.instance is { soundEnable: true } sm && sm.IsAlive();

    private static void Play(AudioSource source, AudioClip? clip)
    {
        source.Clip = clip;
        source.Play();
    }
}
