using Glimfold.Engine.Animation;

namespace Glimfold.Engine;

public sealed partial class Engine
{
    private SkeletonLibrary? _skeletons;

    /// <summary>Rigs from content/skeletons, loaded once and shared (made on first use).</summary>
    public SkeletonLibrary Skeletons => _skeletons ??= new SkeletonLibrary(this);
}
