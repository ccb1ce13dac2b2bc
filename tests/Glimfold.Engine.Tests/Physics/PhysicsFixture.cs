/*
 * Supplies the engine and the scene-building helpers for the physics tests, along with components
 * that record contacts or cause motion. xUnit creates a new instance of the test class for each
 * test case, so each case has its own Engine and physics world, and settings changed in one do not
 * reach another. Tests create objects first, attach logs and drivers, and then advance time
 * through Run.
 */
using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tests.Physics;

/// <summary>Records the contact call-ins its object receives.</summary>
public sealed class ContactLog : Component
{
    public readonly List<Collider> Triggers = new();
    public readonly List<Collision> Collisions = new();
    public Action<ContactLog, Collider>? OnTrigger;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Recorded before the callback runs, so the entry counts even if the callback destroys
        // this object.
        Triggers.Add(other);
        OnTrigger?.Invoke(this, other);
    }

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}

/// <summary>Moves its object by a fixed amount every frame, as a tween or a level script does.</summary>
public sealed class Mover : Component
{
    /// <summary>
    /// Added per frame whatever the frame's length: 0.05 over 60 frames is 3 units.
    /// </summary>
    public Vector2 PerFrame;
    protected internal override void Update() => Transform.Position += PerFrame;
}

/// <summary>Sets the body's velocity every physics step, as the drag hand does.</summary>
public sealed class VelocityDriver : Component
{
    public Vector2 Velocity;
    /// <summary>
    /// Overwrites what contacts did to the velocity, so a blocked body keeps pushing. Needs a
    /// Rigidbody on the same object.
    /// </summary>
    protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Velocity;
}

/// <summary>A fresh engine with helpers to build small physics scenes.</summary>
public abstract class PhysicsFixture
{
    /// <summary>
    /// Differs from the 0.02 s physics step: 60 frames make one second, or about 50 steps.
    /// </summary>
    protected const float Dt = 1f / 60f;
    protected readonly Engine Engine = new(new EngineOptions { Headless = true });

    protected PhysicsFixture() => Engine.ExceptionRaised += (e, where) => throw new Xunit.Sdk.XunitException($"{where}: {e}");

    protected PhysicsWorld Physics => Engine.Physics;

    /// <summary>
    /// Size is the full extent, so a width of 1 reaches 0.5 to either side. A null body adds no
    /// Rigidbody at all, which is not the same case as a Static one.
    /// </summary>
    protected GameObject Box(string name, Vector2 position, Vector2 size, bool trigger = false, RigidbodyType? body = null, int layer = 0)
    {
        var go = Engine.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        if (body is { } type) go.AddComponent<Rigidbody>().BodyType = type;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Dynamic unless told otherwise, unlike Box, which has no body by default.
    /// </summary>
    protected GameObject Ball(string name, Vector2 position, float radius, RigidbodyType? body = RigidbodyType.Dynamic, bool trigger = false)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = position;
        if (body is { } type) go.AddComponent<Rigidbody>().BodyType = type;
        var circle = go.AddComponent<CircleCollider>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Reuses an existing recorder, so repeated calls read the same lists. It records only from the
    /// moment it is attached.
    /// </summary>
    protected static ContactLog Log(GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();

    protected void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(Dt);
    }
}
