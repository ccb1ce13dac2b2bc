using System.Numerics;

namespace Glimfold.Engine.Physics;

/// <summary>An open chain of line segments through <see cref="Points"/> (local). Has no inside: only its lines collide.</summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>The chain's points in order. Setting copies the points; the getter returns a copy.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        // One edge fixture per segment (with its neighbours as ghost vertices for smooth sliding). Aether's chain
        // shape is avoided on purpose: it collides through a static scratch edge shared by every world.
        var pts = new List<Vector2>(_points.Length);
        foreach (var p in _points)
        {
            if (!AetherConvert.IsFinite(p)) { builder.Reject("edge point is not finite"); return; }
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-8f) pts.Add(p);
        }
        if (pts.Count < 2)
        {
            builder.Reject("edge needs at least two distinct points");
            return;
        }
        for (var i = 0; i + 1 < pts.Count; i++)
            builder.AddEdge(pts[i], pts[i + 1], i > 0 ? pts[i - 1] : null, i + 2 < pts.Count ? pts[i + 2] : null);
    }
}
