/*
 * Exercises the home screen by calling its button handlers and reading back icons, saved
 * preferences and which screens are active. AtHome builds a fresh host on the home screen with the
 * chosen saved levels; the test for a missing template fills its own store instead, so that two
 * hosts can start from it in turn. Play and level select work behind a fade, so those tests step
 * frames before they look at the result.
 */
using System.Numerics;
using Glimfold.Engine.Animation;

namespace Glimfold.Game.Tests.Screens;

/// <summary>The home screen: switches, the settings group, play and the level select, and the gift box.</summary>
public class HomeTests
{
    /// <summary>
    /// The stored number runs opposite to the switch: 0, a negative number or no value shows the
    /// icon on, a positive one shows it off. A click saves 1 from 0 or from no value, and 0 from
    /// the other rows. So 5 shows off and becomes 0, which is on, while -3 shows on and also
    /// becomes 0, and that click leaves the icon as it was.
    /// </summary>
    [Theory]
    // saved "vibrate" (null: none), icon on before, value saved by one click
    [InlineData(null, true, 1)]
    [InlineData(0, true, 1)]
    [InlineData(1, false, 0)]
    [InlineData(5, false, 0)]
    [InlineData(-3, true, 0)]
    public void The_vibration_switch_shows_and_saves_its_state(int? saved, bool onBefore, int savedAfter)
    {
        var host = ScreenHost.AtHome(prefs: s => { if (saved is { } v) s.SetInt("vibrate", v); });
        var home = host.UI.home!;
        Assert.Same(onBefore ? home.vibrateEnableSprite : home.vibrateDisableSprite, home.vibrateImage!.Sprite);
        home.OnVibrateButtonClick();
        // The fallback -99 matches no row, so a click that saved nothing fails here.
        Assert.Equal(savedAfter, host.Engine.Prefs.GetInt("vibrate", -99));
        Assert.Same(savedAfter == 0 ? home.vibrateEnableSprite : home.vibrateDisableSprite, home.vibrateImage.Sprite);
    }

    [Fact]
    public void The_sound_switch_toggles_the_saved_setting_and_its_icon()
    {
        var host = ScreenHost.AtHome();
        var home = host.UI.home!;
        Assert.Same(home.soundEnableSprite, home.soundImage!.Sprite);
        home.OnSoundButtonClick();
        Assert.False(host.Sound.soundEnable);
        Assert.Equal(0, host.Engine.Prefs.GetInt("SoundKey", 1));
        Assert.Same(home.soundDisableSprite, home.soundImage.Sprite);
    }

    [Fact]
    public void A_second_settings_click_within_half_a_second_is_ignored_and_closing_folds_the_group()
    {
        var host = ScreenHost.AtHome();
        var home = host.UI.home!;
        home.OnSettingButtonClick();
        host.Frames(20);
        home.OnSettingButtonClick();
        // Forty frames after the first click the group is still open, so the second click, 20
        // frames in, neither closed it nor queued a closing.
        host.Frames(20);
        Assert.True(home.settingGroupShowing);
        Assert.All(home.listSettingButton, b => Assert.Equal(1f, b.LocalScale.X, 3));

        host.Frames(1);
        Assert.False(home.isPlaySettingAnim);
        home.OnClose();
        home.OnOpen();
        // Both flags must be clear at once, but the scales are checked 30 frames later, so that a
        // leftover opening animation would show as a size above zero.
        Assert.False(home.settingGroupShowing || home.isPlaySettingAnim);
        host.Frames(30);
        Assert.All(home.listSettingButton, b => Assert.Equal(Vector2.Zero, b.LocalScale));
    }

    [Fact]
    public void A_tap_on_a_menu_button_is_not_caught_by_the_folded_settings_buttons()
    {
        var host = ScreenHost.AtHome();
        var levels = host.Engine.Scene.Find("Canvas/Home/BtnSelectLevel")!;
        var centre = host.Engine.MainCamera!.WorldToScreenPoint(levels.Transform.Position);
        Assert.Same(levels, host.Engine.UI.RaycastTop(centre)?.GameObject);
    }

