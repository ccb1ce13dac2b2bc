using System.Diagnostics;
using System.Globalization;
using System.Text;
using Glimfold.Engine.Particles;
using Glimfold.Engine.Rendering;

using EngineInstance = Glimfold.Engine.Engine;
using Glimfold.Engine;
using Glimfold.Engine.Animation;

namespace Glimfold.Bench;

/// <summary>
/// Figures for the bench tool's media mode: 20 animated figures of 15 bones (each switching animation every two
/// seconds, so blends are included) and 300 live particles in three systems. Reports the update cost per frame
/// (Update + LateUpdate of those components; goal under 1000 us), its allocation (goal 0 apart from one small
/// entry per animation switch) and the cost of building their draw list. Makes its fixture in a temporary folder and deletes it. Main thread; ~1 s.
/// In the bench tool's media mode: <c>AnimationBenchmark.Run(report.Add);</c>
/// </summary>
public static class AnimationBenchmark
{
    public const int Figures = 20;
    public const int Bones = 15;
    public const int Particles = 300;

    /// <summary>Runs the figures and hands each to <paramref name="add"/> as (name, value, unit).</summary>
    public static void Run(Action<string, double, string> add, int frames = 600)
    {
        ArgumentNullException.ThrowIfNull(add);
        var root = Path.Combine(Path.GetTempPath(), "glimfold-anim-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "skeletons"));
            Directory.CreateDirectory(Path.Combine(root, "sprites", "fx"));
            File.WriteAllText(Path.Combine(root, "skeletons", "bench.json"), RigJson());
            const string part = "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='40'><rect x='3' y='3' width='34' height='34' rx='10' fill='#FF7F50' stroke='#2B2D42' stroke-width='6'/></svg>";
            File.WriteAllText(Path.Combine(root, "sprites", "part.svg"), part);
            File.WriteAllText(Path.Combine(root, "sprites", "fx", "dot.svg"), part);
            Measure(root, frames, add);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void Measure(string contentRoot, int frames, Action<string, double, string> add)
    {
        var engine = new EngineInstance(new EngineOptions { ContentRoot = contentRoot, Headless = true });
        engine.Screen.SetSize(1080, 1920);
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var figures = new SkeletonAnimation[Figures];
        for (var i = 0; i < Figures; i++)
        {
            var go = engine.CreateObject("figure " + i);
            go.Transform.LocalPosition = new System.Numerics.Vector2(i % 5 - 2f, i / 5 * 2f - 4f);
            var s = go.AddComponent<SkeletonAnimation>();
            s.SkeletonName = "bench";
            s.AnimationName = i % 2 == 0 ? "a" : "b";
            figures[i] = s;
        }
        for (var i = 0; i < 3; i++)
        {
            var ps = engine.CreateObject("fx " + i).AddComponent<ParticleSystem>();
            ps.MaxParticles = Particles / 3 + 20;
            ps.EmissionRate = Particles / 3f;
            ps.StartLifetime = new MinMax(1f);
            ps.Gravity = new System.Numerics.Vector2(0, -4);
            ps.ColorOverLifetime = [new GradientKey(0, Glimfold.Engine.Mathematics.Color.White), new GradientKey(1, Glimfold.Engine.Mathematics.Color.Clear)];
            ps.SizeOverLifetime = [new CurveKey(0, 1), new CurveKey(1, 0.2f)];
            ps.RandomSeed = (uint)(i + 1);
        }

        const float dt = 1f / 60f;
        var frame = 0;
        void Step()
        {
            // Every two seconds each figure changes animation, so blends run too.
            if (++frame % 120 == 0)
                foreach (var f in figures) f.AnimationState.SetAnimation(0, f.AnimationState.Current?.AnimationName == "a" ? "b" : "a", true);
            engine.Frame(dt);
        }
        for (var i = 0; i < 180; i++) Step(); // warm: JIT, steady particle count
        var live = engine.Scene.FindObjectsOfType<ParticleSystem>().Sum(p => p.ParticleCount);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Step();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // SetAnimation makes one entry per switch: report the steady frames' share without those.
        var switches = frames / 120 * Figures;

        for (var i = 0; i < 5; i++) engine.Rendering.BuildFrame(); // warm: rasterise the part
        var build = Stopwatch.StartNew();
        for (var i = 0; i < 100; i++) engine.Rendering.BuildFrame();
        build.Stop();

        add($"media skeleton and particle update ({Figures} figures of {Bones} bones, {live} particles)",
            sw.Elapsed.TotalMilliseconds * 1000 / frames, "us/frame");
        add($"media skeleton and particle allocation ({switches} animation switches)", (double)bytes / frames, "bytes/frame");
        add("media skeleton and particle draw list", build.Elapsed.TotalMilliseconds * 1000 / 100, "us/frame");
    }

    /// <summary>A 15-bone tree, one slot per bone, two animations keying rotation (bezier), translation and scale.</summary>
    private static string RigJson()
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{ \"bones\": [ { \"name\": \"b0\" }");
        for (var i = 1; i < Bones; i++) sb.Append(ci, $", {{ \"name\": \"b{i}\", \"parent\": \"b{(i - 1) / 2}\", \"x\": {(i % 2 == 0 ? 0.3 : -0.3)}, \"y\": 0.3 }}");
        sb.Append("], \"slots\": [");
        for (var i = 0; i < Bones; i++) sb.Append(ci, $"{(i > 0 ? ", " : "")}{{ \"name\": \"s{i}\", \"bone\": \"b{i}\", \"attachment\": \"p\" }}");
        sb.Append("], \"skins\": { \"default\": {");
        for (var i = 0; i < Bones; i++) sb.Append(ci, $"{(i > 0 ? ", " : "")}\"s{i}\": {{ \"p\": {{ \"sprite\": \"part\" }} }}");
        sb.Append("} }, \"animations\": {");
        foreach (var (name, length) in new[] { ("a", 1.0), ("b", 0.7) })
        {
            sb.Append(ci, $"{(name == "b" ? ", " : "")}\"{name}\": {{ \"bones\": {{");
            for (var i = 0; i < Bones; i++)
            {
                sb.Append(ci, $"{(i > 0 ? ", " : "")}\"b{i}\": {{ ");
                sb.Append(ci, $"\"rotate\": [ {{ \"time\": 0, \"value\": 0, \"curve\": [0.42, 0, 0.58, 1] }}, {{ \"time\": {length / 2}, \"value\": {10 + i} }}, {{ \"time\": {length}, \"value\": 0 }} ], ");
                sb.Append(ci, $"\"translate\": [ {{ \"time\": 0, \"x\": 0, \"y\": 0 }}, {{ \"time\": {length}, \"x\": 0.05, \"y\": 0.1 }} ], ");
                sb.Append(ci, $"\"scale\": [ {{ \"time\": 0, \"x\": 1, \"y\": 1 }}, {{ \"time\": {length / 2}, \"x\": 1.1, \"y\": 0.9 }}, {{ \"time\": {length}, \"x\": 1, \"y\": 1 }} ] }}");
            }
            sb.Append("}, \"events\": [ { \"time\": 0.25, \"name\": \"step\" } ] }");
        }
        sb.Append("} }");
        return sb.ToString();
    }
}
