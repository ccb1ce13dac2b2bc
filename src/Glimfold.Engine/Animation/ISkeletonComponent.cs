using Glimfold.Engine.Tweening;

namespace Glimfold.Engine.Animation;

/// <summary>
/// What the world figure (<see cref="SkeletonAnimation"/>) and the interface figure (<see cref="SkeletonGraphic"/>)
/// share, for code that drives either. Template fields still name the concrete type.
/// </summary>
public interface ISkeletonComponent : IAlphaTarget, IColorTarget
{
    string SkeletonName { get; set; }
    Skeleton Skeleton { get; }
    AnimationState AnimationState { get; }
    float TimeScale { get; set; }
}
