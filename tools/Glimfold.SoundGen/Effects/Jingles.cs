/*
 * Each public method builds one finished sound in one of two ways. Song-based methods create a
 * Song, fill tracks with notes placed in beats, and end with SongRenderer.RenderOnce. The others
 * allocate a mono buffer with Fx.Buffer, add tones, noise and instrument notes at times in
 * seconds, and end with Fx.Room, which returns a new array longer than the buffer by the tail
 * time. In those, noise blocks draw from rng per sample and each Fx.Note forks it once, so adding,
 * removing or reordering such calls changes the random streams of the layers after them.
 */
using Glimfold.SoundGen.Dsp;
using Glimfold.SoundGen.Instruments;
using Glimfold.SoundGen.Music;

namespace Glimfold.SoundGen.Effects;

/// <summary>
/// Popup jingles (1.5-3 s) and the level's own outcome stingers (under 1.5 s), written as tiny songs
/// so they share the music's instruments and feel like part of the same game.
/// </summary>
public static class Jingles
{
    /// <summary>
    /// Puts a still empty track into the song and hands it back, so callers can keep it for
    /// Patterns.Melody or chain note calls straight onto it. The small timing looseness is the same
    /// for every jingle track.
    /// </summary>
    private static Track Add(Song song, string name, IInstrument instrument, float gain, float reverb = 0.25f, double gateScale = 0.95) =>
        song.AddTrack(new Track(name, instrument) { Gain = gain, ReverbSend = reverb, GateScale = gateScale, Humanize = 0.003 });

    /// <summary>Win 1: a brass "ta-ta-ta-taaa" fanfare in C, triplet pickup, landing on a full chord with a cymbal.</summary>
    public static float[] WinFanfare(Rng rng)
    {
        var song = new Song("win_fanfare", 150, 2) { ReverbRoom = 0.45 };
        var brass = Add(song, "brass", new Brass(0.25, 0.006), 0.9f, 0.3f, 0.85);
        // The three pickup lengths add up to exactly one beat (0.333 + 0.333 + 0.334), which puts
        // C5 on beat 1 together with the bass and kick. The horn repeats the same lengths and must
        // change with this line.
        Patterns.Melody(brass, 0, "G4:0.333 G4:0.333 G4:0.334 C5:0.75 G4:0.25 C5:0.5 E5:0.5 G5:1.75");
        var horn = Add(song, "horn", new Brass(0.2, 0.006), 0.5f, 0.3f, 0.85);
        Patterns.Melody(horn, 0, "E4:0.333 E4:0.333 E4:0.334 G4:0.75 E4:0.25 G4:0.5 C5:0.5 E5:1.75");
        var glock = Add(song, "glock", Mallet.Glockenspiel(), 0.35f, 0.3f);
        // The rest of 3 beats places G6, C7 and E7 on beats 3, 3.5 and 4, so the top note meets
        // the keys chord, kick and cymbal on beat 4.
        Patterns.Melody(glock, 0, "-:3 G6:0.5 C7:0.5 E7:1.5");
        var keys = Add(song, "keys", new ElectricPiano(), 0.5f);
        foreach (int n in new[] { 48, 55, 60, 64, 67 }) keys.Add(4, 1.75, n, 0.8f);
        var bass = Add(song, "bass", new Bass(), 0.6f, 0.1f);
        bass.Add(1, 1.5, 36, 0.8f).Add(2.5, 0.5, 43, 0.7f).Add(4, 1.75, 36, 0.9f);
        var snare = Add(song, "snare", new Drum(DrumPiece.Snare), 0.35f, 0.2f);
        snare.Add(0, 0.333, 60, 0.5f).Add(0.333, 0.333, 60, 0.6f).Add(0.667, 0.333, 60, 0.8f);
        var kick = Add(song, "kick", new Drum(DrumPiece.Kick), 0.6f, 0f);
        kick.Add(1, 1, 60, 0.8f).Add(4, 1, 60, 1f);
        // Two open-hat hits 0.02 beats apart blur into one thicker crash.
        Add(song, "cymbal", new Drum(DrumPiece.OpenHat), 0.6f, 0.4f).Add(4, 1, 60, 1f).Add(4.02, 1, 60, 0.8f);
        return SongRenderer.RenderOnce(song, 101, 1.2);
    }

