using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.TestHost;

/// <summary>
/// The window test's scene, built in code (<c>--scene hosttest</c> of the test host). Everything sits at fixed
/// places in fixed colours so a screenshot can be checked pixel by pixel; the test reads the same constants. The main camera shows the default view (half
/// height 5 units, centred on the origin).
/// </summary>
public static class HostTestScene
{
    public const string Name = "hosttest";

    /// <summary>Layer only the render-texture camera draws.</summary>
    public const int OffscreenLayer = 8;

    public static readonly Color Background = Color.FromBytes(0xBD, 0xE0, 0xFE); // sky blue
    public static readonly Color Mint = Color.FromBytes(0x06, 0xD6, 0xA0);       // textured block
    public static readonly Color Coral = Color.FromBytes(0xFF, 0x7F, 0x50);      // line renderer
    public static readonly Color Danger = Color.FromBytes(0xEF, 0x47, 0x6F);     // clipped bar
    public static readonly Color Yellow = Color.FromBytes(0xFF, 0xD1, 0x66);     // render texture's clear colour
    public static readonly Color Info = Color.FromBytes(0x11, 0x8A, 0xB2);       // drawn into the render texture
    public static readonly Color Ink = Color.FromBytes(0x2B, 0x2D, 0x42);        // text
    public static readonly Color Marker = Color.FromBytes(0x7B, 0x2C, 0xBF);     // follows the held pointer

    /// <summary>World rectangle of the mint block (a 32x32 engine texture with a 2-pixel ink frame).</summary>
    public static readonly Rect Block = new(-2.25f, 2.25f, 1.5f, 1.5f);

    /// <summary>The quad that shows the render texture: its top half yellow, its bottom half blue.</summary>
    public static readonly Rect Picture = new(0.75f, 2.25f, 1.5f, 1.5f);

    /// <summary>Where the render texture's pixels come back: read back after a frame, uploaded as an engine texture.</summary>
    public static readonly Rect ReadBack = new(-0.5f, 2.25f, 1f, 1.5f);

    /// <summary>The coral line: from (-2, 0) to (2, 0), 0.3 units wide.</summary>
    public const float LineWidth = 0.3f;

    /// <summary>The danger bar spans x -2.5..2.5 at y -4..-3 but is clipped to x -1..1.</summary>
    public static readonly Rect Bar = new(-2.5f, -4f, 5f, 1f);
    public static readonly Rect BarClip = new(-1f, -4.5f, 2f, 2f);

    /// <summary>Baseline start and size (world units) of the text run.</summary>
    public static readonly Vector2 TextOrigin = new(-2.2f, -2f);
    public const float TextSize = 0.8f;
    public const string Text = "Glimfold";

    /// <summary>A second run in the title font (an OpenType file), baseline start and size in world units.</summary>
    public static readonly Vector2 TitleOrigin = new(-2.2f, -4.6f);
    public const float TitleSize = 0.45f;
    public const string TitleText = "Level 7";

    /// <summary>The debug label: window pixels from the top-left (the engine's rect is y up; see <see cref="LabelRect"/>).</summary>
    public const int LabelLeft = 8, LabelTop = 8, LabelWidth = 120, LabelHeight = 40;
    public const string LabelText = "fps 60";

    /// <summary>The label's rectangle in engine screen pixels (y up) for a window <paramref name="height"/> tall.</summary>
    public static Rect LabelRect(int height) => new(LabelLeft, height - LabelTop - LabelHeight, LabelWidth, LabelHeight);

    /// <summary>The arm-like strip: along y = <see cref="StripY"/> from x -2 to 2, its texture (left half yellow,
    /// right half blue) repeating every <see cref="StripTile"/> units, so x -1.75 and -0.75 are yellow, -1.25 blue.</summary>
    public const float StripY = -0.8f, StripWidth = 0.3f, StripTile = 1f;

    /// <summary>Centre of a sprite whose file does not exist: drawn as the magenta and black placeholder.</summary>
    public static readonly Vector2 PlaceholderAt = new(1.8f, -1.9f);

    /// <summary>Side of the marker square drawn at the held pointer (world units).</summary>
    public const float MarkerSize = 0.4f;

    public static bool Matches(string? scene) => string.Equals(scene, Name, StringComparison.OrdinalIgnoreCase);

