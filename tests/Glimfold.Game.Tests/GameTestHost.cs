using Glimfold.Engine;
using Glimfold.Engine.Storage;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Game.Tests;

/// <summary>
/// A fresh headless engine for one game test, with the game's statics (engine, store, event tables) reset.
/// Steps frames of exactly 1/60 s.
/// </summary>
public sealed class GameTestHost
{
    public const float Dt = 1f / 60f;

    public GameTestHost()
    {
        Engine = new GameEngine(new EngineOptions { Headless = true });
        Engine.Prefs = PreferenceStore.InMemory();
        GameRuntime.Engine = Engine;
        GamePrefs.Store = Engine.Prefs;
        HandlerTables.ResetAll();
        GameController.ResetStatics();
        UIController.ResetStatics();
        SoundManager.ResetStatics();
    }

    public GameEngine Engine { get; }

    /// <summary>
    /// Starts the game's main scene on this host's engine at a screen of <paramref name="width"/> x
    /// <paramref name="height"/> pixels; the screen choice happens at the first frame, as in the game.
    /// </summary>
    public GameTestHost StartGame(int width = 1080, int height = 1920)
    {
        Engine.Screen.SetSize(width, height);
        GameStartup.Start(Engine);
        return this;
    }

    public GameController Game => GameController.instance ?? throw new InvalidOperationException("No level controller.");
    public UIController UI => UIController.instance ?? throw new InvalidOperationException("No screen controller.");
    public SoundManager Sound => SoundManager.instance ?? throw new InvalidOperationException("No sound manager.");

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.Frame(Dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; returns the number of frames it took (or -1).</summary>
    public int FramesUntil(Func<bool> condition, int max = 600)
    {
        for (var i = 1; i <= max; i++)
        {
            Engine.Frame(Dt);
            if (condition()) return i;
        }
        return -1;
    }
}
