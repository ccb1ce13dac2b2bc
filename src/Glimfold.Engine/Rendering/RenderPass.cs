using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// What one camera draws this frame: its target (the window, or a render texture), the world rectangle it shows,
/// the target's pixel size, how to clear, and the ordered commands. Owned and reused by the
/// <see cref="RenderFrame"/>; read-only for the host.
/// </summary>
public sealed class RenderPass
{
    /// <summary>The camera that made the pass (engine-side; the host needs only the fields below).</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>Null for the window's back buffer.</summary>
    public RenderTexture? Target { get; internal set; }

    /// <summary>The visible world rectangle (y up); map it onto the whole target.</summary>
    public Rect View { get; internal set; }

    public int PixelWidth { get; internal set; }
    public int PixelHeight { get; internal set; }

    /// <summary>When true, clear the target with <see cref="ClearColor"/> (straight alpha) before drawing.</summary>
    public bool Clear { get; internal set; }
    public Color ClearColor { get; internal set; }

    /// <summary>Pixels per world unit of this pass (PixelHeight / View.Height).</summary>
    public float PixelsPerUnit => View.Height > 0 ? PixelHeight / View.Height : 1f;

    /// <summary>World to target pixels with y down from the top-left (what scissor rectangles and SDL use).</summary>
    public Matrix3x2 WorldToPixels
    {
        get
        {
            var s = PixelsPerUnit;
            return new Matrix3x2(s, 0, 0, -s, -View.XMin * s, View.YMax * s);
        }
    }

    public DrawList Commands { get; } = new();

    public override string ToString() =>
        $"Pass {(Target is null ? "window" : $"render texture {Target.Id}")} {PixelWidth}x{PixelHeight} view {View} {Commands.CommandCount} commands";
}
