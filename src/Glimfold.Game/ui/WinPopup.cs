namespace Glimfold;

/// <summary>The win popup: advances the progress on opening and offers next, replay and home.</summary>
public sealed class WinPopup : OutcomePopup
{
    public override void OnOpen()
    {
        base.OnOpen();
        ShowCoinPanel();
        var g = Game;
        if (g is not null && g)
        {
            var total = SectionSettings.TotalLevel;
            var won = g.currentLevelID;
            SectionSettings.LastLevel = LevelRules.UnlockAfter(won, SectionSettings.LastLevel, total);
            g.currentLevelID = LevelRules.Advance(won, total);
            SectionSettings.CurrentLevel = g.currentLevelID;
        }
        Sound?.PlayWin();
    }

    protected override int ReplayLevel(GameController game) =>
        LevelRules.ReplayAfterWin(game.currentLevelID, game.playBeforeLastLevel, SectionSettings.TotalLevel);
}
