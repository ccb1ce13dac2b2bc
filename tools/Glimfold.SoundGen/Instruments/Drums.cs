/*
 * Renders drum hits by adding samples into a shared mono buffer, so overlapping notes mix. Play
 * dispatches on the piece to a private voice, and each voice asks Voice.Span how many samples fit,
 * then builds its own oscillators and filters, so no state carries over between hits. Every voice
 * multiplies its sound by a decay, a very short attack ramp and a linear fade over its last
 * samples. Randomness comes from the caller's generator, so the number and order of draws affect
 * later notes that share it.
 */
using Glimfold.SoundGen.Dsp;

namespace Glimfold.SoundGen.Instruments;

/// <summary>The light drum kit of the music and the thumps of the effects. Frequency is ignored unless noted.</summary>
public enum DrumPiece { Kick, Snare, ClosedHat, OpenHat, Shaker, Clap, Rim, Snap, Tambourine, Tom }

/// <summary>
/// Synthesised drums: sine thumps with pitch drops, filtered noise for snares, hats and shakers.
/// Tuned soft and short for a casual game: no piercing top end, no boom that masks the effects.
/// </summary>
public sealed class Drum(DrumPiece piece) : IInstrument
{
    public DrumPiece Piece { get; } = piece;

    /// <summary>
    /// Gate is ignored, because a hit rings for a length fixed by its piece. The offset must not be
    /// negative; one at or past the buffer end gives a span of zero and adds nothing.
    /// </summary>
    public void Play(float[] target, int offset, double frequency, double gate, float velocity, Rng rng)
    {
        switch (Piece)
        {
            case DrumPiece.Kick: Kick(target, offset, velocity); break;
            case DrumPiece.Snare: Snare(target, offset, velocity, rng); break;
            case DrumPiece.ClosedHat: Noise(target, offset, velocity * 0.5f, rng, 7500, 0.8, 0.018, FilterKind.HighPass); break;
            case DrumPiece.OpenHat: Noise(target, offset, velocity * 0.45f, rng, 7000, 0.8, 0.14, FilterKind.HighPass); break;
            case DrumPiece.Shaker: Shaker(target, offset, velocity, rng); break;
            case DrumPiece.Clap: Clap(target, offset, velocity, rng); break;
            case DrumPiece.Rim: Rim(target, offset, velocity, rng); break;
            case DrumPiece.Snap: Noise(target, offset, velocity * 0.9f, rng, 2200, 2.5, 0.03, FilterKind.BandPass); break;
            case DrumPiece.Tambourine: Tambourine(target, offset, velocity, rng); break;
            // Tom is the only piece that uses the frequency.
            default: Tom(target, offset, frequency, velocity, rng); break;
        }
    }

