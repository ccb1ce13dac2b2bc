using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>The in-level HUD: the level title and the back, hint and skip buttons, which respond only in play.</summary>
public sealed class GamePlay : UIScreen
{
    public Text? levelName;
    public Button? btnBack;
    public Button? btnHint;
    public Button? btnSkip;

    public override void OnOpen()
    {
        GameObject.SetActive(true);
        SetState(UIController.State.Play);
    }

    public override void OnClose()
    {
        GameObject.SetActive(false);
        SetState(UIController.State.None);
    }

    private static bool InPlay => UI is { currentState: UIController.State.Play };

    public void OnClickBtnBack()
    {
        if (!InPlay) return;
        Switch(() =>
        {
            if (Game is { } g && g) g.DestroyLevel();
            OnClose();
            if (UI?.home is { } home && home) home.OnOpen();
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicMainMenu);
        });
    }

    public void OnClickBtnHint()
    {
        if (!InPlay) return;
        var sm = Sound;
        if (sm is not null) sm.PlayAudioClip(sm.hintButton);
        // Until rewarded videos exist the hint is shown straight away.
        if (Game?.currentLevel is { } level && level) level.Hint(true);
        if (UI?.hintObj is { } h && h) h.SetActive(false);
    }
}
