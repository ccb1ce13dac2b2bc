/*
 * Checks the timing of the screen effects frame by frame, at 60 frames a second, so 30 frames are
 * 0.5 s. Most tests start from AtHome, which boots the game to its home screen, and then call the
 * screen controller or a component directly. The usual pattern is to stop one frame before a
 * change is due, assert that it has not happened, step on and assert that it has. Adding a frame
 * anywhere in such a sequence shifts all the checks after it.
 */
using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.UI;

/// <summary>The full-screen fade, the dim panel ramps, the press animation, the aspect scalers and the effect pool.</summary>
public class TransitionTests
{
    /// <summary>
    /// Each call makes a new in-memory store, so no saved settings pass from one test to another.
    /// The single frame lets the started game settle before a test counts frames.
    /// </summary>
    private static GameTestHost AtHome()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        var host = new GameTestHost(store).StartGame();
        host.Frames(1);
        return host;
    }

    [Fact]
    public void The_fade_runs_its_callback_when_fully_covered_at_0_5_s_and_uncovers_by_1_s()
    {
        var host = AtHome();
        var fade = host.UI.fadeScreen!;
        // An alpha of -1 cannot come from the fade, so it marks that the callback has not run yet.
        var alphaAtCallback = -1f;
        host.UI.StartFadeScreen(() => alphaAtCallback = fade.Alpha);
        Assert.True(fade.GameObject.ActiveSelf);
        host.Frames(29);
        Assert.Equal(-1f, alphaAtCallback);
        Assert.True(fade.Alpha < 1f);
        host.Frames(1);
        Assert.Equal(1f, alphaAtCallback);
        // Frame 59 still shows the fade and frame 60 switches it off, so uncovering takes as long
        // as covering.
        host.Frames(29);
        Assert.True(fade.GameObject.ActiveSelf);
        host.Frames(1);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Equal(0f, fade.Alpha);
    }

    /// <summary>
    /// The ramp takes 15 frames (0.25 s) normally and 6 frames (0.1 s) for loading. Fading out
    /// takes about 15 frames in both rows.
    /// </summary>
    [Theory]
    [InlineData(false, 15)]
    [InlineData(true, 6)]
    public void The_dim_panel_reaches_exactly_190_of_255_and_fades_out_to_inactive(bool forLoading, int frames)
    {
        var host = AtHome();
        var panel = host.UI.panelPopup!;
        if (forLoading) host.UI.FadeInPanelForLoading();
        else host.UI.FadeInPanel();
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(0f, panel.Alpha);
        host.Frames(frames - 1);
        // The target, 190 / 255, is about 0.745, so an upper bound of 0.74 proves that the ramp
        // has not arrived a frame early.
        Assert.InRange(panel.Alpha, 0.01f, 0.74f);
        host.Frames(2);
        // Equality without a tolerance requires the ramp to end on the target itself, not merely
        // near it.
        Assert.Equal(190f / 255f, panel.Alpha);

        host.UI.FadeOutPanel();
        host.Frames(14);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.InRange(panel.Alpha, 0.001f, 190f / 255f);
        host.Frames(2);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_presses_within_0_1_s_run_the_action_once_and_after_the_press_animation()
    {
        var host = AtHome();
        var go = host.Engine.CreateObject("button");
        var button = go.AddComponent<BaseButton>();
        var runs = 0;
        button.completedAnimCallback.AddListener(() => runs++);

        button.ButtonClick();
        host.Frames(3);
        Assert.Equal(new Vector2(1.1f), go.Transform.LocalScale);
        // This press comes 3 frames (0.05 s) after the first, in the middle of the animation, and
        // must neither restart nor queue it. The action still runs on frame 6 of the first press.
        button.ButtonClick();
        host.Frames(2);
        Assert.Equal(0, runs);
        host.Frames(1);
        Assert.Equal(1, runs);
        Assert.Equal(Vector2.One, go.Transform.LocalScale);
        // A queued second press would have run within these 20 frames. The press after them shows
        // that the button accepts input again.
        host.Frames(20);
        Assert.Equal(1, runs);

        button.ButtonClick();
        host.Frames(6);
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// The screen factor is the aspect ratio divided by that of 1080 x 1920, which is 0.5625. For
    /// 1080 x 2400 that is 0.45 / 0.5625 = 0.8, and for 1536 x 2048 it is 0.75 / 0.5625 = 4/3. The
    /// level factor is the same but does not go above 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1080, 2400, 0.8f, 0.8f)]
    [InlineData(1536, 2048, 4f / 3f, 1f)]
    public void Aspect_scalers_act_once_at_creation(int width, int height, float screen, float levelPlay)
    {
        var host = new GameTestHost();
        host.Engine.Screen.SetSize(width, height);
        var a = host.Engine.CreateObject("a");
        a.Transform.LocalScale = new Vector2(2f, 1f);
        a.AddComponent<ScaleScreen>();
        var b = host.Engine.CreateObject("b");
        b.AddComponent<ScaleLevelPlay>();
        // The size goes back before any frame runs, so a scaler that waited for a frame or
        // followed later changes would give 1 here.
        host.Engine.Screen.SetSize(1080, 1920);
        host.Frames(1);
        // The starting scale of (2, 1) shows that the factor multiplies the existing scale and
        // does not overwrite it.
        Assert.Equal(2f * screen, a.Transform.LocalScale.X, 4);
        Assert.Equal(screen, a.Transform.LocalScale.Y, 4);
        Assert.Equal(levelPlay, b.Transform.LocalScale.X, 4);
        Assert.Equal(levelPlay, b.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void Damage_effects_come_from_a_pool_that_reuses_hidden_ones()
    {
        var host = AtHome();
        var trap = host.Engine.CreateObject("trap").AddComponent<SpriteRenderer>();
        trap.Transform.Position = new Vector2(1f, 2f);

        host.UI.ShowEffectDam(trap);
        var first = host.UI._EffectIns!;
        host.Frames(10);
        host.UI.ShowEffectDam(trap);
        // The earlier effects are still showing, so each of these calls has to add a new one to
        // the pool.
        host.UI.ShowEffectDam(trap);
        Assert.Equal(3, host.UI.list_EffectDam.Count);
        Assert.Equal(3, host.UI.list_EffectDam.Distinct().Count());
        Assert.All(host.UI.list_EffectDam, e => Assert.Same(host.UI.parent!.Transform, e.Transform.Parent));
        Assert.Equal(new Vector2(1f, 2f), first.Transform.Position);

        host.Frames(61); // 1.167 s after the first: it is hidden again
        Assert.False(first.GameObject.ActiveSelf);
        host.UI.ShowEffectDam(trap);
        Assert.Same(first, host.UI._EffectIns);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(3, host.UI.list_EffectDam.Count);
    }

    [Fact]
    public void A_destroyed_pooled_effect_is_replaced_not_reused()
    {
        var host = AtHome();
        var trap = host.Engine.CreateObject("trap").AddComponent<SpriteRenderer>();
        host.UI.ShowEffectDam(trap);
        var first = host.UI._EffectIns!;
        host.Frames(80);
        Component.Destroy(first.GameObject);
        host.Frames(1);
        host.UI.ShowEffectDam(trap);
        Assert.NotSame(first, host.UI._EffectIns);
        // The destroyed effect still counts in the list, so the replacement makes two.
        Assert.Equal(2, host.UI.list_EffectDam.Count);
    }

    [Fact]
    public void The_home_play_button_loads_the_current_level_behind_the_fade()
    {
        var host = AtHome();
        host.UI.home!.OnClickBtnPlay();
        // The level must not load until the fade covers the screen on frame 30, so the player does
        // not see the switch.
        host.Frames(29);
        Assert.Null(host.Game.currentLevelPrefab);
        Assert.True(host.UI.home.GameObject.ActiveSelf);
        host.Frames(1);
        Assert.NotNull(host.Game.currentLevelPrefab);
        Assert.False(host.UI.home.GameObject.ActiveSelf);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.Equal(UIController.State.Play, host.UI.currentState);
    }

    /// <summary>
    /// The static instance stays with the controller that came first, so code that reads it keeps
    /// reaching the screens already wired up.
    /// </summary>
    [Fact]
    public void A_second_screen_controller_does_not_replace_the_first()
    {
        var host = AtHome();
        var first = host.UI;
        host.Engine.CreateObject("again").AddComponent<UIController>();
        Assert.Same(first, UIController.instance);
        Assert.Equal(60, host.Engine.Time.TargetFrameRate);
    }
}
