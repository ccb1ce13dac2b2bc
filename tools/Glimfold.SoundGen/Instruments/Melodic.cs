using Glimfold.SoundGen.Dsp;

namespace Glimfold.SoundGen.Instruments;

/// <summary>Soft ocarina-like lead: a nearly pure tone with a breath of noise and a vibrato that grows in.</summary>
public sealed class Flute(double vibratoDepth = 0.004, double breath = 0.06) : IInstrument
{
    private static readonly Envelope Env = new(0.035, 0.4, 0.8, 0.09);

    public void Play(float[] target, int offset, double frequency, double gate, float velocity, Rng rng)
    {
        int n = Voice.Span(target, offset, Env.Length(gate));
        var osc = new Oscillator(Waveform.Sine);
        var breathFilter = new Svf();
        var warm = new OnePole(frequency * 3);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double vib = 1 + vibratoDepth * Math.Min(1, Math.Max(0, (t - 0.18) / 0.25)) * Math.Sin(2 * Math.PI * 5.2 * t);
            double f = frequency * vib;
            float s = osc.Next(f);
            // Light second and third harmonics by waveshaping the sine: keeps phase-locked, no aliasing at these pitches.
            float tone = s + 0.12f * (2 * s * s - 1) + 0.05f * (4 * s * s * s - 3 * s);
            float air = breathFilter.Band(rng.Noise(), f * 2, 0.6) * (float)breath * (float)(0.5 + 2 * Synth.Decay(t, 0.05));
            target[offset + i] += warm.LowPass(tone + air) * (float)Env.Level(t, gate) * velocity * 0.5f;
        }
    }
}

/// <summary>Electric piano by two-operator FM: a 1:1 body whose brightness fades, plus a short high tine.</summary>
public sealed class ElectricPiano(double brightness = 1.0) : IInstrument
{
    public void Play(float[] target, int offset, double frequency, double gate, float velocity, Rng rng)
    {
        var env = new Envelope(0.002, 1.1 + 200 / frequency, 0.0, 0.12);
        int n = Voice.Span(target, offset, Math.Min(env.Length(gate), gate + 1.2));
        var carrier = new Oscillator(Waveform.Sine);
        var body = new Oscillator(Waveform.Sine);
        var tine = new Oscillator(Waveform.Sine);
        double index0 = (0.6 + 1.4 * velocity) * brightness;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double m = body.Next(frequency) * index0 * Synth.Decay(t, 0.35) / (2 * Math.PI);
            double tineSignal = tine.Next(frequency * 14) * 0.9 * Synth.Decay(t, 0.018) / (2 * Math.PI);
            float x = carrier.Next(frequency, m + tineSignal);
            target[offset + i] += x * (float)env.Level(t, gate) * velocity * 0.4f;
        }
    }
}

/// <summary>
/// Modal mallet voice: a few sine modes with their own decays and a short mallet knock.
/// Marimba ratios by default; bell-like sets give a glockenspiel or chime.
/// </summary>
public sealed class Mallet : IInstrument
{
    private readonly (double Ratio, double Gain, double Decay)[] _modes;
    private readonly double _knock;
    private readonly bool _damped;

    /// <param name="damped">When set, a bar is stopped by hand soon after the note's gate ends (0.1 s grace), so short notes stay short.</param>
    public Mallet((double Ratio, double Gain, double Decay)[] modes, double knock = 0.3, bool damped = false)
    {
        _modes = modes;
        _knock = knock;
        _damped = damped;
    }

    public static Mallet Marimba() => new([(1, 1, 0.45), (3.93, 0.28, 0.09), (9.24, 0.08, 0.03)], 0.35, damped: true);

    public static Mallet Glockenspiel() => new([(1, 1, 0.9), (2.76, 0.35, 0.3), (5.4, 0.18, 0.12), (8.93, 0.08, 0.06)], 0.15);

    public static Mallet Chime() => new([(1, 1, 1.4), (2.0, 0.3, 0.8), (3.01, 0.16, 0.4), (4.16, 0.1, 0.25)], 0.05);

    public void Play(float[] target, int offset, double frequency, double gate, float velocity, Rng rng)
    {
        // Higher notes ring shorter, as real bars do.
        double pitchScale = Math.Clamp(Math.Pow(440 / frequency, 0.5), 0.5, 1.8);
        double longest = _modes.Max(m => m.Decay) * pitchScale;
        double ring = longest * 7 + 0.01;
        if (_damped) ring = Math.Min(ring, gate + 0.1 + 0.12 * 7);
        int n = Voice.Span(target, offset, ring);
        var oscillators = _modes.Select(_ => new Oscillator(Waveform.Sine)).ToArray();
        var knockFilter = new Svf();
        int fadeIn = Synth.Samples(0.0015), fadeOut = Synth.Samples(0.01);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double x = 0;
            for (int m = 0; m < _modes.Length; m++)
            {
                var (ratio, gain, decay) = _modes[m];
                if (ratio * frequency > Synth.SampleRate * 0.45) continue;
                x += oscillators[m].Next(frequency * ratio) * gain * Synth.Decay(t, decay * pitchScale);
            }
            x += knockFilter.Band(rng.Noise(), frequency * 2.5, 0.3) * _knock * Synth.Decay(t, 0.004);
            double edge = Math.Min(1, Math.Min((double)i / fadeIn, (double)(n - i) / fadeOut));
            if (_damped && t > gate + 0.1) edge *= Math.Exp(-(t - gate - 0.1) / 0.12);
            target[offset + i] += (float)(x * edge) * velocity * 0.4f;
        }
    }
}

