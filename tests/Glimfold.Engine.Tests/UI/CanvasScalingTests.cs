using System.Numerics;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.UI;

public class CanvasScalingTests
{
    [Theory]
    [InlineData(1080, 1920, 0f, 1080f, 1920f)]
    [InlineData(1080, 2340, 0f, 1080f, 2340f)]
    [InlineData(1536, 2048, 1f, 1440f, 1920f)]
    [InlineData(1536, 2048, 0.5f, 1247.0766f, 1662.7688f)] // log-space blend, not the pixel average
    public void Canvas_size_and_anchored_world_position_follow_the_screen(int width, int height, float match,
        float canvasWidth, float canvasHeight)
    {
        // Built at 9:16 and resized afterwards: placement must follow the resize without a frame.
        var f = new UIFixture(match: match);
        var corner = f.Element("corner", new Vector2(100, 100));
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-20, -30);
        _ = corner.Transform.Position;

        f.Engine.Screen.SetSize(width, height);

        // One canvas unit is world height / canvas height; the canvas centre is the camera's position.
        var actual = corner.Transform.Position;
        var unit = 10f / canvasHeight;
        var expected = new Vector2(canvasWidth / 2 - 20, canvasHeight / 2 - 30) * unit;
        var size = f.Canvas.Size;
        Assert.Equal(canvasWidth, size.X, 0.01f);
        Assert.Equal(canvasHeight, size.Y, 0.01f);
        Assert.Equal(expected.X, actual.X, 0.0005f);
        Assert.Equal(expected.Y, actual.Y, 0.0005f);
        Assert.Equal(unit, f.Canvas.WorldUnitsPerCanvasUnit, 1e-6f);
    }

    [Fact]
    public void Canvas_follows_its_camera_and_the_camera_size()
    {
        var f = new UIFixture();
        var e = f.Element("e", new Vector2(10, 10), new Vector2(192, 0)); // 1 world unit right of centre
        f.Camera.Transform.Position = new Vector2(3, -2);
        f.Camera.OrthographicSize = 10f;

        f.Frame(); // cameras are followed by the frame's layout pass (and by any layout read)
        var p = e.Transform.Position;
        Assert.Equal(3f + 2f, p.X, 1e-4f); // twice the view height: one unit becomes two
        Assert.Equal(-2f, p.Y, 1e-4f);
    }

    [Fact]
    public void Constant_pixel_size_uses_the_scale_factor()
    {
        var f = new UIFixture(1000, 2000);
        f.Scaler.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
        f.Scaler.ScaleFactor = 2f;
        Assert.Equal(new Vector2(500, 1000), f.Canvas.Size);
    }
}
