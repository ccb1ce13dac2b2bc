using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Rendering;

public sealed partial class RenderingSystem
{
    private Renderer[] _renderers = new Renderer[256];
    private int _rendererCount;
    private Renderer[] _sorted = new Renderer[256];
    private SortKey[] _keys = new SortKey[256];
    private Camera[] _cameraOrder = new Camera[8];
    private IDrawSource[] _sourceOrder = new IDrawSource[16];

    /// <summary>
    /// Builds this frame's passes from the scene (render phase, main thread) and returns the reused frame. Steady
    /// scenes allocate nothing here. Cost: one walk over the scene plus one sort per pass; drawing a sprite is a
    /// few dozen float operations.
    /// </summary>
    public RenderFrame BuildFrame()
    {
        Sprites.Refresh();
        // A frame that meets sprites not yet rasterised (a new screen, a new level) is built twice: the first build
        // only collects them, they are rasterised together in parallel, and the second build uses their pixels.
        var collecting = Sprites.BeginCollectingMisses();
        BuildPasses();
        if (collecting && Sprites.EndCollectingMisses()) BuildPasses();
        _renderOnce.Clear();

        _frame.FrameNumber = Engine.Time.FrameCount;
        _frame.Labels.AddRange(_pendingLabels);
        _pendingLabels.Clear();
        _frame.ReadbackList.AddRange(_pendingReadbacks);
        _pendingReadbacks.Clear();
        return _frame;
    }

    private void BuildPasses()
    {
        _frame.Reset();
        CollectRenderers();

        foreach (var c in _renderOnce)
            if (c.IsAlive()) BuildPass(c);

        var cameras = OrderCameras();
        for (var i = 0; i < cameras; i++) BuildPass(_cameraOrder[i]);
        Array.Clear(_cameraOrder, 0, cameras);
    }

    private int OrderCameras()
    {
        var list = Engine.Cameras;
        if (_cameraOrder.Length < list.Count) _cameraOrder = new Camera[list.Count * 2];
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            // Insertion sort by depth, stable: equal depths keep enable order.
            var j = n++;
            while (j > 0 && _cameraOrder[j - 1].Depth > c.Depth)
            {
                _cameraOrder[j] = _cameraOrder[j - 1];
                j--;
            }
            _cameraOrder[j] = c;
        }
        return n;
    }

    private void BuildPass(Camera camera)
    {
        var pass = _frame.AddPass();
        pass.Camera = camera;
        pass.Target = camera.TargetTexture;
        pass.PixelWidth = camera.PixelWidth;
        pass.PixelHeight = camera.PixelHeight;
        pass.View = camera.WorldRect;
        pass.Clear = camera.ClearBackground;
        pass.ClearColor = camera.BackgroundColor;
        Context.Pass = pass;
        var view = pass.View;

        // Renderers this camera shows, keyed for the draw order.
        var n = 0;
        var mask = camera.CullingMask;
        for (var i = 0; i < _rendererCount; i++)
        {
            var r = _renderers[i];
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r.WorldBounds is { } b && !b.Overlaps(view)) continue;
            _sorted[n] = r;
            _keys[n] = new SortKey(r.SortingLayer, r.SortingOrder, i);
            n++;
        }
        Array.Sort(_keys, _sorted, 0, n);
        for (var i = 0; i < n; i++)
        {
            try { _sorted[i].Draw(Context); }
            catch (Exception e) { Engine.ReportException(e, $"drawing {_sorted[i]}"); }
        }
        Array.Clear(_sorted, 0, n);

        DrawSources(camera);
        pass.Commands.Finish();
    }

    private void DrawSources(Camera camera)
    {
        if (_sources.Count == 0) return;
        var main = Engine.MainCamera;
        if (_sourceOrder.Length < _sources.Count) _sourceOrder = new IDrawSource[_sources.Count * 2];
        var n = 0;
        foreach (var s in _sources)
        {
            var target = s.DrawCamera ?? main;
            if (!ReferenceEquals(target, camera) || !s.IsDrawable) continue;
            var j = n++;
            while (j > 0 && _sourceOrder[j - 1].DrawOrder > s.DrawOrder)
            {
                _sourceOrder[j] = _sourceOrder[j - 1];
                j--;
            }
            _sourceOrder[j] = s;
        }
        for (var i = 0; i < n; i++)
        {
            try { _sourceOrder[i].Draw(Context); }
            catch (Exception e) { Engine.ReportException(e, $"drawing {_sourceOrder[i]}"); }
        }
        Array.Clear(_sourceOrder, 0, n);
    }

    /// <summary>Every active, enabled renderer, depth-first in hierarchy order (its index is the order's last key).</summary>
    private void CollectRenderers()
    {
        Array.Clear(_renderers, 0, _rendererCount);
        _rendererCount = 0;
        var roots = Engine.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
        if (_sorted.Length < _renderers.Length)
        {
            _sorted = new Renderer[_renderers.Length];
            _keys = new SortKey[_renderers.Length];
        }
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer r || !r.IsActiveAndEnabled) continue;
            if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
            _renderers[_rendererCount++] = r;
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject);
    }

    private readonly record struct SortKey(int Layer, int Order, int Index) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            if (Layer != other.Layer) return Layer.CompareTo(other.Layer);
            if (Order != other.Order) return Order.CompareTo(other.Order);
            return Index.CompareTo(other.Index);
        }
    }
}
