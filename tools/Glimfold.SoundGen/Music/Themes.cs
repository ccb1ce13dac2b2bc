/*
 * Builds three songs as data: notes in beats on named tracks, each with an instrument and mix
 * settings. No audio is made here; SongRenderer turns the finished Song into samples. Every theme
 * method creates a new Song, takes one chord symbol per bar, adds a track at a time and lets
 * Patterns fill it from text or figures. The harmony parts and the bass of a song read the same
 * chord array, so they change together, while the tune is a separate string that has to be kept in
 * step by hand. IndexOfBar cuts that string at bar 9 for the parts that join halfway.
 */
using Glimfold.SoundGen.Instruments;

namespace Glimfold.SoundGen.Music;

/// <summary>
/// The three music loops. Each is 16 bars on a I-V-vi-IV family of progressions; the first eight bars
/// are lighter and the second eight add a counter-line, and bar 16 is a dominant that resolves into
/// bar 1, so the loop's end leads straight back to its start.
/// </summary>
public static class Themes
{
    /// <summary>Home screen: relaxed and friendly. F major, 104 BPM with a lazy swing, ocarina over ukulele and electric piano.</summary>
    public static Song Home()
    {
        // Swing 0.6 puts an off-beat eighth 60% of the way through its beat: at 104 BPM a beat
        // lasts about 0.577 s, so beat 0.5 sounds at 0.346 s instead of 0.288 s. All parts share
        // this bend, because swing is applied when beats become seconds.
        var song = new Song("music_home", 104, 16, swing: 0.6) { ReverbRoom = 0.65, EchoBeats = 0.75, EchoFeedback = 0.25f };
        // One symbol per bar, 16 in all to match the bar count. Patterns indexes this array modulo
        // its length, so a missing entry would not throw but would shift the harmony against the
        // tune.
        string[] chords = ["F", "C", "Dm", "Bb", "F", "C", "Bb", "C", "Dm", "Bb", "F", "C", "Gm7", "C", "F", "C7"];

        // The track name is hashed into the random seed, so renaming a track changes its timing,
        // velocity and noise. Two tracks of one song with the same name would draw the same random
        // sequence.
        var lead = song.AddTrack(new Track("lead", new Flute()) { Gain = 0.7f, Pan = 0.08f, ReverbSend = 0.35f, EchoSend = 0.18f, GateScale = 0.9 });
        // Each line is one bar and its lengths must add up to 4 beats, or all later notes drift
        // from the chords. The space that ends a line separates its last token from the next
        // line's first; without it the two would merge and fail to parse.
        const string tune =
            "C5:0.5 F5:0.5 A5:1 G5:0.5 F5:0.5 -:1 " +
            "G5:1 E5:0.5 C5:0.5 E5:1 -:1 " +
            "D5:0.5 F5:0.5 A5:1 G5:0.5 A5:0.5 -:1 " +
            "Bb5:1 A5:0.5 G5:0.5 F5:2 " +
            "C5:0.5 F5:0.5 A5:1 G5:0.5 F5:0.5 -:1 " +
            "G5:0.5 A5:0.5 G5:0.5 E5:0.5 C5:1 -:1 " +
            "D5:0.5 F5:0.5 Bb5:1 A5:0.5 G5:0.5 F5:1 " +
            "E5:0.5 F5:0.5 G5:2 -:1 " +
            "A5:1 F5:0.5 A5:0.5 D6:1 C6:1 " +
            "Bb5:1.5 A5:0.5 G5:1 F5:1 " +
            "A5:1 C6:0.5 A5:0.5 F5:1 -:1 " +
            "G5:0.5 A5:0.5 G5:0.5 F5:0.5 E5:1 C5:1 " +
            "Bb5:1 A5:0.5 G5:0.5 F5:1 D5:1 " +
            "E5:0.5 F5:0.5 G5:1 C6:1 Bb5:1 " +
            "A5:1.5 G5:0.5 F5:2 " +
            "-:1 E5:0.5 G5:0.5 Bb5:0.5 A5:0.5 G5:1";
        Patterns.Melody(lead, 0, tune, 0.8f);

        // Second half: a glockenspiel shadows the tune an octave up, very quietly.
        var glock = song.AddTrack(new Track("glock", Mallet.Glockenspiel()) { Gain = 0.3f, Pan = -0.3f, ReverbSend = 0.4f });
        // The first eight bars hold 43 tokens, so the kept text starts at token 43, the A5 that
        // opens bar 9.
        string secondHalf = string.Join(' ', tune.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .SkipWhile((_, i) => i < IndexOfBar(tune, 8)));
        // Beat 32 is 8 bars of 4 beats, and must agree with the bar passed to IndexOfBar for the
        // two parts to coincide.
        Patterns.Melody(glock, 32, secondHalf, 0.7f, 12);

        var keys = song.AddTrack(new Track("keys", new ElectricPiano(0.8)) { Gain = 0.45f, Pan = -0.2f, ReverbSend = 0.25f });
        // The range 53 to 70 limits the voicings. With no previous chord, F becomes 57, 60, 65,
        // the inversion centred nearest 61.5; C then moves only slightly, to 55, 60, 64. Any range
        // spanning at least 11 semitones can hold a close voicing; a narrower one may fall back to
        // a lone root.
        Patterns.Comp(keys, song, chords, [(0, 1.5, 0.6f), (1.5, 1, 0.45f), (2.5, 1.5, 0.5f)], 53, 70);

        var uke = song.AddTrack(new Track("uke", new Pluck(0.5, 0.993)) { Gain = 0.4f, Pan = 0.3f, ReverbSend = 0.2f, GateScale = 0.6 });
        // The strum delays each higher note by 0.012 s, about 0.021 beats here, and shortens it by
        // as much, so the written ends still line up.
        Patterns.Comp(uke, song, chords, [(0.5, 0.5, 0.5f), (1.5, 0.5, 0.4f), (2.5, 0.5, 0.5f), (3.5, 0.5, 0.4f)], 60, 76, strum: 0.012);

        var bass = song.AddTrack(new Track("bass", new Bass(0.6)) { Gain = 0.55f, ReverbSend = 0.05f, GateScale = 0.85 });
        // Roots lie in 41 to 52. The last figure note leads into the next bar's root, and in bar
        // 16 the next chord wraps to the opening F, giving 41 - 1 = 40.
        Patterns.Bass(bass, song, chords, [(0, 1, "R", 0.9f), (1.5, 0.5, "5", 0.6f), (2, 1, "8", 0.75f), (3, 0.5, "5", 0.6f), (3.5, 0.5, "A", 0.65f)], 41);

        var kick = song.AddTrack(new Track("kick", new Drum(DrumPiece.Kick)) { Gain = 0.45f, ReverbSend = 0, Humanize = 0.002 });
        Patterns.Grid(kick, song, "x.......x.o.....");
        var snap = song.AddTrack(new Track("snap", new Drum(DrumPiece.Snap)) { Gain = 1.2f, Pan = -0.15f, ReverbSend = 0.3f, Humanize = 0.003 });
        Patterns.Grid(snap, song, "....x.......x...");
        var shaker = song.AddTrack(new Track("shaker", new Drum(DrumPiece.Shaker)) { Gain = 0.5f, Pan = 0.25f, ReverbSend = 0.1f, Humanize = 0.003 });
        Patterns.Grid(shaker, song, "o.x.o.x.o.x.o.x.");
        return song;
    }

