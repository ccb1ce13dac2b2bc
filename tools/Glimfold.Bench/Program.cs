using Glimfold.Bench;

// Usage: Glimfold.Bench [mode]; each mode prints "name value unit" lines.
var mode = args.Length > 0 ? args[0] : "physics";
IEnumerable<(string Name, double Value, string Unit)> results = mode switch
{
    "physics" => PhysicsBench.Run(),
    _ => [],
};
var any = false;
foreach (var (name, value, unit) in results)
{
    any = true;
    Console.WriteLine($"{name} {value:0.###} {unit}");
}
if (!any)
{
    Console.Error.WriteLine($"Unknown mode '{mode}'. Modes: physics");
    return 1;
}
return 0;
