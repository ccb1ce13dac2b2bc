using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

public enum MovementType
{
    /// <summary>The content may move past the ends while dragged, resisting more the further it goes, and springs back.</summary>
    Elastic,

    /// <summary>The content never moves past the ends.</summary>
    Clamped,

    /// <summary>No ends at all.</summary>
    Unrestricted,
}

/// <summary>
/// A scroll view: the pointer drags <see cref="Content"/> (by its anchored position) inside <see cref="Viewport"/>.
/// All lengths are canvas units of the content's parent, velocities canvas units per second.
/// <para>
/// Timing: drags arrive at the start of frame phase 3 (from the pointer dispatch); in <see cref="LateUpdate"/> the
/// view springs back (Elastic), coasts (Inertia, multiplying the velocity by <see cref="DecelerationRate"/> per
/// second), clamps (Clamped), and raises <see cref="OnValueChanged"/> with <see cref="NormalizedPosition"/> once
/// in any frame in which the content or the bounds moved. <see cref="OnBeginDrag"/> and <see cref="OnEndDrag"/> are
/// raised when the dispatcher hands a drag over and when the finger lifts.
/// </para>
/// <para>
/// Normalized position: 0 = the content's left (bottom) edge at the viewport's left (bottom) edge, 1 = its right
/// (top) edge at the viewport's right (top) edge. Values outside 0..1 mean the content is pulled past an end.
/// </para>
/// </summary>
public sealed class ScrollRect : Component
{
    private Vector2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private Rect _prevContentBounds;
    private Rect _prevViewBounds;
    private bool _hasPrev;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private bool _boundsValid;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the spring takes to bring the content back (smooth-damp time).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per mouse-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Raised (phase 5) with the normalized position whenever the content moved.</summary>
    public EventList<Vector2> OnValueChanged { get; set; } = new();

