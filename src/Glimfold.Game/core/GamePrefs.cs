using Glimfold.Engine.Storage;

namespace Glimfold;

/// <summary>
/// The preference store the game's static facades (<see cref="SectionSettings"/>, <see cref="PrefsBool"/>, the skin
/// records) read and write. The game's start-up points it at the engine's store; until then (and in tests that do
/// not set it) an in-memory store keeps the values.
/// </summary>
public static class GamePrefs
{
    private static PreferenceStore _store = PreferenceStore.InMemory();

    public static PreferenceStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to a fresh in-memory store, as before the first start.</summary>
    internal static void Reset() => _store = PreferenceStore.InMemory();
}
