using Glimfold.Drills;
using System.Diagnostics;
using System.Globalization;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Storage;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Bench;

/// <summary>
/// Every reader of outside input, engine and game, fed 100,000 seeded damaged inputs (<see cref="FuzzRun"/>), then
/// damaged fonts rasterised through FontStashSharp in a child process: 20,000 copies through the font check
/// first (none that passes may end the child), and, for contrast, 400 handed over unchecked (ends counted).
/// Run: dotnet run -c Release --project tools/Glimfold.Bench -- fuzz
/// </summary>
public static class FuzzBench
{
    public const int InputsPerReader = 100_000;
    private const int CheckedFonts = 20_000;
    private const int UncheckedFonts = 400;
    public const string ChildMode = "font-child";

    public static void Run(BenchReport report)
    {
        var engine = new GameEngine(new EngineOptions { Headless = true });
        engine.Prefs = PreferenceStore.InMemory();
        GamePrefs.Store = engine.Prefs;
        var readers = EngineFuzzReaders.All(engine.Options.ContentRoot).Concat(GameFuzzReaders.All(engine)).ToList();
        var faults = 0;
        foreach (var reader in readers)
        {
            var result = FuzzRun.Run(reader, InputsPerReader, seed: 7);
            Console.WriteLine(result);
            foreach (var fault in result.Faults.Where(f => f.Length > 0).Take(5)) Console.WriteLine("  fault " + fault);
            report.Add($"fuzz {reader.Name} faults", result.Faults.Count, "count");
            report.Add($"fuzz {reader.Name} refused", result.Refused, "count");
            report.Add($"fuzz {reader.Name} slowest", result.SlowestMs, "ms");
            faults += result.Faults.Count;
        }
        report.Add("fuzz faults (all readers)", faults, "count");
        Rasterise(report, engine.Options.ContentRoot);
    }

    private static void Rasterise(BenchReport report, string content)
    {
        // The child makes the same damaged copies from the seed itself: nothing is written to disk.
        var (checkedEnds, checkedMs, refused) = RunChildren(content, "checked", CheckedFonts);
        report.Add($"damaged fonts made for the checked run", CheckedFonts, "count");
        report.Add("fonts refused by the check", refused, "count");
        report.Add("fonts passing the check rasterised in the child", CheckedFonts - refused, "count");
        report.Add("child ends on checked fonts", checkedEnds, "count");
        report.Add("child time on checked fonts", checkedMs / 1000, "s");
        var (uncheckedEnds, _, _) = RunChildren(content, "unchecked", UncheckedFonts);
        report.Add($"child ends on {UncheckedFonts} unchecked damaged fonts", uncheckedEnds, "count");
    }

    // Runs the child over damaged copies 0..count-1; when one ends the child, starts another after it.
    // Returns the ends, the time, and how many copies the check refused.
    private static (int Ends, double Ms, int Refused) RunChildren(string content, string mode, int count)
    {
        var ends = 0;
        var next = 0;
        var refused = new HashSet<int>();
        var watch = Stopwatch.StartNew();
        while (next < count)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(FuzzBench).Assembly.Location);
            foreach (var a in new[] { ChildMode, content, mode, next.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            var last = next - 1;
            var open = -1;
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("begin ", StringComparison.Ordinal)) open = int.Parse(line[6..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("refused ", StringComparison.Ordinal)) refused.Add(int.Parse(line[8..], CultureInfo.InvariantCulture));
                else if (line.StartsWith("done ", StringComparison.Ordinal)) last = int.Parse(line[5..], CultureInfo.InvariantCulture);
            }
            child.WaitForExit();
            if (child.ExitCode == 0 && last == count - 1) break;
            ends++;
            next = Math.Max(open, last) + 1; // past the font that ended it
        }
        return (ends, watch.Elapsed.TotalMilliseconds, refused.Count);
    }

    /// <summary>The child: damaged copies <paramref name="from"/>..<paramref name="count"/>-1 of the shipped fonts (made
    /// from a fixed seed), each through the font check when <paramref name="mode"/> is "checked", then loaded by
    /// FontStashSharp's reader and its glyphs measured, kerned and rasterised, as the window's text drawing does.</summary>
    public static int Child(string content, string mode, int from, int count)
    {
        var samples = EngineFuzzReaders.Fonts(content).Samples;
        var mutator = new InputMutator(mode == "checked" ? 99 : 98);
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        var buffer = new byte[512 * 512];
        var random = new Random(5);
        var output = Console.Out;
        for (var i = 0; i < count; i++)
        {
            var bytes = mutator.Mutate(samples[mutator.Random.Next(samples.Count)], samples[mutator.Random.Next(samples.Count)]);
            if (i < from) continue;
            output.WriteLine($"begin {i}");
            output.Flush();
            if (mode == "checked" && FontFileCheck.Problem(bytes) is not null)
            {
                output.WriteLine($"refused {i}");
                output.WriteLine($"done {i}");
                continue;
            }
            try
            {
                var source = loader.Load(bytes);
                source.GetMetricsForSize(32, out _, out _, out _);
                var previous = -1;
                for (var k = 0; k < 80; k++)
                {
                    var cp = k < 60 ? 32 + random.Next(0x250) : random.Next(0x110000);
                    if (source.GetGlyphId(cp) is not int glyph) continue;
                    source.GetGlyphMetrics(glyph, 32, out _, out var x0, out var y0, out var x1, out var y1);
                    if (previous >= 0) source.GetGlyphKernAdvance(previous, glyph, 32);
                    int w = x1 - x0, h = y1 - y0;
                    if (w > 0 && h > 0 && w <= 512 && h <= 512) source.RasterizeGlyphBitmap(glyph, 32, buffer, 0, w, h, w);
                    previous = glyph;
                }
                (source as IDisposable)?.Dispose();
            }
            catch (Exception e) when (e is not AccessViolationException)
            {
                // A managed refusal is the reader failing cleanly.
            }
            output.WriteLine($"done {i}");
            output.Flush();
        }
        return 0;
    }
}
