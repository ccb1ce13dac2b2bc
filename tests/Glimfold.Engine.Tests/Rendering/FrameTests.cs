using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.Tests.Rendering;

public sealed class FrameTests : IDisposable
{
    private readonly RenderFixture _f = new();
    private readonly Sprite _white;

    public FrameTests()
    {
        _f.WriteSprite("white", RenderFixture.Rect(100, 100, "#FFFFFF"));
        _white = _f.Rendering.Sprites.Load("white");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Each test sprite is told apart by its red channel: the first vertex colour of each quad, in order.</summary>
    private static List<byte> QuadReds(RenderPass pass)
    {
        var list = new List<byte>();
        var v = pass.Commands.Vertices;
        for (var i = 0; i < v.Length; i += 4) list.Add(v[i].Color.R);
        return list;
    }

    private static Color Tag(int n) => new(n / 255f, 0, 0, 1);

    [Fact]
    public void World_renderers_draw_by_sorting_layer_then_order_then_hierarchy()
    {
        var parent = _f.AddSprite("parent", _white, Tag(10), Vector2.Zero);
        _f.AddSprite("child", _white, Tag(11), Vector2.Zero, parent.Transform);
        var later = _f.AddSprite("later", _white, Tag(12), Vector2.Zero);
        var front = _f.AddSprite("front", _white, Tag(20), Vector2.Zero);
        front.SortingLayerName = "Foreground";
        var back = _f.AddSprite("back", _white, Tag(1), Vector2.Zero);
        back.SortingLayer = SortingLayers.Background;
        var high = _f.AddSprite("high", _white, Tag(15), Vector2.Zero);
        high.SortingOrder = 5;
        later.Transform.SetAsFirstSibling(); // hierarchy order decides between equal keys

        var pass = Assert.Single(_f.Rendering.BuildFrame().Passes.ToArray());

        Assert.Equal(new byte[] { 1, 12, 10, 11, 15, 20 }, QuadReds(pass));
        Assert.Single(pass.Commands.Commands.ToArray()); // one texture: all quads merged into one command
    }

    [Fact]
    public void Hidden_renderers_are_skipped()
    {
        _f.AddSprite("shown", _white, Tag(1), Vector2.Zero);
        _f.AddSprite("disabled", _white, Tag(2), Vector2.Zero).Enabled = false;
        _f.AddSprite("inactive", _white, Tag(3), Vector2.Zero).GameObject.SetActive(false);
        _f.AddSprite("transparent", _white, Tag(4) with { A = -0.5f }, Vector2.Zero);
        _f.AddSprite("far away", _white, Tag(5), new Vector2(100, 0));
        _f.AddSprite("other layer", _white, Tag(6), Vector2.Zero).GameObject.Layer = 5;
        _f.MainCamera.CullingMask = ~(1 << 5);

        var pass = _f.Rendering.BuildFrame().Passes[0];

        Assert.Equal(new byte[] { 1 }, QuadReds(pass));
    }

    [Fact]
    public void A_camera_with_a_target_texture_gets_its_own_pass_in_depth_order()
    {
        var target = new RenderTexture(64, 32);
        var capture = _f.Engine.CreateObject("capture").AddComponent<Camera>();
        capture.TargetTexture = target;
        capture.Depth = -1;
        capture.OrthographicSize = 2;
        capture.BackgroundColor = Color.Blue;
        capture.Transform.Position = new Vector2(3, 0);
        _f.AddSprite("s", _white, Tag(1), new Vector2(5, 0)); // inside the capture view only

        var passes = _f.Rendering.BuildFrame().Passes.ToArray();

        Assert.Equal(2, passes.Length);
        Assert.Same(target, passes[0].Target);
        Assert.Equal((64, 32), (passes[0].PixelWidth, passes[0].PixelHeight));
        Assert.Equal(new Rect(-1, -2, 8, 4), passes[0].View);
        Assert.Equal(Color.Blue, passes[0].ClearColor);
        Assert.Null(passes[1].Target);
        Assert.Equal((540, 960), (passes[1].PixelWidth, passes[1].PixelHeight));
        Assert.Equal(1, passes[0].Commands.CommandCount);
        Assert.Equal(0, passes[1].Commands.CommandCount);
    }

    [Fact]
    public void A_disabled_camera_renders_once_when_asked()
    {
        var capture = _f.Engine.CreateObject("capture").AddComponent<Camera>();
        capture.TargetTexture = new RenderTexture(10, 10);
        capture.Enabled = false;

        capture.Render();
        var first = _f.Rendering.BuildFrame().Passes.Length;
        var second = _f.Rendering.BuildFrame().Passes.Length;

        Assert.Equal((2, 1), (first, second));
    }

    private sealed class Source(Camera? camera, int order, byte tag, List<byte> calls) : IDrawSource
    {
        public Camera? DrawCamera => camera;
        public int DrawOrder => order;
        public bool IsDrawable { get; set; } = true;

        public void Draw(DrawContext context)
        {
            calls.Add(tag);
            context.List.AddQuad(TextureRef.White, Matrix3x2.Identity, new Rect(0, 0, 1, 1), 0, 0, 1, 1,
                PremultipliedColor.FromStraight(Tag(tag)));
        }
    }

    [Fact]
    public void Draw_sources_follow_the_world_renderers_of_their_camera_by_draw_order()
    {
        var calls = new List<byte>();
        var capture = _f.Engine.CreateObject("capture").AddComponent<Camera>();
        capture.TargetTexture = new RenderTexture(10, 10);
        capture.Depth = 1;
        _f.Rendering.AddDrawSource(new Source(null, 2, 30, calls));
        _f.Rendering.AddDrawSource(new Source(null, 1, 31, calls));
        _f.Rendering.AddDrawSource(new Source(null, 1, 32, calls));
        _f.Rendering.AddDrawSource(new Source(capture, 0, 40, calls));
        _f.Rendering.AddDrawSource(new Source(null, 0, 50, calls) { IsDrawable = false });
        var sprite = _f.AddSprite("world", _white, Tag(1), Vector2.Zero);
        sprite.SortingLayer = SortingLayers.Overlay;

        var passes = _f.Rendering.BuildFrame().Passes.ToArray();

        Assert.Equal(new byte[] { 1, 31, 32, 30 }, QuadReds(passes[0]));
        Assert.Equal(new byte[] { 1, 40 }, QuadReds(passes[1]));
        Assert.Equal(new byte[] { 31, 32, 30, 40 }, calls);
    }

    [Fact]
    public void A_scene_swapped_within_one_frame_draws_its_sources_with_the_new_main_camera()
    {
        var calls = new List<byte>();
        _f.Rendering.AddDrawSource(new Source(null, 0, 60, calls));
        _f.Engine.Frame(1f / 60f);

        // The old scene's camera goes at the end of the frame; the new one is enabled now.
        global::Glimfold.Engine.Scene.Component.Destroy(_f.MainCamera.GameObject);
        var next = _f.Engine.CreateObject("New Camera");
        next.Tag = Camera.MainCameraTag;
        var camera = next.AddComponent<Camera>();

        Assert.Same(camera, _f.Engine.MainCamera);
        var passes = _f.Rendering.BuildFrame().Passes.ToArray();
        Assert.Single(passes);
        Assert.Same(camera, passes[0].Camera);
        Assert.Equal(new byte[] { 60 }, calls);
    }

    [Fact]
    public void Debug_labels_and_readbacks_last_one_frame()
    {
        _f.Rendering.DrawDebugLabel(new Rect(0, 0, 100, 20), "60 FPS");
        _f.Rendering.RequestPixels(null, (_, _, _) => { });

        var first = _f.Rendering.BuildFrame();
        Assert.Equal("60 FPS", Assert.Single(first.DebugLabels.ToArray()).Text);
        Assert.Null(Assert.Single(first.Readbacks.ToArray()).Target);

        var second = _f.Rendering.BuildFrame();
        Assert.Equal(0, second.DebugLabels.Length + second.Readbacks.Length);
    }

    private sealed class LabelEveryFrame : Glimfold.Engine.Scene.Component
    {
        protected internal override void Update() => Engine.Rendering.DrawDebugLabel(new Rect(0, 0, 10, 10), "60 FPS");
    }

    [Fact]
    public void Frames_nobody_draws_drop_their_labels()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        engine.CreateObject("fps").AddComponent<LabelEveryFrame>();
        for (var i = 0; i < 1000; i++) engine.Frame(1f / 60f);
        Assert.Equal(0, engine.Rendering.PendingLabelCount);
    }

