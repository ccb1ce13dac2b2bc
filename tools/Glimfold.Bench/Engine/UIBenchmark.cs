/*
 * Builds one headless engine with a scrolling level-select screen and times three kinds of work on
 * it in turn. RunAll gets the engine and scroll view from BuildLevelSelect, which makes its
 * rectangles through Element, and passes each step to Measure, which turns it into a time result
 * and an allocation result. The phases share the engine and its pointer state, so their order
 * matters: steady frames come before the press, and the ray test after the release.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Glimfold.Engine.Rendering;

using EngineInstance = Glimfold.Engine.Engine;
using Glimfold.Engine;
using Glimfold.Engine.UI;

namespace Glimfold.Bench;

/// <summary>
/// Figures for the bench tool's interface mode, on a level-select-like screen: a masked vertical scroll view with a
/// grid of 99 items (background image, number label, button, three marks), a header and a coin panel. Measures a
/// steady frame (layout pass, dispatch, drawing), a frame while the list is dragged, and one ray test; each with
/// the managed bytes allocated. Main thread; takes about a second.
/// </summary>
public static class UIBenchmark
{
    public sealed record Result(string Name, double Value, string Unit, string Note)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name}: {Value:0.###} {Unit} ({Note})");
    }

    /// <summary>
    /// Pass a positive frames value: it divides both means, and zero would give non-finite figures
    /// rather than an exception.
    /// </summary>
    public static IReadOnlyList<Result> RunAll(int items = 99, int frames = 300)
    {
        var (engine, scroll) = BuildLevelSelect(items);
        var results = new List<Result>();
        const float dt = 1f / 60f;

        // Steady: nothing moves.
        for (var i = 0; i < 30; i++) { engine.Frame(dt, () => engine.Rendering.BuildFrame()); }
        // Measure is a lazy iterator, so its steps run while AddRange drains it. Keeping the
        // sequence for later would run them after the pointer state had changed.
        results.AddRange(Measure("steady frame", frames, () => engine.Frame(dt, () => engine.Rendering.BuildFrame())));

        // Dragging: the finger moves every frame, the list follows and reports its position.
        var y = 700f;
        // The press gets a frame of its own, so the engine sees it before the first move.
        engine.Input.PointerDown(540, y);
        engine.Frame(dt);
        var dir = 1f;
        results.AddRange(Measure("dragged frame", frames, () =>
        {
            y += 6f * dir;
            // The finger turns after passing a limit, and the next 6-unit step brings it back
            // inside, so the direction can't flip twice running. With the defaults, y climbs from
            // 700 to 1504 in 134 steps, then falls for the remaining 176 of the 310 (10 warm-up,
            // 300 measured) to 448.
            if (y > 1500 || y < 400) dir = -dir;
            engine.Input.PointerMove(540, y);
            engine.Frame(dt, () => engine.Rendering.BuildFrame());
        }));
        engine.Input.PointerUp(540, y);
        engine.Frame(dt);

        // One list serves every call, so the step itself creates no list per ray test.
        var hits = new List<UIRaycastResult>();
        results.AddRange(Measure("ray test", frames, () => engine.UI.RaycastAll(new Vector2(540, 900), hits)));
        results.Add(new Result("list position", scroll.VerticalNormalizedPosition, "", "sanity: the drag moved the list"));
        return results;
    }

    private static IEnumerable<Result> Measure(string name, int count, Action step)
    {
        // Ten untimed calls keep first-call costs such as JIT compilation out of the mean.
        for (var i = 0; i < 10; i++) step();
        // This counter covers the calling thread alone; allocations a step causes on other threads
        // don't show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) step();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds times 1000 over the count gives microseconds per call: 30 ms over 300 calls
        // is 100 µs.
        yield return new Result(name, sw.Elapsed.TotalMilliseconds * 1000 / count, "µs", $"mean of {count}");
        // The cast keeps fractions: 150 bytes over 300 calls reads 0.5, where integer division
        // would hide it as 0.
        yield return new Result(name + " allocation", (double)bytes / count, "bytes", "per call, goal 0 when steady");
    }

    /// <summary>The screen under test: returns the engine and the list's scroll view.</summary>
    public static (EngineInstance Engine, ScrollRect Scroll) BuildLevelSelect(int items)
    {
        var engine = new EngineInstance(new EngineOptions { Headless = true });
        engine.Screen.SetSize(1080, 1920);
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();

        var canvasGo = engine.CreateObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();

        var header = Element(engine, "Header", canvasGo.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 200));
        header.GameObject.AddComponent<Image>();
        var title = Element(engine, "Title", header.Transform, Vector2.Zero, Vector2.One, Vector2.Zero).GameObject.AddComponent<Text>();
        title.Value = "Select level";
        title.Alignment = TextAnchor.MiddleCenter;

        var view = Element(engine, "Scroll View", canvasGo.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, -400));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Element(engine, "Content", view.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero);
        content.Pivot = new Vector2(0.5f, 1);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(300, 300);
        grid.Spacing = new Vector2(30, 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Three 300-wide cells and two 30 gaps take 960 across. The default 99 items make 33 rows,
        // 33 × 300 + 32 × 30 = 10,860 high, which leaves plenty to scroll.
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        // The listener just bumps a captured slot, so position changes reach a subscriber at
        // almost no cost.
        var values = new int[1];
        scroll.OnValueChanged.AddListener(v => values[0]++);

        for (var i = 1; i <= items; i++)
        {
            var item = Element(engine, "Item " + i, content.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300, 300));
            item.GameObject.AddComponent<Image>();
            item.GameObject.AddComponent<Button>();
            var label = Element(engine, "Number", item.Transform, Vector2.Zero, Vector2.One, Vector2.Zero).GameObject.AddComponent<Text>();
            label.Value = i.ToString(CultureInfo.InvariantCulture);
            label.Alignment = TextAnchor.MiddleCenter;
            label.RaycastTarget = false;
            for (var m = 0; m < 3; m++)
            {
                var mark = Element(engine, "Mark " + m, item.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(60, 60));
                mark.GameObject.AddComponent<Image>().RaycastTarget = false;
                // Only the first mark stays active: 99 items create 297 marks, 99 of them active.
                mark.GameObject.SetActive(m == 0);
            }
        }

        var coins = Element(engine, "Coins", canvasGo.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(300, 100));
        coins.GameObject.AddComponent<CanvasGroup>();
        coins.GameObject.AddComponent<Image>();
        return (engine, scroll);
    }

    /// <summary>
    /// Sets anchors and size only; a caller needing another pivot, as the list content does, sets
    /// it afterwards.
    /// </summary>
    private static RectTransform Element(EngineInstance engine, string name, Glimfold.Engine.Scene.Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        var rt = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = sizeDelta;
        return rt;
    }
}
