using System.Diagnostics;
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
/// damaged fonts rasterised through FontStashSharp in a child process: the copies that pass the font check (none
/// may end the child), and, for contrast, copies handed over unchecked (ends counted).
/// Run: dotnet run -c Release --project tools/Glimfold.Bench -- fuzz
/// </summary>
public static class FuzzBench
{
    public const int InputsPerReader = 100_000;
    private const int CheckedFonts = 3000;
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
        var samples = EngineFuzzReaders.Fonts(content).Samples;
        var mutator = new InputMutator(99);
        var dir = Directory.CreateTempSubdirectory("glimfold-fuzz-fonts-").FullName;
        try
        {
            int refused = 0, passed = 0;
            var checkedDir = Directory.CreateDirectory(Path.Combine(dir, "checked")).FullName;
            while (passed < CheckedFonts)
            {
                var bytes = mutator.Mutate(samples[mutator.Random.Next(samples.Count)], samples[mutator.Random.Next(samples.Count)]);
                if (FontFileCheck.Problem(bytes) is not null) { refused++; continue; }
                File.WriteAllBytes(Path.Combine(checkedDir, $"{passed++:D5}.ttf"), bytes);
            }
            var uncheckedDir = Directory.CreateDirectory(Path.Combine(dir, "unchecked")).FullName;
            for (var i = 0; i < UncheckedFonts; i++)
                File.WriteAllBytes(Path.Combine(uncheckedDir, $"{i:D5}.ttf"), mutator.Mutate(samples[i % samples.Count]));

            var (checkedEnds, checkedMs) = RunChildren(checkedDir, passed);
            report.Add("fonts refused by the check (to get the passing copies)", refused, "count");
            report.Add("fonts passing the check rasterised in the child", passed, "count");
            report.Add("child ends on checked fonts", checkedEnds, "count");
            report.Add("child time on checked fonts", checkedMs / 1000, "s");
            var (uncheckedEnds, _) = RunChildren(uncheckedDir, UncheckedFonts);
            report.Add($"child ends on {UncheckedFonts} unchecked damaged fonts", uncheckedEnds, "count");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // Runs the child over the folder's fonts; when one ends the child, starts another after it. Returns the ends.
    private static (int Ends, double Ms) RunChildren(string folder, int count)
    {
        var ends = 0;
        var next = 0;
        var watch = Stopwatch.StartNew();
        while (next < count)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(FuzzBench).Assembly.Location);
            start.ArgumentList.Add(ChildMode);
            start.ArgumentList.Add(folder);
            start.ArgumentList.Add(next.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var child = Process.Start(start)!;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            var last = next - 1;
            var open = -1;
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("begin ", StringComparison.Ordinal)) open = int.Parse(line[6..]);
                else if (line.StartsWith("done ", StringComparison.Ordinal)) last = int.Parse(line[5..]);
            }
            child.WaitForExit();
            if (child.ExitCode == 0 && last == count - 1) break;
            ends++;
            next = Math.Max(open, last) + 1; // past the font that ended it
        }
        return (ends, watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>The child: each font from index <paramref name="from"/> loaded by FontStashSharp's reader and its
    /// glyphs measured, kerned and rasterised, as the window's text drawing does.</summary>
    public static int Child(string folder, int from)
    {
        var files = Directory.GetFiles(folder, "*.ttf").Order().ToArray();
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        var buffer = new byte[512 * 512];
        var random = new Random(5);
        for (var i = from; i < files.Length; i++)
        {
            Console.Out.WriteLine($"begin {i}");
            Console.Out.Flush();
            try
            {
                var source = loader.Load(File.ReadAllBytes(files[i]));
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
            Console.Out.WriteLine($"done {i}");
            Console.Out.Flush();
        }
        return 0;
    }
}