    /// <summary>Level select: light and bouncy. G major, 126 BPM, pizzicato and marimba over an oom-pah bass.</summary>
    public static Song LevelSelect()
    {
        var song = new Song("music_level_select", 126, 16, swing: 0.54) { ReverbRoom = 0.5, EchoBeats = 0.5, EchoFeedback = 0.2f };
        string[] chords = ["G", "D", "Em", "C", "G", "D", "C", "D", "C", "G", "Am", "Em", "C", "D", "G", "D7"];
        const string tune =
            "B4:0.5 D5:0.5 G5:0.5 D5:0.5 B5:1 A5:0.5 G5:0.5 " +
            "F#5:0.5 A5:0.5 F#5:0.5 D5:0.5 A5:1.5 -:0.5 " +
            "G5:0.5 B5:0.5 G5:0.5 E5:0.5 B5:1 A5:0.5 G5:0.5 " +
            "E5:0.5 G5:0.5 E5:0.5 C5:0.5 E5:1 D5:1 " +
            "B4:0.5 D5:0.5 G5:0.5 D5:0.5 B5:1 A5:0.5 G5:0.5 " +
            "A5:0.5 B5:0.5 A5:0.5 F#5:0.5 D5:1 -:1 " +
            "E5:0.5 F#5:0.5 G5:0.5 A5:0.5 B5:0.5 C6:0.5 B5:0.5 A5:0.5 " +
            "A5:1 F#5:0.5 D5:0.5 A5:1 -:1 " +
            "G5:1 E5:0.5 G5:0.5 C6:1 B5:0.5 A5:0.5 " +
            "B5:1 G5:0.5 B5:0.5 D6:1 -:1 " +
            "C6:0.5 B5:0.5 A5:0.5 E5:0.5 A5:1 G5:0.5 A5:0.5 " +
            "B5:1 G5:0.5 E5:0.5 G5:1 -:1 " +
            "E5:0.5 G5:0.5 C6:0.5 G5:0.5 E6:1 D6:0.5 C6:0.5 " +
            "B5:0.5 A5:0.5 F#5:0.5 A5:0.5 D6:1 C6:1 " +
            "B5:1 D6:0.5 B5:0.5 G5:1 -:1 " +
            "-:0.5 A5:0.5 F#5:0.5 E5:0.5 D5:0.5 C5:0.5 A4:0.5 C5:0.5";

        // A body frequency above zero switches on the string's resonance peak, here at 700 Hz. The
        // short gate matters because a pluck is cut at the latest 0.48 s after it.
        var lead = song.AddTrack(new Track("pizz", new Pluck(0.45, 0.99, 700)) { Gain = 0.8f, Pan = 0.1f, ReverbSend = 0.25f, EchoSend = 0.12f, GateScale = 0.55 });
        Patterns.Melody(lead, 0, tune, 0.85f);
        var marimba = song.AddTrack(new Track("marimba_lead", Mallet.Marimba()) { Gain = 0.45f, Pan = -0.1f, ReverbSend = 0.25f });
        Patterns.Melody(marimba, 32, string.Join(' ', tune.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(IndexOfBar(tune, 8))), 0.8f);
        var glock = song.AddTrack(new Track("glock", Mallet.Glockenspiel()) { Gain = 0.12f, Pan = 0.35f, ReverbSend = 0.35f });
        Patterns.Melody(glock, 0, tune, 0.7f, 12);

        // The gate scale shortens these notes only because the marimba is damped; the glockenspiel
        // rings on regardless of its gate.
        var chordsTrack = song.AddTrack(new Track("chords", Mallet.Marimba()) { Gain = 0.4f, Pan = -0.3f, ReverbSend = 0.2f, GateScale = 0.5 });
        Patterns.Comp(chordsTrack, song, chords, [(0.5, 0.5, 0.6f), (1.5, 0.5, 0.5f), (2.5, 0.5, 0.6f), (3.5, 0.5, 0.5f)], 55, 72);
        var keys = song.AddTrack(new Track("keys", new ElectricPiano(0.6)) { Gain = 0.25f, Pan = 0.25f, ReverbSend = 0.3f });
        Patterns.Comp(keys, song, chords, [(0, 4, 0.5f)], 55, 72);

        var bass = song.AddTrack(new Track("bass", new Bass(0.9)) { Gain = 0.6f, ReverbSend = 0.05f, GateScale = 0.6 });
        // A fifth more than 14 semitones above the low limit drops an octave: E at 52 would reach
        // 59, past 57, so it plays 47, while D at 50 keeps its 57.
        Patterns.Bass(bass, song, chords, [(0, 0.5, "R", 0.95f), (1, 0.5, "5", 0.7f), (2, 0.5, "8", 0.85f), (3, 0.5, "5", 0.7f), (3.5, 0.5, "A", 0.6f)], 43);

        var kick = song.AddTrack(new Track("kick", new Drum(DrumPiece.Kick)) { Gain = 0.4f, ReverbSend = 0, Humanize = 0.002 });
        // 32 characters make a two-bar pattern: the first bar hits beats 0 and 2, the second adds
        // a hit at 1.5.
        Patterns.Grid(kick, song, "x.......x.......x.....x.x.......");
        var clap = song.AddTrack(new Track("clap", new Drum(DrumPiece.Clap)) { Gain = 1.0f, Pan = 0.1f, ReverbSend = 0.25f, Humanize = 0.002 });
        Patterns.Grid(clap, song, "....x.......x...");
        var hat = song.AddTrack(new Track("hat", new Drum(DrumPiece.ClosedHat)) { Gain = 0.5f, Pan = 0.3f, ReverbSend = 0.05f, Humanize = 0.002 });
        Patterns.Grid(hat, song, "o.x.o.x.o.x.o.xo");
        var tambourine = song.AddTrack(new Track("tambourine", new Drum(DrumPiece.Tambourine)) { Gain = 0.6f, Pan = -0.35f, ReverbSend = 0.15f });
        // Bars count from zero, so the tambourine enters in the ninth bar, together with the
        // marimba lead.
        Patterns.Grid(tambourine, song, "....x.......x...", bar => bar >= 8);
        return song;
    }

