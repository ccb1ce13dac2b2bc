using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>Removes its object once it has fallen below the world (world height under -200). Checked in Update.</summary>
public sealed class OutDestroyer : Component
{
    /// <summary>World height below which the object is gone for good.</summary>
    internal const float FloorHeight = -200f;

    protected override void Update()
    {
        if (Transform.Position.Y < FloorHeight) Destroy(GameObject);
    }
}
