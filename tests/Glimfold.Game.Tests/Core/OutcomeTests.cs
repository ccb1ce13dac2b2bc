/*
 * Tests here load a fixture level, report a win or a loss to the GameController and step the host
 * by counted frames, 60 to the second. DoWin and DoLose switch the new look on at once, the
 * objects that look discards are gone a frame later, and the popup opens on frame 90. The
 * numbering after a win and the popup buttons are exercised only once that frame has passed. The
 * frame counts are thus part of what is asserted, and a changed wait breaks them.
 */
using Glimfold.Engine.Scene;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Core;

/// <summary>The win and loss sequences: their 1 s + 0.5 s timing, the outcome lists and the numbering after a win.</summary>
public class OutcomeTests
{
    private static GameTestHost InLevel(int level)
    {
        var store = PreferenceStore.InMemory();
        // A stored 0 makes FirstOpen read false, so the start shows home and does not drop into
        // level one by itself; the level under test is then loaded explicitly.
        store.SetInt("FirstOpenKey", 0);
        var host = new GameTestHost(store, LevelFixtures.AsLevels(4, 60, 61, 98, 99)).StartGame();
        host.Frames(1);
        host.Game.LoadLevel(level);
        host.UI.gamePlay!.OnOpen();
        host.Frames(1);
        return host;
    }

    private static GameObject Child(GameTestHost host, string name) => host.Game.currentLevelPrefab!.Transform.Find(name)!.GameObject;

    [Fact]
    public void A_win_plays_the_won_look_and_opens_the_popup_1_5_s_later()
    {
        var host = InLevel(4);
        var level = host.Game.currentLevel!;
        // These references are taken before the win, since a destroyed child can no longer be
        // found by name.
        var gone = Child(host, "Gone");
        var winOff = Child(host, "WinOff");
        var fade = Child(host, "WinFade").GetComponent<SpriteRenderer>()!;

        host.Game.DoWin();
        Assert.Equal(UIController.State.None, host.UI.currentState);
        Assert.False(host.UI.hintObj!.ActiveSelf);
        Assert.True(level.isWin && level.blockLv);
        Assert.True(Child(host, "WinOn").ActiveSelf);
        Assert.False(Child(host, "LoseOn").ActiveSelf);

        host.Frames(1);
        // A destroyed object converts to false although the reference itself is not null, so this
        // checks destruction and not mere deactivation.
        Assert.False(gone);
        Assert.False(winOff);
        Assert.True(Child(host, "LoseOff").ActiveSelf);
        // With the frame above this makes 18 frames, or 0.3 s, by which time the fade has reached
        // full alpha.
        host.Frames(17);
        Assert.Equal(1f, fade.Alpha);

        // 1 + 17 + 71 is frame 89, one short of the 1.5 s, so the popup must still be closed and
        // the play screen still open.
        host.Frames(71);
        Assert.False(host.UI.winPopup!.GameObject.ActiveSelf);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
        host.Frames(1); // frame 90: 1 s in the level, 0.5 s in the controller
        Assert.True(host.UI.winPopup.GameObject.ActiveSelf);
        Assert.False(host.UI.gamePlay.GameObject.ActiveSelf);
        Assert.True(host.Game.currentLevelPrefab); // the level stays behind the popup
    }