    private static void Kick(float[] target, int offset, float velocity)
    {
        int n = Voice.Span(target, offset, 0.45);
        var osc = new Oscillator(Waveform.Sine);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // The pitch drops from about 168 Hz at the strike towards 48 Hz, which gives the
            // thump.
            double f = 48 + 120 * Synth.Decay(t, 0.028);
            // The level climbs from zero over 1 ms, and the last 400 samples fade linearly, ending
            // at 1/400. The fade counts back from n, so a hit cut short by the buffer end still
            // closes without a click.
            double amp = Synth.Decay(t, 0.16) * Math.Min(1, t / 0.001) * (i > n - 400 ? (n - i) / 400.0 : 1);
            target[offset + i] += (float)(osc.Next(f) * amp) * velocity * 0.9f;
        }
    }

    private static void Snare(float[] target, int offset, float velocity, Rng rng)
    {
        int n = Voice.Span(target, offset, 0.3);
        var osc = new Oscillator(Waveform.Triangle);
        var bp = new Biquad(FilterKind.BandPass, 2600, 0.7);
        var hp = new Biquad(FilterKind.HighPass, 900);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // The drum body starts near 247 Hz (190 × 1.3) and settles quickly to 190 Hz, dying
            // away sooner than the noise.
            double body = osc.Next(190 * (1 + 0.3 * Synth.Decay(t, 0.01))) * Synth.Decay(t, 0.045) * 0.6;
            double noise = hp.Process(bp.Process(rng.Noise())) * Synth.Decay(t, 0.065) * 1.4;
            double edge = Math.Min(1, t / 0.0008) * (i > n - 300 ? (n - i) / 300.0 : 1);
            target[offset + i] += (float)((body + noise) * edge) * velocity * 0.6f;
        }
    }

    /// <summary>
    /// Shared voice for both hats and the snap, which differ only in level, filter and decay time.
    /// </summary>
    private static void Noise(float[] target, int offset, float velocity, Rng rng, double hz, double q, double tau, FilterKind kind)
    {
        // The length follows the decay: a closed hat at 0.018 gets 0.126 s, an open hat at 0.14
        // gets 0.98 s.
        int n = Voice.Span(target, offset, tau * 7);
        var f = new Biquad(kind, hz, q);
        // A gentle low-pass after the main filter takes the edge off the top end.
        var soft = new OnePole(12000);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double edge = Math.Min(1, t / 0.0005) * (i > n - 200 ? (n - i) / 200.0 : 1);
            target[offset + i] += soft.LowPass(f.Process(rng.Noise())) * (float)(Synth.Decay(t, tau) * edge) * velocity;
        }
    }

    private static void Shaker(float[] target, int offset, float velocity, Rng rng)
    {
        int n = Voice.Span(target, offset, 0.12);
        var f = new Biquad(FilterKind.BandPass, 6500, 1.2);
        for (int i = 0; i < n; i++)
        {
            // The swell is a quarter sine that reaches 1 at 12 ms; at 6 ms it is about 0.71. The
            // decay's time is held at zero until then, so the fall starts exactly where the rise
            // ends.
            double t = (double)i / Synth.SampleRate;
            // A shaker swells in as the beads travel, then stops.
            double env = Math.Sin(Math.PI * Math.Min(1, t / 0.012) * 0.5) * Synth.Decay(Math.Max(0, t - 0.012), 0.028);
            if (i > n - 200) env *= (n - i) / 200.0;
            target[offset + i] += f.Process(rng.Noise()) * (float)env * velocity * 0.55f;
        }
    }

    private static void Clap(float[] target, int offset, float velocity, Rng rng)
    {
        int n = Voice.Span(target, offset, 0.35);
        var f = new Biquad(FilterKind.BandPass, 1300, 1.1);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // Three quick hand hits then the room's tail.
            double env = 0;
            // Taking the maximum rather than the sum lets each hit restart the envelope without
            // stacking above 1.
            foreach (double start in new[] { 0.0, 0.009, 0.019 })
                if (t >= start) env = Math.Max(env, Synth.Decay(t - start, 0.005));
            // From 28 ms the tail takes over, starting at 0.6 and fading far more slowly than the
            // hits.
            if (t >= 0.028) env = Math.Max(env, 0.6 * Synth.Decay(t - 0.028, 0.07));
            env *= Math.Min(1, t / 0.0005) * (i > n - 300 ? (n - i) / 300.0 : 1);
            target[offset + i] += f.Process(rng.Noise()) * (float)env * velocity * 1.1f;
        }
    }

    private static void Rim(float[] target, int offset, float velocity, Rng rng)
    {
        int n = Voice.Span(target, offset, 0.12);
        var a = new Oscillator(Waveform.Sine);
        var b = new Oscillator(Waveform.Sine);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // The second partial sits at 1689.2 Hz, slightly above the octave of 820 Hz, so the
            // knock sounds woody rather than like a pitched note.
            double x = a.Next(820) * Synth.Decay(t, 0.018) + 0.5 * b.Next(1640 * 1.03) * Synth.Decay(t, 0.008)
                       + 0.3 * rng.Noise() * Synth.Decay(t, 0.0015);
            double edge = Math.Min(1, t / 0.0004) * (i > n - 200 ? (n - i) / 200.0 : 1);
            target[offset + i] += (float)(x * edge) * velocity * 0.45f;
        }
    }

    private static void Tambourine(float[] target, int offset, float velocity, Rng rng)
    {
        int n = Voice.Span(target, offset, 0.25);
        var hp = new Biquad(FilterKind.HighPass, 6000, 0.9);
        double[] jingles = [5400, 7250, 8900];
        // Random start phases keep the three jingles from lining up the same way on each hit.
        // These draws happen before the loop, even when the span is zero.
        var osc = jingles.Select(_ => new Oscillator(Waveform.Sine, rng.NextDouble())).ToArray();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double metal = 0;
            for (int k = 0; k < jingles.Length; k++) metal += osc[k].Next(jingles[k]) * 0.15;
            // Multiplying the jingle tones by noise roughens them into a rattle instead of a clear
            // chord. This takes two separate noise draws per sample, so swapping or merging them
            // changes the output.
            double x = (hp.Process(rng.Noise()) + metal * rng.Noise()) * Synth.Decay(t, 0.05);
            double edge = Math.Min(1, t / 0.001) * (i > n - 200 ? (n - i) / 200.0 : 1);
            target[offset + i] += (float)(x * edge) * velocity * 0.4f;
        }
    }

    private static void Tom(float[] target, int offset, double frequency, float velocity, Rng rng)
    {
        int n = Voice.Span(target, offset, 0.5);
        var osc = new Oscillator(Waveform.Sine);
        // A frequency of zero or less means no tuning was given and falls back to 120 Hz.
        double baseHz = frequency > 0 ? frequency : 120;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // The pitch starts half as high again and falls to the base, so 120 Hz begins at 180
            // Hz.
            double f = baseHz * (1 + 0.5 * Synth.Decay(t, 0.02));
            double x = osc.Next(f) * Synth.Decay(t, 0.14) + 0.15 * rng.Noise() * Synth.Decay(t, 0.004);
            double edge = Math.Min(1, t / 0.0005) * (i > n - 300 ? (n - i) / 300.0 : 1);
            target[offset + i] += (float)(x * edge) * velocity * 0.7f;
        }
    }
}
