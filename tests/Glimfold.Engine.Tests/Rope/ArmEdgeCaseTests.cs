/*
 * Drives a rope arm through small fixed scenes and checks how it bends around obstacles. A nested
 * scene holds the arm, the obstacles and an independent checker; each move takes a snapshot,
 * reports the obstacles to the world, updates the arm and fails on the first problem the checker
 * finds. The tests themselves assert only which corners hold the arm, which way it turns and how
 * many bends remain. A side of -1 is a clockwise turn, going from anchor to wrist.
 */
using System.Numerics;
using Glimfold.Engine.Rope;

namespace Glimfold.Engine.Tests.Rope;

/// <summary>The hard cases of wrapping: fast sweeps, exact contacts, chatter, winding and unwinding, spinning boxes.</summary>
public class ArmEdgeCaseTests
{
    private const float Skin = 0.06f;

    private sealed class Scene
    {
        public readonly RopeArm Arm = new();
        /// <summary>
        /// Key is a new object per item and identifies its obstacle from frame to frame. Bends()
        /// looks it up by reference and returns the list index, so two scenes with different keys
        /// can be compared.
        /// </summary>
        public readonly List<(object Key, WrapShape Shape, Vector2 Position, float Rotation)> Items = new();
        public readonly ArmChecker Checker = new();
        public Vector2 Anchor;

        public int Add(WrapShape shape, Vector2 position, float rotation = 0)
        {
            Items.Add((new object(), shape, position, rotation));
            return Items.Count - 1;
        }

        public void Rotate(int index, float rotation) => Items[index] = Items[index] with { Rotation = rotation };

        /// <summary>Moves the wrist to <paramref name="wrist"/> in one frame and checks the result.</summary>
        public void Move(Vector2 wrist)
        {
            // The snapshot has to come first: once the poses are reported and the arm is updated,
            // the old nodes and outlines that the winding check needs are gone.
            Checker.Before(Arm);
            Arm.World.BeginFrame();
            foreach (var i in Items) Arm.World.Report(i.Key, i.Shape, i.Position, i.Rotation);
            Arm.World.EndFrame();
            Arm.Update(Anchor, wrist);
            var problem = Checker.After(Arm);
            Assert.True(problem is null, problem);
        }

        /// <summary>The bends as (index of the obstacle in <see cref="Items"/>, corner, side).</summary>
        public List<(int Item, int Corner, int Side)> Bends() =>
            Enumerable.Range(0, Arm.BendCount).Select(i => Arm.GetBend(i))
                .Select(b => (Items.FindIndex(x => x.Key == b.Obstacle.Key), b.Corner, b.Side)).ToList();

        public List<long> Ids() => Enumerable.Range(0, Arm.BendCount).Select(i => Arm.GetBend(i).Id).ToList();
    }

    /// <summary>
    /// The centres are 0.8 apart at heights 0.8, 0.65, 0.5, 0.65 and 0.8, so a line over the two
    /// outer pillars clears the three between them.
    /// </summary>
    private static Scene PillarRow()
    {
        var s = new Scene { Anchor = new Vector2(-4, 0) };
        // A valley of tops: the taut arm rests on the first and the last pillar only.
        for (var i = 0; i < 5; i++)
            s.Add(WrapShape.Box(Vector2.Zero, new Vector2(0.3f, 0.3f), Skin), new Vector2(-1.5f + i * 0.8f, 0.5f + 0.15f * Math.Abs(i - 2)));
        return s;
    }

    /// <summary>
    /// The wrist drops 7 units, once in a single frame and once in 2000 steps of 0.0035. The small
    /// steps are the reference for the order, corners and sides of the bends.
    /// </summary>
    [Fact]
    public void A_fast_sweep_across_a_row_of_pillars_wraps_as_small_steps_do()
    {
        Vector2 from = new(3, 4), to = new(3, -3);
        var fast = PillarRow();
        fast.Move(from);
        fast.Move(to);

        var slow = PillarRow();
        slow.Move(from);
        for (var i = 1; i <= 2000; i++) slow.Move(Vector2.Lerp(from, to, i / 2000f));

        Assert.Equal(slow.Bends(), fast.Bends());
        // Only the first and the last pillar hold the taut arm.
        Assert.Equal([0, 4], fast.Bends().Select(b => b.Item).Distinct());
    }

