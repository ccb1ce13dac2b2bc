using System.Numerics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// A picture from content/sprites/NAME.svg. Its size is known from the SVG's root attributes alone (no
/// rasterising): <see cref="PixelSize"/> in SVG pixels, <see cref="Size"/> in world units at 100 SVG pixels a unit.
/// <see cref="Pivot"/> and <see cref="Border"/> come from an optional sidecar NAME.svg.json
/// (<c>{ "pivot": [0.5, 0], "border": [left, bottom, right, top] }</c>). Pixels are made on demand at the scale the
/// host asked for, through <see cref="GetRegion"/>. A sprite whose file is missing or broken is a placeholder
/// (magenta and black checks) of 100 x 100 SVG pixels. Made and cached by <see cref="SpriteRegistry"/>; main thread.
/// </summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 100f;

    internal Sprite(SpriteRegistry owner, string name, Vector2 pixelSize, Vector2 pivot, SpriteBorder border, bool isPlaceholder)
    {
        Owner = owner;
        Name = name;
        PixelSize = pixelSize;
        Pivot = pivot;
        Border = border;
        IsPlaceholder = isPlaceholder;
    }

    internal SpriteRegistry Owner { get; }

    // Registry bookkeeping (main thread): where the pixels are and for which scale generation.
    internal string? FilePath { get; init; }
    internal SpriteRegion Region;
    internal int RegionGeneration;
    internal Texture? Standalone;
    internal int StandaloneGeneration;
    internal SpriteRegion Silhouette;
    internal int SilhouetteGeneration;
    internal Texture? SilhouetteTexture;

    /// <summary>The name it was loaded by: the path under content/sprites without ".svg" ("ui/button").</summary>
    public string Name { get; }

    /// <summary>Size in SVG pixels (the root width/height, else the viewBox size).</summary>
    public Vector2 PixelSize { get; }

    /// <summary>Native size in world units.</summary>
    public Vector2 Size => PixelSize / PixelsPerUnit;

    /// <summary>The point the sprite is placed by, normalised 0..1 from the bottom-left (default the centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>9-slice border in SVG pixels; empty for plain sprites.</summary>
    public SpriteBorder Border { get; }

    /// <summary>True when the file was missing or could not be read (drawn as magenta and black checks).</summary>
    public bool IsPlaceholder { get; }

    /// <summary>
    /// The sprite's place in an atlas page (or its own texture), rasterised now if needed at the host's current
    /// scale. Main thread; the first call for a sprite costs its rasterisation (~1-3 ms), later calls a lookup.
    /// </summary>
    public SpriteRegion GetRegion() => Owner.GetRegion(this);

    /// <summary>
    /// A region that covers a whole texture of its own, for tiling with <see cref="SamplerMode.Wrap"/> (line and
    /// strip textures). Rasterised once per scale, separately from the atlas.
    /// </summary>
    public SpriteRegion GetStandaloneRegion() => Owner.GetStandaloneRegion(this);

    /// <summary>
    /// The sprite's shape in plain white (alpha kept), for outlines and flat-colour flashes: tint it with the vertex
    /// colour. Made on first use per scale.
    /// </summary>
    public SpriteRegion GetSilhouetteRegion() => Owner.GetSilhouetteRegion(this);

    /// <summary>The local rectangle (world units, before the renderer's transform) that the pivot puts the sprite in.</summary>
    public Mathematics.Rect LocalBounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public override string ToString() => $"Sprite '{Name}' {PixelSize.X}x{PixelSize.Y}{(IsPlaceholder ? " (placeholder)" : "")}";
}
