using System.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Bench;

/// <summary>
/// Costs of the services: the share's crop and PNG encoding (both on a worker thread) of a busy 1080 x 1920
/// picture, parsing a remote list of 20 games, and the per-frame drain of an empty hand-over queue (time and
/// bytes allocated). Run: dotnet run -c Release --project tools/Glimfold.Bench -- services
/// </summary>
internal static class ServicesBench
{
    private const int W = 1080, H = 1920;

    public static void Run(BenchReport report)
    {
        var pixels = BusyPicture();
        var full = new Rect(0, 0, W, H);
        ImageCapturing.Crop(pixels, W, H, full, out _, out _);
        report.Add("share crop 1080x1920 (worker thread)", Median(9, () => ImageCapturing.Crop(pixels, W, H, full, out _, out _)), "ms");

        var crop = ImageCapturing.Crop(pixels, W, H, full, out var cw, out var ch)!;
        PngEncoder.Encode(crop, cw, ch);
        report.Add("share PNG encode 1080x1920 (worker thread)", Median(5, () => PngEncoder.Encode(crop, cw, ch)), "ms");

        var list = string.Join(";", Enumerable.Range(1, 20).Select(i => $"{i}-https://cdn.example/v{i}.mp4-https://store.example/g{i}-Game {i}"));
        CrossAdsList.Parse(list);
        report.Add("remote list parse (20 games)", Median(9, () => { for (var i = 0; i < 100; i++) CrossAdsList.Parse(list); }) * 10, "us");

        var queue = new MainThreadQueue();
        for (var i = 0; i < 1000; i++) queue.Drain();
        const int drains = 1_000_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < drains; i++) queue.Drain();
        sw.Stop();
        report.Add("empty queue drain", sw.Elapsed.TotalMilliseconds * 1e6 / drains, "ns");
        report.Add("empty queue drain allocation", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)drains, "bytes");
    }

    // Gradients, stripes and noise: roughly what a level's picture costs zlib.
    private static byte[] BusyPicture()
    {
        var px = new byte[W * H * 4];
        var rng = new Random(7);
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            var i = (y * W + x) * 4;
            px[i] = (byte)(x * 255 / W);
            px[i + 1] = (byte)((y / 40 % 2 == 0 ? 200 : 120) + rng.Next(8));
            px[i + 2] = (byte)((x + y) % 256);
            px[i + 3] = 255;
        }
        return px;
    }

    private static double Median(int runs, Action action)
    {
        var times = new double[runs];
        for (var r = 0; r < runs; r++)
        {
            var sw = Stopwatch.StartNew();
            action();
            times[r] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }
}
