using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.Gameplay;

// The wall box spans x 1.5..2.5, y -2.5..-1.5. With the ball on the line y = -6, the straight rope from the origin
// meets the box's lower-left corner (1.5, -2.5) once the ball is right of x = 3.6.
public class RopeDJTests
{
    private static readonly Vector2 WallCenter = new(2, -2);
    private static readonly Vector2 WallSize = new(1, 1);

    [Fact]
    public void Start_makes_one_anchor_at_the_fixed_point_and_draws_a_straight_line()
    {
        var f = new RopeFixture();
        f.Host.Frames(2);

        Assert.Single(f.Joints);
        Assert.Equal(Vector2.Zero, f.AnchorPosition(0));
        f.AssertChainInvariant();
        Assert.Equal(new[] { Vector2.Zero, new Vector2(0, -6) }, f.LinePoints());
    }

    [Fact]
    public void Swinging_past_an_obstacle_wraps_at_its_edge_and_swinging_back_unwraps()
    {
        var f = new RopeFixture();
        f.Wall(WallCenter, WallSize);
        f.Host.Frames(2);

        f.MoveBall(new Vector2(3.4f, -6));
        Assert.Single(f.Joints); // not yet blocked

        f.MoveBall(new Vector2(6, -6));
        Assert.Equal(2, f.Joints.Count);
        f.AssertChainInvariant();
        var hook = f.AnchorPosition(1);
        Assert.InRange(hook.Y, -2.52f, -2.48f); // on the bottom edge, next to the corner it wrapped around
        Assert.InRange(hook.X, 1.5f, 1.7f);
        Assert.Equal(new[] { Vector2.Zero, hook, new Vector2(6, -6) }, f.LinePoints());

        // Back across the corner: the anchor must stay while the straight line is still blocked.
        f.MoveBall(new Vector2(3.8f, -6));
        Assert.Equal(2, f.Joints.Count);

        f.MoveBall(new Vector2(0, -6));
        Assert.Single(f.Joints);
        f.AssertChainInvariant();
        f.Host.Frames(1); // the removed anchor object goes at the end of the frame
        Assert.Single(f.Root.Transform.Children);
        Assert.Equal(new[] { Vector2.Zero, new Vector2(0, -6) }, f.LinePoints());
    }

    [Fact]
    public void A_falling_body_is_held_by_the_constraints_and_swings_around_a_peg_on_a_shorter_rope()
    {
        var f = new RopeFixture(ballStart: new Vector2(4, 0));
        f.Ball.GetComponent<Rigidbody>()!.BodyType = RigidbodyType.Dynamic;
        f.Host.Engine.Physics.Gravity = new Vector2(0, -9.8f);
        f.Wall(new Vector2(0, -2), new Vector2(0.4f, 0.4f)); // a peg straight below the fixed point

        var frames = f.Host.FramesUntil(() => f.Rope.joints is { Count: 2 }, max: 120);
        Assert.True(frames > 0, "the rope never wrapped around the peg");
        f.AssertChainInvariant();
        // The rope passes the peg on its right and bends at the bottom-right corner.
        Assert.InRange(Vector2.Distance(f.AnchorPosition(1), new Vector2(0.2f, -2.2f)), 0f, 0.1f);

        // From now on the ball circles the peg's anchor at the length it had when the anchor was made.
        var length = Vector2.Distance(f.AnchorPosition(1), f.Ball.Transform.Position);
        for (var i = 0; i < 10; i++)
        {
            f.Host.Frames(1);
            Assert.InRange(Vector2.Distance(f.AnchorPosition(1), f.Ball.Transform.Position), length - 0.1f, length + 0.1f);
        }
        Assert.True(f.Ball.Transform.Position.X < 0.2f, "the ball swung on past the peg");
    }

    [Fact]
    public void A_clear_line_does_not_unwrap_while_the_bend_is_sharper_than_the_threshold()
    {
        var f = new RopeFixture();
        f.Wall(WallCenter, WallSize);
        f.Host.Frames(2);
        f.MoveBall(new Vector2(6, -6));
        Assert.Equal(2, f.Joints.Count);

        // Jump straight back: the line from the fixed point is clear, but the rope bends by about 55 degrees.
        f.Ball.Transform.Position = new Vector2(0, -6);
        f.Host.Frames(3);
        Assert.Equal(2, f.Joints.Count);

        // Within about 16 degrees of straight: the bend goes.
        f.Ball.Transform.Position = new Vector2(2.5f, -6);
        f.Host.Frames(3);
        Assert.Single(f.Joints);
        f.AssertChainInvariant();
    }

