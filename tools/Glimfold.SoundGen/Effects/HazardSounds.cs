using Glimfold.SoundGen.Dsp;

namespace Glimfold.SoundGen.Effects;

/// <summary>Traps and level machinery: explosion, zap, laser, door. Punchy but rounded, never harsh.</summary>
public static class HazardSounds
{
    /// <summary>Bomb: a deep cartoon "boom", a low thump under a noise burst whose brightness closes fast, with crackle.</summary>
    public static float[] Explosion(Rng rng)
    {
        var b = Fx.Buffer(1.8);
        Fx.Tone(b, 0, 0.9, Waveform.Sine, t => 38 + 80 * Fx.Exp(t, 0.06), t => Fx.Hit(t, 0.003, 0.22));
        Fx.Tone(b, 0, 0.5, Waveform.Triangle, t => 90 + 120 * Fx.Exp(t, 0.04), t => 0.35 * Fx.Hit(t, 0.002, 0.1), lowPassHz: 800);
        Fx.Noise(b, rng, 0, 1.7, t => 150 + 3200 * Fx.Exp(t, 0.12), t => 0.9 * Fx.Hit(t, 0.004, 0.32), false, 0.2);
        Fx.Noise(b, rng, 0, 0.3, t => 900, t => 0.5 * Fx.Exp(t, 0.04), true, 0.3);
        // Crackle: sparse little debris pops in the first half second.
        var pop = new Rng(rng.NextULong());
        for (int k = 0; k < 14; k++)
        {
            double start = 0.05 + pop.Range(0, 0.55);
            double hz = pop.Range(1500, 3500);
            Fx.Noise(b, pop, start, 0.02, _ => hz, t => 0.25 * Fx.Exp(t, 0.003) * Fx.Exp(start, 0.35), true, 0.4);
        }
        Fx.Saturate(b, 1.5f);
        Fx.LowPass(b, 6000);
        return Fx.Room(b, 0.25f, 0.55, 0.8);
    }

    /// <summary>Trap touched: an electric zap falling in pitch over a metallic clang.</summary>
    public static float[] TrapZap(Rng rng)
    {
        var b = Fx.Buffer(0.8);
        Fx.Tone(b, 0, 0.28, Waveform.Square, t => Synth.Glide(1400, 140, t, 0.22),
            t => 0.45 * Fx.Hit(t, 0.002, 0.12) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 55 * t)), t => (1.5, 2.5), lowPassHz: 4500);
        Fx.Noise(b, rng, 0, 0.18, t => Synth.Glide(5000, 1500, t, 0.18), t => 0.25 * Fx.Hit(t, 0.001, 0.05), true, 0.4);
        // The clang: inharmonic partials of a struck metal plate.
        foreach (var (ratio, gain, tau) in new[] { (1.0, 0.6, 0.25), (2.41, 0.35, 0.15), (3.87, 0.25, 0.1), (5.3, 0.15, 0.06) })
            Fx.Tone(b, 0.005, 0.75, Waveform.Sine, _ => 523 * ratio, t => gain * Fx.Hit(t, 0.001, tau));
        return Fx.Room(b, 0.25f, 0.4, 0.4);
    }

    /// <summary>
    /// Laser beam hum, a seamless one-second loop: every partial and wobble completes whole cycles in
    /// the loop, so the end meets the start exactly.
    /// </summary>
    public static float[] LaserHum(Rng rng)
    {
        var b = Fx.Buffer(1.0);
        int n = b.Length;
        (double Hz, double Gain)[] partials = [(110, 0.5), (111, 0.35), (220, 0.3), (331, 0.15), (880, 0.06), (883, 0.05)];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n; // loop-relative time: 1 second
            double tremolo = 0.85 + 0.15 * Math.Sin(2 * Math.PI * 6 * t);
            double x = 0;
            foreach (var (hz, gain) in partials) x += gain * Math.Sin(2 * Math.PI * hz * t + hz * 0.1);
            // A slight buzz: the 110 Hz wave folded, still periodic in the loop.
            x += 0.12 * Math.Tanh(4 * Math.Sin(2 * Math.PI * 110 * t));
            b[i] = (float)(x * tremolo);
        }
        return b;
    }

    /// <summary>Laser firing: a quick falling "pew" with a sizzle.</summary>
    public static float[] LaserZap(Rng rng)
    {
        var b = Fx.Buffer(0.4);
        Fx.Tone(b, 0, 0.3, Waveform.Sine, t => Synth.Glide(2800, 260, t, 0.2), t => Fx.Hit(t, 0.001, 0.09), t => (0.5, 3 * Fx.Exp(t, 0.08)));
        Fx.Tone(b, 0, 0.25, Waveform.Square, t => Synth.Glide(1400, 130, t, 0.2), t => 0.15 * Fx.Hit(t, 0.001, 0.06), lowPassHz: 3000);
        Fx.Noise(b, rng, 0, 0.15, _ => 6000, t => 0.12 * Fx.Exp(t, 0.03), true, 0.3);
        return Fx.Room(b, 0.15f, 0.3, 0.3);
    }

    /// <summary>A door sliding: a rolling rumble with a motor whirr, ending in a solid wooden "clunk".</summary>
    public static float[] DoorSlide(Rng rng)
    {
        var b = Fx.Buffer(1.1);
        Func<double, double> travel = t => Math.Min(1, t / 0.08) * Math.Min(1, Math.Max(0, (0.78 - t) / 0.1));
        Fx.Noise(b, rng, 0, 0.8, t => 320 + 60 * Math.Sin(2 * Math.PI * 7 * t), t => 0.9 * travel(t), false, 0.3);
        Fx.Tone(b, 0, 0.8, Waveform.Saw, t => Synth.Glide(85, 110, t, 0.7), t => 0.18 * travel(t), lowPassHz: 600);
        // Rollers passing over joints in the track.
        for (int k = 0; k < 6; k++)
            Fx.Tone(b, 0.08 + k * 0.11, 0.05, Waveform.Sine, _ => 180, t => 0.18 * Fx.Hit(t, 0.001, 0.012));
        Fx.Tone(b, 0.78, 0.3, Waveform.Sine, t => 65 + 70 * Fx.Exp(t, 0.015), t => 0.9 * Fx.Hit(t, 0.002, 0.06));
        Fx.Tone(b, 0.78, 0.15, Waveform.Sine, t => 520, t => 0.3 * Fx.Hit(t, 0.001, 0.025));
        Fx.Noise(b, rng, 0.78, 0.04, _ => 1600, t => 0.35 * Fx.Exp(t, 0.005));
        return Fx.Room(b, 0.2f, 0.45, 0.4);
    }
}
