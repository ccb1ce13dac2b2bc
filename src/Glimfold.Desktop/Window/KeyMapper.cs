using Glimfold.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Glimfold.Desktop.Window;

/// <summary>Reports each mapped key to the engine once per press (on the frame it goes down). Main thread.</summary>
public sealed class KeyMapper
{
    private static readonly (Keys From, Key To)[] Map =
    [
        (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter), (Keys.Space, Key.Space),
        (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
        (Keys.F1, Key.F1), (Keys.F2, Key.F2), (Keys.F3, Key.F3),
    ];

    private readonly bool[] _wasDown = new bool[Map.Length];

    public void Update(PointerInput input, KeyboardState keyboard, bool focused)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var i = 0; i < Map.Length; i++)
        {
            var down = focused && keyboard.IsKeyDown(Map[i].From);
            if (down && !_wasDown[i]) input.KeyPressed(Map[i].To);
            _wasDown[i] = down;
        }
    }
}
