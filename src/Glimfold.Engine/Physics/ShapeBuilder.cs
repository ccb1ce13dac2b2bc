using System.Numerics;
using Glimfold.Engine.Diagnostics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Glimfold.Engine.Physics;

/// <summary>
/// Turns a collider's local shapes into Aether fixtures on its body: applies the offset, the object's scale and the
/// pose relative to the body, and the collider's material, trigger flag and layer filter. One instance per world,
/// reused for every build (main thread).
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly PhysicsWorld _world;
    private Collider _collider = null!;
    private Body _body = null!;
    private Matrix3x2 _toBody;
    private float _radiusScale;

    public ShapeBuilder(PhysicsWorld world) => _world = world;

    public void Begin(Collider collider, Body body, Vector2 scale, Vector2 relativePosition, float relativeRotationDegrees)
    {
        _collider = collider;
        _body = body;
        _toBody = Matrix3x2.CreateTranslation(collider.Offset) * Matrix3x2.CreateScale(scale) *
                  Matrix3x2.CreateRotation(relativeRotationDegrees * Mathematics.MathUtil.Deg2Rad) *
                  Matrix3x2.CreateTranslation(relativePosition);
        _radiusScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    /// <summary>The collider gets no shape; logs one line per shape change.</summary>
    public void Reject(string reason) => Warn($"{reason}; it has no shape");

    public void Warn(string message)
    {
        if (_collider.ShapeWarningLogged) return;
        _collider.ShapeWarningLogged = true;
        Log.Warning($"Physics: {_collider.GetType().Name} on '{_collider.Transform.GetPath()}': {message}.");
    }

    public void AddCircle(Vector2 center, float radius)
    {
        var r = radius * _radiusScale;
        if (!(r > 0)) { Reject("circle is scaled to nothing"); return; }
        var shape = new CircleShape(r, _collider.Density) { Position = Vector2.Transform(center, _toBody).ToAether() };
        Add(shape);
    }

    /// <summary>A convex outline of 3 to 8 points, either winding.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> convex)
    {
        var verts = new Vertices(convex.Length);
        foreach (var p in convex) verts.Add(Vector2.Transform(p, _toBody).ToAether());
        var area = verts.GetSignedArea();
        if (MathF.Abs(area) < 1e-6f) { Reject("polygon is scaled to nothing"); return; }
        if (area < 0) verts.Reverse(); // a mirroring scale flips the winding
        Add(new PolygonShape(verts, _collider.Density));
    }

    public void AddEdge(Vector2 a, Vector2 b, Vector2? before, Vector2? after)
    {
        var shape = new EdgeShape(Vector2.Transform(a, _toBody).ToAether(), Vector2.Transform(b, _toBody).ToAether());
        if (before is { } v0) { shape.Vertex0 = Vector2.Transform(v0, _toBody).ToAether(); shape.HasVertex0 = true; }
        if (after is { } v3) { shape.Vertex3 = Vector2.Transform(v3, _toBody).ToAether(); shape.HasVertex3 = true; }
        Add(shape);
    }

    private void Add(Shape shape)
    {
        var f = _body.CreateFixture(shape);
        f.Tag = _collider;
        f.IsSensor = _collider.IsTrigger;
        f.Friction = _collider.Friction;
        f.Restitution = _collider.Bounciness;
        _world.ApplyFilter(f, _collider.GameObject.Layer);
        _collider.Fixtures.Add(f);
    }
}
