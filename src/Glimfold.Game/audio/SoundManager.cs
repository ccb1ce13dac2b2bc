using System.Collections;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold;

/// <summary>
/// All music and effects behind the one sound switch. Music changes fade: down over half the fade, the switch (or
/// unload) at the silent point, up over the other half; every music request first cancels the running fade.
/// Effects are one-shots on <see cref="audioSource"/> at <see cref="volSound"/>. Main thread; the fades are
/// routines owned by this component.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Seconds of a whole music fade (down and up).</summary>
    internal const float MusicFadeSeconds = 2f;

    public static SoundManager? instance;

    public List<AudioClip?> listMusicGamePlay = new();
    public List<AudioClip?> listMusicMainMenu = new();
    public List<AudioClip?> listMusicSelectLevel = new();
    public List<AudioClip?> listDialogWin = new();
    public List<AudioClip?> listDialogLose = new();
    public List<AudioClip?> listDialogLose2 = new();
    public AudioSource? audioSource;
    public AudioSource? backgroundSound;
    public AudioSource? nextPageLevelAudioSource;
    public AudioClip? clickPlayGame;
    public AudioClip? clickSettingGame;
    public AudioClip? choiceLevel;
    public AudioClip? hintButton;
    public AudioClip? trueSound;
    public AudioClip? mainButton;
    public AudioClip? rollBack;
    public AudioClip?[] kill = [];
    public AudioClip? slide;
    public AudioClip? boomNo;
    public AudioClip? touchTrap;
    public float volSound = 1f;
    public bool soundEnable;
    public Coroutine? coFadeBackgroundSound;

    private Random? _random;

    /// <summary>The random choices of clips: the engine's source unless a test hands in its own.</summary>
    internal Random Random
    {
        get => _random ??= Engine.Random;
        set => _random = value;
    }

    internal static void ResetStatics() => instance = null;

    /// <summary>The sound setting; a write is saved at once and changes nothing else (callers then update the music).</summary>
    public bool SoundEnable
    {
        get => soundEnable;
        set
        {
            soundEnable = value;
            SectionSettings.SoundEnable = value;
        }
    }

    protected override void Awake()
    {
        if (!instance.IsAlive())
        {
            // The game has a single scene, so nothing needs marking to survive a scene load.
            instance = this;
        }
        else
        {
            Destroy(GameObject);
        }
        soundEnable = SectionSettings.SoundEnable;
    }

    protected override void Start()
    {
        volSound = 1f;
        SoundBackground();
    }

    public void PlayAudioClip(AudioClip? audio)
    {
        if (!soundEnable || audio is null || !audioSource.IsAlive()) return;
        audioSource.PlayOneShot(audio, volSound);
    }

    public void PlayRandomAudioClip(IReadOnlyList<AudioClip?>? listAudioClip)
    {
        if (!soundEnable || listAudioClip is null || listAudioClip.Count == 0) return;
        PlayAudioClip(listAudioClip[Random.Next(listAudioClip.Count)]);
    }

    /// <summary>Switches the music to a random clip of <paramref name="listBg"/>: faded when music is loaded, at once otherwise.</summary>
    public void PlayBackgroundSound(IReadOnlyList<AudioClip?>? listBg)
    {
        if (!soundEnable || !backgroundSound.IsAlive()) return;
        var source = backgroundSound;
        if (source.Clip is not null)
        {
            CancelFade();
            coFadeBackgroundSound = StartCoroutine(IEFadeInSound(source, MusicFadeSeconds, () =>
            {
                // An empty list at the switch point leaves the music as it was.
                var next = PickClip(listBg);
                if (next is null) return;
                source.Clip = next;
                source.Play();
            }));
            return;
        }
        var clip = PickClip(listBg);
        if (clip is null) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Fades the music out and unloads it at the silent point; ignores the sound setting.</summary>
    public void StopMusicSound()
    {
        if (!backgroundSound.IsAlive()) return;
        var source = backgroundSound;
        CancelFade();
        coFadeBackgroundSound = StartCoroutine(IEFadeInSound(source, MusicFadeSeconds, () =>
        {
            source.Stop();
            source.Clip = null;
        }));
    }

    public void UpdateMusicBG()
    {
        if (soundEnable) PlayBackgroundSound(listMusicMainMenu);
        else StopMusicSound();
    }

    public void SoundBackground()
    {
        if (backgroundSound.IsAlive()) backgroundSound.Volume = volSound;
    }

    public void UpdateVolume()
    {
        volSound = 1f;
        SoundBackground();
    }

    public void PlayGame() => PlayAudioClip(clickPlayGame);
    public void ClickBtSetting() => PlayAudioClip(clickSettingGame);
    public void ClickSelectLv() => PlayAudioClip(choiceLevel);
    public void ClickHintGame() => PlayAudioClip(hintButton);
    public void PlaySoundBoom() => PlayAudioClip(boomNo);
    public void PlayTrueSound() => PlayAudioClip(trueSound);
    public void PlayTouchTrap() => PlayAudioClip(touchTrap);

    /// <summary>The strike sound: <see cref="rollBack"/> in levels that ask for it, else a random <see cref="kill"/> clip.</summary>
    public void PlayRollBack(bool dataItem)
    {
        if (dataItem) PlayAudioClip(rollBack);
        else if (kill.Length > 0) PlayAudioClip(kill[Random.Next(kill.Length)]);
    }

    /// <summary>The slide sound, only while the effects source is silent.</summary>
    public void PlaySlide()
    {
        if (audioSource.IsAlive() && audioSource.IsPlaying) return;
        PlayAudioClip(slide);
    }

    public void PlayWin() => PlayRandomAudioClip(listDialogWin);

    public void PlayLose(bool data) => PlayRandomAudioClip(data ? listDialogLose2 : listDialogLose);

    public void PlayNextPageLevel()
    {
        if (!soundEnable || !nextPageLevelAudioSource.IsAlive() || nextPageLevelAudioSource.IsPlaying) return;
        nextPageLevelAudioSource.Play();
    }

    /// <summary>Called when an ad opens; the audio is deliberately left as it is.</summary>
    public void MuteMusicWhenAdsOpen() { }

    /// <summary>Called when an ad closes; nothing to restore.</summary>
    public void PlayMusicWhenAdsClose() { }

    public IEnumerator PlaySoundDelay(float timeDelay, AudioClip? audio)
    {
        yield return new WaitForSeconds(timeDelay);
        PlayAudioClip(audio);
    }

    /// <summary>
    /// Per frame: volume from <see cref="volSound"/> down to 0 over half of <paramref name="duration"/>, then exactly
    /// 0 and <paramref name="callback"/>, then up to <see cref="volSound"/> over the other half, ending at exactly 1.
    /// </summary>
    public IEnumerator IEFadeInSound(AudioSource source, float duration, Callback? callback)
    {
        var half = duration * 0.5f;
        var t = 0f;
        while (t < half)
        {
            t += Time.DeltaTime;
            source.Volume = Lerp(volSound, 0f, t / half);
            yield return null;
        }
        source.Volume = 0f;
        callback?.Invoke();
        t = 0f;
        while (t < half)
        {
            t += Time.DeltaTime;
            source.Volume = Lerp(0f, volSound, t / half);
            yield return null;
        }
        source.Volume = 1f;
    }

    private void CancelFade()
    {
        if (coFadeBackgroundSound is not null) StopCoroutine(coFadeBackgroundSound);
        coFadeBackgroundSound = null;
    }

    private AudioClip? PickClip(IReadOnlyList<AudioClip?>? list) =>
        list is { Count: > 0 } ? list[Random.Next(list.Count)] : null;

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
