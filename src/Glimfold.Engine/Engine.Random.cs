namespace Glimfold.Engine;

public sealed partial class Engine
{
    private Random? _random;

    /// <summary>
    /// The game's source of randomness (main thread only): seeded by <see cref="EngineOptions.RandomSeed"/> when it
    /// is given, so a test or a replay draws the same values; otherwise a fresh seed per engine.
    /// </summary>
    public Random Random => _random ??= Options.RandomSeed is { } seed ? new Random(seed) : FreshRandom();

    // The one place a random source is made without a seed: an engine nobody seeds plays differently every run.
#pragma warning disable RS0030
    private static Random FreshRandom() => new();
#pragma warning restore RS0030
}
