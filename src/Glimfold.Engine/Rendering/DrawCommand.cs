using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

public enum DrawCommandKind
{
    /// <summary>
    /// Textured triangles: <see cref="DrawCommand.VertexCount"/> vertices from <see cref="DrawCommand.VertexStart"/>
    /// and <see cref="DrawCommand.IndexCount"/> indices from <see cref="DrawCommand.IndexStart"/> of the pass's
    /// <see cref="DrawList"/>; indices count from the command's first vertex. Quads are two triangles (corners
    /// bottom-left, bottom-right, top-right, top-left; indices 0 1 2, 0 2 3). Consecutive quads with the same
    /// texture and sampler are merged into one command by the list.
    /// </summary>
    Triangles,

    /// <summary>One laid-out line of text: draw <see cref="DrawCommand.Text"/>[start, start + length) with the font.</summary>
    Text,

    /// <summary>
    /// From here on, draw only inside <see cref="DrawCommand.Clip"/> (world units, axis-aligned; already intersected
    /// with any enclosing clip). Clips nest: the host keeps a stack and restores the previous clip at
    /// <see cref="ClipEnd"/>.
    /// </summary>
    ClipBegin,

    /// <summary>Ends the innermost clip.</summary>
    ClipEnd,
}

/// <summary>
/// One command of a pass's draw list, in drawing order. A plain struct so that the list reuses its storage; only
/// the fields of its <see cref="Kind"/> are meaningful. Blending is premultiplied alpha for every command.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    // Triangles
    public TextureRef Texture;
    public SamplerMode Sampler;
    public int VertexStart;
    public int VertexCount;
    public int IndexStart;
    public int IndexCount;

    // ClipBegin
    /// <summary>World-space rectangle (y up) for <see cref="DrawCommandKind.ClipBegin"/>.</summary>
    public Rect Clip;

    // Text
    public FontAsset? Font;
    /// <summary>The string that holds the run; the run is [<see cref="TextStart"/>, +<see cref="TextLength"/>).</summary>
    public string? Text;
    public int TextStart;
    public int TextLength;
    /// <summary>Start of the run's baseline (left end) in world units.</summary>
    public Vector2 Origin;
    /// <summary>
    /// Font size in world units, in the convention of the host's font library: the scale is
    /// FontSize / (ascent - descent), see <see cref="FontAsset.ScaleForSize"/>. The host draws at
    /// FontSize * pixels-per-unit pixels.
    /// </summary>
    public float FontSize;
    /// <summary>Rotation of the run about <see cref="Origin"/>, degrees counter-clockwise.</summary>
    public float Rotation;
    /// <summary>Premultiplied colour of the run's glyphs.</summary>
    public PremultipliedColor Color;

    public readonly ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(TextStart, TextLength);

    public override readonly string ToString() => Kind switch
    {
        DrawCommandKind.Triangles => $"Triangles {Texture} v{VertexStart}+{VertexCount} i{IndexStart}+{IndexCount} {Sampler}",
        DrawCommandKind.Text => $"Text '{TextSpan}' at {Origin} size {FontSize}",
        DrawCommandKind.ClipBegin => $"ClipBegin {Clip}",
        _ => "ClipEnd",
    };
}
