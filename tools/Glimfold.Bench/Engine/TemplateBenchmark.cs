using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

using EngineInstance = Glimfold.Engine.Engine;
using Glimfold.Engine;
using Glimfold.Engine.Assets;

namespace Glimfold.Bench;

/// <summary>
/// A fixed 200-object template for the benchmark tool: every object has a pose and two or three components with
/// a few value fields and references to other objects and components of the tree. Goal: instantiating it well
/// under 1 ms.
/// </summary>
public static class TemplateBenchmark
{
    public const int ObjectCount = 200;

    public sealed class BenchSpinner : Component
    {
        public float speed;
        public Vector2 axis;
        public Color tint;
        public bool clockwise;
    }

    public sealed class BenchLinker : Component
    {
        public GameObject? target;
        public BenchSpinner? partner;
        public Transform? anchor;
        public string label = "";
    }

    public sealed class BenchPath : Component
    {
        public List<Vector2> points = new();
        public int[] steps = [];
    }

    /// <summary>The template's JSON (objects "o0".."o199" in ten groups under one root).</summary>
    public static string Make200ObjectJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("""{ "name": "Bench", "components": [ { "type": "BenchSpinner", "fields": { "speed": 1 } } ], "children": [""");
        const int groups = 9;
        const int perGroup = (ObjectCount - 1 - groups) / groups; // the first group takes the remainder
        var n = 0;
        for (var g = 0; g < groups; g++)
        {
            if (g > 0) sb.Append(',');
            var items = perGroup + (g == 0 ? ObjectCount - 1 - groups - perGroup * groups : 0);
            sb.Append(inv, $$"""{ "name": "g{{g}}", "transform": { "position": [{{g}}, 0] }, "children": [""");
            for (var i = 0; i < items; i++, n++)
            {
                if (i > 0) sb.Append(',');
                var previous = n == 0 ? "." : $"#o{n - 1}";
                sb.Append(inv, $$"""
                    { "name": "o{{n}}", "id": "o{{n}}", "layer": {{n % 4}},
                      "transform": { "position": [{{i * 0.5f}}, {{g * 0.25f}}], "rotation": {{n * 3}}, "scale": 1.5 },
                      "components": [
                        { "type": "BenchSpinner", "fields": { "speed": {{n * 0.1f}}, "axis": [0, 1], "tint": "#FF7F50", "clockwise": {{(n % 2 == 0 ? "true" : "false")}} } },
                        { "type": "BenchLinker", "fields": { "target": "{{previous}}", "partner": "{{previous}}", "anchor": "g{{g}}", "label": "item {{n}}" } }
                    """);
                if (n % 3 == 0)
                    sb.Append(""", { "type": "BenchPath", "fields": { "points": [[0, 0], [1, 1], [2, 0]], "steps": [1, 2, 3] } }""");
                sb.Append("] }");
            }
            sb.Append("] }");
        }
        sb.Append("] }");
        return sb.ToString();
    }

    /// <summary>Compiles the benchmark template with <paramref name="engine"/>'s loader (not cached).</summary>
    public static Template Make200ObjectTemplate(EngineInstance engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Resources.Parse(Make200ObjectJson(), "bench/200-objects.json");
    }

    /// <summary>
    /// Mean microseconds per instantiation over <paramref name="iterations"/> runs after a warm-up (each copy is
    /// destroyed again, and a frame run, outside the timed part). For the benchmark tool; never call it from a test.
    /// </summary>
    public static double MeasureInstantiateMicroseconds(int iterations = 1000)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(iterations);
        var engine = new EngineInstance(new EngineOptions { Headless = true });
        var template = Make200ObjectTemplate(engine);
        var parent = engine.CreateObject("bench parent").Transform;
        for (var i = 0; i < 50; i++) engine.DestroyImmediate(engine.Instantiate(template, parent));
        long ticks = 0;
        for (var i = 0; i < iterations; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var copy = engine.Instantiate(template, parent);
            ticks += Stopwatch.GetTimestamp() - start;
            engine.DestroyImmediate(copy);
            // Lets the start queue drop the destroyed components, so the heap does not grow run after run.
            engine.Frame(0f);
        }
        return ticks * 1e6 / Stopwatch.Frequency / iterations;
    }

    /// <summary>Mean microseconds per deep copy of a live instance of the benchmark template.</summary>
    public static double MeasureLiveCopyMicroseconds(int iterations = 1000)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(iterations);
        var engine = new EngineInstance(new EngineOptions { Headless = true });
        var parent = engine.CreateObject("bench parent").Transform;
        var live = engine.Instantiate(Make200ObjectTemplate(engine), parent);
        for (var i = 0; i < 50; i++) engine.DestroyImmediate(engine.Instantiate(live, parent));
        long ticks = 0;
        for (var i = 0; i < iterations; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var copy = engine.Instantiate(live, parent);
            ticks += Stopwatch.GetTimestamp() - start;
            engine.DestroyImmediate(copy);
            // Lets the start queue drop the destroyed components, so the heap does not grow run after run.
            engine.Frame(0f);
        }
        return ticks * 1e6 / Stopwatch.Frequency / iterations;
    }
}
