using System.Numerics;
using System.Runtime.InteropServices;
using Glimfold.Desktop.Window;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Desktop.Tests;

public class PixelHelpersTests
{
    // A 10 x 20 world view on a 100 x 200 target: 10 pixels per unit, world origin at the bottom-left.
    private static readonly Matrix3x2 WorldToPixels = new(10, 0, 0, -10, 0, 200);

    [Theory]
    [InlineData(0, 0, 10, 20, 0, 0, 100, 200)]     // whole view
    [InlineData(1, 2, 3, 4, 10, 140, 30, 40)]      // y flips: world bottom 2 -> pixel rows 140..180
    [InlineData(1.05f, 2, 3, 4, 10, 140, 31, 40)]  // fractional edges round outward
    [InlineData(-5, -5, 100, 100, 0, 0, 100, 200)] // clamped to the target
    [InlineData(3, 3, 0, 5, 30, 120, 0, 0)]        // empty clip draws nothing
    public void World_clips_become_scissor_pixels(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        var r = ScissorMath.ToPixels(new Rect(x, y, w, h), WorldToPixels, 100, 200);
        Assert.Equal((px, py, pw, ph), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void Host_vertex_has_the_draw_vertex_layout_so_lists_copy_as_blocks()
    {
        Assert.Equal(Marshal.SizeOf<DrawVertex>(), Marshal.SizeOf<HostVertex>());
        Assert.Equal(Marshal.SizeOf<DrawVertex>(), HostVertex.Declaration.VertexStride);
        var engine = new DrawVertex(new Vector2(1.5f, -2), new Vector2(0.25f, 0.75f), new PremultipliedColor(10, 20, 30, 40));
        var host = MemoryMarshal.Cast<DrawVertex, HostVertex>(new[] { engine })[0];
        Assert.Equal(engine.Position, host.Position);
        Assert.Equal(engine.Uv, host.Uv);
        Assert.Equal(HostVertex.Pack(10, 20, 30, 40), host.Color);
        Assert.Equal(new Microsoft.Xna.Framework.Color(10, 20, 30, 40).PackedValue, host.Color);
    }

    [Fact]
    public void Readback_pixels_are_opaque_for_the_window_and_straight_for_targets()
    {
        var window = new byte[] { 1, 2, 3, 0, 4, 5, 6, 128 };
        BackBufferCapture.ForceOpaque(window);
        Assert.Equal(new byte[] { 1, 2, 3, 255, 4, 5, 6, 255 }, window);

        // Half-transparent red premultiplied (128, 0, 0, 128) is straight red; 0 and 255 alphas stay as they are.
        var target = new byte[] { 128, 0, 64, 128, 0, 0, 0, 0, 9, 8, 7, 255 };
        FrameDrawer.Unpremultiply(target);
        Assert.Equal(new byte[] { 255, 0, 128, 128, 0, 0, 0, 0, 9, 8, 7, 255 }, target);
    }
}
