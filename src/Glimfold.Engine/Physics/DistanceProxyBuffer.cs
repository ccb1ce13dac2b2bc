using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Glimfold.Engine.Physics;

/// <summary>
/// Aether's distance proxies built into vertex arrays kept between calls. Aether's own constructor allocates an
/// array per proxy, and the trigger pass and the circle queries build two for every candidate they test, every
/// step. A proxy from <see cref="Build"/> shares this buffer's array for its vertex count: it is valid until the
/// next <see cref="Build"/> with the same count, so two proxies used together come from two buffers.
/// </summary>
internal sealed class DistanceProxyBuffer
{
    // Index = vertex count; the GJK support search runs over the whole array, so each count needs its own length.
    private AVector2[][] _byCount = new AVector2[9][];

    /// <summary>The proxy Aether's <c>new DistanceProxy(shape, childIndex)</c> would make, without allocating.</summary>
    public DistanceProxy Build(Shape shape, int childIndex)
    {
        AVector2[] vertices;
        switch (shape)
        {
            case CircleShape circle:
                vertices = Array(1);
                vertices[0] = circle.Position;
                break;
            case PolygonShape polygon:
                var count = polygon.Vertices.Count;
                vertices = Array(count);
                for (var i = 0; i < count; i++) vertices[i] = polygon.Vertices[i];
                break;
            case ChainShape chain:
                vertices = Array(2);
                vertices[0] = chain.Vertices[childIndex];
                vertices[1] = childIndex + 1 < chain.Vertices.Count ? chain.Vertices[childIndex + 1] : chain.Vertices[0];
                break;
            case EdgeShape edge:
                vertices = Array(2);
                vertices[0] = edge.Vertex1;
                vertices[1] = edge.Vertex2;
                break;
            default:
                return new DistanceProxy(shape, childIndex);
        }
        var proxy = default(DistanceProxy);
        VerticesOf(ref proxy) = vertices;
        RadiusOf(ref proxy) = shape.Radius;
        return proxy;
    }

    private AVector2[] Array(int count)
    {
        if (count >= _byCount.Length) System.Array.Resize(ref _byCount, count + 1);
        return _byCount[count] ??= new AVector2[count];
    }

    // The proxy's fields are internal to Aether; its public constructor is the allocating path this class avoids.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);
}
