/*
 * Builds small scenes around a TrapGameEffect, steps them frame by frame and checks what each
 * tested trap_All kind does and when. Bomb, MoveTrapBetween and Line set up the objects and public
 * fields; the tests then call HitMe or just let frames pass, and read back the trap's fields and
 * the objects it acts on. Frames last a sixtieth of a second, so a wait of 0.5 s is asserted as
 * about 30 frames, with a little slack for the frame on which counting starts. The closing theory
 * needs no scene and checks TrapMath.NlerpAngle directly.
 */
using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>The six trap kinds: bombs and their chains, scripted changes, movers, lines and the switching period.</summary>
public class TrapGameEffectTests
{
    /// <summary>
    /// Leaves trap_All at its default, which acts as a bomb. The tests read boxme, sprme and Effect
    /// although nothing here assigns them: the trap finds the collider, the renderer and the
    /// inactive "Effect" child itself, so these must be in place before it starts.
    /// </summary>
    private static TrapGameEffect Bomb(LevelObjectFixture f, string name, float x = 0)
    {
        var go = f.Obj(name, x);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<CircleCollider>();
        f.Obj("Effect", x, parent: go, active: false);
        return go.AddComponent<TrapGameEffect>();
    }

    [Theory]
    [InlineData(2, false)] // two bombs chained to each other
    [InlineData(3, true)] // a ring of three that also chains back to itself
    [InlineData(4, false)]
    public void A_chain_of_bombs_explodes_once_each(int count, bool selfLink)
    {
        var f = new LevelObjectFixture();
        var bombs = Enumerable.Range(0, count).Select(i => Bomb(f, "Bomb" + i, i)).ToArray();
        for (var i = 0; i < count; i++)
        {
            // Each bomb links to all the others, so four bombs carry 12 links and three with self
            // links carry 9. The chain ends only because a bomb that has already gone off does not
            // pass the hit on again.
            var links = bombs.Where((_, j) => j != i).ToList();
            if (selfLink) links.Add(bombs[i]);
            bombs[i].bomTrum = links.ToArray<TrapGameEffect?>();
        }
        f.Frames(1);

        bombs[0].HitMe();
        f.Frames(1);

        // The sound count shows repeats that the flags below cannot: a bomb exploding twice would
        // look the same in Khoa, boxme and Effect.
        Assert.Equal(count, f.Sounds.Count("boom"));
        Assert.All(bombs, b =>
        {
            Assert.True(b.Khoa);
            Assert.False(b.boxme!.Enabled);
            Assert.True(b.Effect!.GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void A_bomb_hit_twice_runs_its_changes_twice_but_explodes_once_and_then_fades_and_hides_its_effect()
    {
        var f = new LevelObjectFixture();
        var bomb = Bomb(f, "Bomb");
        var chained = Bomb(f, "Chained", 3);
        var door = f.Obj("Door");
        var chainedDoor = f.Obj("ChainedDoor");
        bomb.hide = [door];
        bomb.bomTrum = [chained];
        chained.hide = [chainedDoor];
        f.Frames(1);

        bomb.HitMe();
        Assert.False(door.ActiveSelf);
        // Shown again by hand so that the second hit has something to hide; otherwise the next
        // assertion would pass even if that hit did nothing.
        door.SetActive(true);
        bomb.HitMe(); // the same contact seen by the bomb's own trigger
        Assert.False(door.ActiveSelf);
        Assert.True(chainedDoor.ActiveSelf); // chained bombs skip their changes
        f.Frames(1);
        // One sound from the bomb and one from the chained bomb; the second hit added none.
        Assert.Equal(2, f.Sounds.Count("boom"));

        // With the frame already run this makes 13 frames, about 0.217 s, just past the end of the
        // fade.
        f.Frames(12); // 0.2 s from the hit
        Assert.Equal(0f, bomb.sprme!.Color.A);
        Assert.True(bomb.Effect!.GameObject.ActiveSelf);
        var hidden = f.FramesUntil(() => !bomb.Effect.GameObject.ActiveSelf, 60);
        // The wait started 13 frames after the hit, so those are added back: 0.633 s is 38 frames,
        // and one more is allowed.
        Assert.InRange(13 + hidden, 38, 39); // 0.633 s
        Assert.Equal(2, f.Sounds.Count("boom"));
    }

    [Fact]
    public void A_bomb_stays_upright_under_a_turning_parent()
    {
        var f = new LevelObjectFixture(withSound: false);
        var parent = f.Obj("Holder");
        var bomb = Bomb(f, "Bomb");
        bomb.Transform.SetParent(parent.Transform);
        // The parent's turn would carry the bomb to 30 degrees, so a world rotation of 0 shows
        // that the trap cancels it.
        parent.Transform.LocalRotation = 30f;
        f.Frames(1);
        Assert.Equal(0f, bomb.Transform.Rotation, 3);
    }

    [Theory]
    [InlineData("Hand", true)]
    [InlineData("Hand2", false)]
    [InlineData("Player", false)]
    public void Only_an_object_named_Hand_sets_a_bomb_off_by_contact(string name, bool explodes)
    {
        var f = new LevelObjectFixture();
        var bomb = Bomb(f, "Bomb");
        bomb.GetComponent<CircleCollider>()!.IsTrigger = true;
        var other = f.Obj(name, 3);
        other.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        other.AddComponent<CircleCollider>();
        // Three units apart the colliders do not touch, so Khoa must still be false; this rules
        // out a bomb that goes off merely by starting.
        f.Frames(3);
        Assert.False(bomb.Khoa);

        other.Transform.Position = Vector2.Zero;
        // Physics runs 50 steps a second against 60 frames, so a single frame may hold no step at
        // all. Four frames hold at least three, enough for the contact to be reported.
        f.Frames(4);
        Assert.Equal(explodes, bomb.Khoa);
    }

    [Fact]
    public void A_showhide_trap_runs_its_changes_after_its_delay_and_an_icegun_shows_its_extra_and_loses_its_collider()
    {
        var f = new LevelObjectFixture(withSound: false);
        var late = f.Obj("Late", active: false);
        var showHide = f.Obj("ShowHide").AddComponent<TrapGameEffect>();
        showHide.trap_All = TRAP_ALL.SHOWHIDE;
        showHide.delayActive = 0.5f;
        // The null entry checks that a gap in the list is skipped and does not stop the changes.
        showHide.show = [late, null];

        var gunObj = f.Obj("Gun");
        var gunBox = gunObj.AddComponent<BoxCollider>();
        var ice = f.Obj("Ice", active: false);
        var gone = f.Obj("Gone");
        var gun = gunObj.AddComponent<TrapGameEffect>();
        gun.trap_All = TRAP_ALL.ICEGUN;
        // For an ICEGUN, trapScale names the extra object that the hit shows.
        gun.trapScale = ice.Transform;
        gun.delete = [gone];
        f.Frames(1);

        showHide.HitMe();
        gun.HitMe();
        // The extra object and the collider change inside HitMe itself, while the SHOWHIDE changes
        // wait for delayActive: 0.5 s, or 30 frames.
        Assert.True(ice.ActiveSelf);
        Assert.False(gunBox.Enabled);
        Assert.False(late.ActiveSelf);
        var shown = f.FramesUntil(() => late.ActiveSelf, 60);
        Assert.InRange(shown, 30, 31);
        // Read only after the wait above, so this proves that the delete list is carried out, not
        // on which frame.
        Assert.True(gone.IsDestroyed);
    }

    [Fact]
    public void An_active_trap_shows_its_inactive_object_after_one_period_and_hides_it_after_two()
    {
        var f = new LevelObjectFixture(withSound: false);
        var laser = f.Obj("Laser", active: false);
        var trap = f.Obj("Switch").AddComponent<TrapGameEffect>();
        trap.trap_All = TRAP_ALL.ACTIVE;
        trap.trapMove = laser;
        // For an ACTIVE trap speed_Move is the switching period in seconds, not a speed: 0.5 gives
        // a switch about every 30 frames.
        trap.speed_Move = 0.5f;

        var shown = f.FramesUntil(() => laser.ActiveSelf, 120);
        Assert.InRange(shown, 30, 32);
        var hidden = f.FramesUntil(() => !laser.ActiveSelf, 120);
        Assert.InRange(hidden, 29, 31);
        trap.HitMe(); // a switching trap ignores hits
        Assert.False(laser.ActiveSelf);
    }

    /// <summary>
    /// The saw is its own trapMove and trapScale, so the moving, mirroring and spinning all show on
    /// one transform. Red lit and blue dark is the travelling state, and blue lighting up is how
    /// the tests detect an arrival. The target must start as pos2, the far end, for the first leg
    /// to cover the full unit.
    /// </summary>
    private static (TrapGameEffect Trap, GameObject Red, GameObject Blue) MoveTrapBetween(LevelObjectFixture f, float delay)
    {
        var a = f.Obj("A", 0);
        var b = f.Obj("B", 1);
        var trapObj = f.Obj("Saw");
        var red = f.Obj("Red", parent: trapObj);
        var blue = f.Obj("Blue", parent: trapObj, active: false);
        var trap = trapObj.AddComponent<TrapGameEffect>();
        trap.trap_All = TRAP_ALL.MOVE;
        trap.trapMove = trapObj;
        trap.trapScale = trapObj.Transform;
        trap.pos1 = a.Transform;
        trap.pos2 = b.Transform;
        trap.target = b.Transform;
        trap.speed_Move = 3f;
        trap.timeDelayMove = delay;
        trap.contacMove = true;
        trap.contacScale = true;
        trap.lightRed = red;
        trap.lightBlue = blue;
        return (trap, red, blue);
    }

    [Fact]
    public void A_move_trap_with_no_pause_still_switches_its_lights_twice_at_each_end_in_two_frames()
    {
        var f = new LevelObjectFixture(withSound: false);
        var (trap, red, blue) = MoveTrapBetween(f, 0f);

        var arrived = f.FramesUntil(() => blue.ActiveSelf, 60);
        Assert.InRange(arrived, 20, 22); // 1 unit at 3 units/s
        Assert.False(red.ActiveSelf);
        Assert.False(trap.contacMove);
        Assert.Equal(-1f, trap.Transform.LocalScale.X); // mirrored at once on arrival
        // The target does not change on the arrival frame. Even with a pause of 0, the swap of
        // target, dir and lights waits for the next frame, so blue is visible for one frame.
        Assert.Equal(trap.pos2, trap.target);

        f.Frames(1);
        Assert.True(red.ActiveSelf);
        Assert.False(blue.ActiveSelf);
        Assert.True(trap.contacMove);
        Assert.Equal(trap.pos1, trap.target);
        Assert.Equal(-1, trap.dir);

        // The leg back is the same unit at the same speed, and reaching A mirrors the scale a
        // second time, back to 1.
        Assert.InRange(f.FramesUntil(() => blue.ActiveSelf, 60), 19, 22);
        Assert.Equal(0f, trap.Transform.Position.X, 3);
        Assert.Equal(1f, trap.Transform.LocalScale.X);
        f.Frames(1);
        Assert.Equal(trap.pos2, trap.target);
        Assert.Equal(1, trap.dir);
    }

    [Fact]
    public void A_move_trap_pauses_at_each_end_and_spins_only_while_moving()
    {
        var f = new LevelObjectFixture(withSound: false);
        var (trap, _, blue) = MoveTrapBetween(f, 0.5f);
        trap.contacRotate = true;
        f.FramesUntil(() => blue.ActiveSelf, 60);
        var spun = trap.Transform.LocalRotation;
        // At 750 degrees a second, some 20 frames give about 250 degrees, so 100 is a loose floor
        // that only proves spinning.
        Assert.True(spun > 100f); // 3 x 1 x 250 degrees a second for about a third of a second

        var resumed = f.FramesUntil(() => trap.contacMove, 60);
        Assert.InRange(resumed, 30, 31);
        // Compared without tolerance: a single frame of spin would add 12.5 degrees.
        Assert.Equal(spun, trap.Transform.LocalRotation); // no spin during the pause
        Assert.Equal(1f, trap.Transform.Position.X, 3);
    }

    /// <summary>
    /// Lays the points out in a zigzag, (0, 0), (1, 1), (2, 0), so that no leg passes over another
    /// point. The mover starts on the first point, which is also its first target, so that one
    /// counts as reached at once.
    /// </summary>
    private static (TrapGameEffect Trap, Transform[] Points) Line(LevelObjectFixture f, int points, bool noLoop)
    {
        var pts = Enumerable.Range(0, points).Select(i => f.Obj("P" + i, i, i % 2).Transform).ToArray();
        var mover = f.Obj("Mover", 0, 0);
        var trap = mover.AddComponent<TrapGameEffect>();
        trap.trap_All = TRAP_ALL.MOVELINE;
        trap.trapMove = mover;
        trap.posTarget = pts;
        trap.target = pts[0];
        trap.speed_Move = 6f;
        trap.contacMove = true;
        trap.noLoopMoveLine = noLoop;
        return (trap, pts);
    }

    [Fact]
    public void A_line_without_loop_reaches_its_second_point_then_runs_its_changes_and_vanishes()
    {
        var f = new LevelObjectFixture(withSound: false);
        var (trap, pts) = Line(f, 3, noLoop: true);
        var flag = f.Obj("Flag", active: false);
        trap.show = [flag];
        var nearest = float.MaxValue;
        // Stepped one frame at a time because the trap destroys itself; its position may be read
        // only while it still exists.
        for (var i = 0; i < 120 && !trap.IsDestroyed; i++)
        {
            f.Frames(1);
            if (!trap.IsDestroyed) nearest = MathF.Min(nearest, Vector2.Distance(trap.Transform.Position, pts[2].Position));
        }
        Assert.True(trap.IsDestroyed);
        Assert.True(flag.ActiveSelf);
        // The second point lies 1.41 units from the last, so staying beyond 0.5 shows that the
        // mover vanished without setting out on the final leg.
        Assert.True(nearest > 0.5f, "the last point is never reached");
    }

    [Fact]
    public void A_looping_line_visits_its_points_in_order_again_and_again()
    {
        var f = new LevelObjectFixture(withSound: false);
        var (trap, pts) = Line(f, 3, noLoop: false);
        var visited = new List<int>();
        for (var i = 0; i < 240; i++)
        {
            f.Frames(1);
            var at = Array.FindIndex(pts, p => Vector2.Distance(p.Position, trap.Transform.Position) < 0.005f);
            // A frame moves the mover 0.1 unit, so the 0.005 tolerance matches only when it lands
            // exactly on a point. Frames between points give -1, and repeated frames at one point
            // are recorded once.
            if (at >= 0 && (visited.Count == 0 || visited[^1] != at)) visited.Add(at);
        }
        Assert.False(trap.IsDestroyed);
        Assert.True(visited.Count >= 6);
        Assert.Equal([0, 1, 2, 0, 1, 2], visited.Take(6));
    }

    [Fact]
    public void A_line_with_no_points_stops_without_failing()
    {
        var f = new LevelObjectFixture(withSound: false);
        var mover = f.Obj("Mover");
        var trap = mover.AddComponent<TrapGameEffect>();
        trap.trap_All = TRAP_ALL.MOVELINE;
        trap.trapMove = mover;
        // The target is the mover itself, so it has arrived from the start and must pick a next
        // point while posTarget was never filled.
        trap.target = mover.Transform;
        trap.contacMove = true;
        f.Frames(2);
        Assert.False(trap.contacMove);
        Assert.False(trap.IsDestroyed);
    }

    [Fact]
    public void A_trap_that_faces_its_target_turns_toward_it_gradually()
    {
        var f = new LevelObjectFixture(withSound: false);
        var (trap, _) = Line(f, 3, noLoop: false);
        trap.target = f.Obj("Up", 0, 100).Transform; // straight up: 90 degrees
        // At 1 unit a second the mover climbs only about 5 of the 100 units during the test, so it
        // never arrives and the wanted heading stays at 90 degrees.
        trap.speed_Move = 1f;
        trap.lockTargetMove = true;
        f.Frames(1);
        var first = trap.Transform.Rotation;
        // Above 1 shows that the turn has begun, below 10 that it did not snap to the target.
        Assert.InRange(first, 1f, 10f);
        f.Frames(300);
        Assert.Equal(90f, trap.Transform.Rotation, 1);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f)]
    [InlineData(0f, 90f, 1f, 90f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, 7f, 90f)] // the fraction is clamped
    [InlineData(170f, -170f, 0.5f, 180f)] // the short way, across the back
    public void The_turn_blend_takes_the_shorter_way(float from, float to, float t, float expected)
    {
        var got = TrapMath.NlerpAngle(from, to, t);
        // Compared as an angle difference because 180 and -180 are the same heading. From 170 to
        // -170 the short way is 20 degrees, so halfway is 180, where a plain average would give 0.
        Assert.Equal(0f, MathF.Abs(Glimfold.Engine.Mathematics.MathUtil.DeltaAngle(got, expected)), 2);
    }
}