/// <summary>
/// Plucked string by the Karplus-Strong method: a burst of filtered noise circulating in a tuned delay
/// line with a damping average. Brightness sets the pick (0 dark .. 1 bright), sustain the ring time.
/// Ukulele and guitar strums, pizzicato, harp.
/// </summary>
public sealed class Pluck(double brightness = 0.6, double sustain = 0.996, double bodyHz = 0) : IInstrument
{
    public void Play(float[] target, int offset, double frequency, double gate, float velocity, Rng rng)
    {
        double period = Synth.SampleRate / frequency;
        int length = (int)Math.Floor(period);
        double frac = period - length; // tuned by a first-order all-pass in the loop
        double apCoef = (1 - frac) / (1 + frac);
        var line = new float[length + 2];
        var pick = new OnePole(600 + 9000 * brightness * velocity);
        for (int i = 0; i < line.Length; i++) line[i] = pick.LowPass(rng.Noise());
        // Remove the burst's average so the string does not start with a DC offset.
        float mean = line.Average();
        for (int i = 0; i < line.Length; i++) line[i] -= mean;

        // Seconds until the loop has lost 60 dB: one factor of sustain per trip round the line.
        double tail = Math.Clamp(Math.Log(0.001) / Math.Log(sustain) * period / Synth.SampleRate, 0.2, 4);
        var env = new Envelope(0.0005, 10, 1, 0.06);
        int n = Voice.Span(target, offset, Math.Min(tail, gate + env.Release * 8));
        var body = new Biquad(FilterKind.Peak, bodyHz > 0 ? bodyHz : 400, 1.2, bodyHz > 0 ? 4 : 0);
        int index = 0;
        float last = 0, apState = 0, apIn = 0;
        for (int i = 0; i < n; i++)
        {
            float current = line[index];
            float averaged = (float)(sustain * 0.5 * (current + last));
            last = current;
            float tuned = (float)(apCoef * averaged + apIn - apCoef * apState);
            apIn = averaged;
            apState = tuned;
            line[index] = tuned;
            if (++index >= length) index = 0;
            double t = (double)i / Synth.SampleRate;
            float level = (float)env.Level(t, gate);
            int remaining = n - i;
            if (remaining < 300) level *= remaining / 300f;
            target[offset + i] += body.Process(current) * level * velocity * 1.8f;
        }
    }
}

/// <summary>Round bass: a low-passed saw whose filter closes after the pluck, over a sine at the same pitch.</summary>
public sealed class Bass(double pluck = 1.0, double release = 0.05) : IInstrument
{
    public void Play(float[] target, int offset, double frequency, double gate, float velocity, Rng rng)
    {
        var env = new Envelope(0.004, 0.35, 0.55, release);
        int n = Voice.Span(target, offset, env.Length(gate));
        var saw = new Oscillator(Waveform.Saw);
        var sine = new Oscillator(Waveform.Sine);
        var filter = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double cutoff = frequency * (1.5 + 5 * pluck * velocity * Synth.Decay(t, 0.07));
            float x = filter.Low(saw.Next(frequency), cutoff, 0.2) * 0.55f + sine.Next(frequency) * 0.75f;
            target[offset + i] += x * (float)env.Level(t, gate) * velocity * 0.5f;
        }
    }
}

/// <summary>Warm pad: two detuned saws and a triangle through a soft low-pass, slow in and out. Sits behind everything.</summary>
public sealed class Pad(double cutoffHz = 1400) : IInstrument
{
    private static readonly Envelope Env = new(0.25, 1.0, 0.8, 0.35);

    public void Play(float[] target, int offset, double frequency, double gate, float velocity, Rng rng)
    {
        int n = Voice.Span(target, offset, Env.Length(gate));
        var a = new Oscillator(Waveform.Saw, rng.NextDouble());
        var b = new Oscillator(Waveform.Saw, rng.NextDouble());
        var c = new Oscillator(Waveform.Triangle);
        var filter = new Svf();
        double detune = Math.Pow(2, 7 / 1200.0);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            float x = (a.Next(frequency * detune) + b.Next(frequency / detune)) * 0.3f + c.Next(frequency) * 0.5f;
            x = filter.Low(x, cutoffHz * (0.85 + 0.15 * Math.Sin(2 * Math.PI * 0.3 * t)), 0.1);
            target[offset + i] += x * (float)Env.Level(t, gate) * velocity * 0.3f;
        }
    }
}

/// <summary>
/// Cartoon brass (trombone, tuba): a saw whose low-pass opens with loudness, with a "wah" on each note
/// and vibrato late in long notes. <paramref name="wah"/> 0..1 is how far the filter swings.
/// </summary>
public sealed class Brass(double wah = 0.6, double vibrato = 0.012) : IInstrument
{
    public void Play(float[] target, int offset, double frequency, double gate, float velocity, Rng rng)
    {
        var env = new Envelope(0.03, 0.3, 0.85, 0.08);
        int n = Voice.Span(target, offset, env.Length(gate));
        var osc = new Oscillator(Waveform.Saw);
        var sub = new Oscillator(Waveform.Square);
        var filter = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double vibAmount = vibrato * Math.Clamp((t - 0.25) / 0.3, 0, 1);
            double f = frequency * (1 + vibAmount * Math.Sin(2 * Math.PI * 5.5 * t)) * (1 - 0.015 * Synth.Decay(t, 0.03));
            double level = env.Level(t, gate);
            // Wah: the mouth opens after the attack and closes towards the end of the note.
            double open = Math.Sin(Math.PI * Math.Clamp(t / Math.Max(gate, 0.1), 0, 1));
            double cutoff = f * (1.2 + 2.5 * level * (1 - wah) + 5 * wah * open * level);
            float x = filter.Low(osc.Next(f) * 0.7f + sub.Next(f * 0.5) * 0.15f, cutoff, 0.35);
            target[offset + i] += x * (float)level * velocity * 0.55f;
        }
    }
}
