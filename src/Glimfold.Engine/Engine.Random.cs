namespace Glimfold.Engine;

public sealed partial class Engine
{
    private Random? _random;

    /// <summary>
    /// The game's source of randomness (main thread only): seeded by <see cref="EngineOptions.RandomSeed"/> when it
    /// is given, so a test or a replay draws the same values; otherwise a fresh seed per engine.
    /// </summary>
    public Random Random => _random ??= Options.RandomSeed is { } seed ? new Random(seed) : new Random();
}
