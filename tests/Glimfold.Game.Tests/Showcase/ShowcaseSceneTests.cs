using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using Glimfold.Showcase;

namespace Glimfold.Game.Tests.Showcase;

/// <summary>
/// The showcase scene loaded through the game's start-up and stepped headless at 60 frames a second with the frame
/// built every frame, as a window would: every demo piece must have done its part, and nothing may throw.
/// </summary>
public sealed class ShowcaseSceneTests
{
    private readonly GameTestHost _host = new();

    public ShowcaseSceneTests()
    {
        _host.Engine.Screen.SetSize(540, 960);
        GameStartup.Start(_host.Engine, "showcase");
    }

    private Glimfold.Engine.Engine Engine => _host.Engine;

    private RenderFrame Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(GameTestHost.Dt, () => Engine.Rendering.BuildFrame());
        return Engine.Rendering.CurrentFrame;
    }

    private T Get<T>(string path) where T : class =>
        Engine.Scene.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    private void Tap(string path)
    {
        var screen = Engine.MainCamera!.WorldToScreenPoint(Get<RectTransform>(path).WorldCenter);
        Engine.Input.PointerDown(screen.X, screen.Y);
        Run(1);
        Engine.Input.PointerUp(screen.X, screen.Y);
        Run(1);
    }

    [Fact]
    public void Five_seconds_run_clean_and_every_piece_acts()
    {
        var frame = Run(5 * 60);

        Assert.Equal(0, Engine.ExceptionCount);
        // The ball fell onto the slope under gravity (collision enter with a contact point) and was dropped again.
        Assert.True(Get<ShowcaseFlashOnHit>("World/Slope").Hits >= 1, "the ball never hit the slope");
        Assert.True(Get<ShowcaseDropper>("World/Ball").Drops >= 1, "the ball was never dropped again");
        // The kinematic sensor, moved by tweens, entered the static block's box on its way there and back.
        Assert.True(Get<ShowcasePingPong>("World/Sensor").Legs >= 3);
        Assert.True(Get<ShowcaseGoGreen>("World/Block").Entries >= 2, "the sensor's trigger enter did not reach the block");
        // Both fills went all the way round at least once.
        Assert.True(Get<ShowcaseFillLoop>("Canvas/Interface/Bar Track/Bar Fill").Fills >= 1);
        Assert.True(Get<ShowcaseFillLoop>("Canvas/Interface/Ring Track/Ring Fill").Fills >= 1);
        // The list holds its 30 numbered items in the grid.
        var content = Engine.Scene.Find("Canvas/Interface/List Panel/Viewport/Content")!.Transform;
        Assert.Equal(30, content.ChildCount);
        Assert.Equal("30", content.GetChild(29).GameObject.GetComponentInChildren<Text>()!.Value);
        // The arm wrapped around the spinning box at some point; the figure moved on to its second animation.
        Assert.True(Get<ShowcaseArm>("World/Arm").MostBends >= 1, "the arm never wrapped");
        Assert.Equal("cheer", Get<ShowcaseAnimationCycle>("Canvas/Media/Character Slot/Figure").Current);
        // The frame-rate label reaches the frame through the engine's debug label.
        var label = Assert.Single(frame.DebugLabels.ToArray());
        Assert.Equal("16.7 ms (60 fps)", label.Text);
        Assert.NotEmpty(frame.Passes.ToArray()[0].Commands.Commands.ToArray());
    }

    [Fact]
    public void The_ball_is_dropped_again_from_where_it_started()
    {
        var ball = Engine.Scene.Find("World/Ball")!.Transform;
        var start = ball.Position;
        var dropper = Get<ShowcaseDropper>("World/Ball");
        Assert.NotEqual(-1, _host.FramesUntil(() => ball.Position.Y < start.Y - 1f, 180));
        Assert.NotEqual(-1, _host.FramesUntil(() => dropper.Drops == 1, 240));
        Run(1);
        Assert.True(Vector2.Distance(start, ball.Position) < 0.05f, $"the ball is at {ball.Position} after the reset, not near {start}");
        Assert.True(Get<Glimfold.Engine.Physics.Rigidbody>("World/Ball").Velocity.Length() < 0.5f);
    }

    [Fact]
    public void The_sensor_turns_the_block_green_and_it_eases_back()
    {
        var block = Get<SpriteRenderer>("World/Block");
        var rest = block.Color;
        var goGreen = Get<ShowcaseGoGreen>("World/Block");
        Assert.NotEqual(-1, _host.FramesUntil(() => goGreen.Entries == 1, 120));
        Assert.True(block.Color.G > 0.8f && block.Color.R < 0.1f, $"block colour {block.Color} on entry");
        // Held for 0.8 s, then eased back over 0.35 s, before the sensor comes back the other way.
        var back = _host.FramesUntil(() => block.Color == rest, 120);
        Assert.InRange(back, 48, 71);
        Assert.Equal(1, goGreen.Entries);
    }

    [Fact]
    public void The_fade_button_fades_the_list_out_and_back_in()
    {
        Run(2);
        var group = Get<CanvasGroup>("Canvas/Interface/List Panel");
        Tap("Canvas/Interface/Fade Button");
        Run(30);
        Assert.Equal(0.15f, group.Alpha, 3);
        Assert.False(group.Interactable);

        Tap("Canvas/Interface/Fade Button");
        Run(30);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void Both_buttons_play_the_click_sound()
    {
        Run(2);
        var click = Get<ShowcaseClickSound>("Canvas");
        var source = Get<Glimfold.Engine.Audio.AudioSource>("Canvas");
        Tap("Canvas/Interface/Fade Button");
        Assert.Equal(1, click.Plays);
        Assert.True(source.IsPlaying, "the click is not sounding");
        Tap("Canvas/Interface/Replay Button");
        Assert.Equal(2, click.Plays);
        Assert.Equal(0.07, click.Clip!.Length, 3);
    }

    [Fact]
    public void The_replay_button_restarts_the_pop_animation_by_id()
    {
        Run(60);
        var heart = Engine.Scene.Find("Canvas/Interface/Heart")!.Transform;
        Assert.Equal(Vector2.One, heart.LocalScale);

        Tap("Canvas/Interface/Replay Button");
        Assert.Equal(2, Get<ShowcaseReplay>("Canvas").LastRestarted); // its scale and its turn
        Assert.True(heart.LocalScale.X < 0.5f, $"scale {heart.LocalScale} right after the replay");
        Run(60);
        Assert.Equal(1f, heart.LocalScale.X, 3);
        Assert.Equal(0f, heart.LocalRotation, 3);
    }
}
