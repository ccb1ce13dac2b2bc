using Glimfold.SoundGen.Dsp;
using Glimfold.SoundGen.Instruments;

namespace Glimfold.SoundGen.Effects;

/// <summary>Interface sounds: clicks, chimes, the page swish, coins and the countdown. Short and soft: heard hundreds of times.</summary>
public static class UiSounds
{
    /// <summary>Generic button: a soft rounded "pop", a sine whose pitch falls fast, with a tiny felt tap.</summary>
    public static float[] ClickMain(Rng rng)
    {
        var b = Fx.Buffer(0.12);
        Fx.Tone(b, 0, 0.11, Waveform.Sine, t => 380 + 820 * Fx.Exp(t, 0.012), t => Fx.Hit(t, 0.0015, 0.028));
        Fx.Tone(b, 0, 0.06, Waveform.Sine, t => 760 + 900 * Fx.Exp(t, 0.01), t => 0.18 * Fx.Hit(t, 0.001, 0.012));
        Fx.Noise(b, rng, 0, 0.02, _ => 2500, t => 0.25 * Fx.Exp(t, 0.003));
        Fx.LowPass(b, 5000);
        return b;
    }

    /// <summary>Play button: brighter, two rising mallet notes (G5 then C6) on a pop.</summary>
    public static float[] ClickPlay(Rng rng)
    {
        var b = Fx.Buffer(0.7);
        Fx.Tone(b, 0, 0.08, Waveform.Sine, t => 500 + 900 * Fx.Exp(t, 0.01), t => 0.5 * Fx.Hit(t, 0.001, 0.02));
        var marimba = Mallet.Marimba();
        var glock = Mallet.Glockenspiel();
        Fx.Note(b, marimba, 0.0, 79, 0.1, 0.9f, rng);
        Fx.Note(b, marimba, 0.075, 84, 0.1, 1f, rng);
        Fx.Note(b, glock, 0.075, 96, 0.1, 0.35f, rng);
        return Fx.Room(b, 0.35f, 0.35, 0.3);
    }

    /// <summary>Settings button: a wooden "click-clack" of a switch, two knocks a fourth apart.</summary>
    public static float[] ClickSettings(Rng rng)
    {
        var b = Fx.Buffer(0.2);
        foreach (var (start, hz, level) in new[] { (0.0, 1250.0, 1.0), (0.065, 940.0, 0.8) })
        {
            Fx.Tone(b, start, 0.08, Waveform.Sine, t => hz * (1 + 0.25 * Fx.Exp(t, 0.004)), t => level * Fx.Hit(t, 0.0008, 0.016));
            Fx.Tone(b, start, 0.04, Waveform.Sine, t => hz * 2.7, t => level * 0.25 * Fx.Hit(t, 0.0005, 0.006));
            Fx.Noise(b, rng, start, 0.015, _ => 3200, t => level * 0.3 * Fx.Exp(t, 0.002));
        }
        return b;
    }

    /// <summary>Choosing a level: a bubbly rising "bloop" topped by a bright ping.</summary>
    public static float[] ClickLevel(Rng rng)
    {
        var b = Fx.Buffer(0.6);
        Fx.Tone(b, 0, 0.12, Waveform.Sine, t => Synth.Glide(320, 960, t, 0.08), t => Fx.Hit(t, 0.004, 0.05));
        Fx.Tone(b, 0, 0.12, Waveform.Triangle, t => Synth.Glide(320, 960, t, 0.08), t => 0.2 * Fx.Hit(t, 0.004, 0.04), lowPassHz: 3000);
        Fx.Note(b, Mallet.Glockenspiel(), 0.06, 88, 0.1, 0.5f, rng);
        return Fx.Room(b, 0.3f, 0.35, 0.3);
    }

    /// <summary>Hint: a small magic chime, a quick rising C-E-G-C on bells with a shimmer.</summary>
    public static float[] HintChime(Rng rng)
    {
        var b = Fx.Buffer(1.4);
        var chime = Mallet.Chime();
        int[] notes = [84, 88, 91, 96];
        for (int k = 0; k < notes.Length; k++)
            Fx.Note(b, chime, 0.07 * k, notes[k], 0.2, 0.75f + 0.05f * k, rng);
        Fx.Sparkle(b, rng, 0.25, 5, 0.5, 0.18f, 96, 106);
        return Fx.Room(b, 0.5f, 0.6, 0.8);
    }

    /// <summary>A star popping into the win popup: a bright two-note chime with a pinch of sparkle.</summary>
    public static float[] StarDing(Rng rng)
    {
        var b = Fx.Buffer(0.9);
        var chime = Mallet.Chime();
        Fx.Note(b, chime, 0, 88, 0.12, 0.7f, rng);
        Fx.Note(b, chime, 0.06, 95, 0.2, 0.8f, rng);
        Fx.Sparkle(b, rng, 0.08, 3, 0.3, 0.14f, 98, 106);
        return Fx.Room(b, 0.35f, 0.4, 0.5);
    }

