/*
 * Checks what each kind of tween reads and writes: position, rotation, scale, alpha, colour and
 * fill, along with custom curves and argument checks. Most tests use a linear half-second tween,
 * look at it after 15 frames, where progress is 0.5, and again after 30, where it has ended.
 * Values on the way are compared with a tolerance through Near, while end values are mostly
 * compared exactly, because a tween must finish on the value it was given and not on a rounded
 * sum.
 */
using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using static Glimfold.Engine.Tests.Tweening.TweenTestExtensions;

namespace Glimfold.Engine.Tests.Tweening;

public class TweenKindsTests
{
    /// <summary>A child of a moved, turned and doubled parent, so that world and local values differ.</summary>
    private static (Engine engine, Transform child) ChildOfTransformedParent()
    {
        var engine = NewEngine();
        var parent = engine.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector2(1f, 2f);
        parent.LocalRotation = 90f;
        parent.LocalScale = new Vector2(2f, 2f);
        // In the world the child's offset (1, 0) is doubled and turned by 90 degrees to (0, 2),
        // then added to (1, 2), which gives (1, 4). Its world rotation is 90.
        var child = engine.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector2(1f, 0f);
        child.LocalScale = new Vector2(3f, 3f);
        return (engine, child);
    }

    private static void Near(float expected, float actual) => Assert.Equal(expected, actual, 1e-4f);

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_is_in_world_space_and_local_move_in_the_parents()
    {
        var (engine, child) = ChildOfTransformedParent();
        Near(new Vector2(1f, 4f), child.Position);
        // World X runs from 1 to 5, so the midpoint is (3, 4), although the parent's turn makes
        // this a change of the child's local Y.
        engine.Tweens.Move(child, new Vector2(5f, 4f), 0.5f, Ease.Linear);
        engine.Frames(15);
        Near(new Vector2(3f, 4f), child.Position); // half way in the world, whatever the parent does
        engine.Frames(15);
        Near(new Vector2(5f, 4f), child.Position);

        engine.Tweens.LocalMove(child, new Vector2(0f, 1f), 0.5f, Ease.Linear);
        engine.Frames(30);
        Assert.Equal(new Vector2(0f, 1f), child.LocalPosition);
    }

    [Fact]
    public void One_axis_moves_leave_the_other_axis_to_whoever_else_drives_it()
    {
        var engine = NewEngine();
        var t = engine.CreateObject("fish").Transform;
        engine.Tweens.LocalMoveX(t, 4f, 0.5f, Ease.Linear);
        engine.Tweens.LocalMoveY(t, -2f, 0.25f, Ease.Linear);
        engine.Frames(15);
        // X is half way to 4 while Y, with half the duration, is done. If either tween wrote the
        // whole vector, it would overwrite the other's axis.
        Near(new Vector2(2f, -2f), t.LocalPosition);
        engine.Frames(15);
        Assert.Equal(new Vector2(4f, -2f), t.LocalPosition);
    }

    /// <summary>
    /// Shortest from 350 to 10 turns by +20 and passes 360 half way; from 10 to 350 it turns by -20
    /// and passes 0. Full takes the plain difference: -340 from 350 gives 180 half way, and 720 is
    /// two whole turns.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 360f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 0f)]
    [InlineData(350f, 10f, RotateMode.Full, 180f)]
    [InlineData(0f, 720f, RotateMode.Full, 360f)]
    public void Rotation_goes_the_short_way_unless_told_and_ends_on_the_given_angle(float from, float to, RotateMode mode, float halfWay)
    {
        var engine = NewEngine();
        var t = engine.CreateObject("hand").Transform;
        t.LocalRotation = from;
        engine.Tweens.LocalRotate(t, to, 0.5f, Ease.Linear, mode);
        engine.Frames(15);
        Near(halfWay, t.LocalRotation);
        engine.Frames(15);
        // The short way from 350 arrives at 370, yet the angle stored at the end must be the 10
        // that was asked for.
        Assert.Equal(to, t.LocalRotation);
    }

