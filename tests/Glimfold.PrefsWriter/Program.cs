using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Storage;

// Usage: Glimfold.PrefsWriter DB_PATH COUNT
// Writes "key<i>" = i for i = 0..COUNT-1, printing each index only after its write was committed, so whoever
// kills this process knows which keys must have survived.
// Usage: Glimfold.PrefsWriter game DATA_DIR
// Plays level after level on the save in DATA_DIR, announcing each moment on standard output, until killed.
if (args.Length == 2 && args[0] == "game") return Glimfold.Drills.KillDrill.Child(args[1]);
if (args.Length != 2 || !int.TryParse(args[1], out var count))
{
    Console.Error.WriteLine("usage: Glimfold.PrefsWriter DB_PATH COUNT | Glimfold.PrefsWriter game DATA_DIR");
    return 2;
}
Log.ClearSinks();
using var store = PreferenceStore.Open(args[0]);
if (!store.IsPersistent) return 1;
var stdout = Console.Out;
for (var i = 0; i < count; i++)
{
    if (!store.SetInt("key" + i, i)) return 1;
    stdout.WriteLine(i);
    stdout.Flush();
}
return 0;
