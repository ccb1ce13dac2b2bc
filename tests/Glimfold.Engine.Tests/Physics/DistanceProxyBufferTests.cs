/*
 * Compares the proxies made by DistanceProxyBuffer with those that Aether builds for the same
 * shape and child. The theory takes its rows from Shapes, turns the name into a shape with Make,
 * and probes both proxies from directions all around. Support vertices must match exactly, and
 * distances, worked out by the Distance helper, to five decimals.
 */
using Glimfold.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Glimfold.Engine.Tests.Physics;

public class DistanceProxyBufferTests
{
    /// <summary>
    /// The second value is the child index. The looped chain of four points has four edges, and
    /// child 3 runs from the last point back to the first.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "circle", 0 }, { "pentagon", 0 }, { "edge", 0 }, { "chain", 0 }, { "chain", 3 }, // the loop's last child wraps
    };

    private static Shape Make(string name) => name switch
    {
        "circle" => new CircleShape(0.4f, 1f) { Position = new AVector2(0.3f, -0.2f) },
        "pentagon" => new PolygonShape(PolygonTools.CreateCircle(0.5f, 5), 1f),
        "edge" => new EdgeShape(new AVector2(-1, 0), new AVector2(1, 0.5f)),
        _ => new ChainShape(new Vertices(new[] { new AVector2(0, 0), new AVector2(1, 0), new AVector2(1, 1), new AVector2(0, 1) }), createLoop: true),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_buffered_proxy_measures_like_the_one_Aether_makes(string shape, int child)
    {
        var s = Make(shape);
        var buffer = new DistanceProxyBuffer();
        var ours = buffer.Build(s, child);
        // The rectangle has four vertices, while the shapes under test give one, two or five, so
        // the two builds never share a count.
        buffer.Build(new PolygonShape(PolygonTools.CreateRectangle(2, 2), 1f), 0); // another count: ours is untouched
        var theirs = new DistanceProxy(s, child);
        var probe = new DistanceProxy(new CircleShape(0.1f, 1f), 0);
        // Sixteen directions, 22.5 degrees apart. The probe sits 3 units out, beyond the farthest
        // shape point at about 1.41, so the distances stay above zero and a difference can show.
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.Tau / 16;
            var direction = new AVector2(MathF.Cos(angle), MathF.Sin(angle));
            Assert.Equal(theirs.GetSupportVertex(direction), ours.GetSupportVertex(direction));
            // With the shapes' radii: the skin (and a circle's size) counts as Aether counts it.
            var at = new Transform(direction * 3f, 0f);
            Assert.Equal(Distance(theirs, probe, at), Distance(ours, probe, at), 5);
        }
    }

    private static float Distance(DistanceProxy a, DistanceProxy b, Transform bAt)
    {
        // The full name is needed because the simple name Distance means this method here.
        nkast.Aether.Physics2D.Collision.Distance.ComputeDistance(out var output, out _, new DistanceInput
        {
            ProxyA = a, ProxyB = b, TransformA = Transform.Identity, TransformB = bAt, UseRadii = true,
        });
        return output.Distance;
    }
}
