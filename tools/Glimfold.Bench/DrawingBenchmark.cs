using System.Diagnostics;
using System.Numerics;
using Glimfold.Desktop.Window;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Bench;

/// <summary>What <see cref="DrawingBenchmark.Measure"/> found, per drawn frame over the measured frames.</summary>
public sealed record DrawingFigures(
    int Width, int Height, int Frames, double FramesPerSecond, double RenderPhaseMilliseconds,
    int DrawCalls, int Triangles, double AllocatedBytesPerFrame);

/// <summary>
/// The window's drawing speed on the bench load (200 rotating sprites and ten text runs rebuilt every frame),
/// unpaced, in this process. Opens a real window (or SDL's offscreen surface when there is no display), so call it
/// at most once per process, on the thread that should own MonoGame.
/// </summary>
public static class DrawingBenchmark
{
    public static DrawingFigures Measure(int width = 1080, int height = 1920, int warmupFrames = 60, int measuredFrames = 600)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(warmupFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(measuredFrames, 1);
        var data = TemporaryFolders.Create("drawing-bench");
        var options = new HostOptions
        {
            Frames = warmupFrames + measuredFrames,
            FrameTime = 1f / 60f, // a fixed frame time runs unpaced: the figure is what the machine can do
            WindowWidth = width,
            WindowHeight = height,
            DataDirectory = data,
            CacheDirectory = data,
        };
        var engine = new EngineInstance(options.ToEngineOptions());

        GlimfoldGame? game = null;
        var wall = new Stopwatch();
        long allocatedAtStart = 0;
        double drawingAtStart = 0;
        var seen = 0;
        int drawCalls = 0, triangles = 0;
        void OnFrame(EngineInstance e, float dt)
        {
            // The drawer's counters still hold the previous frame's (it is disposed when the window closes).
            if (game!.Drawer is { } d) (drawCalls, triangles) = (d.DrawCalls, d.Triangles);
            if (seen++ != warmupFrames) return;
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            drawingAtStart = game!.DrawingSeconds;
            wall.Start();
        }

        using (game = new GlimfoldGame(options, engine, OnFrame))
        {
            BuildScene(engine);
            game.Run();
            wall.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            TemporaryFolders.Remove(data);
            return new DrawingFigures(width, height, measuredFrames,
                measuredFrames / Math.Max(1e-9, wall.Elapsed.TotalSeconds),
                (game.DrawingSeconds - drawingAtStart) * 1000 / measuredFrames,
                drawCalls, triangles,
                allocated / (double)measuredFrames);
        }
    }

    private static readonly Color Background = Color.FromBytes(0xBD, 0xE0, 0xFE);
    private static readonly Color Ink = Color.FromBytes(0x2B, 0x2D, 0x42);

    private static void BuildScene(EngineInstance engine)
    {
        engine.Time.TargetFrameRate = 60; // as the game asks at start-up; the fixed frame time runs unpaced anyway
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().BackgroundColor = Background;
        engine.CreateObject("Bench").AddComponent<BenchDrawing>();
    }

    /// <summary>
    /// The drawing load the window must carry at 60 frames a second: 200 rotating 0.6-unit sprites from one
    /// atlas-like texture (four framed colours) and ten text runs, all rebuilt every frame.
    /// </summary>
    private sealed class BenchDrawing : Component, IDrawSource
    {
        public const int Sprites = 200;
        public const int TextRuns = 10;
        private Texture? _atlas;
        private FontAsset? _font;
        private readonly string[] _texts = new string[TextRuns];

        public Camera? DrawCamera => null;
        public int DrawOrder => 0;
        public bool IsDrawable => Enabled && GameObject.ActiveInHierarchy;

        protected override void Awake()
        {
            _atlas = Atlas();
            _font = Engine.Rendering.Fonts.Default;
            for (var i = 0; i < TextRuns; i++) _texts[i] = $"Level {i + 1}  Coins 1234";
        }

        protected override void OnEnable() => Engine.Rendering.AddDrawSource(this);
        protected override void OnDisable() => Engine.Rendering.RemoveDrawSource(this);

        public void Draw(DrawContext context)
        {
            var list = context.List;
            var view = context.Pass.View;
            var t = (float)Engine.Time.TimeAsDouble;
            var tex = TextureRef.Of(_atlas!);
            var local = new Rect(-0.3f, -0.3f, 0.6f, 0.6f);
            for (var i = 0; i < Sprites; i++)
            {
                var x = view.XMin + 0.4f + (i % 10) * (view.Width - 0.8f) / 9f;
                var y = view.YMin + 0.6f + (i / 10) * (view.Height - 1.2f) / 19f;
                var m = Matrix3x2.CreateRotation(t + i * 0.1f) * Matrix3x2.CreateTranslation(x, y);
                var cell = i % 4;
                float u0 = (cell % 2) * 0.5f, v0 = (cell / 2) * 0.5f;
                list.AddQuad(tex, m, local, u0, v0, u0 + 0.5f, v0 + 0.5f, new PremultipliedColor(230, 230, 230, 230));
            }
            if (_font is null) return;
            for (var i = 0; i < TextRuns; i++)
                list.AddText(_font, _texts[i], new Vector2(view.XMin + 0.3f, view.YMax - 0.8f - i * 0.9f), 0.5f,
                    PremultipliedColor.FromStraight(Ink));
        }

        private static Texture Atlas()
        {
            const int cell = 128;
            var atlas = new Texture("bench atlas", cell * 2, cell * 2);
            Color[] colours =
            [
                Color.FromBytes(0x06, 0xD6, 0xA0), Color.FromBytes(0xFF, 0x7F, 0x50),
                Color.FromBytes(0xEF, 0x47, 0x6F), Color.FromBytes(0x11, 0x8A, 0xB2),
            ];
            var edge = PremultipliedColor.FromStraight(Ink);
            for (var k = 0; k < 4; k++)
            {
                var inner = PremultipliedColor.FromStraight(colours[k]);
                int ox = (k % 2) * cell, oy = (k / 2) * cell;
                for (var y = 0; y < cell; y++)
                for (var x = 0; x < cell; x++)
                {
                    const int frame = 6;
                    var c = x < frame || y < frame || x >= cell - frame || y >= cell - frame ? edge : inner;
                    var i = ((oy + y) * cell * 2 + ox + x) * 4;
                    (atlas.Pixels[i], atlas.Pixels[i + 1], atlas.Pixels[i + 2], atlas.Pixels[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            }
            atlas.MarkChanged();
            return atlas;
        }
    }
}
