// Usage: Glimfold.GameChild DATA_DIR
// Plays level after level on the save in DATA_DIR, announcing each moment on standard output, until killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Glimfold.GameChild DATA_DIR");
    return 2;
}
return Glimfold.KillDrill.Child(args[0]);
