/*
 * Checks the values that timelines write into the pose at known times. Each figure plays a short
 * clip without looping for a set number of frames, and the arm bone or the slots are then compared
 * with numbers found independently: linear fractions, a held step, a curve solved by scanning. The
 * symmetry test calls the curve directly and needs no figure.
 */
using Glimfold.Engine.Animation;

namespace Glimfold.Engine.Tests.Animation;

public sealed class SamplingTests : IDisposable
{
    private readonly AnimationFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Plays <paramref name="animation"/> and reads the arm bone after <paramref name="frames"/> frames.</summary>
    [Theory]
    [InlineData("spin", 15, 22.5f)]   // linear, a quarter of the way
    [InlineData("spin", 30, 45f)]
    [InlineData("step", 59, 0f)]      // stepped holds the first key until the next
    [InlineData("step", 61, 90f)]
    public void Rotation_at_known_times(string animation, int frames, float expected)
    {
        // The step cases lie at 0.983 s and 1.017 s, on either side of the second key, so the
        // result does not hang on rounding at the key itself.
        var s = _f.Arm(animation, loop: false);
        _f.Frames(frames);
        Assert.Equal(expected, s.Skeleton.Pose.Rotation[_f.ArmBone(s)], 3);
    }

    [Fact]
    public void Bezier_key_matches_the_curve_solved_by_brute_force()
    {
        var s = _f.Arm("ease", loop: false);
        _f.Frames(30); // u = 0.5
        // Oracle: scan the curve's parameter finely for x(t) = 0.5, then take y(t).
        static float Bez(float p1, float p2, float t) => 3 * (1 - t) * (1 - t) * t * p1 + 3 * (1 - t) * t * t * p2 + t * t * t;
        // The curve gives x and y through a parameter t, so y at x = 0.5 needs t first. The scan
        // keeps the t whose x comes closest, here about 0.374, without using the engine's own
        // solver.
        var best = 0f;
        for (var i = 0; i <= 100_000; i++)
        {
            var t = i / 100_000f;
            if (MathF.Abs(Bez(0.42f, 1f, t) - 0.5f) < MathF.Abs(Bez(0.42f, 1f, best) - 0.5f)) best = t;
        }
        // The y control values are 0 and 1, which gives about 0.315 at that t, so roughly 28.4
        // degrees against 45 for a linear key.
        var expected = 90f * Bez(0f, 1f, best);
        var actual = s.Skeleton.Pose.Rotation[_f.ArmBone(s)];
        Assert.Equal(expected, actual, 1);
        Assert.True(actual < 45f, "an ease-in curve lags behind linear at the midpoint");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void Symmetric_bezier_is_symmetric(float u)
    {
        var c = new KeyCurve(CurveKind.Bezier, 0.42f, 0f, 0.58f, 1f);
        // The control points mirror each other about the centre (0.42 + 0.58 = 1 and 0 + 1 = 1),
        // so the values at u and 1 - u must add up to 1. At u = 0.5 this means exactly half.
        Assert.Equal(1f, c.Evaluate(u) + c.Evaluate(1 - u), 4);
    }

    [Fact]
    public void Translation_adds_to_the_setup_pose_and_moves_the_children_with_the_bone()
    {
        var s = _f.Arm("raise", loop: false);
        _f.Frames(15); // a quarter second: half way to y = 2
        var arm = _f.ArmBone(s);
        // x = 1 is the arm's setup offset, which the clip does not touch; y is the setup 0 plus
        // half of the keyed 2. Keys are offsets from the setup pose, not final positions.
        Assert.Equal(1f, s.Skeleton.Pose.X[arm], 4);
        Assert.Equal(1f, s.Skeleton.Pose.Y[arm], 4);
        Assert.Equal(new System.Numerics.Vector2(1, 1), s.Skeleton.BoneMatrices[arm].Translation);
    }

    [Fact]
    public void Slot_alpha_and_attachment_keys_apply()
    {
        var s = _f.Arm("fade", loop: false);
        _f.Frames(45);
        var body = s.Skeleton.Data.FindSlotIndex("body");
        var hand = s.Skeleton.Data.FindSlotIndex("hand");
        // The body fades from 1 to 0 over one second, so 45 frames (0.75 s) leave 0.25. By then
        // the hand's attachment key has switched it to the fist.
        Assert.Equal(0.25f, s.Skeleton.Pose.SlotColor[body].A, 3);
        Assert.Equal("fist", s.Skeleton.GetAttachment(hand)?.Name);
    }
}
