namespace Glimfold.Engine.Rendering;

/// <summary>What a draw command samples.</summary>
public enum TextureKind
{
    /// <summary>A plain white pixel: untextured shapes take their colour from the vertices alone.</summary>
    White,
    /// <summary>An engine <see cref="Rendering.Texture"/> (a sprite atlas page or a stand-alone sprite texture).</summary>
    Texture,
    /// <summary>A <see cref="Rendering.RenderTexture"/> that a camera drew into earlier in the frame (or before).</summary>
    RenderTexture,
}

/// <summary>How the host samples the texture of a command.</summary>
public enum SamplerMode
{
    /// <summary>Linear filtering, clamped at the edges (sprites, atlas regions).</summary>
    Clamp,
    /// <summary>Linear filtering, repeating (tiled strips); only used with stand-alone textures, never atlas pages.</summary>
    Wrap,
}

/// <summary>
/// A reference to the texture of a draw command. Two refs are equal when they name the same texture; the host
/// batches consecutive commands with equal refs and sampler modes. Fonts are not textures here: text runs carry a
/// <see cref="FontAsset"/> and the host keeps its own glyph atlas.
/// </summary>
public readonly record struct TextureRef
{
    private TextureRef(TextureKind kind, Texture? texture, RenderTexture? renderTexture)
    {
        Kind = kind;
        Texture = texture;
        RenderTexture = renderTexture;
    }

    public TextureKind Kind { get; }
    public Texture? Texture { get; }
    public RenderTexture? RenderTexture { get; }

    /// <summary>The plain white pixel (the default value).</summary>
    public static TextureRef White => default;

    public static TextureRef Of(Texture texture) =>
        new(TextureKind.Texture, texture ?? throw new ArgumentNullException(nameof(texture)), null);

    public static TextureRef Of(RenderTexture renderTexture) =>
        new(TextureKind.RenderTexture, null, renderTexture ?? throw new ArgumentNullException(nameof(renderTexture)));

    public override string ToString() => Kind switch
    {
        TextureKind.Texture => $"texture {Texture!.Id}",
        TextureKind.RenderTexture => $"render texture {RenderTexture!.Id}",
        _ => "white",
    };
}
