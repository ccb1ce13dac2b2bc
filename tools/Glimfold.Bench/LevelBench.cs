using System.Diagnostics;
using System.Numerics;
using Glimfold.Engine;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Storage;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Bench;

/// <summary>
/// Levels in play, headless at 1/60 s: <c>LoadLevel</c> of each shipped level (template, live copy and inert copy),
/// one frame of play while the hand is dragged, one frame with the arm wound round a post to about 90 pieces under
/// the arm watcher, steady play with that arm (frames a second and bytes allocated a frame, after a second of
/// warm-up and a pause, with the frame-rate label on), and a whole hint-path stroke per level (what the level check
/// costs).
/// Run: dotnet run -c Release --project tools/Glimfold.Bench -- level
/// </summary>
public static class LevelBench
{
    private const float Dt = 1f / 60f;

    public static void Run(BenchReport report)
    {
        var levels = LevelNumbers().ToList();
        var engine = new GameEngine(new EngineOptions { Headless = true });
        engine.Prefs = PreferenceStore.InMemory();
        engine.Screen.SetSize(1080, 1920);
        GameStartup.Start(engine, startLevel: levels[0]);
        Frames(engine, 10);
        var game = GameController.instance!;

        // LoadLevel: the first round warms the template cache and the JIT.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var n in levels)
            {
                var sw = Stopwatch.StartNew();
                game.LoadLevel(n);
                sw.Stop();
                Frames(engine, 2);
                if (pass == 1) report.Add($"level {n} LoadLevel", sw.Elapsed.TotalMilliseconds, "ms");
            }
        }

        foreach (var n in levels)
        {
            game.LoadLevel(n);
            Frames(engine, 10);
            var hand = game.currentLevel!.GetComponentInChildren<DragHand>()!;
            var at = hand.Transform.Position;
            Press(engine, at);
            var ms = Time(engine, 120, i => Move(engine, at + new Vector2(MathF.Sin(i * 0.05f) * 1.2f, 1.5f)));
            Release(engine, at);
            report.Add($"level {n} frame while dragging", ms * 1000, "us");
        }

        // The long arm: a post beside the hand of level 1 and the finger circling it.
        game.LoadLevel(levels[0]);
        Frames(engine, 10);
        var level = game.currentLevel!;
        var post = engine.CreateObject("Post", level.Transform);
        post.Layer = Layers.Wall;
        post.Tag = "Respawn";
        post.Transform.Position = new Vector2(0, -1);
        post.AddComponent<CircleCollider>().Radius = 0.3f;
        var theHand = level.GetComponentInChildren<DragHand>()!;
        var start = theHand.Transform.Position;
        Press(engine, start);
        var centre = post.Transform.Position;
        var turns = 0f;
        while (theHand.hand!.PieceCount < 90 && turns < 12f)
        {
            turns += 1f / 80f;
            var a = -MathF.PI / 2 + turns * MathF.Tau;
            Move(engine, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.1f);
        }
        var pieces = theHand.hand.PieceCount;
        var longArm = Time(engine, 120, _ => Move(engine, centre + new Vector2(MathF.Cos(-MathF.PI / 2 + turns * MathF.Tau), MathF.Sin(-MathF.PI / 2 + turns * MathF.Tau)) * 1.1f));
        report.Add($"frame with a {pieces}-piece arm and the watcher", longArm * 1000, "us");