    /// <summary>Win 2: a bright marimba run up to a bouncy "da-da-da-DAA" over ukulele strums.</summary>
    public static float[] WinMarimbaRun(Rng rng)
    {
        var song = new Song("win_marimba", 140, 2, 0.55);
        var lead = Add(song, "marimba", Mallet.Marimba(), 1f, 0.25f);
        // The four quarter-beat notes fill the beat before the ukulele enters, and the lengths
        // before the last C6 sum to 3, the beat of the final strum, bass note and kick.
        Patterns.Melody(lead, 0, "C5:0.25 E5:0.25 G5:0.25 C6:0.25 E6:0.5 D6:0.25 C6:0.25 D6:0.5 G5:0.5 C6:2");
        var glock = Add(song, "glock", Mallet.Glockenspiel(), 0.3f, 0.3f);
        // After one beat of rest this doubles the marimba an octave higher with the same lengths,
        // so the two lines have to be edited together.
        Patterns.Melody(glock, 0, "-:1 E7:0.5 D7:0.25 C7:0.25 D7:0.5 G6:0.5 C7:2");
        var uke = Add(song, "uke", new Pluck(0.6, 0.993), 0.22f, 0.2f);
        // Each string starts 0.03 beats after the one before, low to high, so four notes spread
        // over 0.09 beats and sound strummed. The exact comparison with 3 is sound because the
        // beats are literals; it lets only the last chord ring for 2 beats.
        foreach (var (beat, chord) in new[] { (1.0, new[] { 60, 64, 67, 72 }), (2.0, new[] { 59, 62, 67, 71 }), (3.0, new[] { 60, 64, 67, 72 }) })
            for (int k = 0; k < chord.Length; k++) uke.Add(beat + k * 0.03, beat == 3 ? 2 : 0.9, chord[k], 0.7f);
        var bass = Add(song, "bass", new Bass(), 0.55f, 0.1f);
        bass.Add(1, 0.9, 36, 0.8f).Add(2, 0.9, 43, 0.8f).Add(3, 2, 36, 0.9f);
        Add(song, "kick", new Drum(DrumPiece.Kick), 0.5f, 0f).Add(1, 1, 60, 0.8f).Add(3, 1, 60, 1f);
        Add(song, "clap", new Drum(DrumPiece.Clap), 0.35f, 0.3f).Add(2, 1, 60, 0.8f).Add(3, 1, 60, 0.9f);
        Add(song, "tambourine", new Drum(DrumPiece.Tambourine), 0.45f, 0.3f).Add(3, 1, 60, 1f).Add(3.5, 1, 60, 0.6f).Add(4, 1, 60, 0.5f);
        return SongRenderer.RenderOnce(song, 102, 1.2);
    }

    /// <summary>Win 3: a whistled "hooray" phrase in F with a strum and a glockenspiel sparkle on top.</summary>
    public static float[] WinWhistle(Rng rng)
    {
        var song = new Song("win_whistle", 126, 2, 0.58) { ReverbRoom = 0.45 };
        var flute = Add(song, "flute", new Flute(0.006), 1f, 0.35f, 0.9);
        Patterns.Melody(flute, 0, "C5:0.5 F5:0.5 A5:0.5 C6:0.75 A5:0.25 C6:1.5");
        var uke = Add(song, "uke", new Pluck(0.55, 0.994), 0.2f, 0.25f);
        // The chords are F, B flat and F, placed on the same beats as the bass notes 41, 46 and
        // 41. Moving a chord here means moving its bass note too. The last one is held for 1.5
        // beats, to beat 4, where the flute's last note also ends.
        foreach (var (beat, chord) in new[] { (0.0, new[] { 60, 65, 69, 72 }), (1.5, new[] { 62, 65, 70, 74 }), (2.5, new[] { 60, 65, 69, 72 }) })
            for (int k = 0; k < chord.Length; k++) uke.Add(beat + k * 0.035, beat == 2.5 ? 1.5 : 1, chord[k], 0.6f);
        var bass = Add(song, "bass", new Bass(), 0.5f, 0.1f);
        bass.Add(0, 1.4, 41, 0.8f).Add(1.5, 0.9, 46, 0.7f).Add(2.5, 1.5, 41, 0.9f);
        var glock = Add(song, "glock", Mallet.Glockenspiel(), 0.3f, 0.4f);
        // The 2.5 beats of rest hold the sparkle back until the flute reaches its long last C6.
        Patterns.Melody(glock, 0, "-:2.5 F6:0.25 A6:0.25 C7:0.25 F7:1");
        Add(song, "shaker", new Drum(DrumPiece.Shaker), 0.4f, 0.1f).Add(0.5, 1, 60, 0.6f).Add(1.5, 1, 60, 0.6f).Add(2.5, 1, 60, 0.8f);
        return SongRenderer.RenderOnce(song, 103, 1.2);
    }

