/*
 * Checks which objects obey Time.WorldTimeScale. Build sets up one engine with a world root marked
 * by WorldClock, a canvas and a manager outside it, and a KeepsPace object inside it; each has a
 * Clocked component that adds up the time it is given. Tests change the scale between frames, run
 * a known number of frames of 1/60 s and compare the sums, a tween's position and the frame
 * numbers logged by two routines.
 */
using System.Collections;
using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.Timing;

public class WorldTimeScaleTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Counts the time its Update saw.</summary>
    private sealed class Clocked : Component
    {
        /// <summary>
        /// Summed as a double, so that adding many small float steps loses little precision.
        /// </summary>
        public double Seen;
        public int Updates;
        protected internal override void Update()
        {
            Seen += Time.DeltaTime;
            Updates++;
        }
    }

    private static IEnumerator Wait(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    private sealed record Rig(Engine Engine, Clocked World, Clocked Ui, Clocked Paced, Transform Mover, Clocked Manager);

    /// <summary>One object of each clock: the world's, a canvas's (outside the world), a manager's, and a part of the
    /// world that keeps the player's pace; the world also carries a routine (1 s) and a move tween (1 s, linear).</summary>
    private static Rig Build(List<string> log)
    {
        var engine = new Engine();
        var place = engine.CreateObject("place");
        // Level, hand and trap all hang below this object and so follow the world's scale; the
        // canvas and the managers are roots of their own.
        place.AddComponent<WorldClock>();
        var world = engine.CreateObject("level", place.Transform).AddComponent<Clocked>();
        var canvas = engine.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var ui = engine.CreateObject("button", canvas.Transform).AddComponent<Clocked>();
        var hand = engine.CreateObject("hand", world.Transform);
        // Inside the world, yet given full time while the world is merely slowed. At scale 0 it
        // stops with the rest.
        hand.AddComponent<KeepsPace>();
        var paced = hand.AddComponent<Clocked>();
        // Logs the frame number, so a pause or a slowdown shows as a later frame: the same 1 s
        // wait ends in frame 60, 120 or 180.
        world.StartCoroutine(Wait(1f, () => log.Add($"world routine {engine.Time.FrameCount}")));
        ui.StartCoroutine(Wait(1f, () => log.Add($"ui routine {engine.Time.FrameCount}")));
        var mover = engine.CreateObject("trap", world.Transform).Transform;
        // 60 units in 1 s, linear, is one unit per full-speed frame, so X reads directly as the
        // world frames that have run.
        engine.Tweens.LocalMove(mover, new Vector2(60, 0), 1f, Glimfold.Engine.Tweening.Ease.Linear);
        var managers = engine.CreateObject("managers");
        var manager = engine.CreateObject("sound", managers.Transform).AddComponent<Clocked>();
        return new Rig(engine, world, ui, paced, mover, manager);
    }

    private static void Run(Engine e, int frames)
    {
        for (var i = 0; i < frames; i++) e.Frame(Dt);
    }

    [Fact]
    public void A_stopped_world_freezes_its_objects_and_resumes_exactly_while_the_interface_runs_on()
    {
        var log = new List<string>();
        var r = Build(log);
        Run(r.Engine, 30);
        var movedBefore = r.Mover.LocalPosition.X;
        var updatesBefore = r.World.Updates;

        r.Engine.Time.WorldTimeScale = 0f;
        Run(r.Engine, 120);
        Assert.Equal(movedBefore, r.Mover.LocalPosition.X);
        // Update is not called at all while the world stands still, rather than being called with
        // a zero DeltaTime.
        Assert.Equal(updatesBefore, r.World.Updates);
        Assert.Equal(updatesBefore, r.Paced.Updates);
        // 30 frames before the stop and 120 during it.
        Assert.Equal(150, r.Ui.Updates);
        Assert.Equal(150, r.Manager.Updates);
        // The interface's wait ended 30 frames into the stop, while the world's routine still has
        // half a second to go.
        Assert.Equal(["ui routine 60"], log);

        r.Engine.Time.WorldTimeScale = 1f;
        Run(r.Engine, 30);
        // 30 + 30 running frames: the second of world time ends exactly where it would have without the pause.
        Assert.Equal(["ui routine 60", "world routine 180"], log);
        Assert.Equal(60f, r.Mover.LocalPosition.X, 3);
        Assert.Equal(1.0, r.World.Seen, 4);
    }

    [Fact]
    public void A_slower_world_slows_its_objects_but_not_the_interface_nor_what_keeps_pace()
    {
        var log = new List<string>();
        var r = Build(log);
        r.Engine.Time.WorldTimeScale = 0.5f;
        Run(r.Engine, 60);
        // 60 frames of 1/60 s at half scale give 0.5 s of world time, and the mover is likewise
        // halfway, at 30.
        Assert.Equal(0.5, r.World.Seen, 4);
        Assert.Equal(1.0, r.Ui.Seen, 4);
        Assert.Equal(1.0, r.Paced.Seen, 4);
        Assert.Equal(1.0, r.Manager.Seen, 4);
        Assert.Equal(30f, r.Mover.LocalPosition.X, 3);
        Assert.Equal(["ui routine 60"], log);
        Run(r.Engine, 60);
        // One second of world time at half scale takes 120 frames.
        Assert.Equal(["ui routine 60", "world routine 120"], log);
    }

    /// <summary>
    /// The range is 0 to 1, so the world can be slowed but not sped up. NaN reads back as 1; an
    /// ordinary clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.75f, 0.75f)]
    public void The_scale_is_clamped(float set, float read)
    {
        var e = new Engine();
        e.Time.WorldTimeScale = set;
        Assert.Equal(read, e.Time.WorldTimeScale);
    }

    [Fact]
    public void Physics_does_not_step_while_the_world_is_stopped()
    {
        var e = new Engine();
        var go = e.CreateObject("ball");
        // The marker sits on the ball itself: the object that carries it belongs to the world too,
        // not only its children.
        go.AddComponent<WorldClock>();
        var body = go.AddComponent<Glimfold.Engine.Physics.Rigidbody>();
        body.Velocity = new Vector2(1, 0);
        e.Time.WorldTimeScale = 0f;
        Run(e, 30);
        Assert.Equal(0f, go.Transform.Position.X);
        e.Time.WorldTimeScale = 1f;
        Run(e, 30);
        // 30 frames at speed 1 cover about 0.5 units; the looser bound leaves room for physics
        // steps that do not line up with frames.
        Assert.True(go.Transform.Position.X > 0.4f);
    }
}
