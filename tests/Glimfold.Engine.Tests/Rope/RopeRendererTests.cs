/*
 * Builds a headless engine for each test with a shoulder at (-3, 0), a wrist at (3, 2) and a rope
 * component between them, then moves things and runs frames. The tests look at results through the
 * rope's child objects, read in sibling order, and through the arm's obstacle list. Scene changes
 * reach the arm through a call to Frame, and destruction takes effect at the end of one, so some
 * tests run two frames before looking.
 */
using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rope;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tests.Rope;

/// <summary>The arm component: pieces as ordered children, attachments, cutting, resets, drawing, obstacle sources.</summary>
public class RopeRendererTests
{
    private const float Dt = 1f / 60f;
    private readonly Engine _engine = new(new EngineOptions { Headless = true });
    private readonly GameObject _level;
    private readonly Transform _shoulder, _wrist;
    private readonly RopeRenderer _rope;
    private readonly RopeSceneSource _source;

    public RopeRendererTests()
    {
        // Rethrows what the engine would otherwise report and carry on from, so an exception
        // inside a component is not lost behind a later assertion.
        _engine.ExceptionRaised += (e, where) => throw new Xunit.Sdk.XunitException($"{where}: {e}");
        _level = _engine.CreateObject("level");
        _shoulder = _engine.CreateObject("shoulder", _level.Transform).Transform;
        _shoulder.Position = new Vector2(-3, 0);
        _wrist = _engine.CreateObject("wrist", _level.Transform).Transform;
        _wrist.Position = new Vector2(3, 2);
        var arm = _engine.CreateObject("arm", _level.Transform);
        _source = arm.AddComponent<RopeSceneSource>();
        _rope = arm.AddComponent<RopeRenderer>();
        _rope.StartPoint = _shoulder;
        _rope.EndPoint = _wrist;
        _rope.Width = 0.12f;
    }

    private GameObject Block(string name, Vector2 at, Vector2 size)
    {
        var go = _engine.CreateObject(name, _level.Transform);
        go.Transform.Position = at;
        go.AddComponent<RopeObstacle>().Points = [new(-size.X / 2, -size.Y / 2), new(size.X / 2, -size.Y / 2), size / 2, new(-size.X / 2, size.Y / 2)];
        return go;
    }

    /// <summary>
    /// Moves the wrist in equal steps with one frame per step, so the arm sweeps across obstacles
    /// instead of jumping past them. From (3, 2) to (3, -2) in 10 frames is 0.4 a step; the last
    /// step has i equal to frames and lands on the target.
    /// </summary>
    private void Drag(Vector2 to, int frames = 10)
    {
        var from = _wrist.Position;
        for (var i = 1; i <= frames; i++)
        {
            _wrist.Position = Vector2.Lerp(from, to, i / (float)frames);
            _engine.Frame(Dt);
        }
    }

    /// <summary>
    /// Takes a snapshot of the current children, so it must be called again after a frame that may
    /// add or remove pieces. A child without a RopePiece would show up as a null entry.
    /// </summary>
    private RopePiece[] Pieces() =>
        Enumerable.Range(0, _rope.Transform.ChildCount).Select(i => _rope.Transform.GetChild(i).GameObject.GetComponent<RopePiece>()!).ToArray();

    [Fact]
    public void Pieces_are_children_in_arm_order_with_their_points_and_attachments()
    {
        var block = Block("block", Vector2.Zero, new Vector2(1, 1));
        _engine.Frame(Dt);
        Assert.Single(Pieces());
        // At x = 0 the straight line starts at height 1, above the block's top at 0.5, and ends at
        // -1, below the block, so the arm catches on the top on its way down.
        Drag(new Vector2(3, -2));

        var pieces = Pieces();
        Assert.Equal(_rope.Arm.PieceCount, pieces.Length);
        Assert.True(pieces.Length >= 2);
        Assert.Equal(_shoulder.Position, pieces[0].FrontPoint);
        Assert.Same(_shoulder.GameObject, pieces[0].FrontAttachment);
        Assert.Equal(_wrist.Position, pieces[^1].BackPoint);
        Assert.Same(_wrist.GameObject, pieces[^1].BackAttachment);
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            Assert.Equal(Vector2.Distance(p.FrontPoint, p.BackPoint), p.Length, 5);
            Assert.Equal(Vector2.Normalize(p.FrontPoint - p.BackPoint).X, p.Right.X, 5);
            if (i == 0) continue;
            Assert.Equal(pieces[i - 1].BackPoint, p.FrontPoint);
            // A bend's attachment is a child of the obstacle it lies on, and the two pieces
            // meeting there share it.
            Assert.Same(block.Transform, p.FrontAttachment!.Transform.Parent);
            Assert.Equal(p.FrontPoint.X, p.FrontAttachment.Transform.Position.X, 4);
            Assert.Same(p.FrontAttachment, pieces[i - 1].BackAttachment);
        }

