namespace Glimfold.Engine.Physics;

/// <summary>The engine's one 2D physics world (placeholder until the physics subsystem lands).</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Copies transforms moved by scripts or tweens into their bodies.</summary>
    internal void SyncTransforms() { }

    /// <summary>Advances the world by one fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Writes dynamic bodies back into transforms and delivers buffered contact call-ins.</summary>
    internal void AfterStep() { }
}
