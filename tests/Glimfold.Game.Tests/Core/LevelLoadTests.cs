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
        Assert.False(oldLevel);
        Assert.False(oldCopy);
        Assert.Single(host.Game.levelParent!.Children);
        Assert.Single(host.Game.captureParent!.Children);
        Assert.NotSame(oldLevel, host.Game.currentLevelPrefab);
    }

    [Fact]
    public void A_level_without_a_template_logs_one_error_and_changes_nothing()
    {
        var host = AtHome(4);
        host.Game.LoadLevel(4);
        host.Frames(1);
        var level = host.Game.currentLevelPrefab;
        host.UI.currentState = UIController.State.None;

        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            host.Game.LoadLevel(57);
            host.Frames(1);
        }
        finally { Log.RemoveSink(sink); }

        var error = Assert.Single(sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("57", error.Message);
        Assert.Same(level, host.Game.currentLevelPrefab);
        Assert.True(level);
        Assert.Equal(4, host.Game.currentLevelID);
        Assert.Equal("LEVEL 4", host.UI.gamePlay!.levelName!.Value);
        Assert.Equal(UIController.State.None, host.UI.currentState);
    }

    [Fact]
    public void Level_one_loads_with_its_character_and_sounds()
    {
        var host = AtHome();
        host.Game.LoadLevel(1);
        host.Frames(2);
        var content = host.Game.currentLevel!;
        Assert.NotNull(content.levelSound);
        Assert.NotNull(content.levelSound!.audioSource2);
        Assert.Equal("idle", content.nv[0]!.AnimationState.Current?.AnimationName);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
