using System.Diagnostics;
using System.Numerics;
using Glimfold.Engine;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Bench;

/// <summary>
/// Cost of the tweening subsystem: a whole frame with many running tweens (time and bytes allocated), against
/// the same objects without tweens, and the cost of making a tween.
/// Run: dotnet run -c Release --project tools/Glimfold.Bench -- tweens
/// </summary>
internal static class TweenBench
{
    private sealed class FadeTarget : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    private static readonly (int Objects, bool Tweens)[] Cases =
        [(1000, false), (10, true), (100, true), (1000, true), (5000, true)];

    public static int Run()
    {
        // The first pass only warms the JIT (tiered compilation would otherwise bill the first case).
        foreach (var c in Cases) MeasureFrames(c.Objects, c.Tweens, print: false);
        Thread.Sleep(300);
        foreach (var c in Cases) MeasureFrames(c.Objects, c.Tweens, print: true);
        MeasureMaking();
        return 0;
    }

    private static void MeasureFrames(int objects, bool withTweens, bool print)
    {
        const float dt = 1f / 60f;
        var engine = new GameEngine(new EngineOptions { Headless = true });
        for (var i = 0; i < objects; i++)
        {
            var go = engine.CreateObject("t" + i);
            if (!withTweens) continue;
            // Long tweens, so that every measured frame is steady state (nothing ends, nothing is made).
            switch (i % 4)
            {
                case 0: engine.Tweens.Move(go.Transform, new Vector2(i, 1f), 1e6f, Ease.OutBack); break;
                case 1: engine.Tweens.LocalRotate(go.Transform, 90f, 1e6f, Ease.InOutQuad); break;
                case 2: engine.Tweens.Fade(go.AddComponent<FadeTarget>(), 0f, 1e6f, Ease.OutBounce); break;
                default: engine.Tweens.Value(0f, 1f, 1e6f, _ => { }).SetTarget(go); break;
            }
        }
        for (var i = 0; i < 200; i++) engine.Frame(dt);

        const int frames = 2000;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) engine.Frame(dt);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (!print) return;
        Console.WriteLine($"tweens: {objects,5} objects, {(withTweens ? objects : 0),5} tweens: " +
                          $"{sw.Elapsed.TotalMicroseconds / frames,8:F2} us/frame, {(double)bytes / frames,5:F1} bytes/frame allocated");
    }

    private static void MeasureMaking()
    {
        var engine = new GameEngine(new EngineOptions { Headless = true });
        var t = engine.CreateObject("pulse").Transform;
        const int made = 100_000;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < made; i++) engine.Tweens.Scale(t, 1.2f, 0.25f).SetDelay(0.1f).SetId("pulse");
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var makeNs = sw.Elapsed.TotalNanoseconds / made;
        sw.Restart();
        var killed = engine.Tweens.Kill(t);
        engine.Frame(1f / 60f); // compacts the list
        var killMs = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"tweens: making one {makeNs:F0} ns, {(double)bytes / made:F0} bytes; " +
                          $"killing {killed} by target and compacting {killMs:F2} ms");
    }
}
