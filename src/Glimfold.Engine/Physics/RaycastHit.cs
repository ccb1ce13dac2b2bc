using System.Numerics;

namespace Glimfold.Engine.Physics;

/// <summary>One collider met by a line, ray or circle query (world units).</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Fraction, float Distance)
{
    public Scene.GameObject GameObject => Collider.GameObject;
    public Scene.Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
