using Glimfold.Engine.Particles;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The reduce-motion setting on a celebration (the win confetti): each time the object is switched on it gets
/// <see cref="reducedShare"/> of its particles while the setting is on, all of them otherwise. Main thread.
/// </summary>
public sealed class MotionScale : Component
{
    /// <summary>The share of the particles left with reduce motion on.</summary>
    public float reducedShare = 0.3f;

    private int? _full;

    protected override void OnEnable()
    {
        if (GetComponent<ParticleSystem>() is not { } particles) return;
        _full ??= particles.MaxParticles;
        particles.MaxParticles = GameSettings.ReduceMotion
            ? Math.Max(1, (int)MathF.Round(_full.Value * Math.Clamp(reducedShare, 0f, 1f)))
            : _full.Value;
    }
}
