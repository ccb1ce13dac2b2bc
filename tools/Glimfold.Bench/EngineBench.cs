using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Storage;
using Glimfold.Engine.Timing;

namespace Glimfold.Bench;

/// <summary>
/// The "engine" mode: frame rate and allocations of a busy scene (1,000 objects with 3 updating components each,
/// 100 routines, 100 tweens), and the latency of preference writes.
/// Targets: 0 bytes per frame in steady state, at least 5,000 frames per second, a write under 5 ms.
/// </summary>
public static class EngineBench
{
    public const int Objects = 1000;
    public const int Routines = 100;
    public const int Tweens = 100;

    public static void Run(BenchReport report)
    {
        var engine = new Glimfold.Engine.Engine(new EngineOptions { Headless = true });
        engine.Prefs = PreferenceStore.InMemory();
        BuildScene(engine);
        var r = FrameMeter.Run(engine);
        report.Add("engine.scene_objects", Objects, "objects");
        report.Add("engine.fps", r.FramesPerSecond, "frames/s");
        report.Add("engine.frame_time", r.MicrosecondsPerFrame, "us");
        report.Add("engine.alloc_per_frame", r.BytesPerFrame, "bytes");
        report.Add("engine.running_routines", engine.Routines.Count, "routines");
        if (engine.ExceptionCount > 0) report.Add("engine.exceptions", engine.ExceptionCount, "exceptions");

        PreferenceWrites(report);
    }

    /// <summary>The measured scene; public so tests and other modes can reuse it.</summary>
    public static void BuildScene(Glimfold.Engine.Engine engine)
    {
        var root = engine.CreateObject("Bench");
        for (var i = 0; i < Objects; i++)
        {
            var go = engine.CreateObject("o" + i, root.Transform);
            go.Transform.LocalPosition = new Vector2(i % 40 * 0.1f, i / 40 * 0.1f);
            go.AddComponent<Spinner>();
            go.AddComponent<Bobber>();
            go.AddComponent<Counter>();
        }
        for (var i = 0; i < Routines; i++)
        {
            var owner = engine.CreateObject("r" + i, root.Transform).AddComponent<RoutineOwner>();
            owner.StartCoroutine(i % 2 == 0 ? RoutineOwner.EveryFrame() : RoutineOwner.EveryTenthSecond());
        }
        // TODO(tweens): start Tweens (= 100) looping tweens here once engine.Tweens has a public API,
        // e.g. a local-move tween per object with a looping/yoyo setting, so their cost is in the figures.
    }

    private static void PreferenceWrites(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimfold-bench-" + Guid.NewGuid().ToString("N"));
        Log.ClearSinks();
        try
        {
            using var store = PreferenceStore.OpenInDirectory(dir);
            for (var i = 0; i < 200; i++) store.SetInt("warm" + (i % 20), i);
            const int writes = 5000;
            var keys = Enumerable.Range(0, 50).Select(i => "CoinKey" + i).ToArray();
            var samples = new double[writes];
            for (var i = 0; i < writes; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                store.SetInt(keys[i % keys.Length], i);
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Array.Sort(samples);
            report.Add("prefs.write_median", samples[writes / 2], "us");
            report.Add("prefs.write_p99", samples[(int)(writes * 0.99)], "us");
            report.Add("prefs.write_max", samples[^1], "us");
            report.Add("prefs.persistent", store.IsPersistent ? 1 : 0, "bool");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // Three cheap per-frame behaviours: a rotation, a position change and plain arithmetic.
    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotation += 90f * Time.DeltaTime;
    }

    private sealed class Bobber : Component
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector2(p.X, p.Y + MathF.Sin(_phase) * 0.001f);
        }
    }

    private sealed class Counter : Component
    {
        public long Ticks;

        protected override void Update() => Ticks++;
    }

    private sealed class RoutineOwner : Component
    {
        // Shared so that waiting allocates nothing per frame.
        private static readonly WaitForSeconds TenthSecond = new(0.1f);

        public static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        public static IEnumerator EveryTenthSecond()
        {
            while (true) yield return TenthSecond;
        }
    }
}
