using System.Numerics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The keyboard's and the controller's finger in a level in play: the arrows, WASD or the left stick move a pointer at
/// a steady speed (faster with Shift), and holding Space or Enter (or A) is the finger held down, so holding and
/// steering drags the hand and letting go releases it. Everything goes through the engine's pointer as the mouse
/// does, so every rule of a stroke holds. The pointer starts at the hand of each new level, shows as a finger
/// (<see cref="cursor"/>) while the keys drive, and yields to the mouse when that moves. Main thread, on real time.
/// </summary>
public sealed class KeyPointer : Component
{
    /// <summary>Screen heights a second at a steady press.</summary>
    public const float Speed = 0.45f;

    /// <summary>How much faster with Shift held.</summary>
    public const float ShiftFactor = 2.5f;

    /// <summary>The finger drawn at the pointer (a canvas image passing touches through; its pivot is the tip).</summary>
    public RectTransform? cursor;

    private Vector2 _position;
    private Vector2 _sent;
    private bool _down;
    private bool _driving;
    private GameObject? _level;

    /// <summary>Where the keys' finger is (screen pixels, y up).</summary>
    public Vector2 Position => _position;

    /// <summary>True while the keys hold the finger down.</summary>
    public bool IsDown => _down;

    /// <summary>True while the keys, not the mouse, drive the pointer.</summary>
    public bool IsDriving => _driving;

    /// <summary>The pointer's step for held direction keys and a stick (each -1..1), screen pixels for one frame.</summary>
    public static Vector2 StepFor(bool left, bool right, bool up, bool down, Vector2 stick, bool fast, float screenHeight, float dt)
    {
        var dir = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        if (dir != Vector2.Zero) dir = Vector2.Normalize(dir);
        else if (stick != Vector2.Zero) dir = stick.Length() > 1f ? Vector2.Normalize(stick) : stick;
        return dir * (Speed * screenHeight * dt * (fast ? ShiftFactor : 1f));
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (FrontScreen.Find().Kind != FrontKind.Play)
        {
            // Whatever took the level away (a popup, the pause) gets a finger that is up.
            Lift(input);
            ShowCursor(false);
            input.Cursor = PointerCursor.Arrow; // the menus' focus hides it while it drives
            return;
        }
        var level = GameController.instance.IfAlive()?.currentLevelPrefab;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            Lift(input);
            _position = HandOnScreen() ?? new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);
            _sent = input.Position;
        }
        // The mouse moved (or pressed) on its own: it drives from here, and the keys start from where it is.
        if (!_down && (input.Position != _sent || (input.IsPressedThisFrame && !_pressedByUs)))
        {
            _driving = false;
            _position = input.Position;
        }
        _pressedByUs = false;
        _sent = input.Position;

        var step = StepFor(Held(input, Key.Left, Key.A), Held(input, Key.Right, Key.D), Held(input, Key.Up, Key.W),
            Held(input, Key.Down, Key.S), input.Stick, input.IsKeyHeld(Key.Shift), Engine.Screen.Height, Time.DeltaTime);
        if (step != Vector2.Zero)
        {
            _driving = true;
            _position = Vector2.Clamp(_position + step, Vector2.Zero, new Vector2(Engine.Screen.Width - 1, Engine.Screen.Height - 1));
            input.PointerMove(_position.X, _position.Y);
            _sent = _position;
        }

        var finger = input.IsKeyHeld(Key.Space) || input.IsKeyHeld(Key.Enter);
        var pressed = input.IsKeyPressedThisFrame(Key.Space) || input.IsKeyPressedThisFrame(Key.Enter);
        if (finger && pressed && !_down && !input.IsHeld)
        {
            _driving = true;
            _down = true;
            _pressedByUs = true;
            input.PointerDown(_position.X, _position.Y);
            _sent = _position;
        }
        else if (!finger && _down) Lift(input);
        ShowCursor(_driving);
        // The mouse's own cursor: a finger over the level, the arrow over the HUD, none while the keys drive.
        input.Cursor = _driving ? PointerCursor.Hidden
            : Engine.UI.IsPointerOverUI(input.Position) ? PointerCursor.Arrow : PointerCursor.Finger;
    }

    private bool _pressedByUs;

    private void Lift(PointerInput input)
    {
        if (!_down) return;
        _down = false;
        input.PointerUp(_position.X, _position.Y);
        _sent = _position;
    }

    private static bool Held(PointerInput input, Key a, Key b) => input.IsKeyHeld(a) || input.IsKeyHeld(b);

    private Vector2? HandOnScreen()
    {
        var cam = Engine.MainCamera;
        if (cam is null || !_level.IsAlive()) return null;
        var hand = _level.GetComponentInChildren<DragHand>();
        return hand is null ? null : cam.WorldToScreenPoint(hand.Transform.Position);
    }

    private void ShowCursor(bool show)
    {
        if (cursor is not { } c || !c.IsAlive()) return;
        if (c.GameObject.ActiveSelf != show) c.GameObject.SetActive(show);
        if (!show) return;
        var canvas = c.GameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        c.Transform.Position = canvas.ScreenToWorldPoint(_position);
        c.Transform.LocalScale = new Vector2(_down ? 0.88f : 1f);
    }
}
