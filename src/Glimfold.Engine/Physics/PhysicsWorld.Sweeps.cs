using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Glimfold.Engine.Physics;

// Continuous collision, only when something could pass through something else this step. Aether sweeps every
// contact of a dynamic body with a static or kinematic one on every step, and each sweep allocates two vertex
// arrays inside Aether; a resting or slowly dragged hand needs none of it. A step skips the sweeps when the fastest
// moving body travels less than a quarter of the thinnest dynamic piece: two bodies then close in by less than half
// of it, so the discrete solver still sees (and pushes back along the right side of) every touch. Anything faster,
// and every world with a dynamic edge or chain, is swept as before.
public sealed partial class PhysicsWorld
{
    /// <summary>Whether the last step ran without sweeps (diagnostics and tests).</summary>
    internal bool LastStepSkippedSweeps { get; private set; }

    /// <summary>Before the Aether step, with this step's velocities set: turns the sweeps off or on for the whole world.</summary>
    private void ChooseSweeps(float dt)
    {
        var fastest = 0f;
        var thinnest = float.PositiveInfinity;
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body is null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            var reach = 0f;
            var dynamic = body.BodyType == BodyType.Dynamic;
            var centre = body.LocalCenter;
            foreach (var f in body.FixtureList)
            {
                var (inner, farthest) = Measure(f.Shape, centre);
                reach = MathF.Max(reach, farthest);
                if (dynamic) thinnest = MathF.Min(thinnest, inner);
            }
            if (!body.Awake) continue;
            var travel = (body.LinearVelocity.Length() + MathF.Abs(body.AngularVelocity) * reach) * dt;
            fastest = MathF.Max(fastest, travel);
        }
        var skip = float.IsFinite(fastest) && fastest < thinnest * 0.25f;
        if (!skip && !LastStepSkippedSweeps) return;
        LastStepSkippedSweeps = skip;
        // Aether sweeps a pair when either body is static, kinematic or a bullet and does not ignore CCD.
        var list = _world.BodyList;
        for (var i = 0; i < list.Count; i++) list[i].IgnoreCCD = skip;
    }

    /// <summary>
    /// A piece measured about the body's centre: the radius of the largest circle about its middle that it holds
    /// (0 for lines) and how far its farthest point lies from the centre (what a turn moves by the most).
    /// </summary>
    private static (float Inner, float Reach) Measure(Shape shape, AVector2 centre)
    {
        switch (shape)
        {
            case CircleShape circle:
                return (circle.Radius, (circle.Position - centre).Length() + circle.Radius);
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                var n = v.Count;
                var middle = AVector2.Zero;
                var reach = 0f;
                for (var i = 0; i < n; i++)
                {
                    middle += v[i];
                    reach = MathF.Max(reach, (v[i] - centre).Length());
                }
                if (n < 3) return (0f, reach);
                middle /= n;
                var inner = float.PositiveInfinity;
                for (var i = 0; i < n; i++)
                {
                    var a = v[i];
                    var edge = v[(i + 1) % n] - a;
                    var length = edge.Length();
                    if (length < 1e-9f) continue;
                    inner = MathF.Min(inner, MathF.Abs((middle.X - a.X) * edge.Y - (middle.Y - a.Y) * edge.X) / length);
                }
                return (float.IsFinite(inner) ? inner : 0f, reach + polygon.Radius);
            }
            case EdgeShape edge:
                return (0f, MathF.Max((edge.Vertex1 - centre).Length(), (edge.Vertex2 - centre).Length()));
            case ChainShape chain:
            {
                var reach = 0f;
                foreach (var p in chain.Vertices) reach = MathF.Max(reach, (p - centre).Length());
                return (0f, reach);
            }
            default:
                return (0f, float.PositiveInfinity);
        }
    }
}
