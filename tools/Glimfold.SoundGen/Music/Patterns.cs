using Glimfold.SoundGen.Dsp;

namespace Glimfold.SoundGen.Music;

/// <summary>Writers that fill tracks from compact text: melodies, chord comping, bass lines and drum grids.</summary>
public static class Patterns
{
    /// <summary>
    /// Adds a melody written as "C5:1 E5:0.5 -:0.5 ..." (note or "-" for a rest, colon, length in beats),
    /// starting at <paramref name="startBeat"/>. Returns the beat after the last token. Octave shift in semitones.
    /// </summary>
    public static double Melody(Track track, double startBeat, string text, float velocity = 0.8f, int transpose = 0)
    {
        double beat = startBeat;
        foreach (string token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon < 0) throw new FormatException($"Melody token '{token}' has no length.");
            double beats = double.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            string name = token[..colon];
            if (name != "-")
            {
                // Accent the notes that fall on the beat: a melody played by a person leans on them.
                float accent = Math.Abs(beat - Math.Round(beat)) < 1e-6 ? 1f : 0.85f;
                track.Add(beat, beats, Synth.NoteNumber(name) + transpose, velocity * accent);
            }
            beat += beats;
        }
        return beat;
    }

    /// <summary>
    /// Plays each bar's chord on the given rhythm (pairs of start beat within the bar and length).
    /// <paramref name="strum"/> spreads the notes upward by that many seconds' worth of beats (guitar-like).
    /// </summary>
    public static void Comp(Track track, Song song, string[] chords, (double Beat, double Beats, float Velocity)[] rhythm,
        int low, int high, double strum = 0)
    {
        int[]? previous = null;
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var chord = Chord.Parse(chords[bar % chords.Length]);
            var voicing = chord.Voice(low, high, previous);
            previous = voicing;
            foreach (var (beat, beats, velocity) in rhythm)
                for (int k = 0; k < voicing.Length; k++)
                {
                    double spread = strum * k / song.SecondsPerBeat;
                    track.Add(bar * song.BeatsPerBar + beat + spread, beats - spread, voicing[k], velocity * (k == 0 ? 1 : 0.85f));
                }
        }
    }

    /// <summary>
    /// A bass line from a one-bar figure of (beat, length, degree): "R" root, "5" fifth, "8" octave,
    /// "3" the chord's third, "A" a semitone below the next bar's root (a walking approach), "N" the next root.
    /// Roots sit in [<paramref name="low"/>, low + 11].
    /// </summary>
    public static void Bass(Track track, Song song, string[] chords, (double Beat, double Beats, string Degree, float Velocity)[] figure, int low)
    {
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var chord = Chord.Parse(chords[bar % chords.Length]);
            var next = Chord.Parse(chords[(bar + 1) % chords.Length]);
            int root = chord.RootIn(low), nextRoot = next.RootIn(low);
            foreach (var (beat, beats, degree, velocity) in figure)
            {
                int note = degree switch
                {
                    "R" => root,
                    "5" => root + 7 > low + 14 ? root - 5 : root + 7,
                    "8" => root + 12,
                    "3" => root + chord.Third,
                    "A" => nextRoot - 1,
                    "N" => nextRoot,
                    _ => throw new FormatException($"Unknown bass degree '{degree}'."),
                };
                track.Add(bar * song.BeatsPerBar + beat, beats, note, velocity);
            }
        }
    }

    /// <summary>
    /// Drum grid: one character per sixteenth ("X" accent, "x" normal, "o" ghost, "." rest); a grid longer
    /// than a bar spans several bars. <paramref name="barFilter"/> picks which bars play it.
    /// </summary>
    public static void Grid(Track track, Song song, string grid, Func<int, bool>? barFilter = null, double pitch = 60)
    {
        grid = grid.Replace(" ", "");
        int stepsPerBar = song.BeatsPerBar * 4;
        int patternBars = Math.Max(1, grid.Length / stepsPerBar);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            if (barFilter != null && !barFilter(bar)) continue;
            int part = bar % patternBars;
            for (int s = 0; s < stepsPerBar; s++)
            {
                char c = grid[(part * stepsPerBar + s) % grid.Length];
                float velocity = c switch { 'X' => 1f, 'x' => 0.75f, 'o' => 0.4f, _ => 0 };
                if (velocity > 0) track.Add(bar * song.BeatsPerBar + s * 0.25, 0.25, pitch, velocity);
            }
        }
    }

    /// <summary>Broken chords: each bar's voicing played note by note in <paramref name="order"/> (indexes into the voicing, from low).</summary>
    public static void Arpeggio(Track track, Song song, string[] chords, int low, int high, double stepBeats, int[] order,
        float velocity = 0.6f, Func<int, bool>? barFilter = null)
    {
        int[]? previous = null;
        int steps = (int)Math.Round(song.BeatsPerBar / stepBeats);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var voicing = Chord.Parse(chords[bar % chords.Length]).Voice(low, high, previous);
            previous = voicing;
            if (barFilter != null && !barFilter(bar)) continue;
            for (int s = 0; s < steps; s++)
            {
                int index = order[s % order.Length];
                int note = index < voicing.Length ? voicing[index] : voicing[index % voicing.Length] + 12;
                track.Add(bar * song.BeatsPerBar + s * stepBeats, stepBeats * 1.5, note, velocity * (s % 2 == 0 ? 1 : 0.8f));
            }
        }
    }
}
