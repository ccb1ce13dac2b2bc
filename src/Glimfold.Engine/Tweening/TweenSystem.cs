namespace Glimfold.Engine.Tweening;

/// <summary>Runs every tween of the engine on its frame clock (placeholder until the tweening subsystem lands).</summary>
public sealed class TweenSystem
{
    internal TweenSystem(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Frame phase 4: advances tweens made before this frame.</summary>
    internal void Advance(float dt) { }
}
