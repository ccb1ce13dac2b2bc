using System.Collections;
using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// Companion of a horizontally paged scroll view of <see cref="maxItems"/> pages: tracks the page a drag heads for,
/// holds the view within half a gap past its ends, and after a release settles it on the resting page.
/// Positions are the view's horizontal normalized position; times are seconds of frame time. Main thread.
/// <para>
/// Wiring: <see cref="MouseDown"/> and <see cref="MouseUp"/> are bound to the touch input's press and release
/// events; <see cref="OnValueChanged"/> is bound here, at creation, to the view's position notification (do not bind
/// it in the scene as well). <see cref="PressOnScroller"/> is the seam to the touch input's object test.
/// </para>
/// </summary>
public class EpisodesScroller : Component
{
    public const float DefaultSpaceBetween = 0.125f;
    public const float DefaultHalfSpaceBetween = 0.0625f;
    public const int DefaultMaxItems = 9;

    /// <summary>The touch input whose object test tells whether a press began on this scroller.</summary>
    public InputManager? inputManager;

    /// <summary>The paged view.</summary>
    public ScrollRect? scrollRect;

    /// <summary>Seconds the settle routine runs after a release.</summary>
    public float speed = 0.5f;

    /// <summary>The page the view rests on.</summary>
    public int itemIndex;

    /// <summary>The page the view heads for during a drag.</summary>
    public int nextIndex;

    public float spaceBetween = DefaultSpaceBetween;
    public float halfSpaceBetween = DefaultHalfSpaceBetween;
    public int maxItems = DefaultMaxItems;

    /// <summary>The running settle routine, or null.</summary>
    public Coroutine? fixedPositionCoroutine;

    public bool isMousePressed;

    /// <summary>
    /// Whether the press that just began started on this scroller's own collider (the touch input's object test at
    /// the initial touch point finds an <see cref="EpisodesScroller"/>). While unset the scroller asks its
    /// <see cref="inputManager"/>; without one no press counts, since none can be told to be on the scroller.
    /// </summary>
    public Func<bool>? PressOnScroller { get; set; }

    private Action<Vector2>? _listener;

    /// <summary>Puts the page geometry back to 9 pages an eighth apart, whatever the template held.</summary>
    public void Init()
    {
        spaceBetween = DefaultSpaceBetween;
        halfSpaceBetween = DefaultHalfSpaceBetween;
        maxItems = DefaultMaxItems;
    }

    protected override void Awake()
    {
        Init();
        if (scrollRect.IsAlive())
        {
            _listener = OnValueChanged;
            scrollRect.OnValueChanged.AddListener(_listener);
        }
    }

    protected override void OnDestroy()
    {
        if (_listener is not null && scrollRect.IsAlive()) scrollRect.OnValueChanged.RemoveListener(_listener);
    }

    /// <summary>A press began: track it if it started on the scroller, and stop any settling.</summary>
    public void MouseDown()
    {
        if (!(PressOnScroller is { } test ? test() : PressIsOnMe())) return;
        isMousePressed = true;
        if (fixedPositionCoroutine is not null)
        {
            StopCoroutine(fixedPositionCoroutine);
            fixedPositionCoroutine = null;
        }
    }

    private bool PressIsOnMe() =>
        inputManager is { } input && input.IsAlive() && input.GetTouchObject<EpisodesScroller>(false) is { } hit && hit == this;

    /// <summary>The press ended: rest on the page the drag headed for and settle there.</summary>
    public void MouseUp()
    {
        if (!isMousePressed) return;
        itemIndex = nextIndex;
        var p = Position;
        if (EpisodePaging.NeedsSettle(p, itemIndex, spaceBetween))
        {
            var routine = StartCoroutine(FixedPosition(spaceBetween * itemIndex));
            // With no settling time the routine has already ended inside that call.
            fixedPositionCoroutine = routine.IsRunning ? routine : null;
        }
        isMousePressed = false;
    }

    /// <summary>The view moved: note the page it heads for and hold it near its ends (not while settling).</summary>
    public void OnValueChanged(Vector2 normalizedPosition)
    {
        // A handle whose routine died with a deactivation no longer blocks tracking.
        if (fixedPositionCoroutine is { IsRunning: true }) return;
        var p = normalizedPosition.X;
        nextIndex = EpisodePaging.NextIndex(p, itemIndex, spaceBetween, maxItems);
        var clamped = EpisodePaging.Clamp(p, halfSpaceBetween);
        if (clamped != p && scrollRect.IsAlive()) scrollRect.HorizontalNormalizedPosition = clamped;
    }

    private float Position => scrollRect.IsAlive() ? scrollRect.HorizontalNormalizedPosition : 0f;

    /// <summary>
    /// Eases the view from where it is to <paramref name="dest"/> over <see cref="speed"/> seconds (cubic ease-out),
    /// one step at the end of every frame, so it is at rest on the page when the routine ends.
    /// </summary>
    private IEnumerator FixedPosition(float dest)
    {
        var view = scrollRect;
        var from = Position;
        var t = 0f;
        while (t < speed)
        {
            yield return WaitForEndOfFrame.Instance;
            t += Time.DeltaTime;
            if (!view.IsAlive()) break;
            view.StopMovement();
            var k = speed > 0 ? Easing.Evaluate(Ease.OutCubic, Math.Clamp(t / speed, 0f, 1f)) : 1f;
            view.HorizontalNormalizedPosition = from + (dest - from) * k;
        }
        if (view.IsAlive())
        {
            view.StopMovement();
            view.HorizontalNormalizedPosition = dest;
        }
        fixedPositionCoroutine = null;
    }
}
