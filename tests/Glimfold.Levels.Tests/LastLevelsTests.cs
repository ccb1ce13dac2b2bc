namespace Glimfold.Levels.Tests;

/// <summary>
/// The road out of the game on the real last two levels, whatever levels before them exist: level 98 is loaded as
/// the one before the last, its Next leads to 99 and its replay to 98; the first win of 99 marks the final level
/// won, its replay reloads 99 and its Next opens the level select with the current level back at 1. Headless,
/// exactly 1/60 s a frame, every button pressed with the finger.
/// </summary>
[Collection(LevelCheckCollection.Name)]
public class LastLevelsTests
{
    private const int BeforeLast = 98, Last = 99;

    [Fact]
    public void Winning_98_and_99_leads_on_to_99_then_to_the_level_select_and_replays_each()
    {
        // Winning moments first, on engines of their own (the game's statics are shared).
        var starts = new[] { BeforeLast, Last }.ToDictionary(n => n, n =>
        {
            var m = LevelPlay.FindWinningMoment(n, 0, LevelPlay.UsualPace);
            Assert.True(m.Found, $"level {n}: the hint path does not win ({m.AtWaitDetail})");
            return m.Start;
        });

        var engine = LevelPlay.StartGame(BeforeLast);
        SectionSettings.LastLevel = BeforeLast; // a player who has come this far
        var game = new PlayThroughTests.Flow(engine);
        game.Frames(8);
        var popup = game.UI.winPopup!;

        Assert.Equal(BeforeLast, game.LevelInPlay);
        Assert.True(game.Game.playBeforeLastLevel);
        game.Win(BeforeLast, starts[BeforeLast]);
        Assert.Equal(Last, game.Game.currentLevelID);
        Assert.Equal(Last, SectionSettings.LastLevel);
        Assert.False(WinPopup.WinFinalLevel);

        game.Press(popup, "BtnReplay", () => game.LevelInPlay == BeforeLast && !popup.GameObject.ActiveSelf);
        Assert.True(game.Game.playBeforeLastLevel);
        game.Win(BeforeLast, starts[BeforeLast]);
        game.Press(popup, "BtnNext", () => game.LevelInPlay == Last);
        Assert.False(game.Game.playBeforeLastLevel);

        game.Win(Last, starts[Last]);
        Assert.True(WinPopup.WinFinalLevel, "the first win of level 99 does not mark the final level won");
        Assert.Equal(Last, game.Game.currentLevelID);
        Assert.Equal(Last, SectionSettings.LastLevel);

        game.Press(popup, "BtnReplay", () => game.LevelInPlay == Last && !popup.GameObject.ActiveSelf);
        Assert.False(game.Game.playBeforeLastLevel);
        game.Win(Last, starts[Last]);
        game.Press(popup, "BtnNext", () => game.InLevelSelect);
        Assert.Null(game.Game.currentLevelPrefab);
        Assert.Equal(1, game.Game.currentLevelID);
        Assert.Equal(1, SectionSettings.CurrentLevel);
        Assert.Equal(Last, SectionSettings.LastLevel);
        Assert.Equal(0, engine.ExceptionCount);
    }
}
