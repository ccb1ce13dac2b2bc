/*
 * Checks the draw commands and vertices a canvas produces, without drawing to a screen. Tests lay
 * out elements in canvas units, build a frame and inspect the command list of a pass, where
 * positions are in world units and colours are premultiplied. Neighbouring quads with the same
 * texture share one command, so the tests find an element by its vertex offset as well as by its
 * command, and the order in which elements are created matters to the expected indices.
 */
using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.UI;

public class CanvasDrawingTests
{
    /// <summary>
    /// World units per canvas unit: the view is 10 world units high and the canvas 1920 units.
    /// </summary>
    private const float Unit = 10f / 1920f;

    /// <summary>
    /// A command holds only a range into its pass's shared vertex buffer, so it must be read with
    /// the pass it came from. The copy to a list allows LINQ and lambdas, which spans do not.
    /// </summary>
    private static List<DrawVertex> Vertices(RenderPass pass, DrawCommand c) =>
        pass.Commands.Vertices.Slice(c.VertexStart, c.VertexCount).ToArray().ToList();

    private static DrawCommand[] Commands(RenderPass pass) => pass.Commands.Commands.ToArray();

    [Fact]
    public void Images_draw_over_their_world_rectangle_in_hierarchy_order_with_group_alpha()
    {
        var f = new UIFixture();
        var back = f.ImageElement("back", new Vector2(200, 100), new Vector2(-100, 0));
        back.Color = new Color(1, 0, 0, 1);
        var panel = f.Element("panel", new Vector2(10, 10));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var front = f.ImageElement("front", new Vector2(50, 50), parent: panel.Transform);
        front.Color = new Color(0, 0, 1, 0.8f);
        f.ImageElement("invisible", new Vector2(50, 50)).Alpha = 0f;

        var pass = f.Build();
        var verts = pass.Commands.Vertices.ToArray();

        // Both untextured quads merge into one command; the invisible one adds nothing.
        Assert.Equal(8, verts.Length);
        // The 200 by 100 image centred on (-100, 0) spans x from -200 to 0 and y from -50 to 50.
        // Vertex 0 is its bottom-left corner and vertex 2 the top-right.
        Assert.Equal(new Vector2(-200 * Unit, -50 * Unit), verts[0].Position);
        Assert.Equal(new Vector2(0, 50 * Unit), verts[2].Position);
        Assert.Equal(PremultipliedColor.FromStraight(new Color(1, 0, 0, 1)), verts[0].Color);
        // Vertex 4 begins the second quad. Its own alpha of 0.8 times the group's 0.5 gives 0.4,
        // applied before the colour is premultiplied.
        Assert.Equal(PremultipliedColor.FromStraight(new Color(0, 0, 1, 0.4f)), verts[4].Color);
    }