    public EventList OnBeginDrag { get; set; } = new();
    public EventList OnEndDrag { get; set; } = new();

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Ends coasting and springing at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public RectTransform ViewRect => Viewport is { } v && v.IsAlive() ? v : GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Vector2 NormalizedPosition
    {
        get => UpdateBounds(layout: true) ? new(NormalizedFromBounds(0), NormalizedFromBounds(1)) : Vector2.Zero;
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>The content's bounds in the content parent's space (grown to the view's size when smaller).</summary>
    public Rect ContentBounds
    {
        get
        {
            UpdateBounds(layout: true);
            return _contentBounds;
        }
    }

    /// <summary>The viewport's bounds in the content parent's space.</summary>
    public Rect ViewBounds
    {
        get
        {
            UpdateBounds(layout: true);
            return _viewBounds;
        }
    }

    private float GetNormalized(int axis) => UpdateBounds(layout: true) ? NormalizedFromBounds(axis) : 0f;

    private float NormalizedFromBounds(int axis)
    {
        var (view, content) = (_viewBounds, _contentBounds);
        var contentMin = axis == 0 ? content.XMin : content.YMin;
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0.0001f) return viewMin > contentMin + 0.0001f ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        var c = Content;
        if (!c.IsAlive() || !float.IsFinite(value)) return;
        if (!UpdateBounds(layout: true)) return;
        var (view, content) = (_viewBounds, _contentBounds);
        var contentMin = axis == 0 ? content.XMin : content.YMin;
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var wantedMin = viewMin - value * hidden;
        var delta = wantedMin - contentMin;
        if (MathF.Abs(delta) < 0.0001f) return;
        var pos = c.AnchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        c.AnchoredPosition = pos;
        UpdateBounds(layout: false);
    }

    // ---- called by the pointer dispatch (frame phase 3) ----

    internal void BeginDrag(Vector2 screenPoint)
    {
        var c = Content;
        if (!c.IsAlive()) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = PointerInContentSpace(screenPoint);
        _contentStart = c.AnchoredPosition;
        UpdateBounds(layout: true);
        OnBeginDrag.Invoke();
    }

    internal void Drag(Vector2 screenPoint)
    {
        var c = Content;
        if (!_dragging || !c.IsAlive()) return;
        if (!UpdateBounds(layout: false)) return;
        var delta = PointerInContentSpace(screenPoint) - _pointerStart;
        var position = _contentStart + delta;
        if (!Horizontal) position.X = c.AnchoredPosition.X;
        if (!Vertical) position.Y = c.AnchoredPosition.Y;
        var offset = CalculateOffset(position - c.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        if (position != c.AnchoredPosition) c.AnchoredPosition = position;
        UpdateBounds(layout: false);
    }

    internal void EndDrag()
    {
        if (!_dragging) return;
        _dragging = false;
        OnEndDrag.Invoke();
    }

    internal void Scroll(float notches)
    {
        var c = Content;
        if (!c.IsAlive() || notches == 0 || !float.IsFinite(notches)) return;
        if (!UpdateBounds(layout: true)) return;
        // Wheel away from the user shows what lies above (or, in a sideways view, to the left).
        var amount = notches * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0, -amount) : new Vector2(amount, 0);
        if (!Horizontal) delta.X = 0;
        var position = c.AnchoredPosition + delta;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - c.AnchoredPosition);
        c.AnchoredPosition = position;
        UpdateBounds(layout: false);
        _scrolling = true;
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        var c = Content;
        if (!c.IsAlive()) return;
        var dt = Time.DeltaTime;
        if (!UpdateBounds(layout: true)) return;
        var offset = CalculateOffset(Vector2.Zero);
        var anchored = c.AnchoredPosition;

        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = anchored;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    var smooth = Elasticity * (_scrolling ? 3f : 1f);
                    p = SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; }
                else { position.Y = p; _velocity.Y = v; }
            }
            if (!Horizontal) { position.X = anchored.X; _velocity.X = 0; }
            if (!Vertical) { position.Y = anchored.Y; _velocity.Y = 0; }
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - anchored);
            if (position != anchored)
            {
                c.AnchoredPosition = position;
                UpdateBounds(layout: false);
            }
        }

        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var newVelocity = (c.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        var (view, content) = (_viewBounds, _contentBounds);
        if (!_hasPrev || c.AnchoredPosition != _prevPosition || view != _prevViewBounds || content != _prevContentBounds)
        {
            var first = !_hasPrev;
            _prevPosition = c.AnchoredPosition;
            _prevViewBounds = view;
            _prevContentBounds = content;
            _hasPrev = true;
            if (!first) OnValueChanged.Invoke(new Vector2(NormalizedFromBounds(0), NormalizedFromBounds(1)));
        }
        _scrolling = false;
    }

    /// <summary>How far the content must move so that it covers the view, if its anchored position moved by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || !_boundsValid) return Vector2.Zero;
        var (view, content) = (_viewBounds, _contentBounds);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            var min = content.XMin + delta.X;
            var max = content.XMax + delta.X;
            if (min > view.XMin + 0.001f) offset.X = view.XMin - min;
            else if (max < view.XMax - 0.001f) offset.X = view.XMax - max;
        }
        if (Vertical)
        {
            var min = content.YMin + delta.Y;
            var max = content.YMax + delta.Y;
            if (max < view.YMax - 0.001f) offset.Y = view.YMax - max;
            else if (min > view.YMin + 0.001f) offset.Y = view.YMin - min;
        }
        return offset;
    }

    /// <summary>
    /// View and content boxes in the content parent's space. A content smaller than the view is grown to the
    /// view's size around its pivot, so that it rests where its pivot puts it.
    /// </summary>
    private bool UpdateBounds(bool layout)
    {
        _boundsValid = GetBounds(layout, out _viewBounds, out _contentBounds);
        return _boundsValid;
    }

    private bool GetBounds(bool layout, out Rect view, out Rect content)
    {
        view = content = default;
        var c = Content;
        if (!c.IsAlive()) return false;
        if (layout) LayoutPass.Run(c.Transform); // a fitter or grid on the content decides its size
        var space = c.Transform.Parent;
        view = BoundsIn(ViewRect, space);
        var raw = BoundsIn(c, space);
        var min = raw.Min;
        var max = raw.Max;
        var pivot = c.Pivot;
        if (raw.Width < view.Width)
        {
            var excess = view.Width - raw.Width;
            min.X -= excess * pivot.X;
            max.X += excess * (1 - pivot.X);
        }
        if (raw.Height < view.Height)
        {
            var excess = view.Height - raw.Height;
            min.Y -= excess * pivot.Y;
            max.Y += excess * (1 - pivot.Y);
        }
        content = Rect.FromMinMax(min, max);
        return true;
    }

    private static Rect BoundsIn(RectTransform r, Transform? space)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        r.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = space is null ? corners[i] : space.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    private Vector2 PointerInContentSpace(Vector2 screenPoint)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        var world = canvas is not null ? canvas.ScreenToWorldPoint(screenPoint) : screenPoint;
        var space = Content?.Transform.Parent;
        return space is null ? world : space.InverseTransformPoint(world);
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>Critically damped spring towards target (the common game-programming smooth damp).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (originalTo - current > 0 == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }
}
