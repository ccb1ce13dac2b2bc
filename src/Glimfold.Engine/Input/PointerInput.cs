using System.Numerics;

namespace Glimfold.Engine.Input;

public enum PointerEventKind { Down, Move, Up }

/// <summary>Keys the game reacts to (the host maps its keyboard and a controller's buttons onto these). Shift, Ctrl
/// and Alt are either key of the pair; Plus and Minus are the main row's and the keypad's.</summary>
public enum Key
{
    Escape, Enter, Space, Left, Right, Up, Down, F1, F2, F3, W, A, S, D, R, P, Tab, Shift,
    Ctrl, Alt, Delete, Backspace, Q, E, Z, Y, Plus, Minus,
}

/// <summary>The mouse cursor the game asks the host to show: the system arrow, a finger, or none.</summary>
public enum PointerCursor { Arrow, Finger, Hidden }

/// <summary>
/// The finger (or mouse) as the game sees it during one frame. The host queues events between frames;
/// the engine folds them at the start of each frame. Positions are screen pixels, y up from the bottom-left.
/// A press and a release within one frame read as pressed and released this frame, and not held.
/// </summary>
public sealed class PointerInput
{
    private readonly Queue<(PointerEventKind Kind, Vector2 Position)> _queue = new();
    private readonly HashSet<Key> _keysQueued = new();
    private readonly HashSet<Key> _keysThisFrame = new();
    private readonly HashSet<Key> _heldQueued = new();
    private readonly HashSet<Key> _held = new();
    private Vector2 _stickQueued;
    private float _scrollQueued;
    private readonly System.Text.StringBuilder _typedQueued = new();

    public bool IsPressedThisFrame { get; private set; }
    public bool IsHeld { get; private set; }
    public bool IsReleasedThisFrame { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>1 while a finger is down or lifted this frame, else 0.</summary>
    public int TouchCount => IsHeld || IsReleasedThisFrame ? 1 : 0;

    /// <summary>The cursor the game wants now (set in Update; the host shows it on its next frame).</summary>
    public PointerCursor Cursor { get; set; }

    /// <summary>Mouse wheel notches this frame (positive = away from the user).</summary>
    public float ScrollDelta { get; private set; }

    // Host side: call between frames, on the main thread.
    public void Enqueue(PointerEventKind kind, Vector2 screenPosition) => _queue.Enqueue((kind, screenPosition));
    public void PointerDown(float x, float y) => Enqueue(PointerEventKind.Down, new Vector2(x, y));
    public void PointerMove(float x, float y) => Enqueue(PointerEventKind.Move, new Vector2(x, y));
    public void PointerUp(float x, float y) => Enqueue(PointerEventKind.Up, new Vector2(x, y));
    public void Scroll(float notches) => _scrollQueued += notches;
    public void KeyPressed(Key key) => _keysQueued.Add(key);

    /// <summary>A character typed (the host's text input: the keyboard layout applied); control characters are dropped.</summary>
    public void Type(char c)
    {
        if (!char.IsControl(c)) _typedQueued.Append(c);
    }

    /// <summary>The characters typed since the last frame, in order (for text fields).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>A key went down: pressed this frame, and held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key)
    {
        _keysQueued.Add(key);
        _heldQueued.Add(key);
    }

    public void KeyUp(Key key) => _heldQueued.Remove(key);

    /// <summary>A controller's stick this frame: each axis -1..1, y up; (0, 0) at rest.</summary>
    public void SetStick(Vector2 direction) => _stickQueued = direction;

    public bool IsKeyPressedThisFrame(Key key) => _keysThisFrame.Contains(key);

    /// <summary>True while the key is down (reported through <see cref="KeyDown"/> and not yet released).</summary>
    public bool IsKeyHeld(Key key) => _held.Contains(key);

    /// <summary>The controller's stick this frame (each axis -1..1, y up).</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Frame phase 1.</summary>
    internal void BeginFrame()
    {
        IsPressedThisFrame = false;
        IsReleasedThisFrame = false;
        while (_queue.TryDequeue(out var e))
        {
            Position = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    if (!IsHeld) { IsPressedThisFrame = true; PressPosition = e.Position; }
                    IsHeld = true;
                    break;
                case PointerEventKind.Up:
                    if (IsHeld) IsReleasedThisFrame = true;
                    IsHeld = false;
                    break;
            }
        }
        ScrollDelta = _scrollQueued;
        _scrollQueued = 0;
        _keysThisFrame.Clear();
        foreach (var k in _keysQueued) _keysThisFrame.Add(k);
        _keysQueued.Clear();
        _held.Clear();
        foreach (var k in _heldQueued) _held.Add(k);
        Stick = _stickQueued;
        TypedText = _typedQueued.Length == 0 ? "" : _typedQueued.ToString();
        _typedQueued.Clear();
    }
}