    public static void Build(EngineInstance engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Time.TargetFrameRate = 60; // as the game asks at start-up: the window paces at 60 in real time
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.CullingMask = ~(1 << OffscreenLayer);

        // A second camera far away draws one blue bar into a render texture over a yellow clear.
        var rtCamera = engine.CreateObject("Picture Camera");
        rtCamera.Transform.LocalPosition = new Vector2(100, 100);
        var pictureCamera = rtCamera.AddComponent<Camera>();
        pictureCamera.OrthographicSize = 1f;
        pictureCamera.BackgroundColor = Yellow;
        pictureCamera.CullingMask = 1 << OffscreenLayer;
        pictureCamera.TargetTexture = new RenderTexture(128, 128);
        pictureCamera.Depth = -1;

        var bar = engine.CreateObject("Picture Bar");
        bar.Layer = OffscreenLayer;
        var barLine = bar.AddComponent<LineRenderer>();
        barLine.SetPositions([new Vector2(99, 99.5f), new Vector2(101, 99.5f)]);
        barLine.Width = 1f; // covers y 99..100: the bottom half of the picture camera's view
        barLine.StartColor = barLine.EndColor = Info;

        var line = engine.CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(-2, 0), new Vector2(2, 0)]);
        line.Width = LineWidth;
        line.StartColor = line.EndColor = Coral;

        var strip = engine.CreateObject("Strip").AddComponent<StripRenderer>();
        strip.AddPoint(new Vector2(-2, StripY), StripWidth);
        strip.AddPoint(new Vector2(0, StripY), StripWidth);
        strip.AddPoint(new Vector2(2, StripY), StripWidth);
        strip.TileLength = StripTile;
        strip.Texture = HalvesTexture();

        // Loading a sprite that is not there logs one line and gives the placeholder: the atlas path, end to end.
        var placeholder = engine.CreateObject("Placeholder");
        placeholder.Transform.LocalPosition = PlaceholderAt;
        placeholder.AddComponent<SpriteRenderer>().Sprite = engine.Rendering.Sprites.Load("_hosttest/not-there");

        var drawing = engine.CreateObject("Drawing").AddComponent<TestDrawing>();
        drawing.PictureTexture = pictureCamera.TargetTexture;
    }

    /// <summary>
    /// Draws the parts no renderer covers yet: an engine texture, a clip, a text run, the render texture on a quad,
    /// the render texture's read-back pixels as a texture, and the pointer marker (last, so it stays visible).
    /// </summary>
    private sealed class TestDrawing : Component, IDrawSource
    {
        private Texture? _block;
        private FontAsset? _font;
        private FontAsset? _title;
        private Vector2? _marker;
        private Texture? _readBack;
        private bool _requested;

        public RenderTexture? PictureTexture { get; set; }

        public Camera? DrawCamera => null;
        public int DrawOrder => 0;
        public bool IsDrawable => Enabled && GameObject.ActiveInHierarchy;

        protected override void Awake()
        {
            _block = FramedSquare("hosttest block", 32, Mint, Ink, 2);
            _font = Engine.Rendering.Fonts.Default;
            _title = Engine.Rendering.Fonts.Load(FontRegistry.TitleFont);
        }

        protected override void OnEnable() => Engine.Rendering.AddDrawSource(this);
        protected override void OnDisable() => Engine.Rendering.RemoveDrawSource(this);

        protected override void Update()
        {
            var input = Engine.Input;
            if (input.IsHeld && Engine.MainCamera is { } cam) _marker = cam.ScreenToWorldPoint(input.Position);
            Engine.Rendering.DrawDebugLabel(LabelRect(Engine.Screen.Height), LabelText, Ink, 28f);
            if (!_requested && PictureTexture is not null && Engine.Time.FrameCount >= 3)
            {
                _requested = true;
                Engine.Rendering.RequestPixels(PictureTexture, (rgba, w, h) =>
                {
                    if (w == 0 || h == 0) return;
                    _readBack = new Texture("hosttest read-back", w, h);
                    _readBack.SetPixels(w, h, rgba); // opaque pixels: straight and premultiplied agree
                });
            }
        }

        public void Draw(DrawContext context)
        {
            var list = context.List;
            list.AddQuad(TextureRef.Of(_block!), Matrix3x2.Identity, Block, 0, 0, 1, 1, PremultipliedColor.White);
            if (PictureTexture is not null)
                list.AddQuad(TextureRef.Of(PictureTexture), Matrix3x2.Identity, Picture, 0, 0, 1, 1, PremultipliedColor.White);

            if (_readBack is not null)
                list.AddQuad(TextureRef.Of(_readBack), Matrix3x2.Identity, ReadBack, 0, 0, 1, 1, PremultipliedColor.White);

            list.PushClip(BarClip);
            list.AddQuad(TextureRef.White, Matrix3x2.Identity, Bar, 0, 0, 1, 1, PremultipliedColor.FromStraight(Danger));
            list.PopClip();

            if (_font is not null) list.AddText(_font, Text, TextOrigin, TextSize, PremultipliedColor.FromStraight(Ink));
            if (_title is not null) list.AddText(_title, TitleText, TitleOrigin, TitleSize, PremultipliedColor.FromStraight(Ink));

            if (_marker is { } m)
            {
                var r = new Rect(m.X - MarkerSize / 2, m.Y - MarkerSize / 2, MarkerSize, MarkerSize);
                list.AddQuad(TextureRef.White, Matrix3x2.Identity, r, 0, 0, 1, 1, PremultipliedColor.FromStraight(Marker));
            }
        }
    }

    /// <summary>16x4 pixels: the left half yellow, the right half blue (u runs along a strip).</summary>
    private static Texture HalvesTexture()
    {
        var texture = new Texture("hosttest halves", 16, 4);
        var yellow = PremultipliedColor.FromStraight(Yellow);
        var blue = PremultipliedColor.FromStraight(Info);
        var p = texture.Pixels;
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 16; x++)
        {
            var c = x < 8 ? yellow : blue;
            var i = (y * 16 + x) * 4;
            (p[i], p[i + 1], p[i + 2], p[i + 3]) = (c.R, c.G, c.B, c.A);
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>A square texture of <paramref name="fill"/> with a <paramref name="frame"/>-pixel border (premultiplied, opaque).</summary>
    private static Texture FramedSquare(string name, int size, Color fill, Color border, int frame)
    {
        var texture = new Texture(name, size, size);
        var inner = PremultipliedColor.FromStraight(fill);
        var edge = PremultipliedColor.FromStraight(border);
        var p = texture.Pixels;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var c = x < frame || y < frame || x >= size - frame || y >= size - frame ? edge : inner;
            var i = (y * size + x) * 4;
            (p[i], p[i + 1], p[i + 2], p[i + 3]) = (c.R, c.G, c.B, c.A);
        }
        texture.MarkChanged();
        return texture;
    }
}