        // Steady play with that arm: the finger sways against the post (the hand's body keeps touching it), the
        // frame-rate label formats every frame. About a second of the same work and a short pause come first.
        var finger = centre + new Vector2(MathF.Cos(-MathF.PI / 2 + turns * MathF.Tau), MathF.Sin(-MathF.PI / 2 + turns * MathF.Tau)) * 0.35f;
        var fps = level.GameObject.AddComponent<FPSDisplay>();
        var steady = Steady(engine, i => Move(engine, finger + new Vector2(MathF.Sin(i * 0.07f) * 0.06f, MathF.Cos(i * 0.05f) * 0.06f)));
        report.Add($"steady drag with a {theHand.hand.PieceCount}-piece arm: frames a second", steady.FramesPerSecond, "fps (goal >= 6000)");
        report.Add($"steady drag with a {theHand.hand.PieceCount}-piece arm: allocated a frame", steady.BytesPerFrame, "bytes (goal 0)");
        Glimfold.Engine.Scene.Component.Destroy(fps);
        Release(engine, start);

        // What the level check does, per level: a stroke along the hint path to the outcome.
        var total = Stopwatch.StartNew();
        foreach (var n in levels)
        {
            game.LoadLevel(n);
            Frames(engine, 10);
            var lv = game.currentLevel!;
            var h = lv.GetComponentInChildren<DragHand>()!;
            var hint = lv.objHint!.Transform;
            var p = h.Transform.Position;
            Press(engine, p);
            for (var i = hint.ChildCount - 2; i >= 0; i--)
            {
                var q = hint.GetChild(i).Position;
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(p, q) / 0.1f));
                for (var s = 1; s <= steps; s++) Move(engine, Vector2.Lerp(p, q, s / (float)steps));
                p = q;
            }
            for (var i = 0; i < 30; i++) Move(engine, p);
            Release(engine, p);
            for (var i = 0; i < 600 && !lv.isWin && !lv.isLose; i++) engine.Frame(Dt);
            if (!lv.isWin) report.Add($"level {n} hint stroke did not win", 1, "!");
        }
        report.Add("hint strokes of every level", total.Elapsed.TotalMilliseconds, "ms");
    }

    /// <summary>
    /// Frames of <paramref name="frame"/> (each runs one engine frame): about a second of warm-up, a short pause,
    /// then about two seconds measured by timestamps and this thread's allocation counter (nothing made inside).
    /// </summary>
    private static FrameMeter.Result Steady(GameEngine engine, Action<int> frame)
    {
        var i = 0;
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < until) frame(i++);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Thread.Sleep(200);
        long frames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        var end = start + 2 * Stopwatch.Frequency;
        long now;
        do
        {
            for (var k = 0; k < 64; k++) frame(i++);
            frames += 64;
            now = Stopwatch.GetTimestamp();
        } while (now < end);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return new FrameMeter.Result(frames, (now - start) / (double)Stopwatch.Frequency, allocated);
    }

    private static IEnumerable<int> LevelNumbers()
    {
        var dir = Path.Combine(EngineOptions.DefaultContentRoot(), "levels");
        return Directory.EnumerateFiles(dir, "lv*.json")
            .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f)[2..], out var n) ? n : 0)
            .Where(n => n > 0).Order();
    }

    /// <summary>Mean milliseconds of one engine frame over <paramref name="frames"/> frames, each after <paramref name="input"/>.</summary>
    private static double Time(GameEngine engine, int frames, Action<int> input)
    {
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Start();
            input(i);
            sw.Stop();
        }
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static void Frames(GameEngine engine, int n)
    {
        for (var i = 0; i < n; i++) engine.Frame(Dt);
    }

    private static Vector2 Screen(GameEngine engine, Vector2 world) => engine.MainCamera!.WorldToScreenPoint(world);

    private static void Press(GameEngine engine, Vector2 world)
    {
        var s = Screen(engine, world);
        engine.Input.PointerDown(s.X, s.Y);
        engine.Frame(Dt);
    }

    private static void Move(GameEngine engine, Vector2 world)
    {
        var s = Screen(engine, world);
        engine.Input.PointerMove(s.X, s.Y);
        engine.Frame(Dt);
    }

    private static void Release(GameEngine engine, Vector2 world)
    {
        var s = Screen(engine, world);
        engine.Input.PointerUp(s.X, s.Y);
        engine.Frame(Dt);
    }
}
