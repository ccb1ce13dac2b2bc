/*
 * Checks TweenAnimation, a component that describes one animation and creates a tween each time it
 * plays. AddAnimation fills in the component, Play, Restart or RestartById starts it, and engine
 * frames carry it forward. Starting one stops a running animation of the same kind on the same
 * object, while other kinds run on. All timing follows from the 0.5 s default duration, which is
 * 30 frames.
 */
using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using static Glimfold.Engine.Tests.Tweening.TweenTestExtensions;

namespace Glimfold.Engine.Tests.Tweening;

public class TweenAnimationTests
{
    /// <summary>
    /// Kinds with a single value read it from the X of the vector: a To of (2, 0) moves LocalMoveY
    /// to Y = 2, and fades and rotations work the same way. Linear easing keeps the values midway
    /// easy to compute.
    /// </summary>
    private static TweenAnimation AddAnimation(GameObject go, string id, TweenAnimationKind kind, Vector2 to,
        Vector2? from = null, float duration = 0.5f, float delay = 0f)
    {
        var a = go.AddComponent<TweenAnimation>();
        a.Id = id;
        a.Kind = kind;
        a.To = to;
        // From falls back to zero when none is given, so this flag is what tells "start at zero"
        // from "start where the object is".
        a.UseFrom = from.HasValue;
        a.From = from ?? default;
        a.Duration = duration;
        a.Delay = delay;
        a.Ease = Ease.Linear;
        return a;
    }

    [Fact]
    public void Restart_by_id_reaches_matching_animations_on_the_object_and_its_children_inactive_included()
    {
        var engine = NewEngine();
        var group = engine.CreateObject("settings");
        var sound = engine.CreateObject("sound", group.Transform);
        var vibrate = engine.CreateObject("vibrate", group.Transform);
        vibrate.SetActive(false);
        var soundOut = AddAnimation(sound, "Out", TweenAnimationKind.Scale, Vector2.One, from: Vector2.Zero);
        var soundIn = AddAnimation(sound, "In", TweenAnimationKind.Scale, Vector2.Zero, from: Vector2.One);
        var vibrateOut = AddAnimation(vibrate, "Out", TweenAnimationKind.Scale, Vector2.One, from: Vector2.Zero, delay: 0.3f);

        // Two matches: the one on sound and the one on the inactive vibrate. The "In" animation is
        // left alone.
        Assert.Equal(2, TweenAnimation.RestartById(group, "Out"));
        Assert.Equal(0, TweenAnimation.RestartById(group, "out")); // ids are exact
        // Every play jumps to its start at once, so the delayed one holds scale 0 while it waits.
        Assert.Equal(Vector2.Zero, sound.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, vibrate.Transform.LocalScale);
        Assert.False(soundIn.IsPlaying);

        // 15 frames are 0.25 s: sound is halfway through its 0.5 s, and vibrate is still inside
        // its 0.3 s delay.
        engine.Frames(15);
        Assert.Equal(new Vector2(0.5f), sound.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, vibrate.Transform.LocalScale);
        // 50 frames in all pass the 48 that vibrate needs for delay plus duration. Its tween
        // advances although the object is inactive.
        engine.Frames(35);
        Assert.True(soundOut.Tween!.IsComplete && vibrateOut.Tween!.IsComplete);
        Assert.Equal(Vector2.One, vibrate.Transform.LocalScale);
        Assert.Equal("Out", soundOut.Tween.Id);
    }