    [Fact]
    public void Sprites_are_placed_by_pivot_scale_rotation_and_flip()
    {
        _f.WriteSprite("bar", RenderFixture.Rect(200, 100, "#FFFFFF"), "{ \"pivot\": [0, 0] }");
        var r = _f.AddSprite("bar", _f.Rendering.Sprites.Load("bar"), Color.White, new Vector2(1, 1));
        r.Transform.LocalRotation = 90;
        r.Transform.LocalScale = new Vector2(2, 2);
        r.FlipX = true;

        var v = _f.Rendering.BuildFrame().Passes[0].Commands.Vertices;

        // Local (0,0)-(2,1), scaled by 2, turned a quarter left, mirrored in x about the pivot.
        AssertNear(new Vector2(1, 1), v[0].Position);
        AssertNear(new Vector2(1, -3), v[1].Position);
        AssertNear(new Vector2(-1, -3), v[2].Position);
        Assert.True(v[0].Uv.X < v[1].Uv.X);
    }

    [Fact]
    public void Sliced_sprites_keep_their_border_and_outlines_draw_underneath()
    {
        _f.WriteSprite("panel", RenderFixture.Rect(100, 100, "#FFFFFF"), "{ \"border\": [25, 25, 25, 25] }");
        var r = _f.AddSprite("panel", _f.Rendering.Sprites.Load("panel"), Color.White, Vector2.Zero);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(3, 2);

        var v = _f.Rendering.BuildFrame().Passes[0].Commands.Vertices;
        Assert.Equal(36, v.Length);
        AssertNear(new Vector2(-1.5f, -1f), v[0].Position);
        AssertNear(new Vector2(-1.25f, -0.75f), v[2].Position); // the corner cell is 25 SVG pixels = 0.25 units

        r.DrawMode = SpriteDrawMode.Simple;
        r.Material = new Material { OutlineWidth = 0.06f, OutlineColor = Color.Black };
        var pass = _f.Rendering.BuildFrame().Passes[0];
        Assert.Equal(9 * 4, pass.Commands.VertexCount);
        Assert.Equal(new PremultipliedColor(0, 0, 0, 255), pass.Commands.Vertices[0].Color);
        Assert.Equal(PremultipliedColor.White, pass.Commands.Vertices[32].Color);
    }

    [Fact]
    public void A_steady_scene_builds_frames_without_allocating()
    {
        var line = _f.Engine.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector2.Zero, Vector2.One, new Vector2(2, 0)]);
        for (var i = 0; i < 300; i++) _f.AddSprite($"s{i}", _white, Color.White, new Vector2(i % 5, i % 7)).SortingOrder = i % 3;
        _f.Rendering.DrawDebugLabel(new Rect(0, 0, 10, 10), "x");
        // Enough warm-up for the runtime's tiered compilation to settle, which can allocate on this thread.
        for (var i = 0; i < 200; i++) _f.Rendering.BuildFrame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) _f.Rendering.BuildFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
