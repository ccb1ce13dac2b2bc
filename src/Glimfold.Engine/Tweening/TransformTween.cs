/*
 * Animates one position, rotation or scale channel of a transform, with single numbers carried in
 * X of a Vector2. The base class's Step calls Begin once after the delay, then Apply on each frame
 * before the last and ApplyEnd on the last. Read and Write map the channel to the transform and
 * must agree on it.
 */
using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tweening;

/// <summary>Which transform value a <see cref="TransformTween"/> drives; single numbers travel in X.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalX, LocalY, Rotation, LocalRotation, Scale }

/// <summary>Moves, rotates or scales a transform. Its target is the transform's scene object.</summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private readonly Vector2 _to;
    private readonly RotateMode _rotateMode;
    private Vector2 _from;
    /// <summary>
    /// Where the interpolation heads; differs from _to when a shortest rotation crosses the wrap.
    /// </summary>
    private Vector2 _pathEnd;

    public TransformTween(TweenSystem system, Transform transform, TransformChannel channel, Vector2 to, float duration,
        RotateMode rotateMode = RotateMode.Shortest)
        : base(system, transform.GameObject, duration)
    {
        _transform = transform;
        _channel = channel;
        _to = to;
        _rotateMode = rotateMode;
    }

    internal override object Subject => _transform;

    internal override string Describe() => $"{_channel} of '{_transform.GetPath()}'";

    private protected override void Begin()
    {
        _from = Read();
        _pathEnd = _to;
        // The pattern groups as "is (Rotation or LocalRotation)", so Full skips this for both.
        // From 350 to 10 the delta is 20, so the path runs 350 to 370 rather than back through
        // 180.
        if (_rotateMode == RotateMode.Shortest && _channel is TransformChannel.Rotation or TransformChannel.LocalRotation)
            _pathEnd.X = _from.X + MathUtil.DeltaAngle(_from.X, _to.X);
    }

    /// <summary>
    /// Eased progress is left unclamped, so back curves overshoot the path.
    /// </summary>
    private protected override void Apply(float eased) => Write(_from + (_pathEnd - _from) * eased);

    /// <summary>
    /// Writes _to, not _pathEnd, so the angle ends at 10 rather than 370. Kill(complete: true) can
    /// come here before Begin, so nothing captured there may be used.
    /// </summary>
    private protected override void ApplyEnd() => Write(_to);

    private Vector2 Read() => _channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        TransformChannel.LocalX => new Vector2(_transform.LocalPosition.X, 0f),
        TransformChannel.LocalY => new Vector2(_transform.LocalPosition.Y, 0f),
        TransformChannel.Rotation => new Vector2(_transform.Rotation, 0f),
        TransformChannel.LocalRotation => new Vector2(_transform.LocalRotation, 0f),
        _ => _transform.LocalScale,
    };

    /// <summary>
    /// A channel without its own case is treated as scale, here and in Read.
    /// </summary>
    private void Write(Vector2 v)
    {
        switch (_channel)
        {
            case TransformChannel.Position: _transform.Position = v; break;
            case TransformChannel.LocalPosition: _transform.LocalPosition = v; break;
            // One axis only, so that a tween of the other axis (or a script) can run alongside.
            case TransformChannel.LocalX: _transform.LocalPosition = _transform.LocalPosition with { X = v.X }; break;
            case TransformChannel.LocalY: _transform.LocalPosition = _transform.LocalPosition with { Y = v.X }; break;
            case TransformChannel.Rotation: _transform.Rotation = v.X; break;
            case TransformChannel.LocalRotation: _transform.LocalRotation = v.X; break;
            default: _transform.LocalScale = v; break;
        }
    }
}
