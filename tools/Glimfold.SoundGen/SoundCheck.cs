using Glimfold.SoundGen.Dsp;
using Glimfold.SoundGen.Output;

namespace Glimfold.SoundGen;

/// <summary>
/// Verifies a folder of generated sounds against the catalogue: format, length, peak level, clipping,
/// silent edges of one-shots, and for loops a clean seam (the join is no sharper than the signal itself
/// ever is, and the level on both sides of it matches). Music is also checked for loudness and for
/// playing back well in mono. Prints one line per file; returns the number of problems found.
/// </summary>
public static class SoundCheck
{
    public static int Run(string directory, TextWriter log)
    {
        int problems = 0;
        void Fail(string file, string message)
        {
            problems++;
            log.WriteLine($"  FAIL {file}: {message}");
        }

        log.WriteLine($"{"file",-26} {"length",8} {"ch",2} {"peak dBFS",9} {"RMS dBFS",9}  notes");
        long totalBytes = 0;
        foreach (var asset in Catalogue.All)
        {
            string path = Path.Combine(directory, asset.FileName);
            if (!File.Exists(path))
            {
                Fail(asset.FileName, "missing");
                continue;
            }
            totalBytes += new FileInfo(path).Length;
            var wav = WavFile.Read(path, out string? problem);
            if (wav is null)
            {
                Fail(asset.FileName, problem ?? "unreadable");
                continue;
            }

            var notes = new List<string>();
            int expectedChannels = asset.Kind == SoundKind.Music ? 2 : 1;
            if (wav.SampleRate != Synth.SampleRate) Fail(asset.FileName, $"sample rate {wav.SampleRate}");
            if (wav.Channels.Length != expectedChannels) Fail(asset.FileName, $"{wav.Channels.Length} channels, expected {expectedChannels}");
            if (wav.Seconds < asset.MinSeconds || wav.Seconds > asset.MaxSeconds)
                Fail(asset.FileName, $"length {wav.Seconds:0.000} s outside {asset.MinSeconds}-{asset.MaxSeconds} s");

            double peakDb = Synth.GainToDb(Mix.Peak(wav.Channels));
            double rmsDb = Synth.GainToDb(Math.Sqrt(wav.Channels.Average(c => c.Average(x => (double)x * x))));
            int clipped = wav.Channels.Sum(c => c.Count(x => Math.Abs(x) >= 32767f / 32768f));
            if (clipped > 0) Fail(asset.FileName, $"{clipped} samples at full scale");
            if (asset.Kind == SoundKind.Music ? peakDb > -0.99 : peakDb is > -0.5 or < -1.5)
                Fail(asset.FileName, $"peak {peakDb:0.00} dBFS");

            if (asset.Kind == SoundKind.Effect)
            {
                float first = wav.Channels[0][0], last = wav.Channels[0][^1];
                if (Math.Abs(first) > 3 / 32768f || Math.Abs(last) > 3 / 32768f)
                    Fail(asset.FileName, $"edges not silent (first {first * 32768:0}, last {last * 32768:0} LSB)");
            }
            else
            {
                foreach (var channel in wav.Channels)
                {
                    var (ok, detail) = CheckSeam(channel, asset.Music is { } song ? song().LoopSeconds / song().Bars : 0);
                    if (!ok) Fail(asset.FileName, detail);
                    else notes.Add(detail);
                }
            }

            if (asset.Kind == SoundKind.Music)
            {
                double lufs = Loudness.Integrated(wav.Channels);
                if (Math.Abs(lufs - Catalogue.MusicLufs) > 1.0) Fail(asset.FileName, $"loudness {lufs:0.0} LUFS");
                double correlation = Correlation(wav.Channels[0], wav.Channels[1]);
                var mono = wav.Channels[0].Zip(wav.Channels[1], (l, r) => 0.5f * (l + r)).ToArray();
                double monoDrop = Loudness.Integrated(mono, mono) - lufs;
                if (correlation < 0.3 || monoDrop < -3) Fail(asset.FileName, $"poor mono sum (correlation {correlation:0.00}, {monoDrop:0.0} dB)");
                notes.Insert(0, $"{lufs:0.0} LUFS, L/R corr {correlation:0.00}, mono {monoDrop:+0.0;-0.0} dB");
            }

            log.WriteLine($"{asset.FileName,-26} {wav.Seconds,7:0.000}s {wav.Channels.Length,2} {peakDb,9:0.00} {rmsDb,9:0.0}  {string.Join("; ", notes)}");
        }

        var known = Catalogue.All.Select(a => a.FileName).ToHashSet();
        foreach (string stray in Directory.EnumerateFiles(directory, "*.wav").Select(Path.GetFileName).Where(f => !known.Contains(f!))!)
            Fail(stray!, "not produced by this tool (stale file?)");

        log.WriteLine($"total {totalBytes / 1048576.0:0.0} MiB in {Catalogue.All.Count} files; {(problems == 0 ? "all checks passed" : $"{problems} problem(s)")}");
        return problems;
    }

