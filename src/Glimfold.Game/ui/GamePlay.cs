using Glimfold.Engine.UI;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The in-level HUD: the level title and the back, restart, hint and skip buttons. Opening sets the screen state to
/// <c>Play</c> and closing to <c>None</c>; every button is ignored while the state is <c>None</c> (an outcome is
/// running or the HUD is leaving). Hint and skip go through rewarded videos. The HUD also keeps what the stars of
/// the try under way depend on (<see cref="LevelStars"/>): whether the hint or a skip was used, and whether this
/// try follows a loss or a restart of the same level. Main thread.
/// </summary>
public sealed class GamePlay : UIScreen
{
    public Text? levelName;
    public Button? btnBack;
    public Button? btnHint;
    public Button? btnSkip;
    public Button? btnRestart;

    /// <summary>The hint or a skip was used in the try under way.</summary>
    public bool helped;

    /// <summary>The try under way follows a loss or a restart of the same level.</summary>
    public bool retried;

    private bool _retryPending;

    /// <summary>Stars the try under way earns if it ends in a win.</summary>
    public int StarsForWin => LevelStars.Earned(helped, retried);

    /// <summary>The next opening starts a retry of the level just played (restart, or "try again" after a loss).</summary>
    public void MarkRetry() => _retryPending = true;

    /// <summary>Counts the coming win as helped (a skip by video from the HUD or the lose popup).</summary>
    public void MarkHelped() => helped = true;

    public override void OnOpen()
    {
        GameObject.SetActive(true);
        SetState(UIController.State.Play);
        retried = _retryPending;
        _retryPending = false;
        helped = false;
    }

    public override void OnClose()
    {
        GameObject.SetActive(false);
        SetState(UIController.State.None);
    }

    private static bool InPlay => UI is { currentState: UIController.State.Play };

    /// <summary>Leaves the level for the level select, behind the fade; the saved progress stays as it was.</summary>
    public void OnClickSelectLevel()
    {
        if (!InPlay) return;
        if (Game.IfAlive()?.currentLevel is { } level && level.IsAlive()) level.Hint(false);
        // The state drops at once so a second press, or a reward landing during the fade, finds the level gone.
        SetState(UIController.State.None);
        Switch(() =>
        {
            if (UI.IfAlive()?.hintObj is { } h && h.IsAlive()) h.SetActive(true);
            // A level of the player's own goes back to where it came from (the workshop).
            if (Game is { PlayingCustom: true } custom && custom.IsAlive())
            {
                custom.ExitCustom();
                return;
            }
            if (Game is { } g && g.IsAlive()) g.DestroyLevel();
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicSelectLevel);
            OnClose();
            if (UI.IfAlive()?.listLevel is { } list && list.IsAlive()) list.OnOpen(false);
        });
    }

    /// <summary>Plays the level in play again from its start, behind the fade; counts as a retry for the stars.</summary>
    public void OnClickRestartLevel()
    {
        if (!InPlay) return;
        if (Game.IfAlive()?.currentLevel is { } level && level.IsAlive()) level.Hint(false);
        SetState(UIController.State.None);
        Switch(() =>
        {
            if (Game is not { } g || !g.IsAlive()) return;
            MarkRetry();
            if (g.PlayingCustom) g.ReplayCustom();
            else g.LoadLevel(g.currentLevelID);
            OnOpen();
        });
    }

    /// <summary>A granted video wins the level in every respect (outcome, popup, coins, progress).</summary>
    public void OnClickSkipLevel()
    {
        if (!InPlay) return;
        // A reward that lands after the level was left or decided does nothing: it would open a popup over no level.
        RequestReward(() =>
        {
            if (!InPlay || Game is not { } g || !g.IsAlive() || !g.currentLevel.IsAlive()) return;
            helped = true;
            g.DoWin();
        });
    }

    /// <summary>A granted video hides the hint button for this level and shows the level's hint line.</summary>
    public void OnClickWatchHintVideo()
    {
        if (!InPlay) return;
        var sm = Sound;
        if (sm is not null) sm.PlayAudioClip(sm.hintButton);
        RequestReward(() =>
        {
            if (!InPlay) return;
            if (UI.IfAlive()?.hintObj is { } h && h.IsAlive()) h.SetActive(false);
            helped = true;
            var g = Game;
            if (g.IfAlive()?.currentLevel is { } level && level.IsAlive()) level.Hint(true);
            if (Bridge.instance is { } bridge && bridge.IsAlive() && g.IsAlive()) bridge.SendEventWatchHintLevel(g.currentLevelID);
        });
    }
}
