using Glimfold.Engine.Input;

namespace Glimfold.Desktop.Window;

/// <summary>
/// Turns polled mouse states into the engine's finger events: the left button is the finger, the wheel scrolls.
/// Runs on the main thread once per frame, before the engine frame. Window pixels have y down from the top-left;
/// the engine's screen pixels have y up from the bottom-left, so y becomes <c>height - y</c>.
/// A press starts only inside the window while it has focus; a drag that leaves the window keeps reporting
/// moves, and its release is always delivered, so the game never sees a finger stuck down. A click let go between two
/// polls still happens: down in one frame, up in the next.
/// </summary>
public sealed class PointerMapper
{
    /// <summary>The wheel value MonoGame adds per notch.</summary>
    public const int WheelUnitsPerNotch = 120;

    private bool _down;
    private int _lastX = int.MinValue;
    private int _lastY = int.MinValue;
    private int? _lastWheel;

    public bool IsDown => _down;

    /// <param name="x">Mouse x in window pixels from the left.</param>
    /// <param name="y">Mouse y in window pixels from the top.</param>
    /// <param name="leftDown">Whether the left button is held.</param>
    /// <param name="wheel">MonoGame's cumulative scroll wheel value.</param>
    /// <param name="windowWidth">Client width in pixels.</param>
    /// <param name="windowHeight">Client height in pixels.</param>
    /// <param name="focused">Whether the window is active; presses outside the game are ignored.</param>
    /// <param name="pressedSincePoll">The button went down since the last poll: with <paramref name="leftDown"/>
    /// false it was a click let go before this poll, which is a press now and a release at the next poll.</param>
    public void Update(PointerInput input, int x, int y, bool leftDown, int wheel, int windowWidth, int windowHeight, bool focused,
        bool pressedSincePoll = false)
    {
        ArgumentNullException.ThrowIfNull(input);
        var ex = (float)x;
        var ey = (float)(windowHeight - y);
        var inside = x >= 0 && y >= 0 && x < windowWidth && y < windowHeight;
        // The first poll only learns where the mouse rests; hovering there is not an event.
        var moved = _lastX != int.MinValue && (x != _lastX || y != _lastY);

        if (!_down && (leftDown || pressedSincePoll) && focused && inside)
        {
            input.PointerDown(ex, ey);
            _down = true;
        }
        else if (_down && !leftDown)
        {
            if (moved) input.PointerMove(ex, ey);
            input.PointerUp(ex, ey);
            _down = false;
        }
        else if (moved && (_down || inside))
        {
            input.PointerMove(ex, ey);
        }
        _lastX = x;
        _lastY = y;

        if (_lastWheel is { } last && wheel != last && focused)
            input.Scroll((wheel - last) / (float)WheelUnitsPerNotch);
        _lastWheel = wheel;
    }

    /// <summary>Ends a held press at the last known place (the window lost focus or is closing).</summary>
    public void Release(PointerInput input, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!_down) return;
        input.PointerUp(_lastX, windowHeight - _lastY);
        _down = false;
    }
}
