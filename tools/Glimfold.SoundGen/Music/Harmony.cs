using Glimfold.SoundGen.Dsp;

namespace Glimfold.SoundGen.Music;

/// <summary>A chord as a root pitch class and intervals above it, parsed from symbols like "F", "Dm", "G7", "Bbmaj7".</summary>
public sealed record Chord(int Root, int[] Intervals)
{
    public static Chord Parse(string symbol)
    {
        ArgumentException.ThrowIfNullOrEmpty(symbol);
        int length = symbol.Length > 1 && (symbol[1] == '#' || symbol[1] == 'b') ? 2 : 1;
        int root = ((Synth.NoteNumber(symbol[..length] + "0") % 12) + 12) % 12;
        int[] intervals = symbol[length..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "6" => [0, 4, 7, 9],
            "sus4" => [0, 5, 7],
            "add9" => [0, 4, 7, 14],
            var q => throw new FormatException($"Unknown chord quality '{q}' in '{symbol}'."),
        };
        return new Chord(root, intervals);
    }

    /// <summary>The chord's root placed in [low, low + 11].</summary>
    public int RootIn(int low) => low + ((Root - low) % 12 + 12) % 12;

    /// <summary>Third of the chord (major or minor), as an interval.</summary>
    public int Third => Intervals.Contains(3) ? 3 : Intervals.Contains(5) && !Intervals.Contains(4) ? 5 : 4;

    /// <summary>
    /// A close voicing inside [low, high] whose notes move least from <paramref name="previous"/>
    /// (smooth voice leading, as a pianist would play a progression); the centre of the range when none.
    /// </summary>
    public int[] Voice(int low, int high, int[]? previous)
    {
        var pitchClasses = Intervals.Select(i => (Root + i) % 12).Distinct().ToArray();
        double target = previous is { Length: > 0 } ? previous.Average() : (low + high) / 2.0;
        int[]? best = null;
        double bestScore = double.MaxValue;
        for (int rotation = 0; rotation < pitchClasses.Length; rotation++)
            for (int baseNote = low; baseNote <= high; baseNote++)
            {
                if (baseNote % 12 != pitchClasses[rotation]) continue;
                var notes = new List<int> { baseNote };
                for (int k = 1; k < pitchClasses.Length; k++)
                {
                    int pc = pitchClasses[(rotation + k) % pitchClasses.Length];
                    int next = notes[^1] + 1;
                    while (next % 12 != pc) next++;
                    notes.Add(next);
                }
                if (notes[^1] > high) continue;
                double score = Math.Abs(notes.Average() - target);
                if (previous is { Length: > 0 })
                    score += notes.Sum(n => previous.Min(p => Math.Abs(p - n))) * 0.3;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = notes.ToArray();
                }
            }
        return best ?? [RootIn(low)];
    }
}