    [Fact]
    public void Masks_clip_their_subtree_and_skip_what_lies_wholly_outside()
    {
        var f = new UIFixture();
        var view = f.ImageElement("view", new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask>();
        f.ImageElement("inside", new Vector2(50, 50), parent: view.Transform);
        // Spans y from 375 to 425, well beyond the mask's top edge at 100. The next image has the
        // same place but is not under the mask, so it must be drawn.
        f.ImageElement("outside", new Vector2(50, 50), new Vector2(0, 400), view.Transform);
        f.ImageElement("after", new Vector2(50, 50), new Vector2(0, 400));

        var commands = Commands(f.Build());

        // The first triangles are the view's own image, drawn before its mask starts to clip; the
        // last are "after", drawn once the clip has ended.
        Assert.Equal(new[] { DrawCommandKind.Triangles, DrawCommandKind.ClipBegin, DrawCommandKind.Triangles,
            DrawCommandKind.ClipEnd, DrawCommandKind.Triangles }, commands.Select(c => c.Kind));
        var clip = commands[1].Clip;
        Assert.Equal(-100 * Unit, clip.XMin, 1e-6f);
        Assert.Equal(100 * Unit, clip.YMax, 1e-6f);
        Assert.Equal(4, commands[2].VertexCount); // "inside" only
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_filled_images_show_their_part()
    {
        var f = new UIFixture();
        var sprite = f.Sprite("panel", 100, 100, "{ \"border\": [20, 20, 20, 20] }");
        var sliced = f.ImageElement("sliced", new Vector2(400, 200));
        sliced.Sprite = sprite;
        sliced.Type = ImageType.Sliced;
        var bar = f.ImageElement("bar", new Vector2(400, 40), new Vector2(0, 500));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        var dial = f.ImageElement("dial", new Vector2(100, 100), new Vector2(0, -500));
        dial.Type = ImageType.Filled;
        dial.FillAmount = 0.25f; // radial, from the bottom, clockwise: the bottom-left quarter

        var pass = f.Build();
        var commands = Commands(pass);

        var slicedVerts = Vertices(pass, commands[0]);
        // Nine slices share a grid of 4 by 4 vertices, and nine cells of two triangles need 9 * 6
        // = 54 indices.
        Assert.Equal(16, slicedVerts.Count);
        Assert.Equal(54, commands[0].IndexCount);
        // Second column of vertices sits one border (20 canvas units) in from the left edge.
        Assert.Equal((-200 + 20) * Unit, slicedVerts[1].Position.X, 1e-6f);
        Assert.Equal((200 - 20) * Unit, slicedVerts[2].Position.X, 1e-6f);

        // The bar and the dial are both untextured and share this command, so the bar's four
        // vertices come first and the rest are the dial's.
        var untextured = Vertices(pass, commands[1]);
        var barVerts = untextured.Take(4).ToList();
        Assert.Equal(-200 * Unit, barVerts.Min(v => v.Position.X), 1e-6f);
        // The full bar runs from -200 to 200; a quarter of its 400 units ends at -100.
        Assert.Equal(-100 * Unit, barVerts.Max(v => v.Position.X), 1e-6f);
        var dialVerts = untextured.Skip(4).ToList();
        // The dial is centred on (0, -500), so no vertex may lie right of x = 0, and its
        // bottom-left corner (-50, -550) must be among them.
        Assert.All(dialVerts, v => Assert.True(v.Position.X <= 1e-6f && v.Position.Y <= -450 * Unit + 1e-6f));
        Assert.Contains(dialVerts, v => Vector2.Distance(v.Position, new Vector2(-50, -550) * Unit) < 1e-5f);
    }

    [Fact]
    public void Raw_images_show_render_textures()
    {
        var f = new UIFixture();
        var raw = f.Element("picture", new Vector2(100, 100)).GameObject.AddComponent<RawImage>();
        var target = new RenderTexture(64, 64);
        raw.RenderTexture = target;

        // Single also checks that the image gives exactly one command.
        var command = Commands(f.Build()).Single();
        Assert.Equal(TextureRef.Of(target), command.Texture);
    }

    [Fact]
    public void Canvases_of_a_texture_camera_draw_into_its_pass()
    {
        var f = new UIFixture();
        var capture = f.Engine.CreateObject("Capture").AddComponent<Camera>();
        capture.TargetTexture = new RenderTexture(512, 512);
        var go = f.Engine.CreateObject("CaptureCanvas");
        go.AddComponent<CanvasScaler>();
        // The choice of camera decides the pass: this canvas goes to the one that renders into the
        // texture, not to the window's.
        go.AddComponent<Canvas>().WorldCamera = capture;
        f.ImageElement("shot", new Vector2(100, 100), parent: go.Transform);

        var frame = f.Engine.Rendering.BuildFrame();
        // Starting at -1 makes a missing pass fail the comparison instead of passing for an empty
        // one.
        int window = -1, texture = -1;
        foreach (var p in frame.Passes)
            if (p.Target is null) window = p.Commands.CommandCount;
            else texture = p.Commands.CommandCount;

        // The fixture's own canvas has no elements, so the window pass stays empty and the one
        // image shows up only in the texture's pass.
        Assert.Equal((0, 1), (window, texture));
    }
}
