namespace Glimfold.SoundGen.Dsp;

public enum Waveform { Sine, Triangle, Saw, Square }

/// <summary>
/// Phase-accumulating oscillator. Saw and square are band-limited with PolyBLEP corrections so high
/// notes do not alias into harsh whistles; the triangle's harmonics fall fast enough to need none.
/// Frequency may change every sample (glides, vibrato, FM) without phase jumps.
/// </summary>
public struct Oscillator
{
    private double _phase; // cycles, [0, 1)

    public Oscillator(Waveform shape, double phase = 0)
    {
        Shape = shape;
        _phase = phase - Math.Floor(phase);
    }

    public Waveform Shape { get; set; }

    public double Phase => _phase;

    /// <summary>One sample at <paramref name="frequency"/> Hz; <paramref name="phaseOffset"/> in cycles (for FM).</summary>
    public float Next(double frequency, double phaseOffset = 0)
    {
        double dt = Math.Abs(frequency) / Synth.SampleRate;
        double p = _phase + phaseOffset;
        p -= Math.Floor(p);
        double value = Shape switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Waveform.Saw => 2 * p - 1 - PolyBlep(p, dt),
            _ => (p < 0.5 ? 1 : -1) + PolyBlep(p, dt) - PolyBlep((p + 0.5) % 1.0, dt),
        };
        _phase += frequency / Synth.SampleRate;
        _phase -= Math.Floor(_phase);
        return (float)value;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