    /// <summary>Lose 1: the sad trombone, "wah, wah, wah, waaah", the last note trembling.</summary>
    public static float[] LoseTrombone(Rng rng)
    {
        var song = new Song("lose_trombone", 108, 2) { ReverbRoom = 0.5 };
        var trombone = Add(song, "trombone", new Brass(0.85, 0), 0.9f, 0.2f, 0.82);
        Patterns.Melody(trombone, 0, "G3:0.75 F#3:0.75 F3:0.75");
        // The last note has a Brass with other settings, and so a track of its own. It starts at
        // 2.25 because the three notes before it last 0.75 beats each; if those lengths change,
        // this start must follow.
        var last = Add(song, "trombone_last", new Brass(0.6, 0.035), 0.9f, 0.2f, 0.92);
        Patterns.Melody(last, 2.25, "E3:2.2");
        var tuba = Add(song, "tuba", new Brass(0.3, 0.01), 0.35f, 0.1f, 0.8);
        // The tuba plays the whole line an octave lower in one track, including the long E that
        // the trombone part splits off.
        Patterns.Melody(tuba, 0, "G2:0.75 F#2:0.75 F2:0.75 E2:2.2");
        return SongRenderer.RenderOnce(song, 201, 0.8);
    }

    /// <summary>Lose 2: a marimba tiptoeing down chromatically to a dejected low chord.</summary>
    public static float[] LoseTiptoe(Rng rng)
    {
        var song = new Song("lose_tiptoe", 116, 2) { ReverbRoom = 0.45 };
        var marimba = Add(song, "marimba", Mallet.Marimba(), 1f, 0.25f);
        Patterns.Melody(marimba, 0, "E5:0.5 D#5:0.5 D5:0.5 C#5:0.5 C5:0.75 A4:1.5");
        var bassoon = Add(song, "bassoon", new Brass(0.4, 0.012), 0.55f, 0.15f, 0.85);
        // The rests make the bassoon step on every second marimba note, until both reach their
        // last note at beat 2.75.
        Patterns.Melody(bassoon, 0, "A2:0.5 -:0.5 G#2:0.5 -:0.5 G2:0.75 D2:1.5");
        var pad = Add(song, "pad", new Pad(900), 0.5f, 0.3f);
        // F, A and D over the bassoon's low D form a D minor chord. The pad and the tom both enter
        // at 2.75, when the marimba's last note starts.
        foreach (int n in new[] { 53, 57, 62 }) pad.Add(2.75, 1.2, n, 0.7f);
        Add(song, "tom", new Drum(DrumPiece.Tom), 0.5f, 0.2f).Add(2.75, 1, Synth.NoteNumber("D2"), 0.8f);
        return SongRenderer.RenderOnce(song, 202, 1.0);
    }

