namespace Glimfold.SoundGen.Dsp;

/// <summary>
/// Offline look-ahead peak limiter. The gain a peak needs is reached by a ramp over the few milliseconds
/// before it (no clipped or distorted transients) and recovers with the release time. Works on a
/// linked set of channels and can treat the buffer as a loop, so a music loop's gain at its end
/// matches its start and the seam stays clean. Cost: O(samples x look-ahead), well under a second for a loop.
/// </summary>
public static class Limiter
{
    public static void Process(float[][] channels, double ceilingDb = -1, double lookAheadSeconds = 0.003,
        double releaseSeconds = 0.1, bool circular = false)
    {
        int n = channels[0].Length;
        if (n == 0) return;
        float ceiling = Synth.DbToGain(ceilingDb);
        int look = Math.Max(1, Synth.Samples(lookAheadSeconds));
        var need = new float[n];
        for (int i = 0; i < n; i++)
        {
            float peak = 0;
            foreach (var c in channels) peak = Math.Max(peak, Math.Abs(c[i]));
            need[i] = peak > ceiling ? ceiling / peak : 1;
        }

        float At(float[] values, int i) => circular ? values[((i % n) + n) % n] : i >= 0 && i < n ? values[i] : 1;

        // Smallest need over the window ahead [i, i + look].
        var ahead = new float[n];
        for (int i = 0; i < n; i++)
        {
            float m = 1;
            for (int k = 0; k <= look; k++) m = Math.Min(m, At(need, i + k));
            ahead[i] = m;
        }

        // Falls at once, rises with the release time constant; a loop runs twice so its state wraps.
        float rel = (float)(1 - Math.Exp(-1.0 / (releaseSeconds * Synth.SampleRate)));
        var gain = new float[n];
        float g = 1;
        for (int pass = 0; pass < (circular ? 2 : 1); pass++)
            for (int i = 0; i < n; i++)
                gain[i] = g = Math.Min(ahead[i], g + (1 - g) * rel);

        // Averaging over the look-ahead turns each drop into a ramp that is complete by the peak.
        var smooth = new float[n];
        double sum = 0;
        for (int k = 1; k <= look; k++) sum += At(gain, -k);
        for (int i = 0; i < n; i++)
        {
            sum += gain[i] - At(gain, i - look);
            smooth[i] = (float)(sum / look);
        }

        foreach (var c in channels)
            for (int i = 0; i < n; i++)
                c[i] = Math.Clamp(c[i] * smooth[i], -ceiling, ceiling);
    }
}
