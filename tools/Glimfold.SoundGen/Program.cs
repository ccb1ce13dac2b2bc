using Glimfold.SoundGen;

// Renders every sound of the game, or checks a folder of rendered sounds.
//   dotnet run --project tools/Glimfold.SoundGen -- content/sounds            (regenerate)
//   dotnet run --project tools/Glimfold.SoundGen -- --check content/sounds    (verify)
bool check = args.Contains("--check");
string[] paths = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
if (paths.Length != 1)
{
    Console.Error.WriteLine("usage: Glimfold.SoundGen [--check] <output folder>");
    return 2;
}

if (check) return SoundCheck.Run(paths[0], Console.Out) == 0 ? 0 : 1;

var clock = System.Diagnostics.Stopwatch.StartNew();
Generator.WriteAll(paths[0], Console.Out);
Console.WriteLine($"rendered {Catalogue.All.Count} files into {paths[0]} in {clock.Elapsed.TotalSeconds:0.0} s");
return SoundCheck.Run(paths[0], Console.Out) == 0 ? 0 : 1;
