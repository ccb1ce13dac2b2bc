using Glimfold.SoundGen.Dsp;

namespace Glimfold.SoundGen.Instruments;

/// <summary>
/// A voice that renders one note additively into a mono buffer. Frequency in Hz (drums treat it as a
/// tuning hint), gate = seconds the note is held, velocity 0..1. Tails past the buffer end are dropped.
/// The generator is the caller's, so a note's noise is fixed by the song's seed.
/// </summary>
public interface IInstrument
{
    void Play(float[] target, int offset, double frequency, double gate, float velocity, Rng rng);
}

/// <summary>Helpers for writing voices as "value at sample i" loops.</summary>
public static class Voice
{
    /// <summary>Samples a note needs, clipped to what is left of the buffer.</summary>
    public static int Span(float[] target, int offset, double seconds) =>
        Math.Max(0, Math.Min(Synth.Samples(seconds), target.Length - offset));
}
