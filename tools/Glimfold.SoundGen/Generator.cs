/*
 * Renders the sound catalogue to WAV files on several threads. WriteAll hands each entry to
 * Render, which picks a processing chain by kind and returns one sample array per channel. The
 * report lines wait in an array until the parallel loop ends, so the log follows catalogue order.
 */
using Glimfold.SoundGen.Dsp;
using Glimfold.SoundGen.Music;
using Glimfold.SoundGen.Output;

namespace Glimfold.SoundGen;

/// <summary>Renders catalogue entries to WAV files. Each asset has its own seeds, so rendering them in parallel changes no byte.</summary>
public static class Generator
{
    public static float[][] Render(SoundAsset asset)
    {
        switch (asset.Kind)
        {
            case SoundKind.Music:
                return SongRenderer.RenderLoop(asset.Music!(), asset.Seed, Catalogue.MusicLufs);
            case SoundKind.EffectLoop:
            {
                // A loop gets neither trim nor fade, since either would break the join between its
                // end and its start.
                var loop = asset.Effect!(new Rng(asset.Seed));
                Mix.NormalizePeak(loop, -1);
                return [loop];
            }
            default:
            {
                var raw = asset.Effect!(new Rng(asset.Seed));
                Mix.RemoveDc(raw);
                var trimmed = Mix.TrimAndFade(raw);
                // Scaling comes last so that the peak is set on the samples actually kept.
                Mix.NormalizePeak(trimmed, -1);
                return [trimmed];
            }
        }
    }

    public static void WriteAll(string directory, TextWriter log)
    {
        Directory.CreateDirectory(directory);
        var results = new (string Line, int Order)[Catalogue.All.Count];
        Parallel.For(0, Catalogue.All.Count, i =>
        {
            var asset = Catalogue.All[i];
            var channels = Render(asset);
            WavFile.Write(Path.Combine(directory, asset.FileName), channels, asset.Seed * 7919);
            // Each iteration writes only its own slot, so no lock is needed.
            results[i] = ($"{asset.FileName,-26} {channels[0].Length / (double)Synth.SampleRate,6:0.000} s  {(channels.Length == 2 ? "stereo" : "mono"),-6}", i);
        });
        foreach (var (line, _) in results) log.WriteLine(line);
    }
}
