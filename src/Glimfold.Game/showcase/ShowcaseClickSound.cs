using System.Numerics;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: a button click sound made in code (a short falling "pop", 16-bit mono at 44.1 kHz, built once at
/// Awake) played through the <see cref="AudioSource"/> on this object; <see cref="Icon"/> (optional) bounces each
/// time so the sound can be seen too. <see cref="Play"/> is bound to buttons' OnClick in the scene.
/// </summary>
public sealed class ShowcaseClickSound : Component
{
    public const int SampleRate = 44100;

    public Transform? Icon { get; set; }

    /// <summary>Clicks played so far.</summary>
    public int Plays { get; private set; }

    public AudioClip? Clip { get; private set; }

    private AudioSource? _source;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        Clip = MakePop();
    }

    public void Play()
    {
        Plays++;
        _source.IfAlive()?.PlayOneShot(Clip, 0.8f);
        if (Icon is null) return;
        Engine.Tweens.Kill(Icon);
        Icon.LocalScale = new Vector2(1.35f);
        Engine.Tweens.Scale(Icon, 1f, 0.35f, Ease.OutBack);
    }

    /// <summary>70 ms: a sine falling from 1100 to 420 Hz under a fast attack and an exponential tail.</summary>
    public static AudioClip MakePop()
    {
        var count = SampleRate * 70 / 1000;
        var samples = new short[count];
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)count;
            var frequency = 420 + 680 * Math.Pow(1 - t, 2);
            phase += 2 * Math.PI * frequency / SampleRate;
            var envelope = Math.Min(1, i / (SampleRate * 0.002)) * Math.Exp(-5 * t);
            samples[i] = (short)(Math.Sin(phase) * envelope * 0.6 * short.MaxValue);
        }
        return new AudioClip("showcase click", samples, 1, SampleRate);
    }
}
