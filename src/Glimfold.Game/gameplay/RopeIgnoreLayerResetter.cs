using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Moves its object to the "Ignore Raycast" layer (2) before the first frame, so the rope's own pieces stay out of
/// queries that do not ask for that layer. Main thread; nothing per frame.
/// </summary>
public sealed class RopeIgnoreLayerResetter : Component
{
    protected override void Start() => GameObject.Layer = Layers.IgnoreRaycast;
}