    /// <summary>
    /// Gameplay: playful but unobtrusive, so it can run for minutes while the player thinks. C major,
    /// 112 BPM, light swing; a sparse marimba tune with room between phrases, harp arpeggios, a soft pad.
    /// </summary>
    public static Song Gameplay()
    {
        var song = new Song("music_gameplay", 112, 16, swing: 0.58) { ReverbRoom = 0.6, EchoBeats = 0.75, EchoFeedback = 0.3f };
        string[] chords = ["C", "Am", "F", "G", "C", "Am", "Dm7", "G", "F", "G", "Em", "Am", "Dm7", "G", "C", "G7"];
        const string tune =
            "E5:0.5 G5:0.5 -:0.5 G5:0.5 A5:0.5 G5:0.5 -:1 " +
            "E5:0.5 C5:0.5 -:0.5 A4:0.5 C5:1 -:1 " +
            "F5:0.5 A5:0.5 -:0.5 A5:0.5 C6:0.5 A5:0.5 -:1 " +
            "G5:1.5 F5:0.5 D5:1 -:1 " +
            "E5:0.5 G5:0.5 -:0.5 G5:0.5 A5:0.5 G5:0.5 -:1 " +
            "A5:0.5 C6:0.5 -:0.5 B5:0.5 A5:1 E5:1 " +
            "F5:0.5 E5:0.5 D5:0.5 F5:0.5 A5:1 G5:0.5 F5:0.5 " +
            "D5:1 G5:1 -:2 " +
            "A5:1 C6:0.5 A5:0.5 G5:1 F5:1 " +
            "G5:0.5 B5:0.5 D6:1 B5:1 -:1 " +
            "G5:1 E5:0.5 G5:0.5 B5:1 -:1 " +
            "C6:1 B5:0.5 A5:0.5 E5:1 -:1 " +
            "D5:0.5 F5:0.5 A5:0.5 C6:0.5 -:0.5 A5:0.5 F5:1 " +
            "G5:0.5 A5:0.5 B5:0.5 D6:0.5 -:0.5 B5:0.5 G5:1 " +
            "C6:1 G5:0.5 E5:0.5 C5:1 -:1 " +
            "-:1 D5:0.5 E5:0.5 F5:0.5 G5:0.5 B4:0.5 D5:0.5";

        var lead = song.AddTrack(new Track("marimba", Mallet.Marimba()) { Gain = 0.75f, Pan = 0.1f, ReverbSend = 0.3f, EchoSend = 0.2f });
        Patterns.Melody(lead, 0, tune, 0.8f);
        var flute = song.AddTrack(new Track("flute", new Flute(0.003, 0.04)) { Gain = 0.3f, Pan = -0.2f, ReverbSend = 0.4f, GateScale = 0.85 });
        Patterns.Melody(flute, 32, string.Join(' ', tune.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(IndexOfBar(tune, 8))), 0.7f, -12);

        var harp = song.AddTrack(new Track("harp", new Pluck(0.45, 0.994)) { Gain = 0.3f, Pan = -0.3f, ReverbSend = 0.3f, GateScale = 1 });
        // Eight half-beat steps fill a bar and use the order once. Index 3 is the fourth note of
        // Dm7 or G7, but on a triad it wraps to the lowest note an octave up.
        Patterns.Arpeggio(harp, song, chords, 55, 74, 0.5, [0, 1, 2, 3, 2, 1, 0, 2], 0.55f);
        var pad = song.AddTrack(new Track("pad", new Pad(1100)) { Gain = 0.35f, Pan = 0.2f, ReverbSend = 0.3f, GateScale = 0.98 });
        // At 112 BPM four beats last 2.14 s and the gate holds 2.1 s of them, leaving the pad's
        // slow release to cover the chord change.
        Patterns.Comp(pad, song, chords, [(0, 4, 0.6f)], 52, 69);

        var bass = song.AddTrack(new Track("bass", new Bass(0.4)) { Gain = 0.55f, ReverbSend = 0.05f, GateScale = 0.8 });
        Patterns.Bass(bass, song, chords, [(0, 1.5, "R", 0.85f), (2, 1, "5", 0.7f), (3.5, 0.5, "A", 0.6f)], 40);

        var kick = song.AddTrack(new Track("kick", new Drum(DrumPiece.Kick)) { Gain = 0.35f, ReverbSend = 0, Humanize = 0.002 });
        Patterns.Grid(kick, song, "x.........x.....");
        var rim = song.AddTrack(new Track("rim", new Drum(DrumPiece.Rim)) { Gain = 0.6f, Pan = -0.15f, ReverbSend = 0.25f, Humanize = 0.003 });
        Patterns.Grid(rim, song, "....x.......x..o");
        var shaker = song.AddTrack(new Track("shaker", new Drum(DrumPiece.Shaker)) { Gain = 0.4f, Pan = 0.25f, ReverbSend = 0.1f, Humanize = 0.003 });
        Patterns.Grid(shaker, song, "o.x.o.x.o.x.o.x.", bar => bar >= 4);
        return song;
    }

    /// <summary>Index of the first token of bar <paramref name="bar"/> in a 4/4 melody string.</summary>
    private static int IndexOfBar(string tune, int bar)
    {
        double beats = 0;
        var tokens = tune.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            // Tested before the token's length is added, so bar 0 gives index 0. The small
            // tolerance accepts a sum that rounding left just under the bar line. If a note
            // crosses the line, the result is the first token after it, which then starts later
            // than the bar.
            if (beats >= bar * 4 - 1e-9) return i;
            beats += double.Parse(tokens[i][(tokens[i].IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        }
        // A tune that ends before the bar gives the token count, so skipping that many leaves an
        // empty melody that adds no notes.
        return tokens.Length;
    }
}
