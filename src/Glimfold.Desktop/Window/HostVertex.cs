using System.Runtime.InteropServices;
using Glimfold.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;

namespace Glimfold.Desktop.Window;

/// <summary>
/// The GPU vertex: the engine's <see cref="DrawVertex"/> byte for byte (position x/y, uv, premultiplied RGBA8), so
/// draw-list vertices are block-copied into the batch without conversion. GL fills the missing z = 0, w = 1 of the
/// two-component position.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct HostVertex : IVertexType
{
    public NVector2 Position;
    public NVector2 Uv;
    public uint Color;

    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector2, VertexElementUsage.Position, 0),
        new VertexElement(8, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0),
        new VertexElement(16, VertexElementFormat.Color, VertexElementUsage.Color, 0));

    public HostVertex(NVector2 position, NVector2 uv, uint packedColor)
    {
        Position = position;
        Uv = uv;
        Color = packedColor;
    }

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;

    /// <summary>R, G, B, A bytes in memory order (little-endian packing), the layout of <see cref="PremultipliedColor"/>.</summary>
    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);
}
