using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Marks an object (and everything under it) as scenery that is not meant to stop the hand, though its picture
/// comes from the wall kit. It does nothing at run time; the level check reads it.
/// </summary>
public sealed class Decoration : Component
{
}
