using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tweening;

/// <summary>Fades an <see cref="IAlphaTarget"/>; a component target dies with its object.</summary>
internal sealed class AlphaTween(TweenSystem system, IAlphaTarget target, float to, float duration)
    : Tween(system, target as EngineObject, duration)
{
    private float _from;

    internal override object Subject => target;
    internal override string Describe() => $"alpha of {target}";
    private protected override void Begin() => _from = target.Alpha;
    private protected override void Apply(float eased) => target.Alpha = _from + (to - _from) * eased;
    private protected override void ApplyEnd() => target.Alpha = to;
}

/// <summary>Tints an <see cref="IColorTarget"/> (all four channels, straight alpha).</summary>
internal sealed class TintTween(TweenSystem system, IColorTarget target, Color to, float duration)
    : Tween(system, target as EngineObject, duration)
{
    private Color _from;

    internal override object Subject => target;
    internal override string Describe() => $"colour of {target}";
    private protected override void Begin() => _from = target.Color;
    private protected override void Apply(float eased) => target.Color = Color.Lerp(_from, to, eased);
    private protected override void ApplyEnd() => target.Color = to;
}

/// <summary>Fills an <see cref="IFillTarget"/>.</summary>
internal sealed class FillTween(TweenSystem system, IFillTarget target, float to, float duration)
    : Tween(system, target as EngineObject, duration)
{
    private float _from;

    internal override object Subject => target;
    internal override string Describe() => $"fill of {target}";
    private protected override void Begin() => _from = target.FillAmount;
    private protected override void Apply(float eased) => target.FillAmount = _from + (to - _from) * eased;
    private protected override void ApplyEnd() => target.FillAmount = to;
}

/// <summary>
/// A plain number from one value to another, handed to a setter every frame; with no setter it is a timer.
/// Ownerless unless given a target with <see cref="Tween.SetTarget"/>.
/// </summary>
internal sealed class ValueTween(TweenSystem system, float from, float to, float duration, Action<float>? setter)
    : Tween(system, null, duration)
{
    internal override object? Subject => null;
    internal override string Describe() => setter is null ? $"timer of {Duration} s" : $"value {from} to {to}";
    private protected override void Begin() { }
    private protected override void Apply(float eased) => setter?.Invoke(from + (to - from) * eased);
    private protected override void ApplyEnd() => setter?.Invoke(to);
}
