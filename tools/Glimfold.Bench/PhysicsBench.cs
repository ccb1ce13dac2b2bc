/*
 * Builds one headless engine with a fixed level and times frames and physics queries against it,
 * yielding the results as named figures. BuildLevel fills the scene and returns the collider
 * count, Shuttle and Chaser keep parts of it moving, and Line supplies repeatable query endpoints.
 * Run is an iterator, so nothing happens until a caller enumerates it, and the whole measurement
 * is done before the first figure comes out. The queries run after the last frame, so they see a
 * scene that no longer moves.
 */
using System.Diagnostics;
using System.Numerics;
using Glimfold.Engine;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold.Bench;

/// <summary>
/// A level-sized physics scene (50 bodies and colliders: walls, obstacles, bouncing dynamic bodies, a velocity-driven
/// hand, triggers and script-moved sensors) stepped at 50 Hz, plus 100 line queries per step. Reports microseconds
/// per step and per query, and bytes allocated per step once warm. Target: a step with its queries under 1 ms.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Sets the position from the clock rather than adding to it, so the swing cannot drift: x
    /// stays within 1.5 of Centre. Centre has to be assigned after AddComponent, or the object
    /// swings about the origin.
    /// </summary>
    private sealed class Shuttle : Component
    {
        public Vector2 Centre;
        public float Phase;
        protected override void Update() =>
            Transform.Position = Centre + new Vector2(MathF.Sin(Time.TimeSinceStart * 2 + Phase) * 1.5f, 0);
    }

    /// <summary>
    /// Steers by velocity: ten times the gap to the goal, which over a 0.02 s step covers about a
    /// fifth of it. It needs a Rigidbody on the same object, so BuildLevel adds that first.
    /// </summary>
    private sealed class Chaser : Component
    {
        protected override void FixedUpdate()
        {
            var t = Time.TimeSinceStart;
            var goal = new Vector2(MathF.Cos(t * 1.3f) * 2, MathF.Sin(t * 0.9f) * 4);
            GetComponent<Rigidbody>()!.Velocity = (goal - Transform.Position) * 10f;
        }
    }

    /// <summary>
    /// The caller must pass a positive step count, since both per-step figures divide by it.
    /// </summary>
    public static IEnumerable<(string Name, double Value, string Unit)> Run(int steps = 2000)
    {
        var engine = new Glimfold.Engine.Engine(new EngineOptions { Headless = true });
        var count = BuildLevel(engine);
        const float dt = 0.02f; // one fixed step per frame
        // 200 frames, 4 s of game time, run untimed so that first-use costs stay out of the step
        // figures.
        for (var i = 0; i < 200; i++) engine.Frame(dt);

        // The stopwatch is created before the byte counter is read, so its own allocation is not
        // charged to the steps. The timing covers whole engine frames, scripts included, and the
        // bytes are those of this thread only.
        var sw = Stopwatch.StartNew();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++) engine.Frame(dt);
        var stepMicros = sw.Elapsed.TotalMicroseconds / steps;
        var stepBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)steps;

        var physics = engine.Physics;
        // Summing the hit counts uses each result and gives a checksum to compare between runs.
        // The 1000 warm-up queries and both timed linecast passes add to it.
        var hits = 0;
        for (var i = 0; i < 1000; i++) hits += physics.LinecastAll(Line(i).From, Line(i).To).Count;
        sw.Restart();
        allocated = GC.GetAllocatedBytesForCurrentThread();
        const int queries = 100 * 200;
        for (var i = 0; i < queries; i++) hits += physics.LinecastAll(Line(i).From, Line(i).To).Count;
        var queryMicros = sw.Elapsed.TotalMicroseconds / queries;
        var queryBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)queries;

        // Repeats the same 20,000 lines with the setting off, to set beside queryMicros, then
        // turns it on before the point queries.
        physics.QueriesStartInColliders = false;
        sw.Restart();
        for (var i = 0; i < queries; i++) hits += physics.LinecastAll(Line(i).From, Line(i).To).Count;
        var plainMicros = sw.Elapsed.TotalMicroseconds / queries;
        physics.QueriesStartInColliders = true;
        sw.Restart();
        for (var i = 0; i < queries; i++) physics.OverlapPoint(Line(i).From);
        var pointMicros = sw.Elapsed.TotalMicroseconds / queries;

        sw.Restart();
        for (var i = 0; i < 2000; i++) physics.CircleCast(Line(i).From, 0.3f, Line(i).To - Line(i).From, 8f);
        var castMicros = sw.Elapsed.TotalMicroseconds / 2000;

        yield return ("physics.colliders", count, "count");
        yield return ("physics.step", stepMicros, "us");
        yield return ("physics.step.alloc", stepBytes, "bytes");
        yield return ("physics.linecast_all", queryMicros, "us");
        yield return ("physics.linecast_all.alloc", queryBytes, "bytes");
        yield return ("physics.step_plus_100_lines", stepMicros + 100 * queryMicros, "us");
        yield return ("physics.linecast_all.no_start_test", plainMicros, "us");
        yield return ("physics.overlap_point", pointMicros, "us");
        yield return ("physics.circlecast", castMicros, "us");
        yield return ("physics.hits_checksum", hits, "count");
    }

    /// <summary>
    /// Depends on i alone, so every pass tests the same lines. Both ends stay inside the walls: the
    /// start within 0.5 by 3 of the centre, the end within 2.5 by 4.5. For i = 0 the line runs from
    /// (0.5, 0) to (2.5, 0).
    /// </summary>
    private static (Vector2 From, Vector2 To) Line(int i)
    {
        var a = i * 0.61803f;
        return (new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 3), new Vector2(MathF.Cos(a * 3) * 2.5f, MathF.Sin(a * 2) * 4.5f));
    }

    private static int BuildLevel(Glimfold.Engine.Engine engine)
    {
        var n = 0;
        // A null type leaves the box with a collider and no Rigidbody. Each call raises n, which
        // both names the object and feeds the returned count.
        GameObject Box(Vector2 at, Vector2 size, bool trigger = false, RigidbodyType? type = null)
        {
            var go = engine.CreateObject("box" + n++);
            go.Transform.Position = at;
            if (type is { } t) go.AddComponent<Rigidbody>().BodyType = t;
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = trigger;
            return go;
        }

        // Frame of the 5.6 x 10 view and 20 obstacles.
        Box(new Vector2(0, -5), new Vector2(6, 0.2f));
        Box(new Vector2(0, 5), new Vector2(6, 0.2f));
        Box(new Vector2(-2.9f, 0), new Vector2(0.2f, 10));
        Box(new Vector2(2.9f, 0), new Vector2(0.2f, 10));
        // Four columns by five rows: i = 6 gives column 2, row 1, so (0.6, -1.7).
        for (var i = 0; i < 20; i++) Box(new Vector2(-2 + (i % 4) * 1.3f, -3.5f + (i / 4) * 1.8f), new Vector2(0.4f, 0.15f)).Transform.Rotation = i * 23;
        // 10 trigger targets, 5 of them on kinematic bodies moved by a script (the tween case).
        for (var i = 0; i < 10; i++)
        {
            var target = Box(new Vector2(-2 + (i % 5), i < 5 ? -1.2f : 1.2f), new Vector2(0.3f, 0.3f), trigger: true, i < 5 ? RigidbodyType.Kinematic : null);
            if (i < 5) { var s = target.AddComponent<Shuttle>(); s.Centre = target.Transform.Position; s.Phase = i; }
        }
        // 15 dynamic bouncing bodies and a hand driven by velocity.
        for (var i = 0; i < 15; i++)
        {
            var ball = Box(new Vector2(-2 + (i % 5), -4 + i * 0.5f), new Vector2(0.25f, 0.25f), type: RigidbodyType.Dynamic);
            ball.GetComponent<Collider>()!.Bounciness = 1;
            ball.GetComponent<Collider>()!.Friction = 0;
            // (cos i, sin i) has length 1, so every ball starts at speed 4 in its own direction.
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector2(MathF.Cos(i) * 4, MathF.Sin(i) * 4);
        }
        var hand = engine.CreateObject("hand");
        hand.AddComponent<Rigidbody>().IsBullet = true;
        hand.AddComponent<CircleCollider>().Radius = 0.25f;
        hand.AddComponent<Chaser>();
        // 4 walls, 20 obstacles, 10 targets and 15 balls make n = 49; the hand is not made by Box,
        // hence the one added.
        return n + 1;
    }
}
