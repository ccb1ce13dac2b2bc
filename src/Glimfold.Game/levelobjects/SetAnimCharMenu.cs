using Glimfold.Engine.Animation;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>A character in the interface that plays one of its idle animations, chosen at random, each time it is shown.</summary>
public sealed class SetAnimCharMenu : Component
{
    public SkeletonGraphic? nv;
    public string?[] nameAnim = [];

    private Random? _random;

    /// <summary>The random choice: the engine's source unless a test hands in its own.</summary>
    internal Random Random
    {
        get => _random ??= Engine.Random;
        set => _random = value;
    }

    protected override void OnEnable()
    {
        if (!nv.IsAlive() || nameAnim.Length == 0) return;
        var name = nameAnim[Random.Next(nameAnim.Length)];
        if (!string.IsNullOrEmpty(name)) nv.AnimationState.SetAnimation(0, name, true);
    }
}
