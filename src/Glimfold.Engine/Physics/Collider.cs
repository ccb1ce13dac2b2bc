using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Physics;

/// <summary>Base of every collider shape. The physics subsystem gives it its shapes and contacts.</summary>
public abstract partial class Collider : Component
{
    /// <summary>A trigger reports overlaps (trigger enter) and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