    /// <summary>Lose 3: a slide whistle falling all the way down, a pizzicato "too bad" and a soft bump.</summary>
    public static float[] LoseSlideWhistle(Rng rng)
    {
        var b = Fx.Buffer(2.6);
        // The pitch reaches 330 Hz after 1.0 s and holds there for the last 0.05 s. The level's
        // second factor falls to zero at 1.05 s, the block's duration, so those two numbers belong
        // together.
        Fx.Tone(b, 0, 1.05, Waveform.Sine, t => Synth.Glide(1700, 330, t, 1.0) * (1 + 0.012 * Math.Sin(2 * Math.PI * 6 * t)),
            t => 0.55 * Math.Min(1, t / 0.04) * Math.Min(1, (1.05 - t) / 0.12), lowPassHz: 4000);
        // The filter runs from 3400 to 660 Hz, twice the whistle's pitch all the way down, so the
        // breath noise follows the slide.
        Fx.Noise(b, rng, 0, 1.05, t => Synth.Glide(3400, 660, t, 1.0), t => 0.06 * Math.Min(1, (1.05 - t) / 0.1), true, 0.8);
        var pizz = new Pluck(0.45, 0.985, 300);
        Fx.Note(b, pizz, 1.15, Synth.NoteNumber("G4"), 0.2, 0.35f, rng);
        Fx.Note(b, pizz, 1.4, Synth.NoteNumber("E4"), 0.2, 0.32f, rng);
        Fx.Note(b, pizz, 1.65, Synth.NoteNumber("C4"), 0.5, 0.38f, rng);
        Fx.Note(b, new Bass(0.5), 1.65, Synth.NoteNumber("C2"), 0.4, 0.8f, rng);
        // The bump drops from 120 towards 60 Hz, passing about 82 Hz after 20 ms. It starts at
        // 1.65 s together with the last pizzicato note and the bass.
        Fx.Tone(b, 1.65, 0.3, Waveform.Sine, t => 60 + 60 * Fx.Exp(t, 0.02), t => 0.5 * Fx.Hit(t, 0.002, 0.07));
        return Fx.Room(b, 0.25f, 0.45, 0.6);
    }

    /// <summary>Shocked "uh-oh" sung by a cartoon voice: a vowel filter bank over a glottal buzz.</summary>
    public static float[] UhOhVoice(Rng rng)
    {
        var b = Fx.Buffer(1.8);
        // The start pitches are those of the marimba notes below: 466 Hz is A#4 and 392 Hz is G4.
        // The first syllable rises slightly, while the second falls and uses lower formants for a
        // darker vowel.
        Syllable(b, rng, 0.0, 0.24, 466, 480, [(700, 1.0), (1220, 0.5), (2600, 0.2)]);
        Syllable(b, rng, 0.3, 0.6, 392, 350, [(470, 1.0), (820, 0.55), (2500, 0.15)]);
        // Underneath, a hesitant "dum ... dum" on the marimba and a bass.
        Fx.Note(b, Mallet.Marimba(), 0.0, Synth.NoteNumber("A#4"), 0.2, 0.4f, rng);
        Fx.Note(b, Mallet.Marimba(), 0.3, Synth.NoteNumber("G4"), 0.4, 0.4f, rng);
        Fx.Note(b, new Bass(0.4), 0.3, Synth.NoteNumber("G2"), 0.6, 0.5f, rng);
        return Fx.Room(b, 0.25f, 0.4, 0.5);
    }

    /// <summary>Shocked 2: a gasp, then a muted-brass "uh-oh" and a nervous marimba tremble.</summary>
    public static float[] UhOhBrass(Rng rng)
    {
        var b = Fx.Buffer(2.2);
        // The level is half a sine over 0.22 s, zero at both ends and loudest at 0.11 s, while the
        // rising filter brightens the noise like an intake of breath.
        Fx.Noise(b, rng, 0, 0.22, t => Synth.Glide(1200, 2400, t, 0.2), t => 0.35 * Math.Sin(Math.PI * Math.Min(1, t / 0.22)), true, 0.6);
        var brass = new Brass(0.75, 0.02);
        Fx.Note(b, brass, 0.32, Synth.NoteNumber("E4"), 0.22, 0.9f, rng);
        Fx.Note(b, brass, 0.62, Synth.NoteNumber("C#4"), 0.7, 0.9f, rng);
        var marimba = Mallet.Marimba();
        // Even steps play C#5 and odd ones D5, a semitone apart. The tremble starts with the
        // second brass note, and velocity falls from 0.3 to 0.125 at k = 7; more than 12 steps
        // would take it to zero or below.
        for (int k = 0; k < 8; k++)
            Fx.Note(b, marimba, 0.62 + k * 0.07, k % 2 == 0 ? Synth.NoteNumber("C#5") : Synth.NoteNumber("D5"), 0.05, 0.3f - 0.025f * k, rng);
        return Fx.Room(b, 0.25f, 0.4, 0.5);
    }

