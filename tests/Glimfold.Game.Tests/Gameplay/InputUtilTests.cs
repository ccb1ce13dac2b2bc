using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Gameplay;

// A 1080 x 1920 screen with one scaled canvas: one canvas unit is one pixel and canvas (0, 0) is the screen centre.
// "Button" (a plain element) covers screen x 440..640 around the centre; "Blocker" (on "DontDraw") covers the
// bottom-left corner, screen x and y 0..100.
public class InputUtilTests
{
    private sealed class Fixture
    {
        public readonly GameTestHost Host = new();

        public Fixture()
        {
            var engine = Host.Engine;
            var cam = engine.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            var canvasGo = engine.CreateObject("Canvas");
            canvasGo.AddComponent<RectTransform>();
            canvasGo.AddComponent<CanvasScaler>();
            var canvas = canvasGo.AddComponent<Canvas>();
            Element(canvas, "Button", new Vector2(200, 200), Vector2.Zero, Layers.UI);
            Element(canvas, "Blocker", new Vector2(100, 100), new Vector2(-490, -910), Layers.DontDraw);
            Host.Frames(1);
        }

        private static void Element(Canvas canvas, string name, Vector2 size, Vector2 position, int layer)
        {
            var go = canvas.Engine.CreateObject(name, canvas.Transform);
            go.Layer = layer;
            var rt = go.AddComponent<RectTransform>();
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
            go.AddComponent<Image>();
        }

        public void HoldAt(float x, float y)
        {
            Host.Engine.Input.PointerDown(x, y);
            Host.Frames(1);
        }
    }

    [Theory]
    [InlineData(540f, 960f, true)]
    [InlineData(50f, 50f, true)]
    [InlineData(900f, 300f, false)]
    public void CheckTouchUI_reports_any_element_under_the_pointer(float x, float y, bool expected)
    {
        var f = new Fixture();
        f.HoldAt(x, y);

        Assert.Equal(expected, InputUtil.CheckTouchUI());
    }

    [Theory]
    [InlineData(1, 50f, 50f, true)]      // one finger on the blocker
    [InlineData(1, 540f, 960f, false)]   // one finger on a plain element
    [InlineData(1, 900f, 300f, false)]   // over nothing
    [InlineData(2, 540f, 960f, true)]    // two fingers: the test looks at (0, 0), the blocker's corner
    [InlineData(0, 540f, 960f, true)]
    public void Only_DontDraw_elements_count_and_other_than_one_touch_tests_the_origin(int touches, float x, float y, bool expected)
    {
        var f = new Fixture();

        var hits = InputUtil.GetEventSystemRaycastResults(f.Host.Engine, touches, new Vector2(x, y));
        Assert.Equal(expected, InputUtil.IsPointerOverUIElement(hits));
    }

    [Fact]
    public void The_live_pointer_is_used_while_one_finger_is_down()
    {
        var f = new Fixture();
        f.HoldAt(50, 50);
        Assert.True(InputUtil.IsPointerOverUIElement());
        Assert.Equal("Blocker", Assert.Single(InputUtil.GetEventSystemRaycastResults()).GameObject.Name);

        f.Host.Engine.Input.PointerMove(540, 960);
        f.Host.Frames(1);
        Assert.False(InputUtil.IsPointerOverUIElement());
        Assert.Equal("Button", Assert.Single(InputUtil.GetEventSystemRaycastResults()).GameObject.Name);
    }
}
