using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// A solid wall that turns about its own origin: a steady spin at <see cref="speed"/> degrees per second
/// (counter-clockwise when positive), or, with <see cref="swing"/>, back and forth between the local angles
/// <see cref="angleA"/> and <see cref="angleB"/> at that speed, resting <see cref="timeDelay"/> seconds at each end.
/// Not a trap: hitting it does nothing, and touching it is touching a wall.
/// Runs in FixedUpdate, so every physics step sees the new angle; a kinematic <see cref="Rigidbody"/> on the turned
/// object is turned by <see cref="Rigidbody.MoveRotation"/>, which gives the body its angular velocity for the step
/// and so pushes the hand instead of jumping into it. Stops where it is once the level is won or lost.
/// </summary>
public sealed class TurningWall : Component
{
    /// <summary>The object that turns; this object when not set.</summary>
    public Transform? turnMove;

    /// <summary>Degrees per second; the sign gives the spin's direction (a swing uses its size only).</summary>
    public float speed = 90f;

    /// <summary>Swing between <see cref="angleA"/> and <see cref="angleB"/> instead of spinning.</summary>
    public bool swing;

    /// <summary>The swing's start angle (local degrees); the swing sets off from here toward <see cref="angleB"/>.</summary>
    public float angleA;

    /// <summary>The swing's other end (local degrees).</summary>
    public float angleB = 90f;

    /// <summary>Rest at each end of a swing, in seconds.</summary>
    public float timeDelay = 1f;

    /// <summary>The wall is turning; clear it in a template to hold the wall still until something sets it.</summary>
    public bool contacMove = true;

    /// <summary>The current local angle in degrees.</summary>
    public float Angle => _angle;

    /// <summary>True while a swing rests at one of its ends.</summary>
    public bool Resting => _restLeft > 0f;

    private float _angle;
    private bool _towardB = true;
    private float _restLeft;
    private bool _stopped;
    private Transform? _turned;
    private Rigidbody? _body;

    protected override void Start()
    {
        _turned = turnMove.IsAlive() ? turnMove : Transform;
        _body = _turned!.GameObject.GetComponent<Rigidbody>();
        if (_body is not null && _body.BodyType != RigidbodyType.Kinematic) _body = null;
        _angle = swing ? angleA : _turned.LocalRotation;
        _turned.LocalRotation = _angle; // the first frames draw the start angle; the body takes it at the next sync
    }

    protected override void FixedUpdate()
    {
        if (_stopped || !contacMove || !_turned.IsAlive()) return;
        if (LevelObjectUtil.OutcomeDecided())
        {
            _stopped = true;
            return;
        }
        var left = Time.FixedDeltaTime;
        if (!swing)
        {
            _angle = (_angle + speed * left) % 360f;
            Apply();
            return;
        }
        if (_restLeft > 0f)
        {
            _restLeft -= left;
            if (_restLeft > 0f) return;
            left = -_restLeft; // the rest ended inside this step: the rest of it is turning time
            _restLeft = 0f;
        }
        var rate = MathF.Abs(speed);
        // Time left over at an arrival goes into the rest (or the way back), so the rhythm never drifts.
        for (var arrivals = 0; left > 0f && rate > 0f && arrivals < 4; arrivals++)
        {
            var goal = _towardB ? angleB : angleA;
            var need = MathF.Abs(goal - _angle) / rate;
            if (need > left)
            {
                _angle += MathF.Sign(goal - _angle) * rate * left;
                break;
            }
            _angle = goal;
            left -= need;
            _towardB = !_towardB;
            var rest = MathF.Max(0f, timeDelay) - left;
            if (rest > 0f)
            {
                _restLeft = rest;
                break;
            }
            left = -rest;
        }
        Apply();
    }

    private void Apply()
    {
        var t = _turned!;
        if (_body.IsAlive())
        {
            var parent = t.Parent.IfAlive()?.Rotation ?? 0f;
            _body.MoveRotation(parent + _angle);
        }
        else
        {
            t.LocalRotation = _angle;
        }
    }
}
