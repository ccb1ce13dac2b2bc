using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>How a sprite renderer fills its area.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its native size (times the transform's scale).</summary>
    Simple,
    /// <summary>9-slice to <see cref="SpriteRenderer.Size"/>: the border keeps its size, the middle stretches.</summary>
    Sliced,
}

/// <summary>
/// Draws a sprite at its object's transform: native size in world units, placed by the sprite's pivot, tinted by
/// <see cref="Color"/> (straight alpha; values outside 0..1 are clamped when drawn), optionally flipped or 9-sliced.
/// </summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint and alpha (straight), multiplied into the picture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The tint's alpha; fades set it. May leave 0..1; drawing clamps.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>The drawn size in world units for <see cref="SpriteDrawMode.Sliced"/> (before the transform's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    protected internal override void Draw(DrawContext context) { }
}
