using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The scrolling engine of a carousel: one scroll position in cells (position i centres cell i), moved by drags,
/// coasting, springing back at the ends, snapping to the nearest cell and eased scrolls to a cell.
/// <para>
/// Drags come from an interface scroll view (<see cref="scrollRect"/>, on this object unless set): the pointer
/// dispatch hands it drags and cancels a cell button's press once the finger moves, so a drag over a cell never
/// clicks it. The scroller only reads how far that view's content was dragged and puts the content back on release;
/// the view is set to move freely with no coasting of its own.
/// </para>
/// <para>
/// Timing: <see cref="Update"/> (phase 3, after the pointer dispatch) moves the position and raises
/// <see cref="OnValueChanged"/> when it changed; <see cref="OnSelectionChanged"/> is raised when scrolling settles,
/// with the cell it settles on. Main thread; lengths in canvas units, velocities in cells per second.
/// </para>
/// </summary>
public class Scroller : Component
{
    /// <summary>The view that delivers drags; found on this object when unset.</summary>
    public ScrollRect? scrollRect;

    /// <summary>Whose length a drag is measured against; the scroll view's viewport when unset.</summary>
    public RectTransform? viewport;

    public ScrollDirection scrollDirection = ScrollDirection.Horizontal;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the spring takes to bring the position back inside the list.</summary>
    public float elasticity = 0.1f;

    /// <summary>Cells moved by a drag across the whole viewport.</summary>
    public float scrollSensitivity = 1f;

    public bool inertia = true;

    /// <summary>Fraction of the coasting velocity left after one second.</summary>
    public float decelerationRate = 0.03f;

    public bool snapEnabled = true;

    /// <summary>Coasting slower than this (cells per second) snaps to the nearest cell.</summary>
    public float snapVelocityThreshold = 0.5f;

    public float snapDuration = 0.3f;
    public Ease snapEase = Ease.OutCubic;

    public bool draggable = true;

    /// <summary>Raised with the scroll position whenever it changed.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>Raised with the cell that scrolling settles on (at the start of the snap to it).</summary>
    public event Action<int>? OnSelectionChanged;

    private float _position;
    private int _totalCount;
    private float _velocity;
    private bool _dragging;
    private float _dragStartPosition;
    private Vector2 _dragStartAnchored;
    private float _previousDragPosition;
    private AutoScroll _auto;
    private ScrollRect? _boundView;
    private Action? _beginDrag;
    private Action? _endDrag;

    /// <summary>The scroll position in cells; setting it stops any eased scroll and raises <see cref="OnValueChanged"/>.</summary>
    public float Position
    {
        get => _position;
        set
        {
            _auto = default;
            _velocity = 0;
            UpdatePosition(value);
        }
    }

    public int TotalCount => _totalCount;
    public bool IsDragging => _dragging;
    public bool IsScrolling => _auto.Active;
    public float Velocity => _velocity;

    /// <summary>How many cells there are; the position stays within 0 .. count − 1 when at rest.</summary>
    public void SetTotalCount(int totalCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(totalCount);
        _totalCount = totalCount;
    }

    /// <summary>Eases to cell <paramref name="index"/> (clamped to the list) over <paramref name="duration"/> seconds.</summary>
    public void ScrollTo(int index, float duration, Ease ease = Ease.OutCubic, Action? onComplete = null)
    {
        if (_totalCount == 0) return;
        var target = Math.Clamp(index, 0, _totalCount - 1);
        if (duration <= 0)
        {
            JumpTo(target);
            onComplete?.Invoke();
            return;
        }
        _velocity = 0;
        _auto = new AutoScroll(true, _position, target, duration, 0f, ease, onComplete);
    }

    /// <summary>Puts cell <paramref name="index"/> (clamped) in the centre at once and reports it as settled.</summary>
    public void JumpTo(int index)
    {
        if (_totalCount == 0) return;
        var target = Math.Clamp(index, 0, _totalCount - 1);
        Position = target;
        OnSelectionChanged?.Invoke(target);
    }

    protected override void Awake() => BindView();

    protected override void OnDisable()
    {
        if (_dragging) EndDrag();
        _velocity = 0;
    }

    protected override void OnDestroy()
    {
        if (_boundView.IsAlive())
        {
            if (_beginDrag is not null) _boundView.OnBeginDrag.RemoveListener(_beginDrag);
            if (_endDrag is not null) _boundView.OnEndDrag.RemoveListener(_endDrag);
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_dragging)
        {
            StepDrag(dt);
            return;
        }
        if (_auto.Active)
        {
            StepAutoScroll(dt);
            return;
        }
        if (dt > 0 && _totalCount > 0) StepRelease(dt);
    }