    /// <summary>
    /// The kind stored in idModelClose picks which pair of objects is switched: 0 uses LoseOn and
    /// LoseOff and sets checkNem on the popup, 1 uses the Lose2 pair and leaves checkNem false.
    /// </summary>
    [Theory]
    [InlineData(0, "LoseOn", "LoseOff", true)]
    [InlineData(1, "Lose2On", "Lose2Off", false)]
    public void A_loss_plays_the_look_of_its_kind_and_opens_the_lose_popup(int kind, string on, string off, bool checkNem)
    {
        var host = InLevel(4);
        var level = host.Game.currentLevel!;
        level.idModelClose = kind;
        var offObject = Child(host, off);
        var gone = Child(host, "Gone");

        host.Game.DoLose();
        Assert.True(level.isLose);
        // A win sets blockLv together with isWin, while a loss sets only isLose.
        Assert.False(level.blockLv);
        Assert.True(Child(host, on).ActiveSelf);
        Assert.False(Child(host, "WinOn").ActiveSelf);
        Assert.Equal(checkNem, host.UI.losePopup!.checkNem);
        host.Frames(1);
        Assert.False(offObject);
        Assert.False(gone);

        host.Frames(88);
        Assert.False(host.UI.losePopup.GameObject.ActiveSelf);
        host.Frames(1);
        Assert.True(host.UI.losePopup.GameObject.ActiveSelf);
        Assert.False(host.UI.gamePlay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Destroying_the_level_during_the_outcome_stops_its_wait_but_not_the_popup_logic()
    {
        var host = InLevel(4);
        host.Game.DoWin();
        // 30 frames is half of the level's own 1 s wait. Destroying the level there ends the
        // sequence, so the popup is still closed after 150 frames in all, well past the usual 90.
        host.Frames(30);
        host.Game.DestroyLevel();
        host.Frames(120);
        Assert.False(host.UI.winPopup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Level_one_animates_its_character_on_a_win()
    {
        var host = InLevel(1);
        var character = host.Game.currentLevel!.nv[0]!;
        host.Game.DoWin();
        host.Frames(1);
        Assert.Equal("cry", character.AnimationState.Current?.AnimationName);
        Assert.True(character.AnimationState.Current!.Loop);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(4, 5, 5, 4)]    // the furthest level: unlocks the next; replay loads the one won
    [InlineData(98, 99, 99, 98)]
    [InlineData(99, 99, 99, 99)]
    public void The_win_popup_advances_the_numbering(int won, int current, int last, int replay)
    {
        var host = InLevel(won);
        // The won level must also be the furthest one, because a win on an earlier level unlocks
        // nothing and the expected last level would not be reached.
        SectionSettings.LastLevel = won;
        host.Game.DoWin();
        host.Frames(90);
        Assert.Equal(current, host.Game.currentLevelID);
        Assert.Equal(current, SectionSettings.CurrentLevel);
        Assert.Equal(last, SectionSettings.LastLevel);
        // The current id has already moved on by now, so replay has to step back: after winning 4
        // it goes from 5 to 4. After winning 99 the id never moved, and replay keeps 99.
        host.Game.RePlayOnWin();
        Assert.Equal(replay, host.Game.currentLevelID);
    }

    [Fact]
    public void Next_after_the_last_level_opens_the_level_select_at_level_one()
    {
        var host = InLevel(99);
        host.Game.DoWin();
        host.Frames(90);
        host.UI.winPopup!.OnClickNextLevel();
        host.Frames(31);
        Assert.True(host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.False(host.UI.winPopup.GameObject.ActiveSelf);
        Assert.Null(host.Game.currentLevelPrefab);
        // Both the id in memory and the stored one wrap round to 1, so a later start does not find
        // 99 and open the level select again.
        Assert.Equal(1, host.Game.currentLevelID);
        Assert.Equal(1, SectionSettings.CurrentLevel);
    }

    [Fact]
    public void Next_to_a_level_without_a_template_plays_the_nearest_level_below_it()
    {
        // Not a tenth level: there the gift box opens and keeps Next blocked for a while.
        var levels = LevelFixtures.AsLevels(61);
        // Level 62 is known but has no template, which makes Next from 61 fall back to 61 itself.
        levels[62] = GameTestHost.NoTemplate;
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        var host = new GameTestHost(store, levels).StartGame();
        host.Frames(1);
        host.Game.LoadLevel(61);
        host.UI.gamePlay!.OnOpen();
        host.Frames(1);
        SectionSettings.LastLevel = 61;
        host.Game.DoWin();
        host.Frames(90);
        Assert.Equal(62, SectionSettings.CurrentLevel);
        var sink = new Glimfold.Engine.Diagnostics.MemoryLogSink();
        // Capturing starts just before the click, so that Assert.Single counts only errors logged
        // by the move to the next level. The finally block ends the capture even when a step
        // throws.
        var logCapture = Glimfold.Engine.Diagnostics.Log.Capture(sink);
        try
        {
            host.UI.winPopup!.OnClickNextLevel();
            host.Frames(61);
        }
        finally { logCapture.Dispose(); }
        var error = Assert.Single(sink.Lines, l => l.Level == Glimfold.Engine.Diagnostics.LogLevel.Error);
        Assert.Contains("level 61 is played instead", error.Message);
        Assert.False(host.UI.winPopup.GameObject.ActiveSelf);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.Equal(61, host.Game.currentLevelID);
        Assert.Equal(61, SectionSettings.CurrentLevel);
        Assert.Equal(62, SectionSettings.LastLevel); // the unlock is kept for when the level arrives
        Assert.False(host.UI.fadeScreen!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Replay_from_the_lose_popup_reloads_the_same_level_behind_the_fade()
    {
        var host = InLevel(4);
        host.Game.DoLose();
        host.Frames(90);
        // The id is 4 before and after the replay, so only the destruction of this old instance
        // proves that the level was really loaded again.
        var old = host.Game.currentLevelPrefab;
        host.UI.losePopup!.OnClickReplayLevel();
        host.Frames(31);
        Assert.False(host.UI.losePopup.GameObject.ActiveSelf);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.False(old);
        Assert.Equal(4, host.Game.currentLevelID);
        Assert.Equal(UIController.State.Play, host.UI.currentState);
        Assert.Equal(System.Numerics.Vector2.One, host.UI.losePopup.levelPlay!.LocalScale);
    }
}