    /// <summary>Level won (the level's own sound): a harp sweep up into a bell chord.</summary>
    public static float[] LevelWinSting(Rng rng)
    {
        var b = Fx.Buffer(1.6);
        var harp = new Pluck(0.7, 0.995);
        int[] sweep = [60, 64, 67, 72, 76, 79, 84, 88];
        // The eighth harp note starts at 0.245 s, just ahead of the chimes at 0.3 s, and velocity
        // climbs from 0.25 to 0.39 towards them.
        for (int k = 0; k < sweep.Length; k++) Fx.Note(b, harp, 0.035 * k, sweep[k], 0.6, 0.25f + 0.02f * k, rng);
        var chime = Mallet.Chime();
        foreach (int n in new[] { 84, 88, 91 }) Fx.Note(b, chime, 0.3, n, 0.3, 0.45f, rng);
        // Sparkle redraws until the pitch falls in the C major pentatonic scale, which suits the C
        // chord here. The note range must contain at least one such pitch, or that loop would not
        // end.
        Fx.Sparkle(b, rng, 0.35, 4, 0.4, 0.2f, 96, 106);
        return Fx.Room(b, 0.3f, 0.4, 0.5);
    }

    /// <summary>Second win sound (starts 0.3 s after the first): a twinkling shimmer that settles on a high "ding".</summary>
    public static float[] LevelWinSparkle(Rng rng)
    {
        var b = Fx.Buffer(1.5);
        // The pings are spread over 0.6 s with up to 10 ms of jitter, so the last starts by 0.61 s
        // and the chimes at 0.62 s come after it.
        Fx.Sparkle(b, rng, 0.0, 10, 0.6, 0.3f, 91, 108);
        Fx.Note(b, Mallet.Chime(), 0.62, Synth.NoteNumber("G6"), 0.3, 0.55f, rng);
        Fx.Note(b, Mallet.Chime(), 0.62, Synth.NoteNumber("C7"), 0.3, 0.35f, rng);
        return Fx.Room(b, 0.4f, 0.6, 0.7);
    }

    /// <summary>Level lost (ordinary): a deflating "bwoop" down to a soft bump.</summary>
    public static float[] LevelFailSting(Rng rng)
    {
        var b = Fx.Buffer(1.0);
        // A modulator ratio of 1 keeps the added overtones in tune with the gliding note. The fade
        // begins at 0.47 s, so the bump at 0.5 s enters while the tone is already dying.
        Fx.Tone(b, 0, 0.55, Waveform.Triangle, t => Synth.Glide(540, 130, t, 0.5) * (1 + 0.04 * Math.Sin(2 * Math.PI * 8 * t)),
            t => 0.7 * Math.Min(1, t / 0.02) * Math.Min(1, (0.55 - t) / 0.08), t => (1.0, 0.8), lowPassHz: 2500);
        Fx.Tone(b, 0.5, 0.3, Waveform.Sine, t => 55 + 80 * Fx.Exp(t, 0.02), t => 0.8 * Fx.Hit(t, 0.002, 0.07));
        Fx.Noise(b, rng, 0.5, 0.04, _ => 900, t => 0.3 * Fx.Exp(t, 0.006));
        return Fx.Room(b, 0.2f, 0.4, 0.4);
    }

