using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.Tests.Rendering;

public class DrawListTests
{
    private static readonly PremultipliedColor White = PremultipliedColor.White;

    private static void Quad(DrawList list, TextureRef tex) =>
        list.AddQuad(tex, Matrix3x2.Identity, new Rect(0, 0, 1, 1), 0, 0, 1, 1, White);

    [Fact]
    public void Consecutive_geometry_with_one_texture_merges_and_indices_point_at_its_own_vertices()
    {
        var list = new DrawList();
        var a = TextureRef.Of(new Texture("a", 2, 2));
        Quad(list, a);
        Quad(list, a);
        list.AddMesh(a, SamplerMode.Clamp, 3, 3, out var v, out var i);
        i[0] = 0; i[1] = 1; i[2] = 2;
        Quad(list, TextureRef.White);
        Quad(list, a);

        var c = list.Commands;
        Assert.Equal(3, c.Length);
        Assert.Equal((11, 15), (c[0].VertexCount, c[0].IndexCount));
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10 }, list.Indices[..15].ToArray());
        Assert.Equal((11, 15), (c[1].VertexStart, c[1].IndexStart));
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, list.Indices.Slice(c[2].IndexStart, 6).ToArray());
    }

    [Fact]
    public void Clips_nest_as_intersections_and_text_breaks_merging()
    {
        var list = new DrawList();
        var font = new Engine(new EngineOptions { Headless = true }).Rendering.Fonts.Load(FontRegistry.InterfaceFont);
        list.PushClip(new Rect(0, 0, 10, 10));
        list.PushClip(new Rect(5, -5, 10, 10));
        Quad(list, TextureRef.White);
        list.AddText(font, "Hello world", 6, 5, new Vector2(1, 2), 0.5f, 0f, White);
        Quad(list, TextureRef.White);
        list.PopClip();
        list.PopClip();

        var c = list.Commands.ToArray();
        Assert.Equal(
            new[] { DrawCommandKind.ClipBegin, DrawCommandKind.ClipBegin, DrawCommandKind.Triangles, DrawCommandKind.Text,
                    DrawCommandKind.Triangles, DrawCommandKind.ClipEnd, DrawCommandKind.ClipEnd },
            c.Select(x => x.Kind));
        Assert.Equal(new Rect(5, 0, 5, 5), c[1].Clip);
        Assert.Equal("world", c[3].TextSpan.ToString());
        Assert.Throws<InvalidOperationException>(list.PopClip);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.5f, 128, 64, 0, 128)]
    [InlineData(1f, 1f, 1f, 1.7f, 255, 255, 255, 255)]
    [InlineData(1f, 1f, 1f, -0.3f, 0, 0, 0, 0)]
    [InlineData(2f, -1f, 0.5f, 1f, 255, 0, 128, 255)]
    public void Colours_are_clamped_and_premultiplied(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        Assert.Equal(new PremultipliedColor((byte)er, (byte)eg, (byte)eb, (byte)ea), PremultipliedColor.FromStraight(new Color(r, g, b, a)));
    }
}
