using System.Numerics;
using Glimfold.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Glimfold.Desktop.Window;

/// <summary>
/// Reports the keyboard and every connected controller to the engine once a frame: each mapped key or button as
/// down (pressed that frame, then held) and up, and the first moved left stick as the pointer's direction. A
/// controller plugged in later is simply polled from then on. Nothing reaches the game without the focus, and
/// losing it releases everything held. A key pressed and let go between two polls (a quick tap in a slow frame)
/// still counts: the window reports the press (<see cref="Tapped"/>), and the key is down for one frame. Main thread.
/// </summary>
public sealed class KeyMapper
{
    /// <summary>Keyboard keys and the game's key each one is.</summary>
    public static readonly IReadOnlyList<(Keys From, Key To)> KeyMap =
    [
        (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter), (Keys.Space, Key.Space),
        (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
        (Keys.W, Key.W), (Keys.A, Key.A), (Keys.S, Key.S), (Keys.D, Key.D),
        (Keys.R, Key.R), (Keys.P, Key.P), (Keys.Tab, Key.Tab),
        (Keys.LeftShift, Key.Shift), (Keys.RightShift, Key.Shift),
        (Keys.F1, Key.F1), (Keys.F2, Key.F2), (Keys.F3, Key.F3),
        (Keys.LeftControl, Key.Ctrl), (Keys.RightControl, Key.Ctrl), (Keys.LeftAlt, Key.Alt), (Keys.RightAlt, Key.Alt),
        (Keys.Delete, Key.Delete), (Keys.Back, Key.Backspace), (Keys.Q, Key.Q), (Keys.E, Key.E), (Keys.Z, Key.Z),
        (Keys.Y, Key.Y), (Keys.OemPlus, Key.Plus), (Keys.Add, Key.Plus), (Keys.OemMinus, Key.Minus),
        (Keys.Subtract, Key.Minus),
    ];

    /// <summary>Controller buttons: A is the finger (as Space), B goes back (as Escape), Start pauses (as P), the
    /// D-pad moves the focus (as the arrows).</summary>
    public static readonly IReadOnlyList<(Buttons From, Key To)> ButtonMap =
    [
        (Buttons.A, Key.Space), (Buttons.B, Key.Escape), (Buttons.Start, Key.P),
        (Buttons.DPadLeft, Key.Left), (Buttons.DPadRight, Key.Right), (Buttons.DPadUp, Key.Up), (Buttons.DPadDown, Key.Down),
    ];

    /// <summary>Stick travel below which it counts as at rest (worn sticks drift).</summary>
    public const float StickDeadZone = 0.2f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly bool[] _wasDown = new bool[AllKeys.Length];
    private readonly bool[] _down = new bool[AllKeys.Length];

    private readonly HashSet<Keys> _tapped = new();

    /// <summary>The window saw <paramref name="key"/> go down: it counts at the next update even if already let go.</summary>
    public void Tapped(Keys key) => _tapped.Add(key);

    /// <summary>True when a key or button was pressed or the stick moved in the latest update.</summary>
    public bool DroveThisFrame { get; private set; }

    public void Update(PointerInput input, KeyboardState keyboard, bool focused) =>
        Update(input, keyboard, ReadPads(), focused);

    public void Update(PointerInput input, KeyboardState keyboard, IReadOnlyList<GamePadState> pads, bool focused)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(pads);
        Array.Clear(_down);
        var stick = Vector2.Zero;
        if (focused)
        {
            // Alt+Enter is the window's (fullscreen); Enter held with Alt is not the game's.
            var alt = WindowKeys.AltHeld(keyboard);
            foreach (var (from, to) in KeyMap)
                if ((keyboard.IsKeyDown(from) || _tapped.Contains(from)) && !(alt && to == Key.Enter)) _down[(int)to] = true;
            foreach (var pad in pads)
            {
                if (!pad.IsConnected) continue;
                foreach (var (from, to) in ButtonMap)
                    if (pad.IsButtonDown(from)) _down[(int)to] = true;
                if (stick == Vector2.Zero) stick = StickOf(pad);
            }
        }
        _tapped.Clear();
        DroveThisFrame = stick != Vector2.Zero;
        for (var i = 0; i < AllKeys.Length; i++)
        {
            if (_down[i] && !_wasDown[i])
            {
                input.KeyDown(AllKeys[i]);
                DroveThisFrame = true;
            }
            else if (!_down[i] && _wasDown[i]) input.KeyUp(AllKeys[i]);
            _wasDown[i] = _down[i];
        }
        input.SetStick(stick);
    }

    /// <summary>The left stick with its dead zone removed, y up as MonoGame reports it.</summary>
    public static Vector2 StickOf(GamePadState pad)
    {
        var s = pad.ThumbSticks.Left;
        var v = new Vector2(s.X, s.Y);
        return v.Length() < StickDeadZone ? Vector2.Zero : v;
    }

    private readonly List<GamePadState> _pads = new(4);

    private List<GamePadState> ReadPads()
    {
        _pads.Clear();
        for (var i = 0; i < GamePad.MaximumGamePadCount && i < 4; i++)
        {
            try { _pads.Add(GamePad.GetState(i)); }
            catch (Exception) { break; } // no controller support on this system: the keyboard alone
        }
        return _pads;
    }
}
