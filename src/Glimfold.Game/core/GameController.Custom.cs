using static Glimfold.Optional;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;

namespace Glimfold;

/// <summary>What a custom level's player asked for once it ended or was left.</summary>
public sealed record CustomLevelHooks(Action OnExit, Action<bool>? OnOutcome = null);

// A level of the player's own, played like a numbered one with the HUD, but outside the game's progress: its win
// or loss never changes LastLevel, CurrentLevel, stars or coins, and its end opens no win or lose popup (those give
// rewards and Next). The workshop gets the outcome and offers replay or back.
public sealed partial class GameController
{
    /// <summary>The custom level in play (its template and hooks), or null while a numbered level or none is.</summary>
    public CustomLevel? Custom { get; private set; }

    public sealed record CustomLevel(Template Template, string Title, CustomLevelHooks Hooks);

    /// <summary>True while a custom level is loaded: the HUD's restart replays it and its back leaves to the workshop.</summary>
    public bool PlayingCustom => Custom is not null;

    /// <summary>
    /// Plays template text as a level (compiled here; a template that does not compile logs its message and
    /// returns false, the screen in front stays). <paramref name="title"/> is shown where the level's number is.
    /// </summary>
    public bool PlayCustom(string templateJson, string title, CustomLevelHooks hooks)
    {
        ArgumentNullException.ThrowIfNull(templateJson);
        ArgumentNullException.ThrowIfNull(hooks);
        Template template;
        try { template = Engine.Resources.Parse(templateJson, "custom level"); }
        catch (TemplateException e)
        {
            Log.Error($"The custom level '{title}' cannot be played: {e.Message}");
            return false;
        }
        return PlayCustom(template, title, hooks);
    }

    public bool PlayCustom(Template template, string title, CustomLevelHooks hooks)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(hooks);
        Custom = new CustomLevel(template, title, hooks);
        LoadCustom();
        if (currentLevel is null)
        {
            Log.Error($"The custom level '{title}' has no LevelContent on its root; nothing to play");
            DestroyLevel();
            Custom = null;
            return false;
        }
        var ui = UIController.instance;
        if (ui is not null && ui.gamePlay.IsAlive() && !ui.gamePlay.GameObject.ActiveSelf) ui.gamePlay.OnOpen();
        Log.Info($"Custom level '{title}' in play");
        return true;
    }

    /// <summary>The custom level again from its start.</summary>
    public void ReplayCustom()
    {
        if (Custom is null) return;
        LoadCustom();
        var ui = UIController.instance;
        if (ui is not null && ui.gamePlay.IsAlive() && !ui.gamePlay.GameObject.ActiveSelf) ui.gamePlay.OnOpen();
    }

    /// <summary>Leaves the custom level: it is destroyed, the HUD closes and the hooks' exit runs (the workshop).</summary>
    public void ExitCustom()
    {
        if (Custom is not { } custom) return;
        Custom = null;
        DestroyLevel();
        var ui = UIController.instance;
        if (ui is not null)
        {
            ui.currentState = UIController.State.None;
            if (ui.gamePlay.IsAlive() && ui.gamePlay.GameObject.ActiveSelf) ui.gamePlay.OnClose();
        }
        custom.Hooks.OnExit();
    }

    private void LoadCustom()
    {
        var custom = Custom!;
        var ui = UIController.instance;
        if (ui is not null)
        {
            var hud = ui.gamePlay;
            if (hud.IsAlive() && hud.levelName.IsAlive()) hud.levelName.Value = custom.Title;
            ui.currentState = UIController.State.Play;
            if (hud.IsAlive())
            {
                SetInteractable(hud.btnBack);
                SetInteractable(hud.btnHint);
                // Skipping wins by a video: there is nothing to skip to outside the game's own levels.
                if (hud.btnSkip.IsAlive()) hud.btnSkip.Interactable = false;
            }
            SetActive(ui.uiBackground, false);
            SetActive(ui.hintObj, true);
            HideCoinPanel(ui.coinCanvasGroup);
        }
        DestroyLevel();
        RestoreLevelPose();
        currentLevelPrefab = Engine.Instantiate(custom.Template, levelParent);
        currentLevel = currentLevelPrefab.GetComponent<LevelContent>();
        Outcome = LevelOutcome.None;
    }

    // The custom level's end: no popup with rewards, the hooks decide (replay, back).
    private void FinishCustom(bool won, int serial)
    {
        TaskUtil.Delay(this, () =>
        {
            if (serial != _levelSerial || Custom is not { } custom) return;
            var u = UIController.instance;
            if (u is not null && u.gamePlay.IsAlive()) u.gamePlay.OnClose();
            if (custom.Hooks.OnOutcome is { } outcome) outcome(won);
            else ExitCustom();
        }, PopupDelay);
    }
}
