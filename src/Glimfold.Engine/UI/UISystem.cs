using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

/// <summary>
/// The interface layer of one engine: the enabled canvases, the layout pass, the ray test and pointer dispatch.
/// Reached as <c>engine.UI</c>. Everything runs on the main thread:
/// <list type="bullet">
/// <item>frame phase 3, after Starts and before Updates: layout pass, then pointer dispatch to buttons and scroll
/// views (so Updates see this frame's clicks);</item>
/// <item>frame phase 6: a layout pass, then each root canvas emits its draw commands.</item>
/// </list>
/// Screen points are pixels with y up from the bottom-left of the window.
/// </summary>
public sealed partial class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<UIRaycastResult> _scratch = new();
    private readonly PointerDispatcher _pointer;
    private long _nextCanvasSequence;
    private bool _orderDirty = true;

    internal UISystem(Engine engine)
    {
        Engine = engine;
        _pointer = new PointerDispatcher(this);
        // A resize re-places every canvas at once, so positions read right after it are already right.
        engine.Screen.Resized += ForceUpdateCanvases;
    }

    public Engine Engine { get; }

    /// <summary>
    /// Bumped by every change that can move an element (rect values, re-parenting, canvas placement); elements whose
    /// transform is also untouched skip their layout check while it stays the same.
    /// </summary>
    internal int LayoutEpoch { get; private set; }

    internal void BumpLayoutEpoch() => LayoutEpoch++;

    /// <summary>Enabled canvases (root and nested), in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Pixels the pointer may travel from the press before a scroll view takes it over as a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    private Rendering.FontAsset? _defaultFont;

    /// <summary>The font of text labels that have none of their own: the interface font unless set.</summary>
    public Rendering.FontAsset? DefaultFont
    {
        get => _defaultFont ??= Engine.Rendering.Fonts.Load(Rendering.FontRegistry.InterfaceFont);
        set => _defaultFont = value;
    }

    /// <summary>The scroll view being dragged right now, if any.</summary>
    public ScrollRect? DraggedScrollRect => _pointer.Dragging;

    /// <summary>Root canvases in drawing order: increasing sorting order, then enabling order.</summary>
    public IReadOnlyList<Canvas> RootCanvasesInDrawOrder()
    {
        if (_orderDirty || OrderChanged())
        {
            _ordered.Clear();
            foreach (var c in _canvases)
                if (c.IsRootCanvas) _ordered.Add(c);
            _ordered.Sort(CanvasOrder.Instance);
            _orderDirty = false;
        }
        return _ordered;
    }

    private bool OrderChanged()
    {
        // Sorting orders and parents can change at any time; a cheap check keeps the cached order honest.
        var roots = 0;
        foreach (var c in _canvases)
            if (c.IsRootCanvas) roots++;
        if (roots != _ordered.Count) return true;
        for (var i = 1; i < _ordered.Count; i++)
            if (CanvasOrder.Instance.Compare(_ordered[i - 1], _ordered[i]) > 0) return true;
        return false;
    }

    /// <summary>
    /// Brings every canvas's layout up to date: canvas placement, layout groups and size fitters, then every
    /// element's rectangle. Call after building or changing a tree when positions are read at once.
    /// </summary>
    public void ForceUpdateCanvases()
    {
        var roots = RootCanvasesInDrawOrder();
        for (var i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (!c.IsActiveAndEnabled) continue;
            c.Refresh();
            LayoutPass.Run(c.Transform);
        }
    }

    /// <summary>
    /// Every element under <paramref name="screenPoint"/>, top-most first (the reverse of drawing order): graphics
    /// that are raycast targets, active and enabled, inside every mask above them, and not under a canvas group
    /// that stops blocking. Canvases drawn into textures are not on the screen and are skipped.
    /// </summary>
    public List<UIRaycastResult> RaycastAll(Vector2 screenPoint) => RaycastAll(screenPoint, new List<UIRaycastResult>());

    /// <summary>As <see cref="RaycastAll(Vector2)"/>, filling <paramref name="results"/> (cleared first).</summary>
    public List<UIRaycastResult> RaycastAll(Vector2 screenPoint, List<UIRaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        ForceUpdateCanvases();
        var roots = RootCanvasesInDrawOrder();
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var cam = canvas.EffectiveCamera;
            if (cam is not null && cam.TargetTexture is not null) continue;
            var world = canvas.ScreenToWorldPoint(screenPoint);
            CollectHits(canvas.Transform, canvas, world, GroupState.Default, results);
        }
        results.Reverse();
        return results;
    }

    /// <summary>Whether any interface element is under the screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => RaycastAll(screenPoint, _scratch).Count > 0;

    /// <summary>The top-most element under the screen point, or null.</summary>
    public UIRaycastResult? RaycastTop(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _scratch);
        return _scratch.Count > 0 ? _scratch[0] : null;
    }

    private static void CollectHits(Transform t, Canvas canvas, Vector2 world, GroupState state, List<UIRaycastResult> results)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        Graphic? graphic = null;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled && !g.IsDestroyed:
                    state = (g.IgnoreParentGroups ? GroupState.Default : state).Combine(g);
                    break;
                case RectMask m when m.Enabled && !m.IsDestroyed:
                    if (!m.WorldClipRect.Contains(world)) return; // nothing below can be hit
                    break;
                case Graphic gr when graphic is null && gr.Enabled && !gr.IsDestroyed:
                    graphic = gr;
                    break;
            }
        }
        if (graphic is not null && graphic.RaycastTarget && state.BlocksRaycasts && graphic.Raycast(world))
            results.Add(new UIRaycastResult(graphic, canvas, world));
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) CollectHits(children[i], canvas, world, state, results);
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableSequence = ++_nextCanvasSequence;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _orderDirty = true;
    }

    /// <summary>Frame phase 3, before Updates.</summary>
    internal void BeforeUpdate()
    {
        if (_canvases.Count == 0) return;
        ForceUpdateCanvases();
        _pointer.Dispatch(Engine.Input);
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare(Canvas? a, Canvas? b)
        {
            var c = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return c != 0 ? c : a.EnableSequence.CompareTo(b.EnableSequence);
        }
    }
}
