namespace Glimfold.SoundGen.Dsp;

/// <summary>
/// ADSR amplitude envelope evaluated at a time, for a note held for a gate length (seconds).
/// Attack is a curved rise, decay and release are exponential (time constants), which sounds
/// natural and leaves no corner for a click. <see cref="Length"/> is when the release has died away.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public static Envelope Percussive(double attack, double decay) => new(attack, decay, 0, decay);

    /// <summary>Seconds after note-on at which the envelope is below about -70 dB.</summary>
    public double Length(double gate) => Math.Max(gate, Attack) + Release * 8;

    public double Level(double t, double gate)
    {
        if (t < 0) return 0;
        if (t < gate || gate <= 0 && t < Attack) return Held(t);
        double held = Held(Math.Max(gate, Math.Min(t, Attack)));
        double r = t - Math.Max(gate, 0);
        double level = held * Math.Exp(-r / Math.Max(Release, 1e-4));
        // Taper the last 1/8 of the tail to exactly zero.
        double end = Release * 8;
        double fade = r > end * 0.875 ? Math.Max(0, (end - r) / (end * 0.125)) : 1;
        return level * fade;
    }

    private double Held(double t)
    {
        if (t < Attack)
        {
            double x = t / Attack;
            return Math.Sin(x * Math.PI * 0.5); // quick start, soft arrival at the top
        }
        return Sustain + (1 - Sustain) * Math.Exp(-(t - Attack) / Math.Max(Decay, 1e-4));
    }
}
