/*
 * Checks ScrollRect's position mapping, end limits, inertia and wheel input. VerticalList builds
 * the shared scene; the tests then send pointer input through UIFixture, which runs a 1/60 second
 * frame after each step, and read the content's anchored Y. That value is 0 with the top of the
 * content showing and 800 (1200 - 400) at the bottom, while the normalized position runs the other
 * way, from 1 to 0.
 */
using System.Numerics;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400 x 400 vertical view at the canvas centre with a 400 x 1200 content hung from its top edge.</summary>
    internal static (ScrollRect, RectTransform) VerticalList(UIFixture f, MovementType movement)
    {
        var view = f.ImageElement("view", new Vector2(400, 400));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = f.Element("content", new Vector2(0, 1200), parent: view.Transform);
        // Anchored across the view's top edge with a size delta of 0 in x, the content takes the
        // view's 400 width. Its top pivot makes the anchored Y the distance scrolled.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return (scroll, content);
    }

    [Fact]
    public void Normalized_position_maps_the_content_between_its_ends()
    {
        var f = new UIFixture();
        var (scroll, content) = VerticalList(f, MovementType.Elastic);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 1e-4f); // top of the content showing

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.AnchoredPosition.Y, 1e-3f);
        // A quarter of the way from the bottom is 800 * (1 - 0.25) = 600.
        scroll.NormalizedPosition = new Vector2(0, 0.25f);
        Assert.Equal(600f, content.AnchoredPosition.Y, 1e-3f);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 1e-4f);
    }

    [Fact]
    public void Clamped_never_passes_the_ends_while_dragged_or_coasting()
    {
        var f = new UIFixture();
        var (scroll, content) = VerticalList(f, MovementType.Clamped);
        var seen = new List<float>();
        scroll.OnValueChanged.AddListener(v => seen.Add(v.Y));
        f.Frame();

        // Fling upwards far past the bottom end, then pull down past the top end.
        f.Drag(UIFixture.Screen(0, -150), UIFixture.Screen(0, 1500), steps: 5);
        f.Frames(30);
        Assert.Equal(800f, content.AnchoredPosition.Y, 1e-3f);
        f.Drag(UIFixture.Screen(0, 150), UIFixture.Screen(0, -2000), steps: 5);
        f.Frames(30);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1e-3f);

        Assert.NotEmpty(seen);
        // Covers each reported value, so a brief overshoot in mid-drag fails the test even if the
        // final position is right.
        Assert.All(seen, y => Assert.InRange(y, -1e-4f, 1 + 1e-4f));
    }

    [Fact]
    public void Elastic_stretches_with_resistance_and_springs_back_after_release()
    {
        var f = new UIFixture();
        var (scroll, content) = VerticalList(f, MovementType.Elastic);
        var began = 0;
        var ended = 0;
        scroll.OnBeginDrag.AddListener(() => began++);
        scroll.OnEndDrag.AddListener(() => ended++);
        f.Frame();

        // Pull the top of the content 300 units down: it follows less than the finger.
        f.Drag(UIFixture.Screen(0, 100), UIFixture.Screen(0, -200), steps: 6, release: false);
        var stretched = -content.AnchoredPosition.Y;
        // Pulling below the top end makes the anchored Y negative. The upper bound of 299 is under
        // the finger's 300, which proves resistance.
        Assert.InRange(stretched, 10f, 299f);
        Assert.True(scroll.VerticalNormalizedPosition > 1f);

        var up = UIFixture.Screen(0, -200);
        f.Engine.Input.PointerUp(up.X, up.Y);
        // Sixty frames give the spring one second to settle.
        f.Frames(60);

        Assert.Equal(0f, content.AnchoredPosition.Y, 0.5f);
        Assert.Equal((1, 1), (began, ended));
    }

    [Fact]
    public void Inertia_coasts_after_a_fling_and_stop_movement_halts_it()
    {
        var f = new UIFixture();
        var (scroll, content) = VerticalList(f, MovementType.Elastic);
        f.Frame();
        // 200 units upward stays well inside the 800 range, so the later movement comes from
        // inertia and not from the elastic spring.
        f.Drag(UIFixture.Screen(0, -100), UIFixture.Screen(0, 100), steps: 4);
        var atRelease = content.AnchoredPosition.Y;
        f.Frames(3);
        Assert.True(content.AnchoredPosition.Y > atRelease + 1f);
        Assert.True(scroll.Velocity.Y > 0);

        scroll.StopMovement();
        var stopped = content.AnchoredPosition.Y;
        f.Frames(3);
        Assert.Equal(stopped, content.AnchoredPosition.Y, 1e-3f);
    }

    [Fact]
    public void Mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        var f = new UIFixture();
        var (scroll, content) = VerticalList(f, MovementType.Clamped);
        scroll.ScrollSensitivity = 50;
        scroll.VerticalNormalizedPosition = 0.5f; // content at 400
        f.Frame();
        var p = UIFixture.Screen(0, 0);
        f.Engine.Input.PointerMove(p.X, p.Y);
        // Two notches at a sensitivity of 50 move the content 100 units towards its top, from 400
        // to 300.
        f.Engine.Input.Scroll(2); // away from the user: show what lies above
        f.Frame();
        Assert.Equal(300f, content.AnchoredPosition.Y, 1e-3f);
    }
}