    [Fact]
    public void World_rotation_and_scale_tweens()
    {
        var (engine, child) = ChildOfTransformedParent();
        // The child starts at 90 in the world, so half way to 135 is 112.5, and the end leaves 45
        // relative to the parent's 90.
        engine.Tweens.Rotate(child, 135f, 0.5f, Ease.Linear);
        engine.Tweens.Scale(child, new Vector2(1f, 5f), 0.5f, Ease.Linear);
        engine.Frames(15);
        Near(112.5f, child.Rotation);
        Near(new Vector2(2f, 4f), child.LocalScale); // scale is local
        engine.Frames(15);
        Near(45f, child.LocalRotation);
        Assert.Equal(new Vector2(1f, 5f), child.LocalScale);
    }

    [Fact]
    public void Fade_writes_values_below_zero_for_a_back_curve_and_ends_exactly()
    {
        // The screen cover fades in with back-in: it dips below 0 first (drawing clamps, the tween does not).
        var engine = NewEngine();
        var cover = engine.CreateObject("fade").AddComponent<FakeSprite>();
        cover.Alpha = 0f;
        var lowest = 0f;
        // Samples alpha in each of the 30 frames. FakeSprite stores what it is given, so the dip
        // below zero stays visible here.
        engine.Tweens.Fade(cover, 1f, 0.5f, Ease.InBack).OnUpdate(() => lowest = Math.Min(lowest, cover.Alpha));
        engine.Frames(15);
        Near(Easing.Evaluate(Ease.InBack, 0.5f), cover.Alpha);
        engine.Frames(15);
        Assert.True(lowest < -0.09f);
        Assert.Equal(1f, cover.Alpha);
    }

    [Fact]
    public void Tint_and_fill_tween_from_their_current_values()
    {
        var engine = NewEngine();
        var image = engine.CreateObject("bar").AddComponent<FakeSprite>();
        // Alpha starts at 0 so that it rises while red falls; both meet at 0.5. Green goes from 1
        // to 0.5 and passes 0.75, and fill goes from 0.2 to 0.6 and passes 0.4.
        image.Color = new Color(1f, 1f, 1f, 0f);
        image.FillAmount = 0.2f;
        engine.Tweens.Tint(image, new Color(0f, 0.5f, 1f, 1f), 0.5f, Ease.Linear);
        engine.Tweens.Fill(image, 0.6f, 0.5f, Ease.Linear);
        engine.Frames(15);
        Near(0.5f, image.Color.R);
        Near(0.75f, image.Color.G);
        Near(0.5f, image.Color.A);
        Near(0.4f, image.FillAmount);
        engine.Frames(15);
        Assert.Equal(new Color(0f, 0.5f, 1f, 1f), image.Color);
        Assert.Equal(0.6f, image.FillAmount);
    }

    [Fact]
    public void A_custom_curve_replaces_the_named_ease()
    {
        var engine = NewEngine();
        var t = engine.CreateObject("tv").Transform;
        engine.Tweens.Scale(t, 1f, 0.5f).SetEase(p => p * p * p);
        // Set after the tween is made but before its first frame, which is when the start value is
        // read. From 0 to 1 at half time the cubic curve gives 0.5 * 0.5 * 0.5 = 0.125.
        t.LocalScale = Vector2.Zero;
        engine.Frames(15);
        Near(new Vector2(0.125f, 0.125f), t.LocalScale);
    }

    [Fact]
    public void Wrong_arguments_fail_fast_and_negative_times_count_as_zero()
    {
        var engine = NewEngine();
        var t = engine.CreateObject("a").Transform;
        // The checks run inside the call itself, so the caller gets the exception directly and not
        // through ExceptionRaised in a later frame.
        Assert.Throws<ArgumentNullException>(() => engine.Tweens.Move(null!, Vector2.One, 1f));
        Assert.Throws<ArgumentNullException>(() => engine.Tweens.Fade(null!, 0f, 1f));
        Assert.Throws<ArgumentNullException>(() => engine.Tweens.Value(0f, 1f, 1f, null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Tweens.Move(t, Vector2.One, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Tweens.Delay(float.PositiveInfinity, null));
        var other = engine.CreateObject("b");
        // A move is already bound to its transform, so it refuses another target, unlike value and
        // delay tweens.
        Assert.Throws<InvalidOperationException>(() => engine.Tweens.Move(t, Vector2.One, 1f).SetTarget(other));

        // Duration and delay are each raised to zero, so the tween is due at once and completes in
        // its first frame.
        var negative = engine.Tweens.Move(t, Vector2.One, -2f).SetDelay(-1f);
        Assert.Equal(0f, negative.Duration);
        engine.Frame(Dt);
        Assert.True(negative.IsComplete);
    }
}
