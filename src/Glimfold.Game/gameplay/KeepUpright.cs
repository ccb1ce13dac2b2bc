using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Holds its object's world rotation at 0 whatever its parents do: for pictures lit from above with a drop shadow
/// below (the shoulder of a hand rig that a level turns to face along a wall). Main thread, after every Update.
/// </summary>
public sealed class KeepUpright : Component
{
    protected override void OnEnable() => Transform.Rotation = 0f;

    protected override void LateUpdate()
    {
        if (Transform.Rotation != 0f) Transform.Rotation = 0f;
    }
}
