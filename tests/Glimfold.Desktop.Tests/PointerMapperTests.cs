/*
 * Feeds window mouse states to PointerMapper and reads the outcome from the input of a headless
 * engine. The mapper only queues into that input; the engine's frame makes it visible, so each
 * step is an update followed by one frame and then the assertions. xUnit creates the class anew
 * for each test, so button and wheel state never carries over.
 */
using Glimfold.Desktop.Window;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop.Tests;

public class PointerMapperTests
{
    private const int W = 540, H = 960;

    private readonly EngineInstance _engine = new(new Glimfold.Engine.EngineOptions { Headless = true });
    private readonly PointerMapper _mapper = new();

    /// <summary>
    /// One turn of the game loop. The "this frame" flags describe only the latest call, so
    /// assertions must come before the next one.
    /// </summary>
    private void Poll(int x, int y, bool down, int wheel = 0, bool focused = true)
    {
        _mapper.Update(_engine.Input, x, y, down, wheel, W, H, focused);
        _engine.Frame(1f / 60f);
    }

    [Fact]
    public void Left_button_is_the_finger_with_y_flipped_to_bottom_left_origin()
    {
        Poll(100, 200, down: false);
        Poll(100, 200, down: true);
        Assert.True(_engine.Input.IsPressedThisFrame);
        Assert.Equal(new System.Numerics.Vector2(100, H - 200), _engine.Input.Position);

        // The press began inside, so it is followed beyond the edges without clamping: y = 960 -
        // 1000 = -40.
        Poll(600, 1000, down: true); // dragged out of the window: still followed
        Assert.True(_engine.Input.IsHeld);
        Assert.Equal(new System.Numerics.Vector2(600, H - 1000), _engine.Input.Position);

        Poll(610, 1010, down: false); // released outside: still delivered, at the release point
        Assert.True(_engine.Input.IsReleasedThisFrame);
        Assert.False(_engine.Input.IsHeld);
        Assert.Equal(new System.Numerics.Vector2(610, H - 1010), _engine.Input.Position);
    }

    [Fact]
    public void A_click_let_go_before_the_poll_is_a_press_then_a_release_at_the_next_poll()
    {
        Poll(100, 200, down: false);
        // The button is already up again at this poll, and only pressedSincePoll tells that a
        // click happened. The press shows in this frame and the release waits for the next, so the
        // game sees both.
        _mapper.Update(_engine.Input, 100, 200, false, 0, W, H, focused: true, pressedSincePoll: true);
        _engine.Frame(1f / 60f);
        Assert.True(_engine.Input.IsPressedThisFrame);
        Poll(100, 200, down: false);
        Assert.True(_engine.Input.IsReleasedThisFrame);
        Assert.False(_engine.Input.IsHeld);

        // Outside the window or without the focus it is ignored, as a held press would be.
        _mapper.Update(_engine.Input, 100, 200, false, 0, W, H, focused: false, pressedSincePoll: true);
        _engine.Frame(1f / 60f);
        Assert.False(_engine.Input.IsPressedThisFrame);
    }

    [Theory]
    [InlineData(-5, 100, true)]   // outside the window
    [InlineData(100, 100, false)] // window not focused
    public void A_press_outside_the_game_is_ignored(int x, int y, bool focused)
    {
        // Polling with the button up first makes the next poll a fresh press, so only the position
        // or the missing focus can be why it is ignored.
        Poll(x, y, down: false, focused: focused);
        Poll(x, y, down: true, focused: focused);
        Assert.False(_engine.Input.IsPressedThisFrame);
        Assert.False(_engine.Input.IsHeld);
    }

    [Fact]
    public void Wheel_reports_notches_and_release_ends_a_held_press()
    {
        Poll(10, 10, down: false, wheel: 0);
        // The wheel value is a running total with 120 to a notch, and the difference between polls
        // counts: 0 to 240 gives 2, then 240 to 120 gives -1.
        Poll(10, 10, down: true, wheel: 240);
        Assert.Equal(2f, _engine.Input.ScrollDelta);
        Poll(10, 10, down: true, wheel: 120);
        Assert.Equal(-1f, _engine.Input.ScrollDelta);

        // Ends the press without a new mouse state; the release still needs a frame to show.
        _mapper.Release(_engine.Input, H);
        _engine.Frame(1f / 60f);
        Assert.True(_engine.Input.IsReleasedThisFrame);
    }
}
