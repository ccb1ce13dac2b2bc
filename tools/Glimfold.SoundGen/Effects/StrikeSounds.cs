using Glimfold.SoundGen.Dsp;

namespace Glimfold.SoundGen.Effects;

/// <summary>
/// The hand striking a target: slapstick hits, never painful. Each has an immediate impact (the
/// sound is started on the hit frame) and a short cartoon afterglow: stars, a spring, birds.
/// </summary>
public static class StrikeSounds
{
    /// <summary>"Bonk": a hollow coconut knock whose pitch drops, a soft thud under it, then stars.</summary>
    public static float[] Bonk(Rng rng)
    {
        var b = Fx.Buffer(0.9);
        Fx.Tone(b, 0, 0.5, Waveform.Sine, t => 330 + 420 * Fx.Exp(t, 0.012), t => Fx.Hit(t, 0.001, 0.085));
        Fx.Tone(b, 0, 0.2, Waveform.Sine, t => (330 + 420 * Fx.Exp(t, 0.012)) * 2.32, t => 0.35 * Fx.Hit(t, 0.001, 0.03));
        Fx.Tone(b, 0, 0.25, Waveform.Sine, t => 70 + 90 * Fx.Exp(t, 0.015), t => 0.7 * Fx.Hit(t, 0.002, 0.05));
        Fx.Noise(b, rng, 0, 0.02, _ => 1800, t => 0.5 * Fx.Exp(t, 0.003));
        Fx.Saturate(b, 1.4f);
        Fx.Sparkle(b, rng, 0.12, 4, 0.3, 0.3f);
        return Fx.Room(b, 0.2f, 0.35, 0.4);
    }

    /// <summary>"Boing": a thump that sets a spring wobbling, its vibrato dying away.</summary>
    public static float[] Boing(Rng rng)
    {
        var b = Fx.Buffer(0.95);
        Fx.Tone(b, 0, 0.2, Waveform.Sine, t => 60 + 110 * Fx.Exp(t, 0.02), t => 0.8 * Fx.Hit(t, 0.001, 0.05));
        Func<double, double> spring = t => 240 * (1 + 0.28 * Fx.Exp(t, 0.22) * Math.Sin(2 * Math.PI * 13 * t)) * (1 + 0.25 * Math.Min(1, t / 0.6));
        Fx.Tone(b, 0.005, 0.9, Waveform.Triangle, spring, t => 0.75 * Fx.Hit(t, 0.006, 0.28), t => (1.0, 1.1 * Fx.Exp(t, 0.3)), lowPassHz: 3500);
        Fx.Tone(b, 0.005, 0.7, Waveform.Sine, t => spring(t) * 2, t => 0.2 * Fx.Hit(t, 0.006, 0.15));
        Fx.Noise(b, rng, 0, 0.02, _ => 1200, t => 0.4 * Fx.Exp(t, 0.003));
        return Fx.Room(b, 0.15f, 0.35, 0.4);
    }

    /// <summary>"Thwack": a flat slap with a short body thud, then a little star sparkle.</summary>
    public static float[] Thwack(Rng rng)
    {
        var b = Fx.Buffer(0.8);
        Fx.Noise(b, rng, 0, 0.12, t => 2600 - 1200 * Math.Min(1, t / 0.05), t => Fx.Hit(t, 0.0015, 0.022), true, 0.35);
        Fx.Noise(b, rng, 0, 0.06, _ => 5000, t => 0.35 * Fx.Exp(t, 0.008), true, 0.2);
        Fx.Tone(b, 0, 0.2, Waveform.Sine, t => 75 + 120 * Fx.Exp(t, 0.015), t => 0.9 * Fx.Hit(t, 0.0015, 0.045));
        Fx.Tone(b, 0, 0.1, Waveform.Triangle, t => 260 * (1 + Fx.Exp(t, 0.008)), t => 0.3 * Fx.Hit(t, 0.001, 0.02));
        Fx.Saturate(b, 1.6f);
        Fx.Sparkle(b, rng, 0.1, 5, 0.35, 0.28f);
        return Fx.Room(b, 0.2f, 0.35, 0.4);
    }

    /// <summary>"Pow": a round punch, then two cartoon birds tweeting round the target's head.</summary>
    public static float[] Pow(Rng rng)
    {
        var b = Fx.Buffer(0.85);
        Fx.Tone(b, 0, 0.3, Waveform.Sine, t => 55 + 150 * Fx.Exp(t, 0.02), t => Fx.Hit(t, 0.001, 0.07));
        Fx.Tone(b, 0, 0.12, Waveform.Sine, t => 420 * (1 + 0.5 * Fx.Exp(t, 0.006)), t => 0.45 * Fx.Hit(t, 0.001, 0.025));
        Fx.Noise(b, rng, 0, 0.05, _ => 1500, t => 0.55 * Fx.Exp(t, 0.007), true, 0.3);
        Fx.Saturate(b, 1.8f);
        foreach (double start in new[] { 0.22, 0.36, 0.52 })
        {
            double s = start + rng.Range(-0.01, 0.01);
            Fx.Tone(b, s, 0.075, Waveform.Sine, t => 2600 + 1400 * Math.Min(1, t / 0.06) + 180 * Math.Sin(2 * Math.PI * 40 * t),
                t => 0.16 * Math.Sin(Math.PI * Math.Min(1, t / 0.07)));
        }
        return Fx.Room(b, 0.2f, 0.35, 0.4);
    }

    /// <summary>
    /// Strike in a level where the target is an item taken back: a whoosh that pulls away and down,
    /// a rubber-band tone unwinding, and a soft "thup" as it lands.
    /// </summary>
    public static float[] RollbackWhoosh(Rng rng)
    {
        var b = Fx.Buffer(0.6);
        Fx.Noise(b, rng, 0, 0.42, t => Synth.Glide(3200, 380, t, 0.38), t => Math.Sin(Math.PI * Math.Min(1, t / 0.42)) * 0.9, true, 0.55);
        Fx.Tone(b, 0, 0.4, Waveform.Triangle, t => Synth.Glide(760, 190, t, 0.36) * (1 + 0.03 * Math.Sin(2 * Math.PI * 11 * t)),
            t => 0.3 * Math.Sin(Math.PI * Math.Min(1, t / 0.4)), lowPassHz: 1800);
        Fx.Tone(b, 0.38, 0.15, Waveform.Sine, t => 110 + 80 * Fx.Exp(t, 0.01), t => 0.55 * Fx.Hit(t, 0.002, 0.035));
        return Fx.Room(b, 0.15f, 0.3, 0.3);
    }

    /// <summary>Dragging starts: a short rubbery stretch, a buzzy tone gliding up with a wobble.</summary>
    public static float[] SlideStretch(Rng rng)
    {
        var b = Fx.Buffer(0.42);
        var formant = new Svf();
        var tmp = Fx.Buffer(0.42);
        Fx.Tone(tmp, 0, 0.4, Waveform.Saw, t => Synth.Glide(150, 430, t, 0.33) * (1 + 0.035 * Math.Sin(2 * Math.PI * 9 * t)),
            t => Fx.Hit(t, 0.02, 0.5) * Math.Min(1, (0.4 - t) / 0.08));
        // A nasal resonance that rises with the pitch: reads as stretching rubber rather than a synth.
        for (int i = 0; i < tmp.Length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            b[i] = formant.Band(tmp[i], Synth.Glide(700, 1500, t, 0.33), 0.75) + 0.25f * tmp[i];
        }
        Fx.LowPass(b, 3500);
        return b;
    }
}
