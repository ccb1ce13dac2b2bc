namespace Glimfold.SoundGen.Dsp;

/// <summary>Buffer operations used when assembling a sound. All act on float samples at 44.1 kHz, full scale = 1.</summary>
public static class Mix
{
    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at a sample offset; the part past the end is dropped.</summary>
    public static void Add(float[] target, float[] source, int offset, float gain = 1)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(source.Length, target.Length - offset);
        for (int i = start; i < end; i++) target[offset + i] += source[i] * gain;
    }

    /// <summary>Constant-power pan of a mono source into a stereo pair; pan -1 (left) .. 1 (right).</summary>
    public static void AddPanned(float[] left, float[] right, float[] source, float gain, float pan)
    {
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        float gl = (float)(Math.Cos(angle) * Math.Sqrt(2)) * gain, gr = (float)(Math.Sin(angle) * Math.Sqrt(2)) * gain;
        int n = Math.Min(source.Length, left.Length);
        for (int i = 0; i < n; i++)
        {
            left[i] += source[i] * gl;
            right[i] += source[i] * gr;
        }
    }

    public static float Peak(params float[][] channels)
    {
        float peak = 0;
        foreach (var c in channels)
            foreach (var x in c)
                peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    public static void Scale(float[] buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Scales so the highest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void NormalizePeak(float[] buffer, double peakDb = -1)
    {
        float peak = Peak(buffer);
        if (peak > 0) Scale(buffer, Synth.DbToGain(peakDb) / peak);
    }

    /// <summary>Removes DC with a gentle 20 Hz high-pass (synthesised thumps can leave an offset).</summary>
    public static void RemoveDc(float[] buffer)
    {
        var hp = new Biquad(FilterKind.HighPass, 20, 0.6);
        hp.ProcessInPlace(buffer);
    }

    /// <summary>
    /// Cuts silence (below <paramref name="thresholdDb"/> of the peak: reverb tails under it are inaudible
    /// over the game) from both ends, then applies short raised-cosine fades so the first and last samples
    /// are exactly zero: no click when the clip starts or stops.
    /// </summary>
    public static float[] TrimAndFade(float[] buffer, double thresholdDb = -42, double fadeInSeconds = 0.0015)
    {
        float threshold = Peak(buffer) * Synth.DbToGain(thresholdDb);
        int first = Array.FindIndex(buffer, x => Math.Abs(x) > threshold);
        int last = Array.FindLastIndex(buffer, x => Math.Abs(x) > threshold);
        if (first < 0) return new float[Synth.Samples(0.01)];
        first = Math.Max(0, first - Synth.Samples(0.001));
        last = Math.Min(buffer.Length - 1, last + Synth.Samples(0.005));
        var result = buffer[first..(last + 1)];
        // Long sounds end in a reverb tail: a longer fade lets it die away instead of stopping.
        double seconds = (double)result.Length / Synth.SampleRate;
        FadeEdges(result, fadeInSeconds, seconds > 0.5 ? 0.15 : 0.03);
        return result;
    }

    public static void FadeEdges(float[] buffer, double fadeInSeconds, double fadeOutSeconds)
    {
        int fin = Math.Min(buffer.Length / 2, Math.Max(1, Synth.Samples(fadeInSeconds)));
        int fout = Math.Min(buffer.Length / 2, Math.Max(1, Synth.Samples(fadeOutSeconds)));
        for (int i = 0; i < fin; i++) buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fin));
        for (int i = 0; i < fout; i++) buffer[buffer.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fout));
    }

    /// <summary>Gentle saturation: linear up to about 0.5, bending smoothly to approach ±1.</summary>
    public static float SoftClip(float x) => (float)Math.Tanh(x);
}