    /// <summary>
    /// The wrist stops two units past the corner on the line from the anchor, shifted sideways by
    /// the offset: a positive one lies above the line, away from the box, a negative one below it.
    /// </summary>
    [Theory]
    [InlineData(0f)]      // the arm ends on the line through a corner, then moves past it
    [InlineData(1e-7f)]
    [InlineData(-1e-7f)]
    public void Ending_exactly_on_a_corner_line_then_moving_past_wraps_that_corner(float offset)
    {
        var s = new Scene { Anchor = new Vector2(-3, 0) };
        s.Add(WrapShape.Box(Vector2.Zero, new Vector2(1, 1), Skin), Vector2.Zero);
        s.Move(new Vector2(-3, 3));
        var corner = s.Arm.World.Obstacles[0].GetWorldCorner(Corner(s.Arm.World.Obstacles[0], c => c.X + c.Y));
        var dir = Vector2.Normalize(corner - s.Anchor);
        var onLine = corner + dir * 2 + new Vector2(-dir.Y, dir.X) * offset;
        s.Move(onLine);
        // This close to the line rounding may decide either way, so no bend and one bend are both
        // accepted; the next move settles it.
        Assert.True(s.Arm.BendCount <= 1);
        s.Move(onLine + new Vector2(0, -1.5f));
        // The rounded corner has two hull points: the arm turning by more than 45 degrees here bends at both.
        Assert.Equal([(0, -1), (0, -1)], s.Bends().Select(b => (b.Item, b.Side)));
    }

    [Fact]
    public void An_arm_flush_along_a_face_wraps_the_far_corner_when_the_wrist_drops()
    {
        var s = new Scene();
        var box = WrapShape.Box(Vector2.Zero, new Vector2(1, 1), Skin);
        s.Add(box, Vector2.Zero);
        // The height is read from the shape's own corners, not worked out from its size, so that
        // anchor, wrist and face share exactly the same Y.
        var top = -1f;
        for (var i = 0; i < box.CornerCount; i++) top = MathF.Max(top, box.GetCorner(i).Y);
        s.Anchor = new Vector2(-3, top);
        s.Move(new Vector2(-2, top));
        s.Move(new Vector2(3, top)); // lying along the top face of the hull
        s.Move(new Vector2(3, -2));
        Assert.NotEmpty(s.Bends());
        Assert.All(s.Bends(), b => Assert.Equal((0, -1), (b.Item, b.Side)));
    }

    /// <summary>
    /// The wrist crosses the wrap line on each step of the loop, so a bend that was added but not
    /// taken away again would show up as a growing count over the 300 steps.
    /// </summary>
    [Theory]
    [InlineData(1e-6f)]
    [InlineData(1e-4f)]
    [InlineData(1e-2f)]
    public void A_wrist_chattering_across_a_wrap_line_never_makes_more_than_one_bend(float amplitude)
    {
        var s = new Scene { Anchor = new Vector2(-3, 0) };
        s.Add(WrapShape.Box(Vector2.Zero, new Vector2(1, 1), Skin), Vector2.Zero);
        s.Move(new Vector2(-3, 3));
        var corner = s.Arm.World.Obstacles[0].GetWorldCorner(Corner(s.Arm.World.Obstacles[0], c => c.X + c.Y));
        var dir = Vector2.Normalize(corner - s.Anchor);
        var normal = new Vector2(-dir.Y, dir.X);
        var onLine = corner + dir * 2;
        s.Move(onLine + normal * amplitude);
        for (var i = 0; i < 300; i++)
        {
            s.Move(onLine + normal * (i % 2 == 0 ? -amplitude : amplitude));
            Assert.True(s.Arm.BendCount <= 1, $"{s.Arm.BendCount} bends at step {i}");
        }
    }

    [Fact]
    public void Three_turns_round_a_circle_and_back_leaves_no_bend()
    {
        var s = new Scene { Anchor = new Vector2(0, -3) };
        s.Add(WrapShape.Circle(Vector2.Zero, 1, Skin), Vector2.Zero);
        Vector2 At(double a) => new((float)(1.6 * Math.Cos(a)), (float)(1.6 * Math.Sin(a)));
        const int perTurn = 90;
        var start = -Math.PI / 2;
        s.Move(At(start));
        for (var i = 1; i <= 3 * perTurn; i++) s.Move(At(start + 2 * Math.PI * i / perTurn));
        var wound = s.Arm.BendCount;
        Assert.True(wound > 3 * 12, $"{wound} bends after three turns");
        // Starts one step before the end, as the wrist is already at the last point, and visits
        // the same points in reverse, so the winding must come undone completely.
        for (var i = 3 * perTurn - 1; i >= 0; i--) s.Move(At(start + 2 * Math.PI * i / perTurn));
        Assert.Equal(0, s.Arm.BendCount);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(-7f)]
    [InlineData(25f)]
    public void A_box_spinning_two_turns_under_the_arm_pushes_it_and_lets_it_go(float degreesPerFrame)
    {
        // The arm lies at height 0.5. Flat, the box reaches 0.2 plus its skin and stays below it;
        // upright it reaches at least 0.8 and must push the arm up.
        var s = new Scene { Anchor = new Vector2(-3, 0.5f) };
        var box = s.Add(WrapShape.Box(Vector2.Zero, new Vector2(1.6f, 0.4f), Skin), Vector2.Zero);
        var wrist = new Vector2(3, 0.5f);
        s.Move(wrist);
        var most = 0;
        // Rounded up so that the last frame completes two full turns: 25 degrees a frame needs 29
        // frames, and the clamp below cuts 725 back to 720, which is the starting pose again.
        var frames = (int)MathF.Ceiling(720 / MathF.Abs(degreesPerFrame));
        for (var f = 1; f <= frames; f++)
        {
            s.Rotate(box, Math.Clamp(f * degreesPerFrame, -720, 720));
            s.Move(wrist);
            most = Math.Max(most, s.Arm.BendCount);
        }
        // Without this the test would also pass if the box never touched the arm.
        Assert.True(most >= 1);
        Assert.Equal(0, s.Arm.BendCount);
    }