    /// <summary>Level lost, the alternative ending: a comic clatter of pans falling, the last one spinning down.</summary>
    public static float[] LevelFailCrash(Rng rng)
    {
        var b = Fx.Buffer(1.6);
        double[] hits = [0.0, 0.13, 0.22, 0.3, 0.36];
        for (int k = 0; k < hits.Length; k++)
        {
            // One random pitch per hit is shared by all four partials, so each pan sounds like a
            // single object. The partials are not whole multiples of it, which makes it metallic,
            // and the higher ones die sooner.
            double hz = rng.Range(380, 900);
            double level = 0.9 - 0.1 * k;
            foreach (var (ratio, gain, tau) in new[] { (1.0, 0.5, 0.12), (2.76, 0.3, 0.07), (4.1, 0.2, 0.04), (6.3, 0.1, 0.02) })
                Fx.Tone(b, hits[k], 0.5, Waveform.Sine, _ => hz * ratio, t => level * gain * Fx.Hit(t, 0.001, tau));
            Fx.Noise(b, rng, hits[k], 0.06, _ => 2500, t => level * 0.4 * Fx.Exp(t, 0.01));
            Fx.Tone(b, hits[k], 0.15, Waveform.Sine, t => 80 + 60 * Fx.Exp(t, 0.01), t => level * 0.4 * Fx.Hit(t, 0.001, 0.03));
        }
        // A lid spinning flat on the floor: rattles that speed up as they fade.
        for (int k = 0; k < 14; k++)
        {
            // The exponent above 1 shrinks the gaps from about 78 ms between the first two rattles
            // to about 21 ms between the last two. Dividing by 14.0 avoids integer division.
            double t0 = 0.45 + 0.7 * (1 - Math.Pow(1 - k / 14.0, 1.6));
            // Dividing by 15 rather than 14 keeps the last rattle audible, at about 0.033. The
            // lambda reads the shared loop variable k, which is correct because Fx.Tone calls it
            // before returning.
            Fx.Tone(b, t0, 0.08, Waveform.Sine, _ => 1250, t => 0.25 * (1 - k / 15.0) * Fx.Hit(t, 0.001, 0.015), t => (1.41, 1.5));
        }
        return Fx.Room(b, 0.25f, 0.45, 0.5);
    }

