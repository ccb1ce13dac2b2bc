/*
 * Feeds made-up keyboard and controller snapshots through KeyMapper into a headless engine and
 * reads the result back from the engine's input. Each Poll is one frame: the mapper updates the
 * input, then the engine advances, so successive polls in a test play out a press, a hold and a
 * release. Fullscreen shortcuts are checked apart from this, directly on WindowKeys with two
 * snapshots.
 */
using Glimfold.Desktop.Window;
using Glimfold.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop.Tests;

/// <summary>The keyboard's and the controller's keys as the game receives them.</summary>
public class KeyMapperTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no held key or pending tap passes from
    /// one case to the next.
    /// </summary>
    private readonly EngineInstance _engine = new(new Glimfold.Engine.EngineOptions { Headless = true });
    private readonly KeyMapper _mapper = new();

    /// <summary>
    /// The mapper must run before the frame, so that the frame works with this poll's keys. A
    /// missing pad becomes an empty list, meaning no controller connected.
    /// </summary>
    private void Poll(KeyboardState keyboard, GamePadState? pad = null, bool focused = true)
    {
        _mapper.Update(_engine.Input, keyboard, pad is { } p ? [p] : [], focused);
        _engine.Frame(1f / 60f);
    }

    /// <summary>
    /// Direction-pad bits are taken out of the button set and passed as the separate GamePadDPad
    /// state, so a row such as DPadUp arrives in the direction-pad part only.
    /// </summary>
    private static GamePadState Pad(Buttons buttons = 0, float stickX = 0, float stickY = 0) =>
        new(new GamePadThumbSticks(new Vector2(stickX, stickY), Vector2.Zero), new GamePadTriggers(0, 0),
            new GamePadButtons(buttons & ~(Buttons.DPadLeft | Buttons.DPadRight | Buttons.DPadUp | Buttons.DPadDown)),
            new GamePadDPad(
                buttons.HasFlag(Buttons.DPadUp) ? ButtonState.Pressed : ButtonState.Released,
                buttons.HasFlag(Buttons.DPadDown) ? ButtonState.Pressed : ButtonState.Released,
                buttons.HasFlag(Buttons.DPadLeft) ? ButtonState.Pressed : ButtonState.Released,
                buttons.HasFlag(Buttons.DPadRight) ? ButtonState.Pressed : ButtonState.Released));

    /// <summary>
    /// Both shift keys lead to the single Key.Shift, so the game cannot tell left from right.
    /// </summary>
    public static readonly TheoryData<Keys, Key> KeyboardTable = new()
    {
        { Keys.Up, Key.Up }, { Keys.W, Key.W }, { Keys.Left, Key.Left }, { Keys.A, Key.A },
        { Keys.Down, Key.Down }, { Keys.S, Key.S }, { Keys.Right, Key.Right }, { Keys.D, Key.D },
        { Keys.Space, Key.Space }, { Keys.Enter, Key.Enter }, { Keys.Escape, Key.Escape }, { Keys.P, Key.P },
        { Keys.R, Key.R }, { Keys.Tab, Key.Tab }, { Keys.LeftShift, Key.Shift }, { Keys.RightShift, Key.Shift },
    };

    [Theory]
    [MemberData(nameof(KeyboardTable))]
    public void A_keyboard_key_is_pressed_once_then_held_until_let_go(Keys from, Key to)
    {
        Poll(new KeyboardState(from));
        Assert.True(_engine.Input.IsKeyPressedThisFrame(to));
        Assert.True(_engine.Input.IsKeyHeld(to));
        // The same snapshot again: the key stays held but no longer counts as newly pressed.
        Poll(new KeyboardState(from));
        Assert.False(_engine.Input.IsKeyPressedThisFrame(to));
        Assert.True(_engine.Input.IsKeyHeld(to));
        Poll(new KeyboardState());
        Assert.False(_engine.Input.IsKeyHeld(to));
    }

    [Fact]
    public void A_tap_let_go_before_the_poll_is_pressed_for_one_frame_and_only_with_the_focus()
    {
        // The keyboard snapshot is empty at the poll, so the press can only come from the recorded
        // tap. It lasts one frame and is gone at the next poll.
        _mapper.Tapped(Keys.Enter);
        Poll(new KeyboardState());
        Assert.True(_engine.Input.IsKeyPressedThisFrame(Key.Enter));
        Poll(new KeyboardState());
        Assert.False(_engine.Input.IsKeyHeld(Key.Enter));
        Assert.False(_engine.Input.IsKeyPressedThisFrame(Key.Enter));

        _mapper.Tapped(Keys.Space);
        // A poll without focus uses up the tap instead of saving it, so it does not surface once
        // the focus returns.
        Poll(new KeyboardState(), focused: false);
        Assert.False(_engine.Input.IsKeyPressedThisFrame(Key.Space));
        Poll(new KeyboardState());
        Assert.False(_engine.Input.IsKeyPressedThisFrame(Key.Space)); // a tap is for the next poll only
    }

    public static readonly TheoryData<Buttons, Key> ControllerTable = new()
    {
        { Buttons.A, Key.Space }, { Buttons.B, Key.Escape }, { Buttons.Start, Key.P },
        { Buttons.DPadUp, Key.Up }, { Buttons.DPadDown, Key.Down }, { Buttons.DPadLeft, Key.Left }, { Buttons.DPadRight, Key.Right },
    };

    [Theory]
    [MemberData(nameof(ControllerTable))]
    public void A_controller_button_is_the_key_it_stands_for(Buttons from, Key to)
    {
        Poll(new KeyboardState(), Pad(from));
        Assert.True(_engine.Input.IsKeyPressedThisFrame(to));
        Assert.True(_engine.Input.IsKeyHeld(to));
        Poll(new KeyboardState(), Pad());
        Assert.False(_engine.Input.IsKeyHeld(to));
    }

    /// <summary>
    /// Each row gives the stick's x and y, then the expected pair. Beyond the dead zone the value
    /// comes through unscaled, 0.8 staying 0.8 to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)] // inside the dead zone: at rest
    [InlineData(0.8f, 0f, 0.8f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)] // y up, as the game's screen
    public void The_left_stick_is_the_pointer_direction(float x, float y, float ex, float ey)
    {
        Poll(new KeyboardState(), Pad(stickX: x, stickY: y));
        Assert.Equal(ex, _engine.Input.Stick.X, 3);
        Assert.Equal(ey, _engine.Input.Stick.Y, 3);
    }

    [Fact]
    public void Alt_Enter_is_the_window_s_and_losing_the_focus_lets_every_key_go()
    {
        Poll(new KeyboardState(Keys.LeftAlt, Keys.Enter));
        Assert.False(_engine.Input.IsKeyPressedThisFrame(Key.Enter));
        // The first snapshot is the current one, the second the previous. Enter must be new since
        // the previous snapshot, so holding Alt+Enter toggles once rather than on every frame.
        Assert.True(WindowKeys.TogglesFullscreen(new KeyboardState(Keys.LeftAlt, Keys.Enter), new KeyboardState(Keys.LeftAlt)));
        Assert.False(WindowKeys.TogglesFullscreen(new KeyboardState(Keys.LeftAlt, Keys.Enter), new KeyboardState(Keys.LeftAlt, Keys.Enter)));
        Assert.True(WindowKeys.TogglesFullscreen(new KeyboardState(Keys.F11), new KeyboardState()));

        Poll(new KeyboardState(Keys.Space), Pad(Buttons.B));
        Assert.True(_engine.Input.IsKeyHeld(Key.Space));
        // Both devices still report their buttons down here, so the release of Space and of Escape
        // (from controller B) comes from the lost focus alone.
        Poll(new KeyboardState(Keys.Space), Pad(Buttons.B), focused: false);
        Assert.False(_engine.Input.IsKeyHeld(Key.Space));
        Assert.False(_engine.Input.IsKeyHeld(Key.Escape));
    }
}
