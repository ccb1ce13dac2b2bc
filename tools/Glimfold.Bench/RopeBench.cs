using System.Diagnostics;
using System.Numerics;
using Glimfold.Engine.Rope;

namespace Glimfold.Bench;

/// <summary>
/// Per-frame cost of the arm's wrap solver (obstacle reports plus <see cref="RopeArm.Update"/>): an arm with no bends,
/// ~17 and ~89 bends among 31 static obstacles (the wrist jiggles a little each frame), and 30 spinning boxes; and
/// one cut-back of an arm wound to 101 bends (<see cref="RopeArm.Reroute"/>, a rare event, not a per-frame cost).
/// Run: dotnet run -c Release --project tools/Glimfold.Bench -- rope
/// </summary>
public static class RopeBench
{
    public static void Run(BenchReport report)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var print = pass == 1; // the first pass warms the JIT
            Measure(report, "rope frame, 0 bends", Pillars(31), 0, spin: false, print);
            Measure(report, "rope frame, ~17 bends", Pillars(31), 17, spin: false, print);
            Measure(report, "rope frame, ~89 bends", Pillars(31), 89, spin: false, print);
            Measure(report, "rope frame, 30 spinning boxes", Pillars(31), 30, spin: true, print);
            MeasureReroute(report, print);
        }
    }

    private static void MeasureReroute(BenchReport report, bool print)
    {
        const int runs = 20;
        var total = 0.0;
        var after = 0;
        for (var r = 0; r < runs; r++)
        {
            var items = Pillars(31);
            var arm = new RopeArm();
            var anchor = new Vector2(0, -6);
            var wrist = new Vector2(0, 1.5f);
            var a = -Math.PI / 2;
            for (var guard = 0; arm.BendCount < 101 && guard < 20_000; guard++)
            {
                a += 0.05;
                wrist = new Vector2(0, 3) + new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * 0.9f;
                arm.World.BeginFrame();
                foreach (var it in items) arm.World.Report(it.Key, it.Shape, it.Position, it.Rotation);
                arm.World.EndFrame();
                arm.Update(anchor, wrist);
            }
            var sw = Stopwatch.StartNew();
            arm.Reroute();
            sw.Stop();
            total += sw.Elapsed.TotalMicroseconds;
            after += arm.BendCount;
        }
        if (!print) return;
        report.Add("rope cut back from 101 bends (31 obstacles, once)", total / runs, "us");
        report.Add("rope cut back, bends left on average", (double)after / runs, "bends");
    }

    private sealed record Item(object Key, WrapShape Shape, Vector2 Position, float Speed)
    {
        public float Rotation;
    }

    /// <summary>A column of small boxes with a circle at the top; the arm winds round the circle for many bends.</summary>
    private static List<Item> Pillars(int count)
    {
        var items = new List<Item> { new(new object(), WrapShape.Circle(Vector2.Zero, 0.5f, 0.06f, 24), new Vector2(0, 3), 0) };
        for (var i = 1; i < count; i++)
            items.Add(new Item(new object(), WrapShape.Box(Vector2.Zero, new Vector2(0.3f, 0.3f), 0.06f),
                new Vector2(i % 2 == 0 ? -1.5f : 1.5f, -4 + (i / 2) * 0.45f), 0));
        return items;
    }

    private static void Measure(BenchReport report, string name, List<Item> items, int wantBends, bool spin, bool print)
    {
        var arm = new RopeArm();
        var anchor = new Vector2(0, -6);
        void Report()
        {
            arm.World.BeginFrame();
            foreach (var it in items) arm.World.Report(it.Key, it.Shape, it.Position, it.Rotation);
            arm.World.EndFrame();
        }
        Report();
        var wrist = new Vector2(0, 1.5f);
        arm.Update(anchor, wrist);
        if (spin)
        {
            // Spinning boxes in the arm's way: the wrist moves so that the arm leans across the right-hand column.
            for (var i = 1; i < items.Count; i++) items[i] = items[i] with { Speed = 6 + i % 5 };
            for (var s = 1; s <= 60; s++)
            {
                wrist = Vector2.Lerp(new Vector2(0, 1.5f), new Vector2(2.6f, 4.4f), s / 60f);
                Report();
                arm.Update(anchor, wrist);
            }
        }
        else
        {
            // Wind round the circle until the arm has the wanted number of bends.
            var a = -Math.PI / 2;
            for (var guard = 0; arm.BendCount < wantBends && guard < 20_000; guard++)
            {
                a += 0.05;
                wrist = new Vector2(0, 3) + new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * 0.9f;
                Report();
                arm.Update(anchor, wrist);
            }
        }

        const int frames = 20_000;
        var bends = 0L;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            if (spin) foreach (var it in items) it.Rotation += it.Speed;
            var jiggle = new Vector2(0.002f * (f % 2 == 0 ? 1 : -1), 0);
            Report();
            arm.Update(anchor, wrist + jiggle);
            bends += arm.BendCount;
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (!print) return;
        report.Add(name + " (31 obstacles)", sw.Elapsed.TotalMicroseconds / frames, "us");
        report.Add(name + ", bends on average", (double)bends / frames, "bends");
        report.Add(name + ", allocated", (double)bytes / frames, "bytes/frame");
    }
}
