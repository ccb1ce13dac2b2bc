/*
 * Checks when a button counts a press and release as a click, how its tint follows its state, and
 * how it shares touches with a scroll view around it. Pointer events are fed in at screen
 * positions converted from canvas units and take effect when a frame runs; a ClickCounter on the
 * button's object records the result.
 */
using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Binds the click by method name, with nameof keeping the string right when the method is
    /// renamed. The scroll view test uses AddListener with a delegate instead.
    /// </summary>
    private static (UIFixture, Button, ClickCounter) Setup()
    {
        var f = new UIFixture();
        var image = f.ImageElement("button", new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        var counter = image.GameObject.AddComponent<ClickCounter>();
        button.OnClick.Bind(counter, nameof(ClickCounter.Clicked));
        return (f, button, counter);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible.
    /// </summary>
    public enum Blocker { None, NotInteractable, GroupNotInteractable, Disabled, Covered }

    /// <summary>
    /// The button is 200 units wide around x = 0, so 90 and 40 lie inside its edges at -100 and
    /// 100, and 300 lies outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, Blocker.None, 1)]
    [InlineData(0f, 300f, Blocker.None, 0)]   // released outside
    [InlineData(300f, 0f, Blocker.None, 0)]   // pressed outside, released inside
    [InlineData(90f, 40f, Blocker.None, 1)]   // moved within the button
    [InlineData(0f, 0f, Blocker.NotInteractable, 0)]
    [InlineData(0f, 0f, Blocker.GroupNotInteractable, 0)]
    [InlineData(0f, 0f, Blocker.Disabled, 0)]
    [InlineData(0f, 0f, Blocker.Covered, 0)]  // an image on top takes the touch
    public void Click_needs_press_and_release_on_an_interactable_button(float downX, float upX, Blocker blocker, int clicks)
    {
        var (f, button, counter) = Setup();
        switch (blocker)
        {
            case Blocker.NotInteractable: button.Interactable = false; break;
            // The group sits on the canvas object above the button, so this shows that the setting
            // reaches down to descendants.
            case Blocker.GroupNotInteractable: f.Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Blocker.Disabled: button.Enabled = false; break;
            // Created after the button, so it lies on top, and large enough to cover the whole
            // canvas.
            case Blocker.Covered: f.ImageElement("cover", new Vector2(1080, 1920)); break;
        }
        f.Frame();

        f.Tap(UIFixture.Screen(downX, 0), UIFixture.Screen(upX, 0));

        Assert.Equal(clicks, counter.Clicks);
    }

    [Fact]
    public void Press_and_release_within_one_frame_clicks_once_before_updates()
    {
        var (f, button, counter) = Setup();
        // Starts at -1 so that a probe that never ran cannot be mistaken for one that saw no
        // clicks.
        var seenInUpdate = -1;
        var probe = f.Engine.CreateObject("probe").AddComponent<UpdateProbe>();
        probe.OnUpdate = () => seenInUpdate = counter.Clicks;
        f.Frame();

        var p = UIFixture.Screen(0, 0);
        // Both events arrive before the frame, so the button is never seen as held at a frame's
        // end. The probe reading 1 in that same frame shows that clicks are delivered before
        // Update.
        f.Engine.Input.PointerDown(p.X, p.Y);
        f.Engine.Input.PointerUp(p.X, p.Y);
        f.Frame();

        Assert.Equal(1, counter.Clicks);
        Assert.Equal(1, seenInUpdate);
    }

    [Fact]
    public void Tint_shows_pressed_while_held_over_and_disabled_when_not_interactable()
    {
        var (f, button, _) = Setup();
        var graphic = button.GetComponent<Image>()!;
        f.Frame();
        var p = UIFixture.Screen(0, 0);
        f.Engine.Input.PointerDown(p.X, p.Y);
        f.Frame();
        Assert.Equal(button.PressedColor, graphic.Tint);

        // Leaves the button without releasing, so the pressed tint must go although the pointer is
        // still down.
        f.Engine.Input.PointerMove(p.X + 500, p.Y);
        f.Frame();
        Assert.Equal(button.NormalColor, graphic.Tint);

        f.Engine.Input.PointerUp(p.X + 500, p.Y);
        button.Interactable = false;
        f.Frame();
        Assert.Equal(button.DisabledColor, graphic.Tint);
        Assert.Equal(Color.White, graphic.Color); // the graphic's own colour is untouched
    }

    [Theory]
    [InlineData(5f, 1)]   // a wobble below the drag threshold is still a click
    [InlineData(120f, 0)] // a real drag goes to the scroll view
    public void Buttons_inside_a_scroll_view_give_way_to_drags(float dragPixels, int clicks)
    {
        var f = new UIFixture();
        var (scroll, content) = ScrollRectTests.VerticalList(f, MovementType.Elastic);
        var item = f.ImageElement("item", new Vector2(300, 100), parent: content.Transform);
        // Anchored to the top centre of the content, so the y of -100 below measures down from the
        // top edge.
        item.RectTransform.AnchorMin = item.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        item.RectTransform.AnchoredPosition = new Vector2(0, -100);
        var button = item.GameObject.AddComponent<Button>();
        var counter = item.GameObject.AddComponent<ClickCounter>();
        button.OnClick.AddListener(counter.Clicked);
        f.Frame();
        // Taken after a frame, so that the first layout is not mistaken for scrolling.
        var start = content.AnchoredPosition;

        // The item sits at canvas y = 200 - 100 = 100 (the content hangs from the view's top edge).
        var from = UIFixture.Screen(0, 100);
        f.Drag(from, from + new Vector2(0, dragPixels), steps: 4);

        Assert.Equal(clicks, counter.Clicks);
        // Just one of the two may happen: a click leaves the content where it was, and a drag that
        // moves it gives no click.
        Assert.Equal(clicks == 0, content.AnchoredPosition != start);
    }
}

/// <summary>
/// Keeps its callback and runs it in every Update, so the value a test reads is from the latest
/// frame.
/// </summary>
public sealed class UpdateProbe : Glimfold.Engine.Scene.Component
{
    public Action? OnUpdate;
    protected internal override void Update() => OnUpdate?.Invoke();
}
