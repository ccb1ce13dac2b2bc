namespace Glimfold.SoundGen.Dsp;

/// <summary>Constants and small pure helpers shared by every voice. Times are seconds, pitches Hz.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Equal-tempered pitch of a MIDI note number (69 = A4 = 440 Hz); fractional notes bend.</summary>
    public static double MidiToHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static float DbToGain(double db) => (float)Math.Pow(10, db / 20.0);

    public static double GainToDb(double gain) => gain <= 1e-12 ? -240 : 20 * Math.Log10(gain);

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>; holds after.</summary>
    public static double Glide(double from, double to, double t, double duration)
    {
        if (t <= 0) return from;
        if (t >= duration) return to;
        return from * Math.Pow(to / from, t / duration);
    }

    /// <summary>Exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static double Decay(double t, double tau) => t < 0 ? 0 : Math.Exp(-t / tau);

    /// <summary>Note name such as "C5", "F#4" or "Bb3" to a MIDI number.</summary>
    public static int NoteNumber(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int pitch = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Bad note name '{name}'."),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pitch += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), out int octave))
            throw new FormatException($"Bad note name '{name}'.");
        return 12 * (octave + 1) + pitch;
    }
}
