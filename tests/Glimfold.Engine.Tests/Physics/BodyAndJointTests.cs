/*
 * Checks rigid bodies, joints and the splitting of outlines into convex pieces in a running
 * physics world. The fixture supplies the engine, the Ball and Box builders and Run, which runs
 * frames; physics moves in fixed steps of 0.02 s inside them, so Run(60) is 50 steps or 1 s, and
 * Run(2) is one step. Bodies write their pose to the transform after a step, and a transform
 * changed by a script is taken over by the body. The splitting tests call the splitter directly
 * and need no steps.
 */
using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Physics;

namespace Glimfold.Engine.Tests.Physics;

public class BodyAndJointTests : PhysicsFixture
{
    [Theory]
    [InlineData(0f, 1f, 0f)]    // no gravity by default
    [InlineData(-10f, 1f, -5f)] // y = g t² / 2 after 1 s (within the integrator's error)
    [InlineData(-10f, 0f, 0f)]  // gravity scale 0
    [InlineData(-10f, 2f, -10f)]
    public void Gravity_acts_on_dynamic_bodies_times_their_scale(float gravity, float scale, float expectedDrop)
    {
        Physics.Gravity = new Vector2(0, gravity);
        var ball = Ball("ball", Vector2.Zero, 0.2f);
        ball.GetComponent<Rigidbody>()!.GravityScale = scale;
        Run(60); // 50 fixed steps = 1 s
        // The expected value is negative, so the larger factor makes the lower bound: -5 gives a
        // range of -5.26 to -4.74. The added 0.01 keeps the range open when 0 is expected.
        Assert.InRange(ball.Transform.Position.Y, expectedDrop * 1.05f - 0.01f, expectedDrop * 0.95f + 0.01f);
    }

    [Fact]
    public void A_body_under_a_rotated_parent_writes_its_world_pose_back_and_follows_teleports()
    {
        var parent = Engine.CreateObject("parent");
        parent.Transform.Position = new Vector2(1, 1);
        parent.Transform.Rotation = 90;
        var ball = Ball("ball", new Vector2(1, 2), 0.2f);
        ball.Transform.SetParent(parent.Transform);
        var rb = ball.GetComponent<Rigidbody>()!;
        // The velocity is in world axes: after 1 s at 2 units a second the ball is at x = 3 with y
        // unchanged, although its parent is turned by 90 degrees. Parenting it beforehand did not
        // move it in the world.
        rb.Velocity = new Vector2(2, 0);

        Run(60);
        Assert.Equal(3f, ball.Transform.Position.X, 1);
        Assert.Equal(2f, ball.Transform.Position.Y, 2);
        Assert.Equal(rb.Position, ball.Transform.Position);

        ball.Transform.Position = new Vector2(-4, -4); // a script teleports it
        // Without this the ball would drift on from the new place, and the exact comparisons below
        // would fail.
        rb.Velocity = Vector2.Zero;
        Run(2);
        Assert.Equal(new Vector2(-4, -4), rb.Position);
        Assert.Equal(new Vector2(-4, -4), ball.Transform.Position);
    }

