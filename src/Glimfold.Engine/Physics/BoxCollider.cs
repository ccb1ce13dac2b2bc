/*
 * Turns a size into a four-corner polygon for the builder; changing the size only marks the shape
 * dirty.
 */
using System.Numerics;

namespace Glimfold.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> (local units, before the object's scale) centred on <see cref="Collider.Offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; MarkShapeDirty(); } }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        // Negating the comparison also rejects NaN, for which `Size.X <= 0` would be false.
        if (!(Size.X > 0 && Size.Y > 0) || !float.IsFinite(Size.X) || !float.IsFinite(Size.Y))
        {
            builder.Reject($"box size {Size} is not positive");
            return;
        }
        var h = Size / 2;
        // Centred on zero, without the offset: size (2, 1) gives (-1, -0.5) to (1, 0.5).
        Span<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        builder.AddPolygon(corners);
    }
}
