using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rope;
using Glimfold.Engine.Scene;
using Glimfold.Game.Tests.Gameplay;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>The turning wall: its spin and swing at the set speed, its stop at the outcome, and the kit's bar as a wall.</summary>
public class TurningWallTests
{
    private static TurningWall Make(LevelObjectFixture f, bool withBody = true)
    {
        var bar = f.Obj("Bar", 1, 2);
        bar.AddComponent<BoxCollider>().Size = new Vector2(3, 0.4f);
        if (withBody) bar.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        return bar.AddComponent<TurningWall>();
    }

    // One second is 50 physics steps, whatever the frame time.
    [Theory]
    [InlineData(60f, true)]
    [InlineData(-45f, true)]
    [InlineData(200f, false)]
    public void A_spin_turns_at_its_speed_about_the_pivot_with_or_without_a_body(float speed, bool withBody)
    {
        var f = new LevelObjectFixture(withSound: false);
        var wall = Make(f, withBody);
        wall.speed = speed;
        f.Frames(1);
        var start = wall.Transform.Rotation;
        f.Frames(120);
        var turned = MathF.IEEERemainder(wall.Transform.Rotation - start, 360f);
        Assert.Equal(MathF.IEEERemainder(speed * 2f, 360f), turned, 0.5f);
        Assert.Equal(new Vector2(1, 2), wall.Transform.Position); // turns in place
        if (withBody) Assert.Equal(wall.Transform.Rotation, wall.GetComponent<Rigidbody>()!.Rotation, 0.01f);
    }

    [Fact]
    public void A_swing_goes_from_a_to_b_at_its_speed_rests_at_each_end_and_comes_back()
    {
        var f = new LevelObjectFixture(withSound: false);
        var wall = Make(f);
        wall.swing = true;
        wall.angleA = -30;
        wall.angleB = 60;
        wall.speed = 90; // 1 s from end to end
        wall.timeDelay = 0.5f;
        f.Frames(1);
        Assert.Equal(-30f, wall.Transform.LocalRotation, 0.01f);

        var seconds = f.FramesUntil(() => wall.Resting, 120) / 60f;
        Assert.InRange(seconds, 0.98f, 1.05f);
        Assert.Equal(60f, wall.Transform.LocalRotation, 0.01f);
        var rest = f.FramesUntil(() => !wall.Resting, 120) / 60f;
        Assert.InRange(rest, 0.47f, 0.53f);
        Assert.Equal(60f, wall.Transform.LocalRotation, 2f); // set off within the last step

        f.FramesUntil(() => wall.Resting, 120);
        Assert.Equal(-30f, wall.Transform.LocalRotation, 0.01f);
        f.Frames(15);
        Assert.Equal(-30f, wall.Transform.LocalRotation, 0.01f); // still resting
    }

    [Fact]
    public void Many_swings_keep_their_rhythm_to_the_frame()
    {
        var f = new LevelObjectFixture(withSound: false);
        var wall = Make(f);
        wall.swing = true;
        wall.angleA = 0;
        wall.angleB = 77;
        wall.speed = 53; // legs of 1.4528 s: not a whole number of steps
        wall.timeDelay = 0.33f;
        f.Frames(1);
        var start = f.Engine.Time.TimeSinceStart;
        for (var i = 0; i < 30; i++)
        {
            f.FramesUntil(() => !wall.Resting, 600);
            f.FramesUntil(() => wall.Resting, 600);
        }
        // 30 legs and the 29 rests between them (the swing sets off at once).
        var expected = 30 * (77f / 53f) + 29 * 0.33f;
        Assert.Equal(expected, f.Engine.Time.TimeSinceStart - start, 0.05f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Once_the_level_is_decided_the_wall_stops_where_it_is(bool won, bool swing)
    {
        var f = new LevelObjectFixture(withSound: false);
        var level = f.WithLevel();
        var wall = Make(f);
        wall.swing = swing;
        f.Frames(20);
        if (won) level.isWin = true;
        else level.isLose = true;
        f.Frames(2);
        var angle = wall.Transform.Rotation;
        f.Frames(180);
        Assert.Equal(angle, wall.Transform.Rotation);
    }

    private static string BarLevel(string fields) => HandFixture.LevelJson($$"""
        { "prefab": "prefabs/level/moving/turning_bar", "transform": { "position": [0, -1] },
          "overrides": { "Bar:TurningWall": { {{fields}} } } }
        """);

    [Fact]
    public void The_kit_bar_stops_the_hand_like_a_wall_and_touching_it_loses_nothing()
    {
        var f = new HandFixture(BarLevel("\"contacMove\": false"));
        f.DragThrough(new Vector2(0, 1));
        // Stopped under the bar's lower face (y -1.2) by the hand's 0.34 radius.
        Assert.InRange(f.HandPosition.Y, -1.2f - 0.34f - 0.05f, -1.2f - 0.34f + 0.01f);
        f.Release(f.HandPosition);
        f.Host.Frames(180);
        Assert.False(f.LevelRoot.isLose || f.LevelRoot.isWin);
    }

    [Fact]
    public void The_arm_wraps_round_the_turning_bar_and_its_bend_rides_with_the_bar()
    {
        var f = new HandFixture(BarLevel("\"contacMove\": false, \"speed\": 30"));
        // Out to the right, up past the bar's right end and back over it: the arm bends at that end.
        f.DragThrough(new Vector2(2.2f, -2.2f), new Vector2(2.2f, 0.2f), new Vector2(0.5f, 0.6f));
        var bar = f.Find("TurningBar/Bar");
        var before = Bends(f, bar);
        Assert.NotEmpty(before);
        var local = before.Select(b => Vector2.Transform(b.Transform.Position, bar.Transform.WorldToLocal)).ToList();
        Assert.All(local, p => Assert.True(p.X > 1.4f, $"bend at local {p}")); // the right end's corners
        var lowest = before.Min(b => b.Transform.Position.Y);

        bar.GetComponent<TurningWall>()!.contacMove = true;
        f.Host.Frames(60); // 30 degrees counter-clockwise: the right end rises and carries the bends
        Assert.Equal(30f, bar.Transform.Rotation, 1f);
        var after = Bends(f, bar);
        Assert.NotEmpty(after);
        foreach (var b in after)
        {
            var p = Vector2.Transform(b.Transform.Position, bar.Transform.WorldToLocal);
            // Still on the right end's rounded corners, in the bar's own frame.
            Assert.True(p.X > 1.4f && p.X < 1.7f && MathF.Abs(p.Y) < 0.35f, $"bend at local {p}");
        }
        Assert.True(after.Min(b => b.Transform.Position.Y) > lowest + 0.5f);
        Assert.False(f.LevelRoot.isLose);
    }

    private static List<GameObject> Bends(HandFixture f, GameObject bar)
    {
        var rope = f.Find("HandRig/Arm").GetComponent<RopeRenderer>()!;
        var bends = new List<GameObject>();
        for (var i = 0; i < rope.PieceCount; i++)
            if (rope.GetPiece(i).FrontAttachment is { } a && a.Transform.Parent == bar.Transform) bends.Add(a);
        return bends;
    }
}
