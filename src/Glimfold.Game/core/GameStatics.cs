namespace Glimfold;

/// <summary>
/// The one owner of the state the game keeps in statics between engines: the singletons (level controller, screens,
/// sound, keys, coin flights, the services), the event tables and the facades over the engine and its store.
/// The game's start-up calls <see cref="Reset"/> before it puts the game onto an engine, so every engine starts
/// from the state of a first start; test hosts and headless plays call it before they build their own game.
/// A new static field that holds state joins the list here (a test over the assembly fails until it does).
/// </summary>
public static class GameStatics
{
    /// <summary>Every static the game keeps back to its first-start state: no singleton, empty event tables, no
    /// engine, development keys off and a fresh in-memory store.</summary>
    public static void Reset()
    {
        HandlerTables.ResetAll();
        GameController.ResetStatics();
        UIController.ResetStatics();
        SoundManager.ResetStatics();
        KeyControls.ResetStatics();
        FlyViewManager.ResetStatics();
        RateController.ResetStatics();
        Bridge.ResetStatics();
        ShowAds.ResetStatics();
        ServiceControl.ResetStatics();
        QBcrossinstall.ResetStatics();
        GameRuntime.Reset();
        GamePrefs.Reset();
    }
}
