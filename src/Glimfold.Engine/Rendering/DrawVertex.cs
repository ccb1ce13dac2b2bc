using System.Numerics;
using System.Runtime.InteropServices;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// One vertex of the draw list: world position (units, y up), texture coordinate (u right, v down, 0..1 over the
/// whole texture; beyond 1 repeats with <see cref="SamplerMode.Wrap"/>), premultiplied colour that multiplies the
/// texel.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawVertex(Vector2 position, Vector2 uv, PremultipliedColor color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public PremultipliedColor Color = color;

    public override readonly string ToString() => $"({Position.X:0.###}, {Position.Y:0.###}) uv ({Uv.X:0.###}, {Uv.Y:0.###}) {Color}";
}
