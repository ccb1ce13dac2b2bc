using System.Globalization;
using Glimfold.Bench;

// Usage: dotnet run -c Release --project tools/Glimfold.Bench -- [MODE ...] [name=value ...]
// (no mode: every mode but startup). Prints "name: value unit" lines; exit 2 for an unknown mode.
// The fuzz mode's font child: not a mode of its own, started by the fuzz mode.
if (args.Length == 5 && args[0] == FuzzBench.ChildMode)
    return FuzzBench.Child(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture));
// The kill mode's child: plays levels on a save until killed.
if (args.Length == 2 && args[0] == KillBench.ChildMode) return Glimfold.Drills.KillDrill.Child(args[1]);
var modes = BenchModes.All;
foreach (var option in args.Where(a => a.Contains('=')))
    BenchModes.Options[option[..option.IndexOf('=')]] = option[(option.IndexOf('=') + 1)..];
var named = args.Where(a => !a.Contains('=')).ToArray();
var chosen = named.Length == 0 ? modes.Keys.Where(k => !BenchModes.OnlyByName.Contains(k)).ToArray() : named;
foreach (var name in chosen)
{
    if (!modes.ContainsKey(name))
    {
        Console.Error.WriteLine($"unknown mode '{name}'; modes: {string.Join(", ", modes.Keys)}");
        return 2;
    }
}
#if DEBUG
Console.Error.WriteLine("warning: a Debug build; run with -c Release for real figures");
#endif
var report = new BenchReport(Console.Out);
foreach (var name in chosen) modes[name](report);
return 0;
