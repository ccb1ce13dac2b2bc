using Glimfold.SoundGen.Dsp;

namespace Glimfold.SoundGen.Music;

/// <summary>
/// Renders a song into a seamless stereo loop. Every note is rendered at its place in one pass of
/// the loop plus a tail long enough for the last notes, the echo and the reverb to die away; that
/// tail is then added onto the start, which is exactly what a second pass would have heard there.
/// The mix bus (loudness, limiter) then runs on the loop as a circle, so the end flows into the start.
/// Cost: a few seconds per loop on one core.
/// </summary>
public static class SongRenderer
{
    private const double TailSeconds = 6;

    public static float[][] RenderLoop(Song song, ulong seed, double targetLufs)
    {
        ArgumentNullException.ThrowIfNull(song);
        int loop = Synth.Samples(song.LoopSeconds);
        int total = loop + Synth.Samples(TailSeconds);
        var left = new float[total];
        var right = new float[total];
        var reverbSend = new float[total];
        var echoSend = new float[total];

        foreach (var track in song.Tracks)
        {
            var mono = new float[total];
            var rng = new Rng(seed ^ Fnv(track.Name));
            foreach (var note in track.Notes)
            {
                double start = song.SecondsAt(note.Beat) + rng.Range(-track.Humanize, track.Humanize);
                double end = song.SecondsAt(note.Beat + note.Beats);
                double gate = Math.Max(0.02, (end - song.SecondsAt(note.Beat)) * track.GateScale);
                float velocity = Math.Clamp(note.Velocity * (1 + track.VelocityJitter * (float)rng.Range(-1, 1)), 0, 1);
                int offset = Synth.Samples(start);
                if (offset < 0) offset += loop; // a note pushed just before the downbeat belongs to the loop's end
                if (offset >= loop) offset -= loop;
                track.Instrument.Play(mono, offset, Synth.MidiToHz(note.Note), gate, velocity, rng.Fork());
            }
            if (Environment.GetEnvironmentVariable("SOUNDGEN_TRACKS") == "1")
                Console.Error.WriteLine($"{song.Name}/{track.Name}: {Synth.GainToDb(Math.Sqrt(mono.Average(x => (double)x * x)) * track.Gain):0.0} dB RMS, peak {Synth.GainToDb(Mix.Peak(mono) * track.Gain):0.0}");
            Mix.AddPanned(left, right, mono, track.Gain, track.Pan);
            if (track.ReverbSend > 0) Mix.Add(reverbSend, mono, 0, track.Gain * track.ReverbSend);
            if (track.EchoSend > 0) Mix.Add(echoSend, mono, 0, track.Gain * track.EchoSend);
        }

        // Echo: slightly different times left and right give width without hollowing the mono sum.
        var echoLeft = new Echo(song.EchoBeats * song.SecondsPerBeat, song.EchoFeedback);
        var echoRight = new Echo(song.EchoBeats * song.SecondsPerBeat * 1.02, song.EchoFeedback);
        for (int i = 0; i < total; i++)
        {
            left[i] += echoLeft.Process(echoSend[i]);
            right[i] += echoRight.Process(echoSend[i]);
            reverbSend[i] += echoSend[i] * 0.3f;
        }
        new Reverb(song.ReverbRoom, song.ReverbDamping).Process(reverbSend, left, right, song.ReverbWet);

        var outLeft = Wrap(left, loop);
        var outRight = Wrap(right, loop);
        MasterBus(outLeft, outRight, targetLufs);
        return [outLeft, outRight];
    }

    /// <summary>
    /// Renders a short phrase once (jingles, stingers) and folds it to mono: the effects source is mono.
    /// Length is the written bars plus <paramref name="tailSeconds"/>; the caller trims and normalises.
    /// </summary>
    public static float[] RenderOnce(Song song, ulong seed, double tailSeconds = 1.5)
    {
        ArgumentNullException.ThrowIfNull(song);
        int total = Synth.Samples(song.LoopSeconds + tailSeconds);
        var dry = new float[total];
        var send = new float[total];
        foreach (var track in song.Tracks)
        {
            var mono = new float[total];
            var rng = new Rng(seed ^ Fnv(track.Name));
            foreach (var note in track.Notes)
            {
                double start = Math.Max(0, song.SecondsAt(note.Beat) + rng.Range(0, track.Humanize));
                double gate = Math.Max(0.02, (song.SecondsAt(note.Beat + note.Beats) - song.SecondsAt(note.Beat)) * track.GateScale);
                track.Instrument.Play(mono, Synth.Samples(start), Synth.MidiToHz(note.Note), gate, note.Velocity, rng.Fork());
            }
            Mix.Add(dry, mono, 0, track.Gain);
            if (track.ReverbSend > 0) Mix.Add(send, mono, 0, track.Gain * track.ReverbSend);
        }
        var roomLeft = new float[total];
        var roomRight = new float[total];
        new Reverb(song.ReverbRoom, song.ReverbDamping).Process(send, roomLeft, roomRight, song.ReverbWet);
        for (int i = 0; i < total; i++) dry[i] += 0.5f * (roomLeft[i] + roomRight[i]);
        return dry;
    }

    /// <summary>Folds everything past the loop length back onto its start.</summary>
    private static float[] Wrap(float[] signal, int loop)
    {
        var result = signal[..loop];
        for (int i = loop; i < signal.Length; i++) result[(i - loop) % loop] += signal[i];
        return result;
    }

    /// <summary>Removes rumble (circularly, so the filter state wraps), sets the loudness, then limits peaks as a loop.</summary>
    private static void MasterBus(float[] left, float[] right, double targetLufs)
    {
        foreach (var channel in new[] { left, right })
        {
            // Run the high-pass twice round the loop and keep the second pass: its state at the start equals the end's.
            var hp = new Biquad(FilterKind.HighPass, 35, 0.6);
            foreach (var x in channel) hp.Process(x);
            for (int i = 0; i < channel.Length; i++) channel[i] = hp.Process(channel[i]);
        }
        double lufs = Loudness.Integrated(left, right);
        float gain = Synth.DbToGain(targetLufs - lufs);
        Mix.Scale(left, gain);
        Mix.Scale(right, gain);
        Limiter.Process([left, right], ceilingDb: -1.5, circular: true);
    }

    /// <summary>Stable 64-bit FNV-1a of a name (string.GetHashCode differs per process).</summary>
    public static ulong Fnv(string text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
