using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps <see cref="CanvasScaler.ReferenceResolution"/> along the matched axis.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Decides how many canvas units a root canvas is wide and high for a given surface size in pixels. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the pixels-per-unit factor blends the width ratio and the height
/// ratio to the reference resolution in log space: <see cref="MatchWidthOrHeight"/> 0 keeps the reference width,
/// 1 keeps the reference height, 0.5 splits the difference evenly between the two (in ratio, not in pixels).
/// Sits on the canvas object; the canvas reads it whenever it lays out, so changes apply at the next read.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Canvas units of the design (portrait phone).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 = match width, 1 = match height; values outside are clamped when used.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Pixels per canvas unit for a surface of <paramref name="pixelSize"/>.</summary>
    public float ComputeScaleFactor(Vector2 pixelSize)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor > 0 && float.IsFinite(ScaleFactor) ? ScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (!(reference.X > 0) || !(reference.Y > 0) || !(pixelSize.X > 0) || !(pixelSize.Y > 0)) return 1f;
        var match = float.IsFinite(MatchWidthOrHeight) ? Math.Clamp(MatchWidthOrHeight, 0f, 1f) : 0f;
        var logWidth = MathF.Log2(pixelSize.X / reference.X);
        var logHeight = MathF.Log2(pixelSize.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
