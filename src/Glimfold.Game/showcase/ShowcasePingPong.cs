using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: moves this object back and forth along its local x between <see cref="FromX"/> and <see cref="ToX"/>
/// (local units) with one tween per leg; each leg's completion starts the next. Starts at Start, stops with the object.
/// </summary>
public sealed class ShowcasePingPong : Component
{
    public float FromX { get; set; }
    public float ToX { get; set; } = 1f;

    /// <summary>Seconds per leg.</summary>
    public float Duration { get; set; } = 1.6f;

    /// <summary>Legs finished so far.</summary>
    public int Legs { get; private set; }

    private bool _forward = true;

    protected override void Start()
    {
        Transform.LocalPosition = Transform.LocalPosition with { X = FromX };
        Leg();
    }

    private void Leg()
    {
        var to = _forward ? ToX : FromX;
        Engine.Tweens.LocalMoveX(Transform, to, Duration, Ease.InOutQuad).OnComplete(() =>
        {
            Legs++;
            _forward = !_forward;
            Leg();
        });
    }
}
