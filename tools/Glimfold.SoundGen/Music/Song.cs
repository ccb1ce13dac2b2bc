using Glimfold.SoundGen.Instruments;

namespace Glimfold.SoundGen.Music;

/// <summary>One note of a track: start and length in beats, MIDI pitch (fractional bends), velocity 0..1.</summary>
public readonly record struct NoteEvent(double Beat, double Beats, double Note, float Velocity);

/// <summary>A part of a song played by one instrument, with its place in the mix.</summary>
public sealed class Track(string name, IInstrument instrument)
{
    public string Name { get; } = name;
    public IInstrument Instrument { get; } = instrument;
    public List<NoteEvent> Notes { get; } = [];

    /// <summary>Linear gain into the mix.</summary>
    public float Gain { get; init; } = 1;
    /// <summary>-1 left .. 1 right; kept modest so the mono sum keeps every part.</summary>
    public float Pan { get; init; }
    public float ReverbSend { get; init; } = 0.2f;
    public float EchoSend { get; init; }
    /// <summary>Fraction of each written length that the note is held (below 1 = detached, bouncy).</summary>
    public double GateScale { get; init; } = 0.95;
    /// <summary>Random timing spread in seconds (both ways) so the parts breathe; drums keep it small.</summary>
    public double Humanize { get; init; } = 0.004;
    public float VelocityJitter { get; init; } = 0.08f;

    public Track Add(double beat, double beats, double note, float velocity = 0.8f)
    {
        Notes.Add(new NoteEvent(beat, beats, note, velocity));
        return this;
    }
}

/// <summary>
/// A loop of whole bars at a fixed tempo. Swing moves every off-beat eighth: 0.5 is straight,
/// 0.667 a full triplet shuffle; sixteenths inside a beat follow the same bend.
/// </summary>
public sealed class Song(string name, double bpm, int bars, double swing = 0.5, int beatsPerBar = 4)
{
    public string Name { get; } = name;
    public double Bpm { get; } = bpm;
    public int Bars { get; } = bars;
    public double Swing { get; } = swing;
    public int BeatsPerBar { get; } = beatsPerBar;
    public List<Track> Tracks { get; } = [];

    public double ReverbRoom { get; init; } = 0.6;
    public double ReverbDamping { get; init; } = 0.5;
    public float ReverbWet { get; init; } = 1f;
    /// <summary>Echo time in beats (a dotted eighth by default) and its feedback.</summary>
    public double EchoBeats { get; init; } = 0.75;
    public float EchoFeedback { get; init; } = 0.3f;

    public double TotalBeats => Bars * BeatsPerBar;
    public double SecondsPerBeat => 60.0 / Bpm;
    public double LoopSeconds => TotalBeats * SecondsPerBeat;

    public Track AddTrack(Track track)
    {
        Tracks.Add(track);
        return track;
    }

    /// <summary>Time in seconds of a position in beats, with swing applied.</summary>
    public double SecondsAt(double beat)
    {
        double whole = Math.Floor(beat), frac = beat - whole;
        double bent = frac < 0.5 ? frac / 0.5 * Swing : Swing + (frac - 0.5) / 0.5 * (1 - Swing);
        return (whole + bent) * SecondsPerBeat;
    }
}
