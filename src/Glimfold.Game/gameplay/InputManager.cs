using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// Watches the primary pointer every frame (Update, main thread): raises <see cref="OnMouseDown"/> in the frame of
/// a press, <see cref="OnMouseEnter"/> in every later held frame (then tests for a swipe) and
/// <see cref="OnMouseUp"/> in the frame of the release; a press and a release in one frame count as a press only.
/// Keeps the pointer's screen position (pixels, y up from the bottom-left) and the world points under it, and
/// finds the object of a component kind under the finger.
/// </summary>
public sealed class InputManager : Component
{
    /// <summary>Depth that <see cref="MousePosToWorld"/> gives its world point.</summary>
    public const float WorldPointDepth = 80f;

    /// <summary>Every layer but "Ignore Raycast": what a line query sees when it names no layers.</summary>
    private const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Screen pixels per frame, along one axis, that count as a swipe.</summary>
    public float swipeThreshold = 10f;

    /// <summary>Seconds after the press during which swipes are detected.</summary>
    public float timeThreshold = 0.3f;

    public EventList OnSwipeLeft = new();
    public EventList OnSwipeRight = new();
    public EventList OnSwipeUp = new();
    public EventList OnSwipeDown = new();

    /// <summary>Raised in the frame of the press.</summary>
    public EventList OnMouseDown = new();

    /// <summary>Raised in every frame after the press while the pointer is held.</summary>
    public EventList OnMouseEnter = new();

    /// <summary>Raised in the frame of the release.</summary>
    public EventList OnMouseUp = new();

    /// <summary>The pointer's screen position (depth 0), set at the press and in every held frame.</summary>
    public Vector3 fingerDown;

    /// <summary>Local time of the press.</summary>
    public DateTime fingerDownTime;

    /// <summary>Reference position for swipes (screen pixels): set at the press and after each swipe test.</summary>
    public Vector2 fingerUp;

    /// <summary>Local time of the latest held frame.</summary>
    public DateTime fingerUpTime;

    /// <summary>World point under the pointer at the press (depth 0).</summary>
    public Vector3 initialWorldFingerDown;

    /// <summary>World point under the pointer in the latest held frame (depth 0).</summary>
    public Vector3 runtimeWorldFingerDown;

    // Wall time (UTC) advanced by the engine's frame clock, so press and hold times are exact under a fixed-step host.
    private DateTime _clockOrigin;
    private bool _reportedNoCamera;

    /// <summary>Wall time as of this frame's start.</summary>
    private DateTime Now => _clockOrigin.AddSeconds(Time.TimeAsDouble);

    protected override void Awake() => _clockOrigin = DateTime.UtcNow.AddSeconds(-Time.TimeAsDouble);

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.IsPressedThisFrame)
        {
            initialWorldFingerDown = ScreenToWorld(input.Position);
            fingerDown = new Vector3(input.Position, 0f);
            fingerUp = input.Position;
            fingerDownTime = Now;
            OnMouseDown.Invoke();
        }
        else if (input.IsHeld)
        {
            runtimeWorldFingerDown = ScreenToWorld(input.Position);
            fingerDown = new Vector3(input.Position, 0f);
            fingerUpTime = Now;
            OnMouseEnter.Invoke();
            CheckSwipe();
        }
        else if (input.IsReleasedThisFrame)
        {
            OnMouseUp.Invoke();
        }
    }

    /// <summary>
    /// Raises a swipe event for each axis along which the pointer moved more than <see cref="swipeThreshold"/>
    /// pixels since the last test, while the press is younger than <see cref="timeThreshold"/> seconds.
    /// </summary>
    public void CheckSwipe()
    {
        if ((fingerUpTime - fingerDownTime).TotalSeconds > timeThreshold) return;

        var dx = fingerDown.X - fingerUp.X;
        if (MathF.Abs(dx) > swipeThreshold)
        {
            if (dx > 0) OnSwipeRight.Invoke();
            else if (dx < 0) OnSwipeLeft.Invoke();
        }

        var dy = fingerDown.Y - fingerUp.Y;
        if (MathF.Abs(dy) > swipeThreshold)
        {
            if (dy > 0) OnSwipeUp.Invoke();
            else if (dy < 0) OnSwipeDown.Invoke();
        }

        fingerUp = new Vector2(fingerDown.X, fingerDown.Y);
    }

    /// <summary>The <typeparamref name="T"/> under the latest held point (<paramref name="runtime"/>) or the press point.</summary>
    public T? GetTouchObject<T>(bool runtime) where T : class =>
        GetTouchObject<T>(runtime ? runtimeWorldFingerDown : initialWorldFingerDown);

    /// <summary>
    /// The first collider containing <paramref name="worldPos"/> (x, y), in the order the physics query reports them,
    /// whose object carries a <typeparamref name="T"/>; null when there is none. One point query (a few µs).
    /// </summary>
    public T? GetTouchObject<T>(Vector3 worldPos) where T : class
    {
        var point = new Vector2(worldPos.X, worldPos.Y);
        var hits = Engine.Physics.LinecastAll(point, point, DefaultRaycastLayers);
        for (var i = 0; i < hits.Count; i++)
        {
            if (hits[i].Collider.GameObject.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    /// <summary>The world point under the pointer, at depth <see cref="WorldPointDepth"/>.</summary>
    public Vector3 MousePosToWorld() => ScreenToWorld(Engine.Input.Position) with { Z = WorldPointDepth };

    /// <summary>The main camera's world point for a screen point (depth 0); the origin when there is no camera.</summary>
    private Vector3 ScreenToWorld(Vector2 screen)
    {
        var camera = Engine.MainCamera;
        if (camera is null)
        {
            if (!_reportedNoCamera) Log.Warning($"InputManager on '{Name}': no main camera; world points read as the origin.");
            _reportedNoCamera = true;
            return Vector3.Zero;
        }
        return new Vector3(camera.ScreenToWorldPoint(screen), 0f);
    }
}