    [Fact]
    public void Retracing_a_drag_restores_each_earlier_arm_and_removes_bends_last_first()
    {
        var s = new Scene { Anchor = new Vector2(0, -4) };
        s.Add(WrapShape.Box(Vector2.Zero, new Vector2(0.6f, 0.6f), Skin), new Vector2(-1, -2));
        s.Add(WrapShape.Circle(Vector2.Zero, 0.4f, Skin), new Vector2(1.5f, 0));
        s.Add(WrapShape.Box(Vector2.Zero, new Vector2(0.2f, 2f), Skin), new Vector2(-1, 2), 30);
        var path = new List<Vector2>();
        Vector2[] waypoints = [new(-2.5f, -3), new(-2.5f, 0), new(0.5f, 0.8f), new(2.8f, 0.9f), new(1.5f, 1.5f), new(-2, 3.5f), new(-2.5f, 1)];
        for (var w = 0; w + 1 < waypoints.Length; w++)
            for (var i = 0; i < 30; i++) path.Add(Vector2.Lerp(waypoints[w], waypoints[w + 1], i / 30f));
        var forward = new List<List<(int, int, int)>>();
        foreach (var p in path)
        {
            s.Move(p);
            forward.Add(s.Bends());
        }
        Assert.True(s.Arm.BendCount >= 3, $"{s.Arm.BendCount} bends");
        var wrappedIds = s.Ids();
        for (var i = path.Count - 1; i >= 0; i--)
        {
            s.Move(path[i]);
            Assert.Equal(forward[i], s.Bends());
            // Bends made on the way out go in reverse order: what is left of them is always a prefix.
            var left = s.Ids().Where(wrappedIds.Contains).ToList();
            Assert.Equal(wrappedIds.Take(left.Count), left);
        }
        s.Move(s.Anchor + new Vector2(0, 0.5f));
        Assert.Equal(0, s.Arm.BendCount);
    }

    [Fact]
    public void Bends_ride_a_sliding_obstacle_and_go_when_it_is_removed()
    {
        var s = new Scene { Anchor = new Vector2(-3, 0) };
        var box = s.Add(WrapShape.Box(Vector2.Zero, new Vector2(1, 1), Skin), Vector2.Zero);
        s.Move(new Vector2(3, 1.5f));
        s.Move(new Vector2(3, -1.5f));
        Assert.True(s.Arm.BendCount >= 1);
        for (var i = 1; i <= 10; i++)
        {
            s.Items[box] = s.Items[box] with { Position = new Vector2(0, i * 0.05f) };
            s.Move(new Vector2(3, -1.5f));
            var bend = s.Arm.GetBend(0);
            // Bend i sits at node i + 1, as node 0 is the anchor. The match is exact, so the node
            // must follow the corner's pose of this frame, not of the last one.
            Assert.Equal(bend.Obstacle.GetWorldCorner(bend.Corner), s.Arm.GetNode(1));
        }
        // An obstacle that isn't reported in a frame counts as gone, and its bends must go with
        // it.
        s.Items.Clear();
        s.Move(new Vector2(3, -1.5f));
        Assert.Equal(0, s.Arm.BendCount);
    }

    /// <summary>
    /// Index of the hull corner with the highest score in world space; on a tie the lower index
    /// stays.
    /// </summary>
    private static int Corner(WrapObstacle o, Func<Vector2, float> score)
    {
        var best = 0;
        for (var i = 1; i < o.Shape.CornerCount; i++)
            if (score(o.GetWorldCorner(i)) > score(o.GetWorldCorner(best))) best = i;
        return best;
    }
}
