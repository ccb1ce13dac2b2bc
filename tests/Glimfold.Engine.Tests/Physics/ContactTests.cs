/*
 * Checks that overlaps and collisions reach the objects involved as a single enter call per start,
 * and that driven bodies stop at walls thinner than the distance they cover in one step. A test
 * builds a small scene with Box and Ball, attaches recorders through Log, advances the engine with
 * Run and then reads the recorded lists and positions. Motion comes from Mover, which shifts the
 * transform, from VelocityDriver, which sets the body's velocity, or from assigning a position
 * directly. Expected times and resting places therefore follow from sizes and speeds.
 */
using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tests.Physics;

public class ContactTests : PhysicsFixture
{
    [Theory]
    [InlineData(RigidbodyType.Kinematic, null)]                       // kinematic vs body-less static
    [InlineData(RigidbodyType.Kinematic, RigidbodyType.Static)]       // kinematic vs static body
    [InlineData(RigidbodyType.Kinematic, RigidbodyType.Kinematic)]    // kinematic vs kinematic
    [InlineData(RigidbodyType.Static, null)]                          // static body vs body-less static
    public void A_sensor_moved_by_a_script_enters_once_per_overlap_start(RigidbodyType sensorBody, RigidbodyType? wallBody)
    {
        // Sizes are full widths: the sensor's right edge starts at -2.75 and the wall's left edge
        // is at -0.5, a gap of 2.25 that 0.05 a frame closes in 45 frames.
        var sensor = Box("sensor", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), trigger: true, body: sensorBody);
        var wall = Box("wall", new Vector2(0, 0), new Vector2(1, 1), body: wallBody);
        var mover = sensor.AddComponent<Mover>();
        mover.PerFrame = new Vector2(0.05f, 0);
        var sensorLog = Log(sensor);
        var wallLog = Log(wall);

        Run(60); // crosses the wall's left edge near frame 45 and stays inside it
        // Fifteen more frames of moving inside the wall add nothing: a continuing overlap is not a
        // new start.
        Assert.Equal([wall.GetComponent<Collider>()!], sensorLog.Triggers);
        Assert.Equal([sensor.GetComponent<Collider>()!], wallLog.Triggers);

