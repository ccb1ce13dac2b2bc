using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Glimfold.Engine.Scene;
using EngineColor = Glimfold.Engine.Mathematics.Color;
using EngineInstance = Glimfold.Engine.Engine;
using NVector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Glimfold.Desktop.Window;

/// <summary>
/// Turns the engine's <see cref="RenderFrame"/> into pixels. Runs as the engine's render phase (main thread):
/// builds the frame, then for each pass sets its target (the back buffer or the render texture's target), clears,
/// projects the pass's world view onto the whole target, and draws its commands in order through one
/// <see cref="TriangleBatcher"/> (text through the same batcher, clips as scissor rectangles). Debug labels go on
/// top of the window, then pixel read-backs are answered. Cost on llvmpipe is dominated by filled pixels and by
/// texture switches, so the batcher merges everything it can.
/// </summary>
public sealed class FrameDrawer : IDisposable
{
    // Culling off: strips and mirrored sprites swap winding. The scissor variant is used inside clips.
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly EngineInstance _engine;
    private readonly TriangleBatcher _batcher;
    private readonly GpuTextureCache _textures;
    private readonly TextDrawer _text;
    private readonly Stack<Rectangle> _clips = new();

    public FrameDrawer(GraphicsDevice device, EngineInstance engine)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _batcher = new TriangleBatcher(device);
        _textures = new GpuTextureCache(device);
        _text = new TextDrawer(device, _batcher, () => engine.Rendering.Fonts.Default);
    }

    /// <summary>Passes drawn in the last frame.</summary>
    public int Passes { get; private set; }

    /// <summary>Draw calls of the last frame (one per texture run).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the last frame.</summary>
    public int Triangles { get; private set; }

    public GpuTextureCache Textures => _textures;

    /// <summary>The whole render phase for one frame.</summary>
    public void Draw()
    {
        var rendering = _engine.Rendering;
        UpdatePixelsPerUnit(rendering);
        var frame = rendering.BuildFrame();
        _textures.BeginFrame();
        _batcher.ResetStatistics();

        var passes = frame.Passes;
        if (!FirstWindowPassClears(passes))
        {
            // Nothing else paints the whole window first: fill it (and any letterbox) with the main camera's colour.
            _device.SetRenderTarget(null);
            _device.Clear(ToXna(_engine.MainCamera.IfAlive()?.BackgroundColor ?? EngineColor.Black));
        }
        foreach (var pass in passes) DrawPass(pass);
        DrawLabels(frame.DebugLabels);
        AnswerReadbacks(frame.Readbacks);

        Passes = passes.Length;
        DrawCalls = _batcher.DrawCalls;
        Triangles = _batcher.Triangles;
    }

    /// <summary>Sprites are rasterised for the window's scale: pixels per world unit of the main camera.</summary>
    private void UpdatePixelsPerUnit(RenderingSystem rendering)
    {
        var half = _engine.MainCamera.IfAlive()?.OrthographicSize ?? 5f;
        if (half <= 0) return;
        var ppu = _engine.Screen.Height / (2f * half);
        if (MathF.Abs(rendering.PixelsPerUnit - ppu) > 0.01f) rendering.PixelsPerUnit = ppu;
    }

    private static bool FirstWindowPassClears(ReadOnlySpan<RenderPass> passes)
    {
        foreach (var p in passes)
            if (p.Target is null) return p.Clear;
        return false;
    }

    private void DrawPass(RenderPass pass)
    {
        var targetWidth = pass.PixelWidth;
        var targetHeight = pass.PixelHeight;
        if (pass.Target is null)
        {
            _device.SetRenderTarget(null);
            var pp = _device.PresentationParameters;
            (targetWidth, targetHeight) = (pp.BackBufferWidth, pp.BackBufferHeight);
        }
        else
        {
            var rt = _textures.GetTarget(pass.Target);
            _device.SetRenderTarget(rt);
            (targetWidth, targetHeight) = (rt.Width, rt.Height);
        }
        if (pass.Clear) _device.Clear(ToXna(pass.ClearColor));

        var view = pass.View;
        if (view.Width <= 0 || view.Height <= 0) return;
        _device.RasterizerState = _plain;
        // A clip or label of an earlier pass must not cut this one.
        _device.ScissorRectangle = new Rectangle(0, 0, targetWidth, targetHeight);
        _batcher.Begin(Matrix.CreateOrthographicOffCenter(view.XMin, view.XMax, view.YMin, view.YMax, -1f, 1f));
        _clips.Clear();

        var list = pass.Commands;
        var vertices = list.Vertices;
        var indices = list.Indices;
        var ppu = targetHeight / view.Height;
        var worldToPixels = WorldToPixels(view, ppu);
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Triangles:
                    if (c.IndexCount == 0) break;
                    _batcher.Add(_textures.Resolve(c.Texture),
                        c.Sampler == SamplerMode.Wrap ? SamplerState.LinearWrap : SamplerState.LinearClamp,
                        vertices.Slice(c.VertexStart, c.VertexCount), indices.Slice(c.IndexStart, c.IndexCount));
                    break;
                case DrawCommandKind.Text:
                    if (c.Text is null) break;
                    _text.Draw(c.Font, c.Text, c.TextStart, c.TextLength, c.Origin, c.FontSize, c.Rotation, c.Color, ppu);
                    break;
                case DrawCommandKind.ClipBegin:
                    _batcher.Flush();
                    var rect = ScissorMath.ToPixels(c.Clip, worldToPixels, targetWidth, targetHeight);
                    _clips.Push(rect);
                    _device.ScissorRectangle = rect;
                    _device.RasterizerState = _clipped;
                    break;
                case DrawCommandKind.ClipEnd:
                    _batcher.Flush();
                    if (_clips.Count > 0) _clips.Pop();
                    if (_clips.Count > 0) _device.ScissorRectangle = _clips.Peek();
                    else _device.RasterizerState = _plain;
                    break;
            }
        }
        _batcher.Flush();
        _device.RasterizerState = _plain;
    }

    private static System.Numerics.Matrix3x2 WorldToPixels(Engine.Mathematics.Rect view, float ppu) =>
        new(ppu, 0, 0, -ppu, -view.XMin * ppu, view.YMax * ppu);

    /// <summary>Labels in window pixels (y up), text from the rectangle's top-left, clipped to the rectangle.</summary>
    private void DrawLabels(ReadOnlySpan<DebugLabel> labels)
    {
        if (labels.IsEmpty) return;
        _device.SetRenderTarget(null);
        var pp = _device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        _batcher.Begin(Matrix.CreateOrthographicOffCenter(0, w, 0, h, -1f, 1f));
        _device.RasterizerState = _clipped;
        var toPixels = new System.Numerics.Matrix3x2(1, 0, 0, -1, 0, h);
        foreach (var label in labels)
        {
            if (string.IsNullOrEmpty(label.Text)) continue;
            _device.ScissorRectangle = ScissorMath.ToPixels(label.ScreenRect, toPixels, w, h);
            var top = new NVector2(label.ScreenRect.XMin, label.ScreenRect.YMax);
            _text.DrawFromTop(label.Text, top, label.FontPixelSize, PremultipliedColor.FromStraight(label.Color));
            _batcher.Flush();
        }
        // The scissor test can stay on in GL until the next draw applies the plain state: leave the whole window
        // open, or the next frame's passes are cut to the last label.
        _device.ScissorRectangle = new Rectangle(0, 0, w, h);
        _device.RasterizerState = _plain;
    }

    private void AnswerReadbacks(ReadOnlySpan<ReadbackRequest> requests)
    {
        foreach (var request in requests)
        {
            byte[] pixels;
            int width, height;
            try
            {
                if (request.Target is null)
                {
                    (pixels, width, height) = BackBufferCapture.Read(_device);
                }
                else
                {
                    var rt = _textures.GetTarget(request.Target);
                    (width, height) = (rt.Width, rt.Height);
                    pixels = new byte[width * height * 4];
                    rt.GetData(pixels);
                    Unpremultiply(pixels);
                }
            }
            catch (Exception e)
            {
                Log.Error($"Readback failed: {e.Message}");
                (pixels, width, height) = ([], 0, 0);
            }
            try { request.Callback(pixels, width, height); }
            catch (Exception e) { Log.Error($"Readback callback threw: {e}"); }
        }
    }

    /// <summary>Render targets hold premultiplied colour; read-backs hand out straight colour.</summary>
    public static void Unpremultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a is 0 or 255) continue;
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + a / 2) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + a / 2) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + a / 2) / a);
        }
    }

    /// <summary>Straight engine colour to MonoGame's premultiplied colour.</summary>
    public static XnaColor ToXna(EngineColor c)
    {
        var p = PremultipliedColor.FromStraight(c);
        return new XnaColor(p.R, p.G, p.B, p.A);
    }

    public void Dispose()
    {
        _text.Dispose();
        _textures.Dispose();
        _plain.Dispose();
        _clipped.Dispose();
        _batcher.Dispose();
    }
}
