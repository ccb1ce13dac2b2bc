using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

/// <summary>
/// The rectangle of an interface element, in canvas units, placed relative to its parent's rectangle.
/// <para>
/// The anchors are fractions of the parent's rectangle (0..1 each axis). The element's size is the distance
/// between its anchor points plus <see cref="SizeDelta"/>; its pivot (a fraction of its own rectangle) sits at the
/// anchor reference point (the anchors blended by the pivot) plus <see cref="AnchoredPosition"/>.
/// </para>
/// <para>
/// The element drives its object's <see cref="Transform.LocalPosition"/> (the pivot in the parent's space), so
/// <c>Transform.Position</c> of any element is its world position. Rotation and scale stay the transform's own.
/// When something else moves the transform (a tween, <c>Transform.Position = ...</c>), the move is adopted into
/// <see cref="AnchoredPosition"/> the next time the element lays out, so the two never fight.
/// </para>
/// <para>
/// Layout is computed on demand: every getter of this class first brings the element (and its ancestors) up to
/// date, setters apply at once to the element and its descendants, and the interface system runs a pass before
/// input dispatch and before drawing. Main thread only.
/// </para>
/// </summary>
public sealed class RectTransform : Component, IParentChangedListener
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    private Rect _rect;
    private bool _valid;
    private Transform? _parentTransform;
    private RectTransform? _parentRect;
    private int _parentStamp = -1;
    private Vector2 _writtenLocal;
    private bool _hasWritten;
    private Canvas? _drivingCanvas;
    private bool _drivingCanvasKnown;
    private bool _inLayout;
    private int _checkedEpoch = -1;
    private int _checkedVersion = -1;
    private UISystem? _ui;

    /// <summary>Bumped whenever <see cref="Rect"/> changes (children compare it to know they are stale).</summary>
    internal int RectStamp { get; private set; }

    public Vector2 AnchorMin
    {
        get { EnsureLayout(); return _anchorMin; }
        set { if (_anchorMin != value) { _anchorMin = value; Invalidate(); } }
    }

    public Vector2 AnchorMax
    {
        get { EnsureLayout(); return _anchorMax; }
        set { if (_anchorMax != value) { _anchorMax = value; Invalidate(); } }
    }

    /// <summary>Fraction of the own rectangle that <see cref="AnchoredPosition"/> places (0,0 = bottom-left).</summary>
    public Vector2 Pivot
    {
        get { EnsureLayout(); return _pivot; }
        set { if (_pivot != value) { _pivot = value; Invalidate(); } }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsureLayout(); return _anchoredPosition; }
        set { EnsureLayout(); if (_anchoredPosition != value) { _anchoredPosition = value; Invalidate(); } }
    }

    /// <summary>Size minus the distance between the anchor points (the size itself when the anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get { EnsureLayout(); return _sizeDelta; }
        set { if (_sizeDelta != value) { _sizeDelta = value; Invalidate(); } }
    }

    /// <summary>The rectangle in the element's own space (origin at the pivot), canvas units.</summary>
    public Rect Rect
    {
        get { EnsureLayout(); return _rect; }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The world position of the rectangle's centre.</summary>
    public Vector2 WorldCenter => Transform.TransformPoint(Rect.Center);

    /// <summary>Sets the size along one axis by adjusting <see cref="SizeDelta"/> (axis 0 = x, 1 = y).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(axis);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(axis, 1);
        var parentSize = ParentRectOrZero().Size;
        var delta = SizeDelta;
        if (axis == 0) delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>
    /// The four world corners, in the order bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The axis-aligned world box around the rectangle.</summary>
    public Rect WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world point lies inside the rectangle (exact under rotation and scale).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var r = Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        // An element scaled to nothing (a folded menu button at scale 0) covers no point; its matrix has no inverse.
        if (!Matrix3x2.Invert(Transform.LocalToWorld, out var toLocal)) return false;
        return r.Contains(Vector2.Transform(world, toLocal));
    }

    /// <summary>The parent element, or null when the parent object has none (or there is no parent).</summary>
    public RectTransform? ParentRectTransform
    {
        get
        {
            ResolveParent();
            return _parentRect;
        }
    }

    /// <summary>
    /// Brings this element up to date: adopts outside moves of the transform, and recomputes the rectangle and the
    /// local position when this element, its parent's rectangle or its parent changed. Cheap when nothing did.
    /// </summary>
    public void EnsureLayout()
    {
        if (GameObject is null || _inLayout) return;
        var ui = _ui ??= Engine.UI;
        // Fast path: nothing in any interface tree changed and nobody touched this transform since the last check.
        if (_valid && _checkedEpoch == ui.LayoutEpoch && _checkedVersion == Transform.Version) return;
        _inLayout = true;
        try
        {
            var canvas = DrivingCanvas();
            if (canvas is not null)
            {
                canvas.Refresh();
                _valid = true;
                return;
            }

            ResolveParent();
            var parent = _parentRect;
            parent?.EnsureLayout();
            var parentStamp = parent?.RectStamp ?? 0;

            if (_hasWritten && Transform.LocalPosition != _writtenLocal)
            {
                // Someone else moved the transform: that move is the new truth.
                _anchoredPosition = Transform.LocalPosition - AnchorReference(ParentRectOrZero());
                _valid = false;
            }

            if (!_valid || parentStamp != _parentStamp)
            {
                _parentStamp = parentStamp;
                Recompute(ParentRectOrZero());
            }
        }
        finally
        {
            _inLayout = false;
            _checkedEpoch = ui.LayoutEpoch;
            _checkedVersion = Transform.Version;
        }
    }

    /// <summary>Called by a root canvas, which owns its own rectangle and placement.</summary>
    internal void SetDrivenRect(Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = size;
        var rect = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
        _valid = true;
        if (rect == _rect) return;
        _rect = rect;
        RectStamp++;
        Engine.UI.BumpLayoutEpoch();
        RefreshChildren();
    }

    /// <summary>The canvas on this object changed its mind about being a root canvas.</summary>
    internal void ForgetDrivingCanvas()
    {
        _drivingCanvasKnown = false;
        _valid = false;
        GameObject?.Engine.UI.BumpLayoutEpoch();
    }

    void IParentChangedListener.OnParentChanged()
    {
        Engine.UI.BumpLayoutEpoch();
        ResolveParent();
        _drivingCanvasKnown = false;
        EnsureLayout();
    }

    protected internal override void Awake()
    {
        _valid = false;
        EnsureLayout();
    }

    protected internal override void OnEnable() => EnsureLayout();

    private Canvas? DrivingCanvas()
    {
        if (!_drivingCanvasKnown || (_drivingCanvas is not null && _drivingCanvas.IsDestroyed))
        {
            _drivingCanvas = GameObject.GetComponent<Canvas>();
            _drivingCanvasKnown = true;
        }
        return _drivingCanvas is not null && _drivingCanvas.IsRootCanvas ? _drivingCanvas : null;
    }

    private void ResolveParent()
    {
        var p = Transform.Parent;
        if (ReferenceEquals(p, _parentTransform) && (_parentRect is null || !_parentRect.IsDestroyed)) return;
        _parentTransform = p;
        _parentRect = p?.GameObject.GetComponent<RectTransform>();
        _parentStamp = -1;
        _valid = false;
    }

    private Rect ParentRectOrZero() => _parentRect is { } p ? p._rect : default;

    private Vector2 AnchorReference(Rect parent)
    {
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parent.Min + parent.Size * anchor;
    }

    private void Invalidate()
    {
        _valid = false;
        if (GameObject is null) return;
        Engine.UI.BumpLayoutEpoch();
        EnsureLayout();
    }

    private void Recompute(Rect parent)
    {
        var span = (_anchorMax - _anchorMin) * parent.Size;
        var size = span + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var local = AnchorReference(parent) + _anchoredPosition;
        _valid = true;

        if (!_hasWritten || Transform.LocalPosition != local) Transform.LocalPosition = local;
        _writtenLocal = local;
        _hasWritten = true;

        if (rect == _rect) return;
        _rect = rect;
        RectStamp++;
        Engine.UI.BumpLayoutEpoch();
        RefreshChildren();
    }

    private void RefreshChildren()
    {
        // Children's positions depend on this rectangle: update them now so that plain Transform reads are right.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponent<RectTransform>()?.EnsureLayout();
    }
}
