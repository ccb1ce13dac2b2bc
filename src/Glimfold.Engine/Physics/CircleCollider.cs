namespace Glimfold.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider.Offset"/>; the larger scale axis scales it.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; MarkShapeDirty(); } }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        if (!(Radius > 0) || !float.IsFinite(Radius))
        {
            builder.Reject($"circle radius {Radius} is not positive");
            return;
        }
        builder.AddCircle(System.Numerics.Vector2.Zero, Radius);
    }
}