        // The mover has to stop first, or it would keep adding its offset to the positions
        // assigned below.
        mover.PerFrame = Vector2.Zero;
        sensor.Transform.Position = new Vector2(-3, 0); // out
        // The frames spent apart let the world see the overlap end; only then can the next one
        // count as a new start. The logs are not cleared, so the second entry brings each count to
        // 2.
        Run(3);
        sensor.Transform.Position = Vector2.Zero;       // in again
        Run(3);
        Assert.Equal(2, sensorLog.Triggers.Count);
        Assert.Equal(2, wallLog.Triggers.Count);
        Assert.Empty(sensorLog.Collisions);
    }

    [Fact]
    public void Two_body_less_colliders_never_report_a_trigger()
    {
        var sensor = Box("sensor", Vector2.Zero, Vector2.One, trigger: true);
        Box("wall", Vector2.Zero, Vector2.One);
        Run(5);
        Assert.Empty(Log(sensor).Triggers);
    }

    [Fact]
    public void A_dynamic_body_entering_a_trigger_reaches_both_objects_and_the_bodys_object_of_a_child_collider()
    {
        // The hand pattern: a body on the parent, its collider on a child.
        var hand = Engine.CreateObject("hand");
        // At 5 units/s the hand covers about 2.5 units in the 30 frames and ends near x = 0.5. The
        // circle touches the target's left face at -0.25 once the hand is at -0.45, after roughly
        // 0.31 s.
        hand.Transform.Position = new Vector2(-2, 0);
        hand.AddComponent<Rigidbody>();
        hand.AddComponent<VelocityDriver>().Velocity = new Vector2(5, 0);
        var strike = Engine.CreateObject("strike", hand.Transform);
        strike.AddComponent<CircleCollider>().Radius = 0.2f;
        var target = Box("target", new Vector2(0, 0), new Vector2(0.5f, 2), trigger: true);
        var (targetLog, handLog, strikeLog) = (Log(target), Log(hand), Log(strike));

        Run(30);
        // The target is told of the child's collider, not of the body's object. In the other
        // direction both the object holding the body and the one holding the collider are told of
        // the target.
        Assert.Equal([strike.GetComponent<Collider>()!], targetLog.Triggers);
        Assert.Equal([target.GetComponent<Collider>()!], handLog.Triggers);
        Assert.Single(strikeLog.Triggers);
        Assert.True(hand.Transform.Position.X > 0, "a trigger does not stop the body");
    }

    [Fact]
    public void Collision_enter_arrives_once_with_the_contact_point_and_opposite_normals()
    {
        // The ball's underside starts at y 1.5 and the ground's top is at 0.5, so one unit at
        // speed 4 takes 0.25 s. At rest the centre sits at 0.5 + 0.5 = 1.
        var ball = Ball("ball", new Vector2(0, 2), 0.5f);
        ball.AddComponent<VelocityDriver>().Velocity = new Vector2(0, -4);
        var ground = Box("ground", new Vector2(0, 0), new Vector2(4, 1));
        var ballLog = Log(ball);
        var groundLog = Log(ground);

        Run(60); // lands after ~0.25 s and keeps pressing on the ground
        // The driver restores the downward velocity at each physics step, so the contact lasts for
        // the rest of the run, yet it is reported once to each side.
        var hit = Assert.Single(ballLog.Collisions);
        var seen = Assert.Single(groundLog.Collisions);
        Assert.Same(ground.GetComponent<Collider>(), hit.OtherCollider);
        Assert.Same(ball.GetComponent<Collider>(), seen.OtherCollider);
        Assert.Equal(0f, hit.Normal.X, 3);
        // Each receiver gets the normal pointing from itself to the other object, hence -1 for the
        // ball and +1 for the ground.
        Assert.Equal(-1f, hit.Normal.Y, 3);   // from the ball towards the ground
        Assert.Equal(1f, seen.Normal.Y, 3);
        var point = Assert.Single(hit.ContactPoints);
        Assert.Equal(0f, point.X, 2);
        Assert.Equal(0.5f, point.Y, 1);        // the ground's top face
        Assert.InRange(ball.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(95f, false)] // just under Aether's cap of 2 units per step
    [InlineData(95f, true)]
    public void A_fast_body_driven_by_velocity_does_not_tunnel_through_a_thin_wall(float speed, bool bullet)
    {
        var hand = Ball("hand", new Vector2(-5, 0), 0.2f);
        hand.GetComponent<Rigidbody>()!.IsBullet = bullet;
        hand.AddComponent<VelocityDriver>().Velocity = new Vector2(speed, 0);
        var wallLog = Log(Box("wall", new Vector2(0, 0), new Vector2(0.05f, 6)));

        // With steps of 0.02 s, 95 units/s is 1.9 units a step, while the wall is 0.05 thick, so
        // testing only the end positions could miss it. Stopped at the left face, the centre rests
        // at -0.025 - 0.2 = -0.225.
        Run(60);
        Assert.InRange(hand.Transform.Position.X, -0.3f, -0.2f); // flush against the wall's left face
        Assert.Single(wallLog.Collisions);
    }

    [Theory]
    [InlineData(1f, "box", true)]   // 0.02 a step, under a quarter of the ball: no sweep needed
    [InlineData(1f, "edge", true)]  // a wall of no thickness at all
    [InlineData(30f, "box", false)] // 0.6 a step: swept
    [InlineData(30f, "edge", false)]
    public void A_body_pressing_into_a_thin_wall_stays_on_its_side_whether_the_step_sweeps_or_not(float speed, string wall, bool unswept)
    {
        // Even at speed 1 the ball arrives after about 0.8 s of the 2 s run, so most of the time
        // is spent pushing, where a small error repeated per step would let it creep through.
        var hand = Ball("hand", new Vector2(-1, 0), 0.2f);
        hand.AddComponent<VelocityDriver>().Velocity = new Vector2(speed, 0);
        if (wall == "box") Box("wall", Vector2.Zero, new Vector2(0.05f, 6));
        else Engine.CreateObject("wall").AddComponent<EdgeCollider>().Points = [new Vector2(0, -3), new Vector2(0, 3)];

        Run(120);
        // The flag describes the last step only. It still reflects the driven speed then, because
        // the driver sets the velocity again although the wall is holding the ball.
        Assert.Equal(unswept, Physics.LastStepSkippedSweeps);
        // The range covers both walls: the centre rests near -0.225 against the box and near -0.2
        // against the edge, which has no thickness.
        Assert.InRange(hand.Transform.Position.X, -0.3f, -0.15f); // against the wall, on the side it came from
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void A_disabled_collider_gives_no_contact_until_enabled_again(string how)
    {
        var sensor = Box("sensor", Vector2.Zero, Vector2.One, trigger: true, body: RigidbodyType.Kinematic);
        var wallObject = Engine.CreateObject("wall-holder");
        var wall = Box("wall", Vector2.Zero, Vector2.One);
        // The wall hangs under a holder so that the "object" case deactivates a parent, and the
        // collider has to go quiet through the hierarchy rather than through its own flag.
        wall.Transform.SetParent(wallObject.Transform);
        var collider = wall.GetComponent<Collider>()!;
        void Switch(bool on)
        {
            if (how == "component") collider.Enabled = on;
            else wallObject.SetActive(on);
        }

        Switch(false);
        Run(10);
        Assert.Empty(Log(sensor).Triggers);
        // The sensor also covers this point, so the result need not be empty; it must only lack
        // the disabled collider.
        Assert.DoesNotContain(collider, Physics.OverlapPointAll(Vector2.Zero));

        Switch(true);
        // Nothing moves here. Enabling the collider inside a standing overlap is itself the start
        // that gets reported.
        Run(3);
        Assert.Single(Log(sensor).Triggers);
    }

    [Fact]
    public void Layers_that_do_not_collide_give_no_contacts_and_bodies_pass_through()
    {
        Physics.SetLayerCollision(3, 5, false);
        // Set as (3, 5) and read as (5, 3): the pair has no order.
        Assert.False(Physics.GetLayerCollision(5, 3));
        var ball = Ball("ball", new Vector2(0, 2), 0.3f);
        // The layer is assigned after the ball's collider exists, so it has to take effect on a
        // collider already made.
        ball.Layer = 3;
        ball.AddComponent<VelocityDriver>().Velocity = new Vector2(0, -5);
        var floor = Log(Box("floor", Vector2.Zero, new Vector2(4, 0.5f), layer: 5));
        var sensor = Log(Box("sensor", new Vector2(0, -2), new Vector2(4, 0.5f), trigger: true, layer: 5));

        Run(60);
        // One second at speed 5 takes the ball from 2 to about -3, through the floor and clear of
        // the sensor, whose lower edge is at -2.25.
        Assert.True(ball.Transform.Position.Y < -2);
        Assert.Empty(floor.Collisions);
        Assert.Empty(sensor.Triggers);

        Physics.SetLayerCollision(3, 5, true);
        // The same ball falls again with the pair allowed, which shows that the layer rule alone
        // let it through. It now rests at 0.25 + 0.3 = 0.55.
        ball.Transform.Position = new Vector2(0, 2);
        Run(60);
        Assert.Single(floor.Collisions);
        Assert.InRange(ball.Transform.Position.Y, 0.5f, 0.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_objects_inside_a_trigger_enter_breaks_nothing(bool immediate)
    {
        var sensor = Box("sensor", new Vector2(-1, 0), new Vector2(0.5f, 0.5f), trigger: true, body: RigidbodyType.Kinematic);
        var a = Box("a", Vector2.Zero, Vector2.One);
        var b = Box("b", Vector2.Zero, Vector2.One);
        // Whichever of a and b hears of its overlap first destroys everything; the other must not hear of its own.
        var (logA, logB) = (Log(a), Log(b));
        logA.OnTrigger = logB.OnTrigger = (_, _) =>
        {
            foreach (var go in new[] { sensor, a, b })
                if (immediate) Engine.DestroyImmediate(go); else Component.Destroy(go);
        };
        // The jump puts the sensor over both boxes at once, so two entries are due. The boxes have
        // no bodies and are not triggers, so they add none between themselves.
        sensor.Transform.Position = Vector2.Zero;

        Run(5);
        Assert.Equal(0, Engine.ExceptionCount);
        Assert.True(sensor.IsDestroyed && a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(1, logA.Triggers.Count + logB.Triggers.Count);
        Assert.Null(Physics.OverlapPoint(Vector2.Zero));
    }
    [Theory]
    [InlineData("object", "point")]
    [InlineData("object", "line")]
    [InlineData("object", "circle")]
    [InlineData("collider", "point")]
    [InlineData("collider", "line")]
    public void A_collider_destroyed_this_frame_is_no_longer_found_by_queries(string destroyed, string query)
    {
        var wall = Box("wall", Vector2.Zero, Vector2.One);
        // One frame with the wall in place comes first. None runs between Destroy and the query,
        // so the query itself has to leave the collider out.
        Run(1);
        Component.Destroy(destroyed == "object" ? wall : wall.GetComponent<BoxCollider>());
        // Typed as object because the queries return different types; a nullable hit without a
        // value boxes to null, so a single Assert.Null serves every arm.
        object? found = query switch
        {
            "point" => Physics.OverlapPoint(Vector2.Zero),
            "line" => Physics.Linecast(new Vector2(-3, 0), new Vector2(3, 0)),
            _ => Physics.CircleCast(new Vector2(-3, 0), 0.2f, Vector2.UnitX, 6f),
        };
        Assert.Null(found);
    }

    [Fact]
    public void A_collider_destroyed_in_a_trigger_enter_gives_no_new_entries_in_the_same_frames_later_steps()
    {
        var coin = Box("coin", Vector2.Zero, Vector2.One);
        Box("hand", Vector2.Zero, new Vector2(0.5f, 0.5f), trigger: true, body: RigidbodyType.Kinematic);
        // "late" spans x 0.35 to 0.85, so it overlaps the coin, which ends at 0.5, but not the
        // hand, which ends at 0.25. An entry in its log could only come from the destroyed coin.
        var late = Box("late", new Vector2(0.6f, 0), new Vector2(0.5f, 0.5f), trigger: true, body: RigidbodyType.Kinematic);
        late.SetActive(false);
        // Attached while "late" is still inactive, so the recorder is in place before the object
        // can take part in a step.
        var lateLog = Log(late);
        Log(coin).OnTrigger = (_, _) => { Component.Destroy(coin); late.SetActive(true); };

        Engine.Frame(0.04f); // two fixed steps: the coin goes in the first, "late" appears for the second
        Assert.Empty(lateLog.Triggers);
        Assert.True(coin.IsDestroyed);
    }
}
