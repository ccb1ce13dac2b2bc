using Glimfold.Engine.Diagnostics;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold;

/// <summary>
/// The engine instance the game's static helpers run on (<see cref="Utility.Delay"/> uses its tween clock).
/// Set once by the game's start-up; the test host sets it for every fresh engine.
/// </summary>
public static class GameRuntime
{
    private static GameEngine? _engine;

    public static GameEngine Engine
    {
        get => _engine ?? throw new InvalidOperationException("The game has not been started on an engine yet.");
        set => _engine = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasEngine => _engine is not null;

    /// <summary>
    /// The development keys (F1 win, F2 lose, F3 share) answer only when the program was started with --dev; a
    /// normal start ignores them.
    /// </summary>
    public static bool DevKeys { get; set; }

    /// <summary>--editor: open the level workshop at start, on this level file ("" = a new level); null = a normal start.</summary>
    public static string? WorkshopStart { get; set; }

    /// <summary>Forgets the engine and the development switch (<see cref="GameStatics.Reset"/>).</summary>
    internal static void Reset()
    {
        _engine = null;
        DevKeys = false;
        WorkshopStart = null;
    }

    internal static void LogMissingEngine(string what) => Log.Error($"{what}: the game has no engine yet; ignored.");
}