    [Fact]
    public void Move_position_carries_a_kinematic_body_in_one_step_and_pushes_dynamic_ones()
    {
        var pusher = Box("pusher", Vector2.Zero, Vector2.One, body: RigidbodyType.Kinematic);
        var rb = pusher.GetComponent<Rigidbody>()!;
        var ball = Ball("ball", new Vector2(1.2f, 0), 0.3f);
        // Covering 0.5 in one 0.02 s step means 25 units a second for that step. The box's right
        // edge goes from 0.5 to 1.0, far enough to hit the ball; a ball placed further off would
        // not be pushed.
        rb.MovePosition(new Vector2(0.5f, 0));
        Run(2); // one fixed step
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
        Assert.Equal(Vector2.Zero, rb.Velocity); // the move's velocity lasts one step only
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.X > 0, "the ball was pushed");
    }

    [Fact]
    public void A_collider_added_before_its_rigidbody_moves_with_the_body()
    {
        var go = Engine.CreateObject("late");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Velocity = new Vector2(0, 3);
        Run(60);
        Assert.Same(rb, go.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal("late", Physics.OverlapPoint(go.Transform.Position)?.GameObject.Name);
        // The collider stood at the origin before the rigidbody was added. Nothing may be left
        // behind there once it has joined the moving body.
        Assert.Null(Physics.OverlapPoint(Vector2.Zero));

        rb.Enabled = false; // the collider falls back to a static body where the object now is
        Assert.Null(go.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal("late", Physics.OverlapPoint(go.Transform.Position)?.GameObject.Name);
    }

    [Fact]
    public void A_distance_joint_holds_its_length_and_can_be_reconnected_or_switched_off()
    {
        Physics.Gravity = new Vector2(0, -10);
        var anchorA = Ball("a", new Vector2(-3, 0), 0.1f, RigidbodyType.Static);
        var anchorB = Ball("b", new Vector2(3, 0), 0.1f, RigidbodyType.Static);
        var bob = Ball("bob", new Vector2(-3, -2), 0.2f);
        var joint = bob.AddComponent<DistanceJoint>();
        joint.ConnectedBody = anchorA.GetComponent<Rigidbody>();
        Run(60);
        Assert.True(joint.IsConnected);
        // No length was set, so it is measured when the joint is built: the bob hangs 2 below
        // anchor a.
        Assert.Equal(2f, joint.Distance, 3); // taken from the anchors when first built
        Assert.Equal(2f, Vector2.Distance(bob.Transform.Position, anchorA.Transform.Position), 1);

        // The bob is now more than 6 units from its new anchor, yet the length is not measured
        // again. The joint pulls it in to 2, and 240 frames, or 4 s, give it time to get there.
        joint.ConnectedBody = anchorB.GetComponent<Rigidbody>(); // rope length kept, now hangs from b
        Run(240);
        Assert.Equal(2f, Vector2.Distance(bob.Transform.Position, anchorB.Transform.Position), 1);

        joint.Enabled = false;
        Assert.False(joint.IsConnected);
        var y = bob.Transform.Position.Y;
        // One second of fall from rest would be 5 units. The test asks for just 2, as the bob may
        // still be swinging upwards when it is let go.
        Run(60);
        Assert.True(bob.Transform.Position.Y < y - 2, "free fall once the joint is off");
    }

    [Fact]
    public void A_fixed_joint_carries_the_other_body_along()
    {
        var a = Box("a", Vector2.Zero, Vector2.One, body: RigidbodyType.Dynamic);
        var b = Box("b", new Vector2(1.5f, 0), Vector2.One, body: RigidbodyType.Dynamic);
        // The unit boxes are 1.5 apart, which leaves a gap of 0.5, and there is no gravity. So b
        // cannot be moved by contact, and its climb along with a can come from the joint alone.
        b.AddComponent<FixedJoint>().ConnectedBody = a.GetComponent<Rigidbody>();
        a.GetComponent<Rigidbody>()!.FixedRotation = true; // else b's inertia swings the pair round a
        a.AddComponent<VelocityDriver>().Velocity = new Vector2(0, 2);
        Run(60);
        Assert.True(b.GetComponent<FixedJoint>()!.IsConnected, $"a {a.Transform.Position} b {b.Transform.Position}");
        Assert.Equal(2f, a.Transform.Position.Y, 1);
        Assert.Equal(a.Transform.Position.Y, b.Transform.Position.Y, 1);
        Assert.Equal(1.5f, b.Transform.Position.X - a.Transform.Position.X, 1);
    }

    /// <summary>
    /// One outline for each reason to split or reorder: an inward corner, more points than a piece
    /// may have, and a clockwise winding with two notches. The areas of the first and last are 3
    /// and 8.
    /// </summary>
    public static TheoryData<string, Vector2[]> Outlines => new()
    {
        { "L, concave", [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)] },
        { "12-gon, convex but too many points", Enumerable.Range(0, 12).Select(i => MathUtil.Rotate(Vector2.UnitX, i * 30f)).ToArray() },
        { "comb, clockwise", [new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 2), new(3, 2), new(3, 1), new(4, 1), new(4, 2), new(5, 2), new(5, 0)] },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Outlines_split_into_small_convex_pieces_that_cover_them(string name, Vector2[] outline)
    {
        var pieces = ConvexDecomposition.Split(outline, out var problem);
        Assert.Null(problem);
        Assert.All(pieces, p =>
        {
            Assert.InRange(p.Length, 3, ConvexDecomposition.MaxVertices);
            // The cross product of two successive edges is positive for a left turn and 0 on a
            // straight line; the small negative limit allows for rounding. The remainders wrap the
            // last corners round to the first points.
            for (var i = 0; i < p.Length; i++) // counter-clockwise and convex
                Assert.True(MathUtil.Cross(p[(i + 1) % p.Length] - p[i], p[(i + 2) % p.Length] - p[(i + 1) % p.Length]) >= -1e-5f, name);
        });
        // The comb is clockwise and its signed area is -8, hence the absolute value. The pieces
        // are counter-clockwise and add up as positive numbers, so a gap would make the sum too
        // small and an overlap too large.
        Assert.Equal(MathF.Abs(Area(outline)), pieces.Sum(Area), 3);
    }

    [Fact]
    public void Bad_outlines_give_no_shape_and_a_log_line_instead_of_an_exception()
    {
        // The three bad outlines differ in outcome. Points on one line and a NaN coordinate give
        // no pieces at all, while an outline that crosses itself still gives a usable shape; in
        // each case the problem is reported through the out parameter.
        Assert.Empty(ConvexDecomposition.Split([new(0, 0), new(1, 1), new(2, 2)], out var flat));
        Assert.NotNull(flat);
        Assert.Empty(ConvexDecomposition.Split([new(0, 0), new(float.NaN, 1), new(2, 0)], out var nan));
        Assert.NotNull(nan);
        var bowtie = ConvexDecomposition.Split([new(0, 0), new(3, 3), new(3, 0), new(0, 1)], out var crossing);
        Assert.NotNull(crossing);
        Assert.NotEmpty(bowtie); // falls back to the hull

        var go = Engine.CreateObject("bad");
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(0, 1);
        Run(2);
        Assert.False(box.IsInWorld);
        // An unusable size keeps the collider out of the world but does not disable it for good: a
        // valid size brings it in with the next frame.
        box.Size = Vector2.One;
        Run(1);
        Assert.True(box.IsInWorld);
    }

    /// <summary>
    /// Shoelace sum, signed: positive for counter-clockwise points and negative for clockwise ones.
    /// The remainder closes the outline from the last point to the first.
    /// </summary>
    private static float Area(Vector2[] p)
    {
        var a = 0f;
        for (var i = 0; i < p.Length; i++) a += MathUtil.Cross(p[i], p[(i + 1) % p.Length]);
        return a / 2;
    }
}
