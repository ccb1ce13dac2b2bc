using Glimfold.Engine.Mathematics;
using Microsoft.Xna.Framework.Graphics;
using EngineInstance = Glimfold.Engine.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Glimfold.Desktop.Window;

/// <summary>Draws the engine's frame into the window. Runs in the engine's render phase, on the main thread.</summary>
public sealed class FrameDrawer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly EngineInstance _engine;

    public FrameDrawer(GraphicsDevice device, EngineInstance engine)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    public void Draw()
    {
        var clear = _engine.MainCamera?.BackgroundColor ?? Color.Black;
        _device.SetRenderTarget(null);
        _device.Clear(ToXna(clear));
    }

    /// <summary>Straight engine colour to MonoGame's premultiplied colour.</summary>
    public static XnaColor ToXna(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose() { }
}