    // The straight line to (3, -6) passes about 0.22 units beside the box corner.
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.3f, 2)]
    public void A_thick_rope_wraps_where_a_thin_one_passes(float thickness, int anchors)
    {
        var f = new RopeFixture(thickness, ballStart: new Vector2(3, -6));
        f.Wall(WallCenter, WallSize);
        f.Host.Frames(6);

        Assert.Equal(anchors, f.Joints.Count);
        f.AssertChainInvariant();
        if (anchors == 2)
        {
            // The hook is where the swept circle's centre touched the box: about one radius off the corner.
            var corner = new Vector2(1.5f, -2.5f);
            Assert.InRange(Vector2.Distance(f.AnchorPosition(1), corner), thickness - 0.05f, thickness + 0.05f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void Casts_that_only_meet_the_moving_bodys_own_collider_make_no_anchor(float thickness)
    {
        // A ball bigger than the tolerance reaches into every cast, and its layer is in the mask.
        var f = new RopeFixture(thickness, ballRadius: 1.6f, ballInMask: true);
        f.Host.Frames(2);
        f.MoveBall(new Vector2(3, -6));

        Assert.Single(f.Joints);
    }

    // A thin wall across the line from (0, 0) to (0, -6). The default tolerance is 1: a thin rope tests y -1 to -5;
    // a rope of radius 0.3 sweeps its circle's centre from y -1.3 to -4.7, so the circle covers y -1 to -5 too.
    [Theory]
    [InlineData(0f, -0.9f, false)]
    [InlineData(0f, -1.2f, true)]
    [InlineData(0f, -4.8f, true)]
    [InlineData(0f, -5.1f, false)]
    [InlineData(0.3f, -0.9f, false)]
    [InlineData(0.3f, -1.1f, true)]
    [InlineData(0.3f, -4.9f, true)]
    [InlineData(0.3f, -5.1f, false)]
    public void Casts_keep_the_tolerance_clear_at_both_ends(float thickness, float wallY, bool hit)
    {
        var f = new RopeFixture(thickness, ballStart: new Vector2(5, -6));
        f.Host.Frames(2);
        f.Wall(new Vector2(0, wallY), new Vector2(2, 0.1f));

        Assert.Equal(hit ? 1 : 0, f.Rope.GetHits(Vector2.Zero, new Vector2(0, -6)).Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void Ends_closer_together_than_the_clear_margins_test_nothing(float thickness)
    {
        var f = new RopeFixture(thickness, ballStart: new Vector2(5, -6));
        f.Host.Frames(2);
        f.Wall(new Vector2(0, -1), new Vector2(2, 2));

        Assert.Empty(f.Rope.GetHits(new Vector2(0, 0.5f), new Vector2(0, -1.2f)));
    }

    [Fact]
    public void The_hook_is_the_start_point_itself_when_the_reverse_cast_finds_nothing()
    {
        var f = new RopeFixture();
        f.Host.Frames(2);

        Assert.Equal(new Vector3(0.5f, -1, 0), f.Rope.GetHookPosition(new Vector2(0.5f, -1)));
    }

    [Fact]
    public void Creation_destroys_active_left_over_children_and_keeps_inactive_ones()
    {
        var host = new GameTestHost();
        var root = host.Engine.CreateObject("Rope");
        var stale = host.Engine.CreateObject(RopeDJ.AnchorName, root.Transform);
        var hidden = host.Engine.CreateObject("Hidden", root.Transform);
        hidden.SetActive(false);
        var rope = root.AddComponent<RopeDJ>();
        host.Frames(2);

        Assert.True(stale == null);
        Assert.False(hidden == null);
        Assert.Single(rope.joints!);
        Assert.Equal(2, root.Transform.ChildCount);
    }

    [Fact]
    public void Without_a_connected_object_the_rope_stands_still_and_logs_once()
    {
        var host = new GameTestHost();
        var root = host.Engine.CreateObject("Rope");
        var rope = root.AddComponent<RopeDJ>();
        var wall = host.Engine.CreateObject("Wall");
        wall.AddComponent<BoxCollider>();
        rope.collisionMask = -1;
        host.Frames(10);

        Assert.Single(rope.joints!);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_layer_resetter_moves_its_object_to_the_ignore_raycast_layer_at_start()
    {
        var host = new GameTestHost();
        var go = host.Engine.CreateObject("Piece");
        go.Layer = Layers.Rope;
        go.AddComponent<RopeIgnoreLayerResetter>();
        Assert.Equal(Layers.Rope, go.Layer);

        host.Frames(1);
        Assert.Equal(Layers.IgnoreRaycast, go.Layer);
    }
}

public class RopeTemplateTests
{
    [Fact]
    public void The_example_template_loads_and_its_weight_winds_the_rope_around_the_peg()
    {
        var host = new GameTestHost();
        host.Engine.ExceptionRaised += (e, where) => throw new Xunit.Sdk.XunitException($"{where}: {e}");
        var template = host.Engine.Resources.LoadOrThrow("prefabs/gameplay/rope_dj");
        var root = host.Engine.Instantiate(template, null);
        var rope = root.Transform.Find("Fixed")!.GameObject.GetComponent<RopeDJ>()!;

        Assert.Same(root.Transform.Find("Weight")!.GameObject, rope.connectedObject!.GameObject);
        Assert.Equal(1 << Layers.Wall, rope.collisionMask);
        Assert.Equal(0.5f, rope.collisionTolerance);
        Assert.True(host.FramesUntil(() => rope.joints is { Count: > 1 }, max: 120) > 0, "the rope never wrapped");
        Assert.Equal(rope.joints!.Count + 1, rope.lineRenderer!.PositionCount);
    }
}