    /// <summary>The hand touching something while aiming: one soft, short ding.</summary>
    public static float[] ContactTrue(Rng rng)
    {
        var b = Fx.Buffer(0.6);
        Fx.Tone(b, 0, 0.55, Waveform.Sine, _ => 1318.5, t => Fx.Hit(t, 0.002, 0.12), t => (3.5, 1.2 * Fx.Exp(t, 0.05)));
        Fx.Tone(b, 0, 0.4, Waveform.Sine, _ => 2637, t => 0.2 * Fx.Hit(t, 0.001, 0.05));
        return Fx.Room(b, 0.25f, 0.35, 0.3);
    }

    /// <summary>Level list dragged: a short paper swish, band noise sweeping up then settling.</summary>
    public static float[] PageSwish(Rng rng)
    {
        var b = Fx.Buffer(0.32);
        Fx.Noise(b, rng, 0, 0.3, t => 1200 + 5000 * Math.Sin(Math.PI * Math.Min(1, t / 0.3)),
            t => Math.Sin(Math.PI * Math.Min(1, t / 0.28)) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 18 * t)), true, 0.3);
        Fx.Noise(b, rng, 0.02, 0.2, _ => 700, t => 0.3 * Math.Sin(Math.PI * Math.Min(1, t / 0.2)), true, 0.2);
        return b;
    }

    /// <summary>Coin pickup: the bright two-step "ka-ching" of a coin, B5 then E6 on a bell-square blend.</summary>
    public static float[] CoinPickup(Rng rng)
    {
        var b = Fx.Buffer(0.6);
        foreach (var (start, hz, dur) in new[] { (0.0, 987.8, 0.08), (0.07, 1318.5, 0.5) })
        {
            Fx.Tone(b, start, dur, Waveform.Sine, _ => hz, t => Fx.Hit(t, 0.001, dur > 0.1 ? 0.14 : 0.05), t => (2.0, 1.6 * Fx.Exp(t, 0.08)));
            Fx.Tone(b, start, dur, Waveform.Square, _ => hz, t => 0.12 * Fx.Hit(t, 0.001, dur > 0.1 ? 0.09 : 0.04), lowPassHz: 5000);
        }
        Fx.Tone(b, 0.07, 0.3, Waveform.Sine, _ => 5274, t => 0.08 * Fx.Hit(t, 0.001, 0.05));
        return Fx.Room(b, 0.2f, 0.3, 0.25);
    }

    /// <summary>Coin counter tick: a tiny metallic "tink", short enough to repeat ten times a second.</summary>
    public static float[] CoinTick(Rng rng)
    {
        var b = Fx.Buffer(0.09);
        Fx.Tone(b, 0, 0.08, Waveform.Sine, _ => 2637, t => Fx.Hit(t, 0.0008, 0.018), t => (2.76, 0.8 * Fx.Exp(t, 0.01)));
        Fx.Noise(b, rng, 0, 0.01, _ => 6000, t => 0.2 * Fx.Exp(t, 0.0015));
        return b;
    }

    /// <summary>Countdown tick: a clock's woody "tick" with a little low body.</summary>
    public static float[] CountdownTick(Rng rng)
    {
        var b = Fx.Buffer(0.1);
        Fx.Tone(b, 0, 0.06, Waveform.Sine, t => 1900 * (1 + 0.2 * Fx.Exp(t, 0.003)), t => Fx.Hit(t, 0.0005, 0.01));
        Fx.Tone(b, 0, 0.09, Waveform.Sine, t => 420, t => 0.45 * Fx.Hit(t, 0.001, 0.025));
        Fx.Noise(b, rng, 0, 0.01, _ => 4000, t => 0.3 * Fx.Exp(t, 0.0012));
        return b;
    }

    /// <summary>Time's up: a comic alarm bell, three quick rings and a last longer one.</summary>
    public static float[] CountdownTimeout(Rng rng)
    {
        var b = Fx.Buffer(1.4);
        double[] starts = [0, 0.13, 0.26, 0.45];
        for (int k = 0; k < starts.Length; k++)
        {
            bool last = k == starts.Length - 1;
            double tau = last ? 0.35 : 0.09;
            Fx.Tone(b, starts[k], last ? 1.0 : 0.25, Waveform.Sine, t => 1568 * (1 + 0.004 * Math.Sin(2 * Math.PI * 30 * t)),
                t => Fx.Hit(t, 0.001, tau), t => (2.41, 2.0 * Fx.Exp(t, 0.06)));
            Fx.Tone(b, starts[k], last ? 1.0 : 0.25, Waveform.Sine, _ => 1568 * 2.76, t => 0.2 * Fx.Hit(t, 0.001, tau * 0.5));
        }
        return Fx.Room(b, 0.3f, 0.4, 0.5);
    }
}
