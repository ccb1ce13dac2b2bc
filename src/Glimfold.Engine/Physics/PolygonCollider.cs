using System.Numerics;

namespace Glimfold.Engine.Physics;

/// <summary>
/// A closed simple polygon (local points, either winding). Concave or large outlines are split into convex
/// pieces of at most 8 vertices when the shape is built; that costs some microseconds per vertex, once per change.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline. Setting copies the points; the getter returns a copy.</summary>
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
        var pieces = ConvexDecomposition.Split(_points, out var problem);
        if (pieces.Count == 0)
        {
            builder.Reject(problem ?? "polygon has no area");
            return;
        }
        if (problem is not null) builder.Warn(problem);
        foreach (var piece in pieces) builder.AddPolygon(piece);
    }
}