    /// <summary>
    /// A click at the loop point shows as a jump or kink far sharper than anywhere else in the signal.
    /// Compares the first and second differences across the join with the 99.99th percentile of the same
    /// measures over the whole file, and the change of RMS between the 20 ms either side of the join
    /// with the same change at other bar lines.
    /// </summary>
    private static (bool Ok, string Detail) CheckSeam(float[] x, double barSeconds)
    {
        int n = x.Length;
        float At(int i) => x[((i % n) + n) % n];
        var d1 = new float[n];
        var d2 = new float[n];
        for (int i = 0; i < n; i++)
        {
            d1[i] = Math.Abs(At(i + 1) - At(i));
            d2[i] = Math.Abs(At(i - 1) - 2 * At(i) + At(i + 1));
        }
        // Measures that straddle the join: d1 at n-1, d2 at n-1 and 0. The percentiles are taken over the whole circle.
        float limit1 = Percentile(d1, 0.9999) + 2 / 32768f, limit2 = Percentile(d2, 0.9999) + 3 / 32768f;
        float jump = d1[n - 1], kink = Math.Max(d2[n - 1], d2[0]);
        // Level either side of the join, against the level changes at every other bar line of a song (the
        // downbeat may rightly be louder than the bar before it, but not more than other downbeats are),
        // or between neighbouring windows anywhere for a loop without bars.
        int window = Synth.Samples(0.02);
        double Rms(int start) => Math.Sqrt(Enumerable.Range(start, window).Average(i => (double)At(i) * At(i))) + 1e-5;
        double Step(int join) => Math.Abs(Synth.GainToDb(Rms(join - window)) - Synth.GainToDb(Rms(join)));
        double levelStep = Step(n), stepLimit;
        if (barSeconds > 0)
        {
            int bars = (int)Math.Round(n / (barSeconds * Synth.SampleRate));
            stepLimit = Enumerable.Range(1, bars - 1).Max(k => Step((int)Math.Round(k * barSeconds * Synth.SampleRate))) + 1;
        }
        else
        {
            var steps = Enumerable.Range(1, n / window - 1).Select(k => (float)Step(k * window)).ToArray();
            stepLimit = Math.Max(6, Percentile(steps, 0.99));
        }
        bool ok = jump <= limit1 && kink <= limit2 && levelStep <= stepLimit;
        return (ok, $"seam jump {jump * 32768:0}/{limit1 * 32768:0} LSB, level step {levelStep:0.0}/{stepLimit:0.0} dB");
    }

    private static float Percentile(float[] values, double p)
    {
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, p * sorted.Length)];
    }

    private static double Correlation(float[] a, float[] b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ab += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }
        return ab / Math.Sqrt(aa * bb + 1e-20);
    }
}
