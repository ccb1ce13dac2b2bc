/*
 * Filters a signal one sample at a time with three mutable structs that remember earlier samples.
 * Each instance therefore serves one channel, fed in order, and a copy carries on with its own
 * separate state; a readonly field would lose the updates. OnePole and Biquad store coefficients
 * that must be set before use, while Svf works them out on each call and is ready when
 * default-initialised. Cutoffs are capped below half of Synth.SampleRate, where the formulas stop
 * being usable.
 */
namespace Glimfold.SoundGen.Dsp;

/// <summary>One-pole low-pass (and its complement as a high-pass). Cheap smoothing and tone shaping.</summary>
public struct OnePole
{
    private float _z;
    private float _a;

    public OnePole(double cutoffHz) : this() => SetCutoff(cutoffHz);

    /// <summary>
    /// The share of the gap to the input closed per sample: a cutoff at a tenth of the sample rate
    /// gives 1 - exp(-0.628), about 0.47. The state is kept, so the cutoff can move mid-signal.
    /// </summary>
    public void SetCutoff(double cutoffHz) =>
        _a = (float)(1 - Math.Exp(-2 * Math.PI * Math.Min(cutoffHz, Synth.SampleRate * 0.49) / Synth.SampleRate));

    public float LowPass(float x) => _z += _a * (x - _z);

    /// <summary>
    /// Advances the same state as LowPass, so calling both for one sample would step the filter
    /// twice.
    /// </summary>
    public float HighPass(float x) => x - LowPass(x);
}

public enum FilterKind { LowPass, HighPass, BandPass, Peak, LowShelf, HighShelf }

/// <summary>Biquad from the well-known cookbook formulas; for static tone shaping (coefficients per call are cheap too).</summary>
public struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Biquad(FilterKind kind, double hz, double q = 0.7071, double gainDb = 0) : this() => Set(kind, hz, q, gainDb);

    /// <summary>
    /// Expects coefficients already divided by a0, as Set leaves them.
    /// </summary>
    public static Biquad FromCoefficients(double b0, double b1, double b2, double a1, double a2) =>
        new() { _b0 = b0, _b1 = b1, _b2 = b2, _a1 = a1, _a2 = a2 };

    /// <summary>
    /// Replaces the coefficients but keeps the sample history. The gain only affects Peak and the
    /// shelves; q must not be zero.
    /// </summary>
    public void Set(FilterKind kind, double hz, double q = 0.7071, double gainDb = 0)
    {
        double w = 2 * Math.PI * Math.Clamp(hz, 10, Synth.SampleRate * 0.45) / Synth.SampleRate;
        double cos = Math.Cos(w), sin = Math.Sin(w), alpha = sin / (2 * q);
        // The square root of the linear gain, hence 40 and not 20: +12 dB gives about 2, and the
        // Peak filter reaches a * a, about 4, at its centre.
        double a = Math.Pow(10, gainDb / 40);
        double b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            case FilterKind.BandPass: // constant 0 dB peak gain
                b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            case FilterKind.Peak:
                b0 = 1 + alpha * a; b1 = -2 * cos; b2 = 1 - alpha * a; a0 = 1 + alpha / a; a1 = -2 * cos; a2 = 1 - alpha / a; break;
            case FilterKind.LowShelf:
            {
                double s = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) - (a - 1) * cos + s); b1 = 2 * a * ((a - 1) - (a + 1) * cos); b2 = a * ((a + 1) - (a - 1) * cos - s);
                a0 = (a + 1) + (a - 1) * cos + s; a1 = -2 * ((a - 1) + (a + 1) * cos); a2 = (a + 1) + (a - 1) * cos - s; break;
            }
            // HighShelf is handled here; a default branch is needed for the compiler to see every
            // coefficient assigned.
            default:
            {
                double s = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) + (a - 1) * cos + s); b1 = -2 * a * ((a - 1) + (a + 1) * cos); b2 = a * ((a + 1) + (a - 1) * cos - s);
                a0 = (a + 1) - (a - 1) * cos + s; a1 = 2 * ((a - 1) - (a + 1) * cos); a2 = (a + 1) - (a - 1) * cos - s; break;
            }
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return (float)y;
    }

    /// <summary>
    /// Continues from the state the last call left, so consecutive blocks join without a break; an
    /// unrelated signal needs a new Biquad.
    /// </summary>
    public void ProcessInPlace(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }
}

/// <summary>
/// State-variable filter (trapezoidal, zero-delay feedback): stays stable and smooth when the cutoff
/// moves every sample, so it carries every sweep (wah, whoosh, laser). Resonance 0..~0.97.
/// </summary>
public struct Svf
{
    private double _ic1, _ic2;

    public (float Low, float Band, float High) Process(float x, double cutoffHz, double resonance)
    {
        // The tangent makes the digital cutoff land on the requested frequency; the 0.45 cap keeps
        // it finite, at most about 6.3.
        double g = Math.Tan(Math.PI * Math.Clamp(cutoffHz, 10, Synth.SampleRate * 0.45) / Synth.SampleRate);
        // Damping: resonance 0 gives 2 and the cap of 0.985 gives 0.03, so it stays above zero and
        // ringing dies away.
        double k = 2 - 2 * Math.Clamp(resonance, 0, 0.985);
        double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return ((float)v2, (float)v1, (float)(x - k * v1 - v2));
    }

    /// <summary>
    /// Each of these advances the filter by one sample; to use several outputs of the same sample,
    /// call Process once.
    /// </summary>
    public float Low(float x, double cutoffHz, double resonance) => Process(x, cutoffHz, resonance).Low;
    public float Band(float x, double cutoffHz, double resonance) => Process(x, cutoffHz, resonance).Band;
    public float High(float x, double cutoffHz, double resonance) => Process(x, cutoffHz, resonance).High;
}