        // Drawn from shoulder to wrist through the bends.
        Assert.Equal(pieces.Length + 1, _rope.PointCount);
        Assert.Equal(_rope.Width, _rope.GetWidth(0));

        // Unwrapping removes the pieces and the attachments (at the end of the frame).
        Drag(new Vector2(3, 2));
        Assert.Single(Pieces());
        Assert.Equal(0, block.Transform.ChildCount);
    }

    [Fact]
    public void Bend_attachments_ride_a_moving_obstacle()
    {
        var block = Block("block", Vector2.Zero, new Vector2(1, 1));
        _engine.Frame(Dt);
        Drag(new Vector2(3, -2));
        for (var i = 0; i < 10; i++)
        {
            block.Transform.Position += new Vector2(0, 0.03f);
            _engine.Frame(Dt);
        }
        var p = Pieces()[1];
        Assert.Equal(p.FrontAttachment!.Transform.Position.X, p.FrontPoint.X, 4);
        Assert.Equal(p.FrontAttachment.Transform.Position.Y, p.FrontPoint.Y, 4);
    }

    [Fact]
    public void Reattaching_the_first_piece_to_the_wrist_cuts_the_arm_back()
    {
        Block("a", new Vector2(-1, 0.6f), new Vector2(0.4f, 0.4f));
        Block("b", new Vector2(1, 0.2f), new Vector2(0.4f, 0.4f));
        _engine.Frame(Dt);
        Drag(new Vector2(3, -3));
        var first = Pieces()[0];
        Assert.True(Pieces().Length >= 3);

        // What the arm watcher does past its piece limit.
        _rope.Enabled = false;
        first.BackAttachment = _wrist.GameObject;
        // Destruction waits for the end of the frame, and the loop stops at index 2, so the second
        // piece is still a child when the rope is enabled again. The single piece expected below
        // shows that the rope drops that one itself.
        for (var i = _rope.Transform.ChildCount - 1; i >= 2; i--) Component.Destroy(_rope.Transform.GetChild(i).GameObject);
        _rope.Enabled = true;
        _engine.Frame(Dt);

        var pieces = Pieces();
        Assert.Single(pieces);
        Assert.Same(first, pieces[0]);
        Assert.Equal(_wrist.Position, pieces[0].BackPoint);
        Assert.Equal(0, _rope.Arm.BendCount);
    }

    [Fact]
    public void A_piece_destroyed_from_outside_cuts_the_arm_there()
    {
        Block("a", new Vector2(-1, 0.6f), new Vector2(0.4f, 0.4f));
        Block("b", new Vector2(1, 0.2f), new Vector2(0.4f, 0.4f));
        _engine.Frame(Dt);
        Drag(new Vector2(3, -3));
        var before = Pieces();
        Assert.True(before.Length >= 3);
        Component.Destroy(before[2].GameObject);
        // The first frame removes the piece at its end; the second lets the rope notice the gap
        // and close the arm there.
        _engine.Frame(Dt);
        _engine.Frame(Dt);

        var after = Pieces();
        // Pieces 0 and 1 stay, and piece 1 now runs to the wrist (the wrist stayed put, so nothing rewraps).
        Assert.Equal(2, after.Length);
        Assert.Same(before[0], after[0]);
        Assert.Same(before[1], after[1]);
        Assert.Equal(_wrist.Position, after[1].BackPoint);
    }

    [Fact]
    public void Switching_the_object_off_and_on_resets_to_a_straight_arm()
    {
        Block("block", Vector2.Zero, new Vector2(1, 1));
        _engine.Frame(Dt);
        Drag(new Vector2(3, -2));
        Assert.True(Pieces().Length >= 2);

        // The return: the rope's object goes off and every piece is destroyed, last first.
        _rope.GameObject.SetActive(false);
        for (var i = _rope.Transform.ChildCount - 1; i >= 0; i--) Component.Destroy(_rope.Transform.GetChild(i).GameObject);
        _engine.Frame(Dt);
        Assert.Equal(0, _rope.Transform.ChildCount);
        // The new line from (-3, 0) to (-3, 1) is well clear of the block, whose left side is at
        // -0.5, so one straight piece is the right answer.
        _wrist.Position = new Vector2(-3, 1);
        _rope.GameObject.SetActive(true);
        _engine.Frame(Dt);

        var pieces = Pieces();
        Assert.Single(pieces);
        Assert.Equal(_shoulder.Position, pieces[0].FrontPoint);
        Assert.Equal(_wrist.Position, pieces[0].BackPoint);
    }

    [Fact]
    public void Colliders_on_the_layer_mask_are_obstacles_and_triggers_are_not()
    {
        var wall = _engine.CreateObject("wall", _level.Transform);
        wall.Layer = 3;
        wall.Transform.Position = new Vector2(0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
        var ball = _engine.CreateObject("ball", _level.Transform);
        ball.Layer = 3;
        ball.Transform.Position = new Vector2(0, 3);
        ball.AddComponent<CircleCollider>().Radius = 0.4f;
        var sensor = _engine.CreateObject("target", _level.Transform);
        sensor.Layer = 3;
        sensor.Transform.Position = new Vector2(0, -3);
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var other = _engine.CreateObject("elsewhere", _level.Transform);
        other.Layer = 4;
        other.Transform.Position = new Vector2(1.5f, 0);
        other.AddComponent<PolygonCollider>().Points = [new(-0.3f, -0.3f), new(0.3f, -0.3f), new(0, 0.4f)];
        // Bit 3 admits the wall, the ball and the sensor; the sensor drops out as a trigger and
        // the object on layer 4 by its layer, which leaves two.
        _source.LayerMask = 1 << 3;
        _engine.Frame(Dt);

        Assert.Equal(2, _rope.Arm.World.Count);
        Assert.Contains(_rope.Arm.World.Obstacles, o => o.Owner == wall);
        Assert.Contains(_rope.Arm.World.Obstacles, o => o.Owner == ball);

        // -1 has every bit set, so the polygon on layer 4 joins in, while the trigger still stays
        // out.
        _source.LayerMask = -1;
        _engine.Frame(Dt);
        Assert.Equal(3, _rope.Arm.World.Count);

        Drag(new Vector2(3, -1.5f));
        Assert.Contains(Pieces().Skip(1), p => p.FrontAttachment!.Transform.Parent == wall.Transform);
        Component.Destroy(wall);
        // The wall goes at the end of the first frame, so the arm needs a second one to let go of
        // it.
        _engine.Frame(Dt);
        _engine.Frame(Dt);
        Assert.DoesNotContain(Pieces().Skip(1), p => p.FrontAttachment == null || p.FrontAttachment.Transform.Parent == wall.Transform);
    }

    [Fact]
    public void A_concave_outline_is_split_and_a_broken_one_is_skipped()
    {
        var u = _engine.CreateObject("u", _level.Transform);
        // An upright U of eight corners, with walls 0.4 thick round a notch 1.2 wide.
        u.AddComponent<RopeObstacle>().Points = [new(-1, -1), new(1, -1), new(1, 1), new(0.6f, 1), new(0.6f, -0.6f), new(-0.6f, -0.6f), new(-0.6f, 1), new(-1, 1)];
        var broken = _engine.CreateObject("broken", _level.Transform);
        // Two points enclose no area, so this outline yields no obstacle.
        broken.AddComponent<RopeObstacle>().Points = [new(0, 0), new(1, 1)];
        _engine.Frame(Dt);
        // A convex shape cannot fill a U without covering its notch, so at least two parts are
        // needed; the exact number is left open.
        Assert.True(_rope.Arm.World.Count >= 2);
        Assert.All(_rope.Arm.World.Obstacles, o => Assert.Same(u, o.Owner));
    }
}
