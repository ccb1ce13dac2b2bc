/*
 * Checks the vertices and draw commands that line and strip renderers put into a built frame. A
 * test adds one renderer to the fixture's engine, sets its points, widths and texture settings,
 * builds a frame and reads the first pass. Each distinct point becomes two neighbouring vertices,
 * one on either side, so point n sits at indices 2n and 2n + 1. xUnit creates a new instance of
 * the class for each test case, so no engine or content folder is shared between them.
 */
using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.Tests.Rendering;

public sealed class LineTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Relies on the renderer under test being the only thing drawn, so that vertex 0 belongs to
    /// its first point.
    /// </summary>
    private ReadOnlySpan<DrawVertex> Build() => _f.Rendering.BuildFrame().Passes[0].Commands.Vertices;

    private static float Across(ReadOnlySpan<DrawVertex> v, int point) => Vector2.Distance(v[point * 2].Position, v[point * 2 + 1].Position);

    [Fact]
    public void Width_and_colour_interpolate_along_the_length()
    {
        var line = _f.Engine.CreateObject("line").AddComponent<LineRenderer>();
        // Four positions with the last one repeated leave three distinct points, hence the six
        // vertices expected below.
        line.SetPositions([new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0), new Vector2(2, 0)]); // last repeats
        (line.StartWidth, line.EndWidth) = (0.2f, 0.6f);
        (line.StartColor, line.EndColor) = (new Color(1, 0, 0, 1), new Color(0, 0, 1, 0));

        var v = Build();

        Assert.Equal(6, v.Length);
        Assert.Equal(0.2f, Across(v, 0), 4);
        // The middle point lies at length 1 of 2, so its width is 0.2 + (0.6 - 0.2) * 0.5 = 0.4.
        Assert.Equal(0.4f, Across(v, 1), 4);
        Assert.Equal(0.6f, Across(v, 2), 4);
        var mid = v[2].Color.ToStraight();
        // Blending the premultiplied ends instead would give (0.5, 0, 0, 0.5), which is red 1 and
        // blue 0 once made straight, so red and blue at 0.5 tell the two orders apart.
        Assert.Equal(0.5f, mid.A, 2);
        Assert.Equal(0.5f, mid.R, 1); // straight colours blend, then premultiply
        Assert.Equal(0.5f, mid.B, 1);
        Assert.Equal(new PremultipliedColor(0, 0, 0, 0), v[4].Color);
        Assert.True(v[0].Position.Y > 0); // left of the walking direction is +y
    }

    [Theory]
    [InlineData(90f, 1.4142f)]   // a right angle: the mitre is sqrt(2) half-widths
    [InlineData(170f, 2f)]       // nearly reversing: clamped, never a spike
    public void Joins_are_mitred_and_clamped(float turnDegrees, float halfWidthsAtJoin)
    {
        var line = _f.Engine.CreateObject("line").AddComponent<LineRenderer>();
        // The first segment runs along +x, so rotating UnitX by the angle makes the line turn by
        // exactly that much at the origin.
        var turn = MathUtil.Rotate(Vector2.UnitX, turnDegrees);
        line.SetPositions([new Vector2(-1, 0), Vector2.Zero, turn]);
        line.Width = 0.2f;

        var v = Build();

        // Vertex 2 is one side of the join, and the half width is 0.1. A mitre reaches 1 /
        // cos(turn / 2) half widths: 1.4142 at 90 degrees, but about 11.5 at 170, where the limit
        // of 2 applies.
        Assert.Equal(halfWidthsAtJoin * 0.1f, Vector2.Distance(v[2].Position, Vector2.Zero), 3);
    }

    [Fact]
    public void Local_space_points_follow_the_transform_and_loops_close()
    {
        var line = _f.Engine.CreateObject("line").AddComponent<LineRenderer>();
        line.Transform.Position = new Vector2(1, 2);
        line.UseWorldSpace = false;
        line.Loop = true;
        line.SetPositions([Vector2.Zero, Vector2.UnitX, Vector2.One]);

        var v = Build();

        Assert.Equal(8, v.Length); // three points and the closing one
        // The middle of a vertex pair is the point itself, here local (0, 0) moved by the
        // transform to (1, 2).
        Assert.Equal(new Vector2(1, 2), (v[0].Position + v[1].Position) / 2);
        Assert.Equal((v[0].Position + v[1].Position) / 2, (v[6].Position + v[7].Position) / 2);
    }

    [Fact]
    public void Tiled_textures_repeat_by_length_from_a_stand_alone_texture()
    {
        _f.WriteSprite("rope", RenderFixture.Rect(100, 50, "#FFFFFF"));
        var line = _f.Engine.CreateObject("line").AddComponent<LineRenderer>();
        line.Sprite = _f.Rendering.Sprites.Load("rope");
        line.TextureMode = LineTextureMode.Tile;
        line.Width = 0.5f; // 2:1 picture at width 0.5 repeats every 1 unit
        line.SetPositions([Vector2.Zero, new Vector2(3, 0)]);

        var cmd = _f.Rendering.BuildFrame().Passes[0].Commands.Commands[0];
        // Reads the frame that was just built, so the vertices belong to the command above.
        var v = _f.Rendering.CurrentFrame.Passes[0].Commands.Vertices;

        Assert.Equal(SamplerMode.Wrap, cmd.Sampler);
        // Wrapping repeats a whole texture, so a tiled sprite can't sit in an atlas page among
        // others.
        Assert.True(_f.Rendering.Sprites.Load("rope").GetStandaloneRegion().IsWholeTexture);
        Assert.Equal(3f, v[2].Uv.X, 4);
    }

    [Fact]
    public void Strips_take_a_width_per_point_and_tile_their_texture_by_length()
    {
        var strip = _f.Engine.CreateObject("arm").AddComponent<StripRenderer>();
        strip.Texture = new Texture("arm", 64, 32);
        strip.TileLength = 0.5f;
        strip.TextureOffset = 0.25f;
        strip.AddPoint(Vector2.Zero, 0.3f);
        strip.AddPoint(new Vector2(0, 1), 0.1f);
        // The repeated point adds no vertices: three points remain, making two quads of six
        // indices each.
        strip.AddPoint(new Vector2(0, 1), 0.1f);
        strip.AddPoint(new Vector2(1, 1), 0.2f);

        var frame = _f.Rendering.BuildFrame();
        var v = frame.Passes[0].Commands.Vertices;
        var cmd = frame.Passes[0].Commands.Commands[0];

        Assert.Equal(TextureRef.Of(strip.Texture), cmd.Texture);
        Assert.Equal(SamplerMode.Wrap, cmd.Sampler);
        Assert.Equal(6, v.Length);
        Assert.Equal(0.3f, Across(v, 0), 4);
        Assert.Equal(0.2f, Across(v, 2), 4);
        // U is (offset + distance walked) / TileLength: 0.25 / 0.5 = 0.5, 1.25 / 0.5 = 2.5 and
        // 2.25 / 0.5 = 4.5.
        Assert.Equal(new[] { 0.5f, 2.5f, 4.5f }, new[] { v[0].Uv.X, v[2].Uv.X, v[4].Uv.X });
        Assert.Equal(12, cmd.IndexCount);
    }
}