    private void BindView()
    {
        var view = scrollRect.IsAlive() ? scrollRect : GetComponent<ScrollRect>();
        if (view is null) return;
        scrollRect = view;
        _boundView = view;
        // The view only measures the drag: the scroller does its own coasting and edges.
        view.MovementType = MovementType.Unrestricted;
        view.Inertia = false;
        view.ScrollSensitivity = 0; // the wheel would move the measuring content outside a drag
        view.Horizontal = scrollDirection == ScrollDirection.Horizontal;
        view.Vertical = scrollDirection == ScrollDirection.Vertical;
        if (!view.Content.IsAlive())
        {
            var content = Engine.CreateObject("ScrollerContent", view.Transform).AddComponent<RectTransform>();
            content.SizeDelta = Vector2.Zero;
            view.Content = content;
        }
        _beginDrag = BeginDrag;
        _endDrag = EndDrag;
        view.OnBeginDrag.AddListener(_beginDrag);
        view.OnEndDrag.AddListener(_endDrag);
    }

    private void BeginDrag()
    {
        if (!draggable || !_boundView.IsAlive() || _boundView.Content is not { } content) return;
        _auto = default;
        _dragging = true;
        _velocity = 0;
        _dragStartPosition = _position;
        _previousDragPosition = _position;
        _dragStartAnchored = content.AnchoredPosition;
    }

    private void EndDrag()
    {
        if (!_dragging) return;
        _dragging = false;
        // Put the measuring content back so that it never wanders off.
        if (_boundView.IsAlive() && _boundView.Content is { } content && content.IsAlive()) content.AnchoredPosition = _dragStartAnchored;
        if (!inertia) _velocity = 0;
        if (snapEnabled && MathF.Abs(_velocity) < snapVelocityThreshold) Snap();
    }

    private void StepDrag(float dt)
    {
        if (!_boundView.IsAlive() || _boundView.Content is not { } content) return;
        var moved = content.AnchoredPosition - _dragStartAnchored;
        var length = ViewLength();
        if (length <= 0) return;
        // Dragging the content left (or up) brings the next cells in.
        var along = scrollDirection == ScrollDirection.Horizontal ? -moved.X : moved.Y;
        var position = _dragStartPosition + along / length * scrollSensitivity;
        if (movementType != MovementType.Unrestricted && _totalCount > 0)
        {
            var max = _totalCount - 1;
            var over = position < 0 ? position : position > max ? position - max : 0f;
            if (over != 0)
                position = movementType == MovementType.Clamped ? Math.Clamp(position, 0, max) : (over < 0 ? 0 : max) + CarouselMath.RubberBand(over, 1f);
        }
        if (dt > 0)
        {
            var instant = (position - _previousDragPosition) / dt;
            _velocity += (instant - _velocity) * MathF.Min(1f, dt * 10f);
        }
        _previousDragPosition = position;
        UpdatePosition(position);
    }

    private void StepAutoScroll(float dt)
    {
        _auto.Elapsed += dt;
        // Frame times summed in single precision: 21 frames of 1/60 s must end a 0.35 s scroll.
        var done = _auto.Elapsed >= _auto.Duration - 1e-5f;
        var k = Math.Clamp(_auto.Elapsed / _auto.Duration, 0f, 1f);
        UpdatePosition(done ? _auto.To : _auto.From + (_auto.To - _auto.From) * Easing.Evaluate(_auto.Ease, k));
        if (!done) return;
        var onComplete = _auto.OnComplete;
        _auto = default;
        onComplete?.Invoke();
    }

    private void StepRelease(float dt)
    {
        var max = _totalCount - 1;
        var outside = _position < 0 || _position > max;
        if (outside && movementType != MovementType.Unrestricted)
        {
            var bound = _position < 0 ? 0f : max;
            if (movementType == MovementType.Clamped)
            {
                UpdatePosition(bound);
                _velocity = 0;
            }
            else
            {
                var next = CarouselMath.Spring(_position, bound, ref _velocity, elasticity, dt);
                if (MathF.Abs(next - bound) < 0.001f) { next = bound; _velocity = 0; }
                UpdatePosition(next);
            }
            if (_velocity == 0 && snapEnabled) Snap();
            return;
        }
        if (_velocity == 0) return;
        if (inertia)
        {
            _velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
            if (MathF.Abs(_velocity) < 0.001f) _velocity = 0;
            UpdatePosition(_position + _velocity * dt);
        }
        else _velocity = 0;
        if (snapEnabled && MathF.Abs(_velocity) < snapVelocityThreshold && !(_position < 0 || _position > max)) Snap();
    }

    private void Snap()
    {
        if (_totalCount == 0) return;
        var target = CarouselMath.NearestIndex(_position, _totalCount);
        _velocity = 0;
        OnSelectionChanged?.Invoke(target);
        if (MathF.Abs(_position - target) < 0.0001f) UpdatePosition(target);
        else _auto = new AutoScroll(true, _position, target, MathF.Max(snapDuration, 0.0001f), 0f, snapEase, null);
    }

    private float ViewLength()
    {
        var view = viewport.IsAlive() ? viewport : _boundView.IfAlive()?.ViewRect;
        if (view is null) return 0;
        var size = view.Rect.Size;
        return scrollDirection == ScrollDirection.Horizontal ? size.X : size.Y;
    }

    private void UpdatePosition(float position)
    {
        if (!float.IsFinite(position) || position == _position) return;
        _position = position;
        OnValueChanged?.Invoke(position);
    }

    private record struct AutoScroll(bool Active, float From, float To, float Duration, float Elapsed, Ease Ease, Action? OnComplete);
}
