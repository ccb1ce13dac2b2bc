namespace Glimfold.SoundGen.Dsp;

/// <summary>
/// Integrated loudness in LUFS after the broadcast loudness recommendation: K-weighting (a high shelf
/// for the head, a 38 Hz high-pass), 400 ms blocks overlapping by 75 %, an absolute gate at -70 LUFS and
/// a relative gate 10 LU below the ungated level. Used to set the music level and by the self-check.
/// </summary>
public static class Loudness
{
    public static double Integrated(params float[][] channels)
    {
        int n = channels[0].Length;
        var weightedSquares = new double[n];
        foreach (var channel in channels)
        {
            var shelf = HeadShelf();
            var highPass = LowCut();
            for (int i = 0; i < n; i++)
            {
                double y = highPass.Process(shelf.Process(channel[i]));
                weightedSquares[i] += y * y;
            }
        }

        int block = Synth.Samples(0.4), hop = block / 4;
        var blocks = new List<double>();
        for (int start = 0; start + block <= n; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++) sum += weightedSquares[i];
            blocks.Add(sum / block);
        }
        if (blocks.Count == 0)
        {
            double all = weightedSquares.Sum() / Math.Max(1, n);
            return ToLufs(all);
        }

        var loudEnough = blocks.Where(b => ToLufs(b) > -70).ToList();
        if (loudEnough.Count == 0) return -70;
        double relativeGate = ToLufs(loudEnough.Average()) - 10;
        var gated = loudEnough.Where(b => ToLufs(b) > relativeGate).ToList();
        return ToLufs(gated.Average());
    }

    private static double ToLufs(double meanSquare) => -0.691 + 10 * Math.Log10(Math.Max(meanSquare, 1e-20));

    private static Biquad HeadShelf()
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / Synth.SampleRate);
        double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return Biquad.FromCoefficients((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad LowCut()
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / Synth.SampleRate);
        double a0 = 1 + k / q + k * k;
        return Biquad.FromCoefficients(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}
