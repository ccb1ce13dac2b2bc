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
/// <see cref="Color"/> (straight alpha; values outside 0..1 are clamped when drawn), optionally flipped or 9-sliced,
/// optionally outlined by its <see cref="Renderer.Material"/>.
/// </summary>
public class SpriteRenderer : Renderer
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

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

    /// <summary>The local rectangle drawn (world units before the transform), placed by the sprite's pivot.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite is null) return default;
            var size = DrawMode == SpriteDrawMode.Sliced ? Size : Sprite.Size;
            var pivot = Sprite.Pivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override Rect? WorldBounds
    {
        get
        {
            if (Sprite is null) return null;
            var m = Transform.LocalToWorld;
            var r = LocalBounds;
            var grow = Material?.OutlineWidth ?? 0f;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
            var c = Vector2.Transform(r.Max, m);
            var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) - new Vector2(grow);
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) + new Vector2(grow);
            return Rect.FromMinMax(min, max);
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        var sprite = Sprite;
        if (sprite is null) return;
        var color = PremultipliedColor.FromStraight(Color);
        if (color.A == 0) return;
        var m = Transform.LocalToWorld;
        var local = LocalBounds;

        if (Material is { OutlineWidth: > 0 } material)
        {
            var outline = PremultipliedColor.FromStraight(material.OutlineColor with { A = material.OutlineColor.A * MathUtil.Clamp01(Color.A) });
            var silhouette = sprite.GetSilhouetteRegion();
            foreach (var dir in OutlineDirections)
            {
                var shifted = m;
                shifted.Translation += dir * material.OutlineWidth;
                AddPicture(context.List, sprite, silhouette, shifted, local, outline);
            }
        }
        AddPicture(context.List, sprite, sprite.GetRegion(), m, local, color);
    }

    private void AddPicture(DrawList list, Sprite sprite, SpriteRegion region, Matrix3x2 m, Rect local, PremultipliedColor color)
    {
        if (FlipX || FlipY)
        {
            // Mirror the picture about the pivot's axes by mirroring the local space.
            m = Matrix3x2.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1) * m;
        }
        if (DrawMode == SpriteDrawMode.Sliced && !sprite.Border.IsEmpty)
            NineSlice.Add(list, sprite, region, m, local, 1f / Sprite.PixelsPerUnit, color);
        else
            list.AddQuad(region.Texture, m, local, region.U0, region.V0, region.U1, region.V1, color);
    }
}
