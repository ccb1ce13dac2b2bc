using Glimfold.SoundGen.Dsp;
using Glimfold.SoundGen.Instruments;

namespace Glimfold.SoundGen.Effects;

/// <summary>
/// Building blocks for the one-shot effects: swept tones, filtered noise, mallet pings and a mono
/// room. Times in seconds, pitches in Hz; each block adds into a mono buffer and ignores what runs past it.
/// </summary>
public static class Fx
{
    public static float[] Buffer(double seconds) => new float[Synth.Samples(seconds)];

    /// <summary>
    /// A tone whose pitch and level are functions of time since its start. <paramref name="fm"/> optionally
    /// returns (ratio, index) for a sine modulator, for metallic or buzzy colour.
    /// </summary>
    public static void Tone(float[] buffer, double start, double duration, Waveform shape, Func<double, double> hz,
        Func<double, double> level, Func<double, (double Ratio, double Index)>? fm = null, double lowPassHz = 0)
    {
        int offset = Synth.Samples(start), n = Voice.Span(buffer, offset, duration);
        var osc = new Oscillator(shape);
        var mod = new Oscillator(Waveform.Sine);
        var lp = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double f = hz(t);
            double phase = 0;
            if (fm != null)
            {
                var (ratio, index) = fm(t);
                phase = mod.Next(f * ratio) * index / (2 * Math.PI);
            }
            float x = osc.Next(f, phase);
            if (lowPassHz > 0) x = lp.Low(x, lowPassHz, 0.1);
            buffer[offset + i] += x * (float)(level(t) * EdgeFade(i, n));
        }
    }

    /// <summary>Noise through a moving state-variable filter; <paramref name="band"/> picks band-pass over low-pass.</summary>
    public static void Noise(float[] buffer, Rng rng, double start, double duration, Func<double, double> cutoffHz,
        Func<double, double> level, bool band = true, double resonance = 0.5)
    {
        int offset = Synth.Samples(start), n = Voice.Span(buffer, offset, duration);
        var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            var (low, bandOut, _) = f.Process(rng.Noise(), cutoffHz(t), resonance);
            buffer[offset + i] += (band ? bandOut : low) * (float)(level(t) * EdgeFade(i, n));
        }
    }

    /// <summary>Plays an instrument note at a time (seconds).</summary>
    public static void Note(float[] buffer, IInstrument instrument, double start, double note, double gate, float velocity, Rng rng) =>
        instrument.Play(buffer, Synth.Samples(start), Synth.MidiToHz(note), gate, velocity, rng.Fork());

    /// <summary>Cartoon stars: a few quiet, high, randomly pitched glockenspiel pings after an impact.</summary>
    public static void Sparkle(float[] buffer, Rng rng, double start, int count, double spread, float velocity = 0.35f, int lowNote = 88, int highNote = 100)
    {
        var glock = Mallet.Glockenspiel();
        int[] pentatonic = [0, 2, 4, 7, 9];
        for (int k = 0; k < count; k++)
        {
            double t = start + spread * k / Math.Max(1, count - 1) + rng.Range(-0.01, 0.01);
            int note;
            do note = (int)rng.Range(lowNote, highNote + 1); while (!pentatonic.Contains(note % 12));
            Note(buffer, glock, Math.Max(0, t), note, 0.1, velocity * (float)rng.Range(0.7, 1.0), rng);
        }
    }

    /// <summary>Adds a small room to a mono effect (the stereo reverb folded to mono).</summary>
    public static float[] Room(float[] dry, float wet, double room = 0.45, double tailSeconds = 0.8)
    {
        var result = new float[dry.Length + Synth.Samples(tailSeconds)];
        Array.Copy(dry, result, dry.Length);
        var send = (float[])result.Clone();
        var l = new float[result.Length];
        var r = new float[result.Length];
        new Reverb(room, 0.5).Process(send, l, r, wet);
        for (int i = 0; i < result.Length; i++) result[i] += 0.5f * (l[i] + r[i]);
        return result;
    }

    /// <summary>Gentle tape-like saturation for thumps that should feel solid but not harsh.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        float norm = (float)Math.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)Math.Tanh(buffer[i] * drive) / norm;
    }

    public static void LowPass(float[] buffer, double hz)
    {
        var f = new Biquad(FilterKind.LowPass, hz);
        f.ProcessInPlace(buffer);
    }

    /// <summary>Raised-cosine fade of 1 ms in and 3 ms out, so a block never starts or ends on a step.</summary>
    private static double EdgeFade(int i, int n)
    {
        const int fadeIn = 44, fadeOut = 132;
        if (i < fadeIn) return 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
        int left = n - 1 - i;
        return left < fadeOut ? 0.5 - 0.5 * Math.Cos(Math.PI * left / fadeOut) : 1;
    }

    public static double Exp(double t, double tau) => Synth.Decay(t, tau);

    /// <summary>Attack then exponential decay: the shape of most hits.</summary>
    public static double Hit(double t, double attack, double tau) =>
        t < attack ? Math.Sin(Math.PI * 0.5 * t / attack) : Math.Exp(-(t - attack) / tau);
}
