/*
 * Turns the arguments into a range of level numbers, keeps those whose lvN.json exists, and makes
 * one table row from each LevelFigures.Measure result. The table gathers in memory and goes to
 * standard output, while progress, usage and errors go to standard error, so redirected output
 * holds only the table. The exit code is 2 for bad arguments, 1 when the README markers aren't
 * found, and 0 at the end, even if some levels could not be measured.
 */
using System.Globalization;
using System.Text;
using Glimfold;
using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;
using Glimfold.LevelReport;

// The level report: plays every level headless and prints its figures as a markdown table; with --write, puts
// the table into content/levels/README.md between its figures markers.
//   dotnet run -c Release --project tools/Glimfold.LevelReport -- [--levels 1-20] [--write]

const string StartMarker = "<!-- figures:start -->", EndMarker = "<!-- figures:end -->";
// The rows use plain interpolation, which follows the current culture; without this, a comma
// locale would print 1,5 instead of 1.5.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var write = false;
int first = 1, last = 99;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--write": write = true; break;
        // With no value after it, --levels ends in the usage message. A single number gives one
        // part, so "7" means 7 to 7, and "3-8" means 3 to 8.
        case "--levels" when i + 1 < args.Length:
            var parts = args[++i].Split('-');
            if (!int.TryParse(parts[0], out first) || !int.TryParse(parts[^1], out last) || first < 1 || last < first)
            {
                Console.Error.WriteLine($"--levels: expected N or N-M, got '{args[i]}'");
                return 2;
            }
            break;
        default:
            Console.Error.WriteLine("usage: Glimfold.LevelReport [--levels N-M] [--write]");
            return 2;
    }
}

Log.AddSink(new ErrorsOnly()); // the game's info lines would bury the table
var levelsDir = Path.Combine(EngineOptions.DefaultContentRoot(), "levels");
var levels = Enumerable.Range(first, last - first + 1)
    .Where(n => File.Exists(Path.Combine(levelsDir, $"lv{n}.json"))).ToList();

var table = new StringBuilder();
table.AppendLine("| level | bends | path length | closest trap | seconds to win | starts at | detour left / right | straight drag |");
table.AppendLine("|---|---|---|---|---|---|---|---|");
foreach (var n in levels)
{
    var clock = System.Diagnostics.Stopwatch.StartNew();
    LevelFigures f;
    try { f = LevelFigures.Measure(n); }
    catch (Exception e)
    {
        Console.Error.WriteLine($"level {n}: could not be measured: {e.Message}");
        table.AppendLine(CultureInfo.InvariantCulture, $"| {n} | - | - | - | - | - | - | not measured |");
        continue;
    }
    var row = $"| {n} | {f.Bends} | {f.PathLength:0.0} | {(float.IsInfinity(f.ClosestTrap) ? "-" : f.ClosestTrap.ToString("0.00", CultureInfo.InvariantCulture))} | " +
              $"{(float.IsNaN(f.SecondsToWin) ? "no win" : f.SecondsToWin.ToString("0.0", CultureInfo.InvariantCulture))} | {f.StartAt:0.0} | " +
              $"{f.DetourLeft:0.0} / {f.DetourRight:0.0} | {Straight(f)} |";
    table.AppendLine(row);
    Console.Error.WriteLine($"level {n}: measured in {clock.Elapsed.TotalSeconds:0.0} s");
}
Console.Write(table);

if (write)
{
    // The target folder comes from the assembly's metadata, not from the content root searched
    // above; First throws if the entry is absent.
    var repositoryContent = typeof(ErrorsOnly).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .OfType<System.Reflection.AssemblyMetadataAttribute>().First(a => a.Key == "RepositoryContent").Value!;
    var readme = Path.Combine(repositoryContent, "levels", "README.md");
    var text = File.ReadAllText(readme);
    var a = text.IndexOf(StartMarker, StringComparison.Ordinal);
    var b = text.IndexOf(EndMarker, StringComparison.Ordinal);
    // Also catches a missing end marker: b is then -1, which is below any valid a.
    if (a < 0 || b < a)
    {
        Console.Error.WriteLine($"{readme}: the markers {StartMarker} and {EndMarker} are missing; nothing written");
        return 1;
    }
    // Both markers stay in the text so that the next run finds them again.
    var updated = text[..(a + StartMarker.Length)] + "\n" + table + text[b..];
    File.WriteAllText(readme, updated);
    Console.Error.WriteLine($"figures written into {readme}");
}
return 0;

// Below level 4 Measure plays no straight drag and leaves None, so the level is tested first;
// otherwise those rows would claim a wall.
static string Straight(LevelFigures f) => f.Level < 4 ? "-" : f.StraightDrag switch
{
    LevelOutcome.Lose => "loses to a trap",
    LevelOutcome.Win => "WINS",
    _ => "stops at a wall",
};

/// <summary>Passes only errors on, to standard error.</summary>
internal sealed class ErrorsOnly : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine(message);
    }
}
