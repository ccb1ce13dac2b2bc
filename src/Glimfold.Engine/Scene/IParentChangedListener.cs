namespace Glimfold.Engine.Scene;

/// <summary>
/// A component that must react at once when its object is re-parented (interface elements lay out against their
/// new parent). Called on the main thread right after <see cref="Transform.SetParent"/>, after activation changes.
/// </summary>
internal interface IParentChangedListener
{
    void OnParentChanged();
}
