using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Rope;
using Glimfold.Engine.Scene;
using Glimfold.Game.Tests.Gameplay;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>
/// The sliding wall: its legs at the set speed with rests, there and back or round, its stop at the outcome; the kit's
/// slider and doors as walls that are solid whenever drawn; the timed door in front of a target.
/// </summary>
public class SlidingWallTests
{
    private static SlidingWall Make(LevelObjectFixture f, params Vector2[] points)
    {
        var root = f.Obj("Slider");
        var wall = root.AddComponent<SlidingWall>();
        wall.points = points.Select((p, i) => f.Obj($"P{i}", p.X, p.Y).Transform).ToArray();
        var moved = f.Obj("Wall");
        moved.AddComponent<BoxCollider>().Size = new Vector2(1, 0.4f);
        moved.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        wall.trapMove = moved.Transform;
        return wall;
    }

    /// <summary>Seconds from now until the wall starts resting at <paramref name="point"/>.</summary>
    private static float SecondsUntilRestAt(LevelObjectFixture f, SlidingWall wall, int point) =>
        f.FramesUntil(() => wall.RestingAt == point, 1200) / 60f;

    // Legs of 2 units (the loop's closing leg 2.83) at 2 units/s, rests of 0.5 s at the ends and 0.25 s between:
    // the seconds from one arrival to the next are the rest plus the leg, each within a frame or two.
    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 1, 0, 1 }, new[] { 1.5f, 1.25f, 1.5f, 1.25f, 1.5f })]
    [InlineData(true, new[] { 0, 1, 2, 0, 1 }, new[] { 1.5f, 1.25f, 0.25f + 1.4142f, 1.5f })]
    public void It_visits_its_points_at_its_speed_with_rests_there_and_back_or_round(bool loop, int[] order, float[] gaps)
    {
        var f = new LevelObjectFixture(withSound: false);
        var wall = Make(f, new(0, 0), new(2, 0), new(2, 2));
        wall.speed = 2;
        wall.timeDelay = 0.5f;
        wall.timeDelayPoint = 0.25f;
        wall.loop = loop;
        f.Frames(1);
        Assert.Equal(0, wall.RestingAt); // it starts resting at its first point
        Assert.Equal(Vector2.Zero, wall.trapMove!.Position);

        for (var i = 1; i < order.Length; i++)
        {
            var seconds = SecondsUntilRestAt(f, wall, order[i]);
            Assert.InRange(seconds, gaps[i - 1] - 0.04f, gaps[i - 1] + 0.04f);
            Assert.Equal(wall.points[order[i]].Position, wall.trapMove.Position);
        }
        var cycle = loop ? 0.5f + 2 * 0.25f + (4 + MathF.Sqrt(8)) / 2 : 2 * 0.5f + 2 * 0.25f + 8 / 2f;
        Assert.Equal(cycle, wall.CycleSeconds, 0.001f);
    }

    [Fact]
    public void Rests_by_point_replace_the_end_and_between_rests()
    {
        var f = new LevelObjectFixture(withSound: false);
        var wall = Make(f, new(0, 0), new(1, 0));
        wall.speed = 2; // legs of 0.5 s
        wall.timeDelay = 5;
        wall.rests = [3f, 1.5f]; // shut 3 s, open 1.5 s
        f.Frames(1);
        Assert.InRange(SecondsUntilRestAt(f, wall, 1), 3.5f - 0.04f, 3.5f + 0.04f);
        var open = f.FramesUntil(() => wall.RestingAt != 1, 600) / 60f;
        Assert.InRange(open, 1.5f - 0.04f, 1.5f + 0.04f);
        Assert.Equal(3f + 1.5f + 2 * 0.5f, wall.CycleSeconds, 0.001f);
    }

    [Fact]
    public void Many_cycles_keep_their_rhythm_to_the_frame()
    {
        var f = new LevelObjectFixture(withSound: false);
        var wall = Make(f, new(0, 0), new(1.3f, 0));
        wall.speed = 1.7f;
        wall.timeDelay = 0.37f;
        f.Frames(1);
        var start = f.Engine.Time.TimeSinceStart;
        var arrivals = 0;
        for (var i = 0; i < 20; i++) { SecondsUntilRestAt(f, wall, 1); SecondsUntilRestAt(f, wall, 0); arrivals++; }
        var elapsed = f.Engine.Time.TimeSinceStart - start;
        Assert.Equal(20 * wall.CycleSeconds, elapsed, 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_level_is_decided_the_wall_stops_where_it_is(bool won)
    {
        var f = new LevelObjectFixture(withSound: false);
        var level = f.WithLevel();
        var wall = Make(f, new(0, 0), new(3, 0));
        wall.timeDelay = 0.1f;
        f.Frames(40);
        if (won) level.isWin = true;
        else level.isLose = true;
        f.Frames(2);
        var at = wall.trapMove!.Position;
        Assert.True(at.X > 0.1f && at.X < 3f);
        f.Frames(240);
        Assert.Equal(at, wall.trapMove.Position);
    }

    [Theory]
    [InlineData(1f, 0f)]   // every point in one place, no rests: arrivals that take no time
    [InlineData(-2f, 0.2f)] // a negative speed moves at its size
    public void A_degenerate_path_or_a_negative_speed_neither_hangs_nor_runs_away(float speed, float rest)
    {
        var f = new LevelObjectFixture(withSound: false);
        var same = speed > 0;
        var wall = same ? Make(f, new(1, 1), new(1, 1), new(1, 1)) : Make(f, new(0, 0), new(1, 0));
        wall.speed = speed;
        wall.timeDelay = rest;
        f.Frames(120);
        var p = wall.trapMove!.Position;
        if (same) Assert.Equal(new Vector2(1, 1), p);
        else Assert.True(p.X >= 0f && p.X <= 1f && p.Y == 0f, $"at {p}");
    }

    [Fact]
    public void A_wall_with_fewer_than_two_points_stays_put_and_says_why()
    {
        var f = new LevelObjectFixture(withSound: false);
        var wall = Make(f, new Vector2(1, 1));
        wall.trapMove!.Position = new Vector2(4, 4);
        f.Frames(60);
        Assert.Equal(new Vector2(4, 4), wall.trapMove.Position);
        Assert.Equal(-1, wall.RestingAt);
    }

    // Every frame of two cycles: the collider is on and covers what is drawn (doors and the slider, rests included;
    // the platform's picture has a soft shadow 0.08 deep below it, which is not solid). The old door moves in
    // Update, so its body follows its picture until the next physics step: up to two frames' travel (0.05).
    [Theory]
    [InlineData("prefabs/level/moving/sliding_wall", "Wall", 400, 0.08f, 0f)]
    [InlineData("prefabs/level/moving/door_alcove", "Door/Panel", 760, 0f, 0f)]
    [InlineData("prefabs/level/moving/door_alcove_left", "Door/Panel", 760, 0f, 0f)]
    [InlineData("prefabs/level/traps/sliding_door", "Door", 400, 0f, 0.05f)]
    public void The_kit_movers_are_solid_exactly_where_they_are_drawn_in_every_frame(string prefab, string mover, int frames, float shadow, float lag)
    {
        var f = new LevelObjectFixture(withSound: false);
        var root = f.Engine.Instantiate(f.Engine.Resources.LoadOrThrow(prefab), null)!;
        var moved = root.Transform.Find(mover)!.GameObject;
        var box = moved.GetComponent<BoxCollider>()!;
        var picture = moved.GetComponent<SpriteRenderer>()!;
        var positions = new HashSet<Vector2>();
        f.Frames(2); // the bodies are built at the first physics step
        for (var i = 0; i < frames; i++)
        {
            f.Frames(1);
            Assert.True(box.Enabled && box.IsInWorld, $"collider off in frame {i}");
            var drawn = picture.WorldBounds!.Value;
            drawn = Glimfold.Engine.Mathematics.Rect.FromMinMax(drawn.Min + new Vector2(0, shadow), drawn.Max);
            var solid = box.Bounds;
            Assert.True(Vector2.Distance(drawn.Min, solid.Min) < 0.03f + lag && Vector2.Distance(drawn.Max, solid.Max) < 0.03f + lag,
                $"frame {i}: drawn {drawn}, solid {solid}");
            positions.Add(moved.Transform.Position);
        }
        Assert.True(positions.Count > 20); // it did move
    }

    private static string Alcove(string doorFields = "") => $$"""
        { "prefab": "prefabs/level/moving/door_alcove", "name": "Alcove", "transform": { "position": [0, -1] },
          "overrides": { "Door:SlidingWall": { {{doorFields}} } } }
        """;

    // The door alcove at (0, -1): door across its top at y 1.4, target landing at (0, 0); in from the top left.
    private static readonly Vector2[] OverTheTop = [new(-1.6f, -2.5f), new(-1.6f, 2.4f), new(0, 2.4f)];

    [Fact]
    public void The_door_rests_open_long_enough_in_a_short_cycle_and_shows_which_rest_it_is_in()
    {
        var f = new LevelObjectFixture(withSound: false);
        var root = f.Engine.Instantiate(f.Engine.Resources.LoadOrThrow("prefabs/level/moving/door_alcove"), null)!;
        var door = root.Transform.Find("Door")!.GameObject.GetComponent<SlidingWall>()!;
        var shutLamp = root.Transform.Find("Signal/ShutLamp")!.GameObject;
        var openLamp = root.Transform.Find("Signal/OpenLamp")!.GameObject;
        var hand = root.Transform.Find("Signal/Dial/Hand")!;
        f.Frames(1);
        Assert.Equal(0, door.RestingAt);
        Assert.True(shutLamp.ActiveSelf && !openLamp.ActiveSelf);

        SecondsUntilRestAt(f, door, 1);
        Assert.True(openLamp.ActiveSelf && !shutLamp.ActiveSelf);
        f.Frames(75); // half the rest: the dial's hand is half way round (clockwise)
        Assert.Equal(-180f, hand.LocalRotation, 10f);
        var open = f.FramesUntil(() => door.RestingAt != 1, 600) / 60f + 75 / 60f;
        Assert.False(openLamp.ActiveSelf || shutLamp.ActiveSelf); // moving: both lamps dark
        Assert.Equal(0f, hand.LocalRotation);
        Assert.True(open >= 1.5f, $"open for {open} s");
        Assert.True(door.CycleSeconds <= 10f, $"cycle {door.CycleSeconds} s");
    }

    [Fact]
    public void A_stroke_while_the_door_is_shut_is_stopped_on_the_door_and_one_in_the_open_phase_wins()
    {
        // A longer rest, so the slow test drag arrives while the door is still shut.
        var f = new HandFixture(HandFixture.LevelJson(Alcove("\"timeDelay\": 4")));
        var door = f.Find("Alcove/Door").GetComponent<SlidingWall>()!;
        Assert.Equal(0, door.RestingAt);
        f.DragThrough([.. OverTheTop, new(0, 0)]);
        Assert.Equal(0, door.RestingAt); // still shut: the hand lies on the door, above the target
        Assert.True(f.HandPosition.Y > 1.4f + 0.2f + 0.3f, $"hand at {f.HandPosition}");

        f.Release(f.HandPosition);
        f.Host.FramesUntil(() => door.RestingAt == 1, 600);
        f.Host.Frames(90);
        f.Stroke([.. OverTheTop, new(0, 0)]);
        Assert.True(f.Host.FramesUntil(() => f.LevelRoot.isWin, 600) > 0);
    }

    [Fact]
    public void The_arm_wraps_round_the_sliding_wall_and_its_bends_ride_along()
    {
        var f = new HandFixture(HandFixture.LevelJson("""
            { "prefab": "prefabs/level/moving/sliding_wall", "name": "Slider", "transform": { "position": [0, -1] },
              "overrides": { "SlidingWall": { "contacMove": false, "timeDelay": 0 } } }
            """));
        var wall = f.Find("Slider/Wall");
        // The wall rests at P0 (-1, -1), 1.5 long: out to the right of it, up and back over it.
        f.DragThrough(new Vector2(0.6f, -2.2f), new Vector2(0.6f, 0.2f), new Vector2(-1f, 0.6f));
        var rope = f.Find("HandRig/Arm").GetComponent<RopeRenderer>()!;
        List<GameObject> Bends() => Enumerable.Range(0, rope.PieceCount).Select(i => rope.GetPiece(i).FrontAttachment)
            .Where(a => a is not null && a.Transform.Parent == wall.Transform).Select(a => a!).ToList();
        Assert.NotEmpty(Bends());
        Assert.All(Bends(), b => Assert.True(b.Transform.Position.X > -0.3f));

        f.Find("Slider").GetComponent<SlidingWall>()!.contacMove = true;
        f.Host.Frames(30); // half a unit to the right
        var after = Bends();
        Assert.NotEmpty(after);
        Assert.All(after, b => Assert.True(b.Transform.Position.X > 0.15f, $"bend at {b.Transform.Position}"));
        Assert.False(f.LevelRoot.isLose);
    }
}