    [Fact]
    public void Restart_while_running_starts_over_and_a_play_of_the_same_kind_stops_the_other()
    {
        var engine = NewEngine();
        var button = engine.CreateObject("button");
        var grow = AddAnimation(button, "Out", TweenAnimationKind.Scale, Vector2.One, from: Vector2.Zero);
        var shrink = AddAnimation(button, "In", TweenAnimationKind.Scale, Vector2.Zero, from: Vector2.One);
        var slide = AddAnimation(button, "Out", TweenAnimationKind.LocalMoveY, new Vector2(2f, 0f));

        grow.Restart();
        engine.Frames(10);
        var first = grow.Tween!;
        Assert.Same(first, grow.Play()); // Play leaves a running animation alone
        grow.Restart();
        // Restart drops the old tween for a new one, so a reference taken earlier goes inactive.
        Assert.False(first.IsActive);
        Assert.Equal(Vector2.Zero, button.Transform.LocalScale);

        slide.Restart(); // another property: both run
        shrink.Restart(); // same property: "Out" stops, "In" takes over from its own start
        Assert.False(grow.IsPlaying);
        Assert.True(slide.IsPlaying);
        engine.Frames(30);
        // Zero is where "In" ends; had "Out" kept running, the two would be fighting over the
        // scale.
        Assert.Equal(Vector2.Zero, button.Transform.LocalScale);
        Assert.Equal(2f, button.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Without_a_from_value_every_play_starts_where_the_first_one_did()
    {
        var engine = NewEngine();
        var icon = engine.CreateObject("icon");
        icon.Transform.LocalRotation = 30f;
        // No from value, so the first play takes the current 30 degrees as the start and keeps it.
        var spin = AddAnimation(icon, "Display", TweenAnimationKind.LocalRotate, new Vector2(390f, 0f));

        spin.Play();
        engine.Frames(15);
        Assert.Equal(210f, icon.Transform.LocalRotation, 1e-3f); // literal path: a full turn, not the short way
        engine.Frames(15);
        spin.Restart();
        // The finished spin stood at 390; the restart goes back to 30 and does not take 390 as a
        // new start.
        Assert.Equal(30f, icon.Transform.LocalRotation);
    }

    [Fact]
    public void Auto_play_runs_once_at_start_and_fades_drive_the_objects_alpha()
    {
        var engine = NewEngine();
        var label = engine.CreateObject("title");
        var sprite = label.AddComponent<FakeSprite>();
        var fade = AddAnimation(label, "Display", TweenAnimationKind.Fade, new Vector2(1f, 0f), from: Vector2.Zero);
        // Set after the component was added but before the first frame, which is when Start reads
        // it.
        fade.AutoPlay = true;

        engine.Frame(Dt); // Start plays it; it first advances in the next frame
        Assert.True(fade.IsPlaying);
        Assert.Equal(0f, sprite.Alpha);
        engine.Frames(30);
        Assert.Equal(1f, sprite.Alpha);
        Assert.False(fade.IsPlaying);
    }

    [Fact]
    public void Content_mistakes_are_logged_and_skipped()
    {
        var engine = NewEngine();
        var go = engine.CreateObject("plain");
        var fade = AddAnimation(go, "Display", TweenAnimationKind.Fade, Vector2.Zero);
        var scale = AddAnimation(go, "Display", TweenAnimationKind.Scale, new Vector2(2f), duration: float.NaN);

        // The count is of matching ids, so the fade that has nothing to drive is included.
        Assert.Equal(2, TweenAnimation.RestartById(go, "Display"));

        Assert.Null(fade.Tween); // no alpha on the object: nothing to fade
        // A NaN duration becomes 0, so the scale reaches its end value in the very next frame.
        Assert.Equal(0f, scale.Tween!.Duration);
        engine.Frame(Dt);
        Assert.Equal(new Vector2(2f), go.Transform.LocalScale);
    }

    [Fact]
    public void An_animation_dies_with_its_object()
    {
        var engine = NewEngine();
        var go = engine.CreateObject("popup button");
        var a = AddAnimation(go, "Display", TweenAnimationKind.Scale, Vector2.One, from: Vector2.Zero);
        a.Play();
        engine.Frame(Dt);
        Component.Destroy(go);
        engine.Frame(Dt);
        Assert.False(a.Tween!.IsActive);
        // Asking a destroyed object finds nothing and returns 0 rather than throwing.
        Assert.Equal(0, TweenAnimation.RestartById(go, "Display"));
        // The engine also lets go of the tween, so tweens of destroyed objects do not pile up.
        Assert.Equal(0, engine.Tweens.Count);
    }
}
