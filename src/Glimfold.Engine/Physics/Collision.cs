using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Physics;

/// <summary>A solid contact that began during a physics step, as seen from the receiving object.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider otherCollider, IReadOnlyList<Vector2> contactPoints, Vector2 normal)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        ContactPoints = contactPoints;
        Normal = normal;
    }

    /// <summary>The receiver's own collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider that was hit.</summary>
    public Collider OtherCollider { get; }

    public GameObject GameObject => OtherCollider.GameObject;

    /// <summary>World points where the shapes touch.</summary>
    public IReadOnlyList<Vector2> ContactPoints { get; }

    /// <summary>World normal pointing from the receiver towards the other collider.</summary>
    public Vector2 Normal { get; }
}