    /// <summary>Level lost, third variant: a fuse fizzling out with a sagging whistle and a "pfft".</summary>
    public static float[] LevelFailFizzle(Rng rng)
    {
        var b = Fx.Buffer(1.2);
        // The sine flutters the level between 40 and 100 % 23 times a second. The decay is still
        // at about 14 % when the block ends, so the closing fade inside Fx.Noise is what prevents
        // a click.
        Fx.Noise(b, rng, 0, 0.7, t => 4500 - 2500 * t, t => 0.35 * Math.Min(1, t / 0.02) * Fx.Exp(t, 0.35) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 23 * t)), true, 0.3);
        Fx.Tone(b, 0.05, 0.65, Waveform.Sine, t => Synth.Glide(880, 300, t, 0.6) * (1 + 0.02 * Math.Sin(2 * Math.PI * 7 * t)),
            t => 0.5 * Math.Min(1, t / 0.05) * Math.Min(1, (0.65 - t) / 0.1));
        Fx.Noise(b, rng, 0.72, 0.2, t => Synth.Glide(1800, 600, t, 0.2), t => 0.5 * Fx.Hit(t, 0.01, 0.05), true, 0.3);
        Fx.Tone(b, 0.72, 0.2, Waveform.Sine, t => 70 + 40 * Fx.Exp(t, 0.02), t => 0.4 * Fx.Hit(t, 0.003, 0.05));
        return Fx.Room(b, 0.2f, 0.4, 0.4);
    }

    /// <summary>New skin: a sparkly two-octave arpeggio on harp and bells, a swell, and a shimmering chord.</summary>
    public static float[] SkinUnlock(Rng rng)
    {
        var b = Fx.Buffer(2.6);
        var harp = new Pluck(0.75, 0.995);
        var glock = Mallet.Glockenspiel();
        int[] notes = [72, 76, 79, 86, 88, 91, 96, 100];
        for (int k = 0; k < notes.Length; k++)
        {
            // The harp doubles the bells an octave lower. The last pair starts at 0.525 s, leaving
            // a short gap before the chord at 0.6 s.
            Fx.Note(b, harp, 0.075 * k, notes[k] - 12, 0.5, 0.25f, rng);
            Fx.Note(b, glock, 0.075 * k, notes[k], 0.2, 0.35f + 0.03f * k, rng);
        }
        // The swell peaks at 0.3 s and is back to zero at 0.6 s, exactly when the pad and chimes
        // enter.
        Fx.Noise(b, rng, 0, 0.6, t => Synth.Glide(800, 8000, t, 0.6), t => 0.08 * Math.Sin(Math.PI * Math.Min(1, t / 0.6)), true, 0.5);
        var pad = new Pad(2200);
        foreach (int n in new[] { 60, 64, 67, 72, 74 }) Fx.Note(b, pad, 0.6, n, 1.0, 0.6f, rng);
        foreach (int n in new[] { 84, 88, 91 }) Fx.Note(b, Mallet.Chime(), 0.6, n, 0.3, 0.4f, rng);
        Fx.Sparkle(b, rng, 0.7, 8, 0.8, 0.22f, 96, 108);
        return Fx.Room(b, 0.35f, 0.6, 0.8);
    }

    /// <summary>Gift box opens: a cork-like "pop", a puff of confetti and a rising shimmer.</summary>
    public static float[] GiftOpen(Rng rng)
    {
        var b = Fx.Buffer(2.0);
        // The quick fall from 1000 towards 300 Hz, about 558 Hz after 10 ms, is what makes this
        // short tone read as a pop.
        Fx.Tone(b, 0, 0.1, Waveform.Sine, t => 300 + 700 * Fx.Exp(t, 0.01), t => Fx.Hit(t, 0.001, 0.025));
        Fx.Noise(b, rng, 0, 0.04, _ => 2000, t => 0.7 * Fx.Exp(t, 0.005), true, 0.4);
        Fx.Noise(b, rng, 0.02, 0.35, _ => 5000, t => 0.15 * Fx.Hit(t, 0.01, 0.08), true, 0.2);
        var glock = Mallet.Glockenspiel();
        // These notes stay in the same pentatonic scale that Sparkle picks from, so the later
        // pings fit. The run's last note starts at 0.45 s, just before the chimes.
        int[] rise = [84, 86, 88, 91, 93, 96, 98, 100];
        for (int k = 0; k < rise.Length; k++) Fx.Note(b, glock, 0.1 + 0.05 * k, rise[k], 0.1, 0.3f + 0.02f * k, rng);
        foreach (int n in new[] { 72, 76, 79, 84 }) Fx.Note(b, Mallet.Chime(), 0.5, n, 0.3, 0.35f, rng);
        Fx.Sparkle(b, rng, 0.55, 6, 0.7, 0.18f, 96, 108);
        return Fx.Room(b, 0.35f, 0.55, 0.7);
    }

    /// <summary>One sung syllable: a buzzy source with vibrato, gliding pitch, through three vowel formants.</summary>
    private static void Syllable(float[] buffer, Rng rng, double start, double duration, double fromHz, double toHz, (double Hz, double Gain)[] formants)
    {
        int offset = Synth.Samples(start), n = Voice.Span(buffer, offset, duration);
        var source = new Oscillator(Waveform.Saw);
        // The elements are used without being constructed, which relies on Svf being a value type.
        // Each formant needs its own filter memory, so call through filters[k]; working on a copy
        // would lose the state between samples.
        var filters = new Svf[formants.Length];
        var soften = new OnePole(3500);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double f = Synth.Glide(fromHz, toHz, t, duration) * (1 + 0.012 * Math.Sin(2 * Math.PI * 6 * t));
            // The low-pass takes the edge off the saw, and the little noise added after it gives
            // the voice some breath.
            float glottal = soften.LowPass(source.Next(f)) + 0.02f * rng.Noise();
            double x = 0;
            for (int k = 0; k < formants.Length; k++) x += filters[k].Band(glottal, formants[k].Hz, 0.9) * formants[k].Gain;
            // Rises over 30 ms and falls to zero over the last 80 ms. Unlike the Fx blocks, this
            // loop has no edge fade, so the envelope alone keeps the syllable from clicking. A
            // duration under 0.11 s would not reach full level.
            double env = Math.Min(1, t / 0.03) * Math.Min(1, (duration - t) / 0.08);
            buffer[offset + i] += (float)(x * env * 1.5);
        }
    }
}
