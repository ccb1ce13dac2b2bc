using Glimfold.Engine.Scene;

namespace Glimfold.Showcase;

/// <summary>Demo only: turns this object about its origin at <see cref="DegreesPerSecond"/> (counter-clockwise), in Update.</summary>
public sealed class ShowcaseSpin : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}
