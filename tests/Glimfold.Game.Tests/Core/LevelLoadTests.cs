/*
 * Tests what GameController does when a level is loaded, and which level LevelRules picks when the
 * wanted one cannot be played. Most tests start a host at the home screen with the small fixture
 * template standing for chosen level numbers, call LoadLevel, and read the game's fields and the
 * HUD. The choice of the nearest level is also tested alone, with a predicate in place of
 * templates.
 */
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Core;

/// <summary>Loading a level: the HUD, the hint rules of the first levels, the inert copy, replacement, bad numbers.</summary>
public class LevelLoadTests
{
    /// <summary>A second start (home screen in front) with the fixture as the given levels.</summary>
    private static GameTestHost AtHome(params int[] levels)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        var host = new GameTestHost(store, LevelFixtures.AsLevels(levels)).StartGame();
        host.Frames(1);
        return host;
    }

    /// <summary>
    /// Levels 3 and 4 lie on either side of the limit. The level's own hint line and the HUD's hint
    /// object exclude each other: where one is shown, the other is hidden.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_first_three_levels_show_their_hint_line_at_once(int level, bool hintShown)
    {
        var host = AtHome(3, 4);
        host.Game.LoadLevel(level);
        Assert.Equal(hintShown, host.Game.currentLevel!.objHint!.ActiveSelf);
        Assert.Equal(!hintShown, host.UI.hintObj!.ActiveSelf);
        Assert.Equal("LEVEL " + level, host.UI.gamePlay!.levelName!.Value);
        Assert.Equal(UIController.State.Play, host.UI.currentState);
        Assert.False(host.UI.uiBackground!.ActiveSelf);
        Assert.False(host.UI.coinCanvasGroup!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(98, true)]
    [InlineData(99, false)]
    [InlineData(4, false)]
    public void Only_the_level_before_the_last_sets_playBeforeLastLevel(int level, bool expected)
    {
        var host = AtHome(4, 98, 99);
        // Level 98 is loaded first so that the flag is already set; the rows for 99 and 4 then
        // show that another load clears it.
        host.Game.LoadLevel(98);
        host.Game.LoadLevel(level);
        Assert.Equal(expected, host.Game.playBeforeLastLevel);
        Assert.Equal(level, host.Game.currentLevelID);
    }

    [Fact]
    public void Loading_replaces_the_level_and_its_inert_copy()
    {
        var host = AtHome(4);
        host.Game.LoadLevel(4);
        host.Frames(1);
        var oldLevel = host.Game.currentLevelPrefab!;
        var oldCopy = host.Game.currentLevelPrefabForCapture!;
        Assert.True(oldCopy.GetComponent<LevelContent>()!.isCaptureLevel);
        Assert.False(host.Game.currentLevel!.isCaptureLevel);
        Assert.Same(host.Game.levelParent, oldLevel.Transform.Parent);
        Assert.Same(host.Game.captureParent, oldCopy.Transform.Parent);

        host.Game.LoadLevel(4);
        host.Frames(1);
        // A destroyed object converts to false, so these two lines check that the old level and
        // its copy are gone, not merely detached. The single child under each parent shows that
        // the new pair took their place.
        Assert.False(oldLevel);
        Assert.False(oldCopy);
        Assert.Single(host.Game.levelParent!.Children);
        Assert.Single(host.Game.captureParent!.Children);
        Assert.NotSame(oldLevel, host.Game.currentLevelPrefab);
    }

    [Theory]
    [InlineData(false)] // no file at all
    [InlineData(true)]  // a damaged file
    public void A_level_that_cannot_be_loaded_logs_one_error_and_plays_the_nearest_level_below(bool damaged)
    {
        // Only 4 and 55 have a working template here. The search down from 57 therefore has to
        // pass the missing 56 before it reaches 55.
        var levels = LevelFixtures.AsLevels(4, 55);
        levels[56] = GameTestHost.NoTemplate;
        levels[57] = damaged ? LevelFixtures.Broken : GameTestHost.NoTemplate;
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        store.SetInt("CurrentLevelKey", 57);
        var host = new GameTestHost(store, levels).StartGame();
        host.Frames(1);
        host.Game.LoadLevel(4);
        host.Frames(1);

        // Capturing starts after the host's start and the load of level 4, so only the two
        // requests for level 57 can add lines.
        var sink = new MemoryLogSink();
        var logCapture = Log.Capture(sink);
        try
        {
            host.Game.LoadLevel(57);
            host.Frames(1);
            host.Game.LoadLevel(57); // asked again: the same answer, one line each time, no second search noise
            host.Frames(1);
        }
        finally { logCapture.Dispose(); }

        var errors = sink.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // One error for each request: the missing level 56, passed on the way down, adds none of
        // its own.
        Assert.Equal(2, errors.Count);
        Assert.Contains("Level 57", errors[0].Message);
        Assert.Contains("level 55 is played instead", errors[0].Message);
        Assert.Equal(55, host.Game.currentLevelID);
        Assert.NotNull(host.Game.currentLevel);
        Assert.Equal("LEVEL 55", host.UI.gamePlay!.levelName!.Value);
        Assert.Equal(UIController.State.Play, host.UI.currentState);
        Assert.Equal(55, SectionSettings.CurrentLevel); // the saved number no longer points at level 57
    }

    /// <summary>
    /// A wanted number outside 1 to 99 is first brought to the nearest end: 0 becomes 1, and 500
    /// becomes 99, which is missing in that row, so 98 is played. A level above is taken only when
    /// nothing below is left, as with 8 when 1 to 7 are missing.
    /// </summary>
    [Theory]
    [InlineData(7, new int[0], 7)]
    [InlineData(7, new[] { 7 }, 6)]
    [InlineData(7, new[] { 7, 6, 5, 4, 3, 2, 1 }, 8)] // nothing below: the nearest above
    [InlineData(0, new int[0], 1)]                    // odd numbers are clamped first
    [InlineData(500, new[] { 99 }, 98)]
    public void The_nearest_playable_level_is_the_one_asked_for_else_the_nearest_below_else_above(int wanted, int[] missing, int played)
    {
        Assert.Equal(played, LevelRules.NearestPlayable(wanted, 99, id => !missing.Contains(id)));
    }

    [Fact]
    public void With_no_playable_level_at_all_there_is_none()
    {
        Assert.Null(LevelRules.NearestPlayable(5, 99, _ => false));
        // With a last level of 0 there is no number to try, so the result is null even though the
        // predicate accepts everything.
        Assert.Null(LevelRules.NearestPlayable(5, 0, _ => true));
    }

    [Fact]
    public void Level_one_loads_with_its_character_and_sounds()
    {
        // No fixture is given, so level 1 loads with content the fixture lacks: a sound component
        // and a character whose animation must be "idle" after two frames.
        var host = AtHome();
        host.Game.LoadLevel(1);
        host.Frames(2);
        var content = host.Game.currentLevel!;
        Assert.NotNull(content.levelSound);
        Assert.NotNull(content.levelSound!.audioSource2);
        Assert.Equal("idle", content.nv[0]!.AnimationState.Current?.AnimationName);
        // Exceptions counted by the engine would not fail the test by themselves, so the count is
        // checked.
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