    [Fact]
    public void Play_loads_the_current_level_behind_the_fade_once_and_hides_the_coin_panel()
    {
        var host = ScreenHost.AtHome(lastLevel: 4, currentLevel: 4, null, 4);
        var home = host.UI.home!;
        home.OnClickBtnPlay();
        home.OnClickBtnPlay();
        // Both extra clicks arrive during the first one's fade. Had the level select been
        // accepted, the list would be active below.
        home.OnClickSelectLevel();
        var coins = host.UI.coinCanvasGroup!;
        Assert.False(coins.BlocksRaycasts);
        host.Frames(29);
        Assert.Null(host.Game.currentLevelPrefab);
        host.Frames(3);
        Assert.Equal(4, host.Game.currentLevelID);
        Assert.NotNull(host.Game.currentLevelPrefab);
        Assert.False(home.GameObject.ActiveSelf);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.False(host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.False(coins.GameObject.ActiveSelf);
        Assert.Equal(UIController.State.Play, host.UI.currentState);
    }

    [Fact]
    public void Play_on_a_level_without_a_template_plays_the_nearest_level_below_and_mends_the_saved_number()
    {
        var levels = Core.LevelFixtures.AsLevels(59);
        levels[60] = GameTestHost.NoTemplate;
        var store = Glimfold.Engine.Storage.PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        store.SetInt("LastLevelKey", 60);
        store.SetInt("CurrentLevelKey", 60);
        var host = new GameTestHost(store, levels).StartGame();
        host.Frames(1);
        var home = host.UI.home!;
        home.OnClickBtnPlay();
        host.Frames(ScreenHost.ToCovered + 30);
        Assert.False(home.GameObject.ActiveSelf);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.Equal("LEVEL 59", host.UI.gamePlay.levelName!.Value);
        // Level 60 has an entry but no template, so 59 is played and saved as current, while the
        // furthest level stays 60 and no progress is lost.
        Assert.Equal(59, SectionSettings.CurrentLevel);
        Assert.Equal(60, SectionSettings.LastLevel);

        // The next start's PLAY works at once, without a second error.
        var next = new GameTestHost(store, levels).StartGame();
        next.Frames(1);
        next.UI.home!.OnClickBtnPlay();
        next.Frames(ScreenHost.ToCovered + 30);
        Assert.Equal(59, next.Game.currentLevelID);
        Assert.True(next.UI.gamePlay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Level_select_opens_centred_on_the_current_level()
    {
        var host = ScreenHost.AtHome(lastLevel: 30, currentLevel: 30);
        host.UI.home!.OnClickSelectLevel();
        host.Frames(ScreenHost.ToCovered);
        Assert.True(host.UI.listLevel!.GameObject.ActiveSelf);
        Assert.False(host.UI.home.GameObject.ActiveSelf);
        Assert.True(host.UI.listLevel.listItemLevel[29].showInUI);
    }

    /// <summary>
    /// The fill is the last digit of the number of passed levels, in tenths. Level 7 as furthest
    /// means 6 passed and 0.6; 11 means 10 passed, shown as a full box instead of an empty one; 12
    /// starts again at 0.1. At 99 the last level itself counts as passed, so the fill is 0.9, not
    /// 0.8.
    /// </summary>
    [Theory]
    // furthest level, fill, full
    [InlineData(1, 0f, false)]
    [InlineData(7, 0.6f, false)]
    [InlineData(11, 1f, true)]
    [InlineData(12, 0.1f, false)]
    [InlineData(21, 1f, true)]
    [InlineData(22, 0.1f, false)]
    [InlineData(99, 0.9f, false)]
    [InlineData(0, 0f, false)]
    [InlineData(-7, 0f, false)]
    [InlineData(1000, 0.9f, false)] // read as the last level
    public void The_gift_box_fills_over_ten_levels(int last, float fill, bool full)
    {
        var host = ScreenHost.AtHome(lastLevel: last);
        var gift = host.UI.home!.giftboxProcess!;
        host.UI.home.OnOpen();
        Assert.Equal(fill, gift.progressImage!.FillAmount, 3);
        Assert.Equal(full ? "full_idle" : "idle", gift.giftboxSkeleton!.AnimationState.Current?.Animation.Name);
        Assert.Equal(full, gift.giftboxSkeleton.Transform.GetChild(0).GameObject.ActiveSelf);
    }
}
