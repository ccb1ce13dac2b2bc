using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Glimfold.Engine.Physics;

/// <summary>
/// Makes its object a physics body; colliders on the object and its descendants (down to the next rigidbody) move
/// with it. The body exists while the component is active and enabled. Dynamic and kinematic bodies write their
/// pose back into the transform after every step; moving the transform from a script teleports the body at the
/// next step. Units: world units, seconds, degrees (rotation, angular velocity). Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    private RigidbodyType _type = RigidbodyType.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass = 1f;
    private bool _useAutoMass;
    private float _drag;
    private float _angularDrag;
    private bool _fixedRotation;
    private bool _isBullet;
    private bool _isSimulated = true;

    // ---- bookkeeping owned by PhysicsWorld ----
    internal Body? Body;
    internal int SeenVersion;
    internal Vector2 WrittenPosition;
    internal float WrittenRotation;
    internal Vector2? PendingMove;
    internal float? PendingRotation;
    internal Vector2 VelocityBeforeMove;
    internal float AngularVelocityBeforeMove;

    public RigidbodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Body is null) return;
            Body.BodyType = ToAether(value);
            ApplyMass();
            Body.Awake = true;
        }
    }

    /// <summary>World units per second. Ignored on static bodies.</summary>
    public Vector2 Velocity
    {
        get => Body?.LinearVelocity.ToNumerics() ?? _velocity;
        set
        {
            if (!AetherConvert.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Velocity must be finite.");
            _velocity = value;
            if (Body is not null && _type != RigidbodyType.Static) Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * MathUtil.Rad2Deg;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Angular velocity must be finite.");
            _angularVelocity = value;
            if (Body is not null && _type != RigidbodyType.Static) Body.AngularVelocity = value * MathUtil.Deg2Rad;
        }
    }

    /// <summary>Mass of a dynamic body (default 1), unless <see cref="UseAutoMass"/> takes it from the colliders' densities.</summary>
    public float Mass
    {
        get => _useAutoMass && Body is not null ? Body.Mass : _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            ApplyMass();
        }
    }

    public bool UseAutoMass
    {
        get => _useAutoMass;
        set { _useAutoMass = value; ApplyMass(); }
    }

    /// <summary>Multiplies <see cref="PhysicsWorld.Gravity"/> for this body (default 1).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0, value); if (Body is not null) Body.LinearDamping = _drag; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0, value); if (Body is not null) Body.AngularDamping = _angularDrag; }
    }

    /// <summary>The body never turns (contacts and joints leave its rotation alone).</summary>
    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (Body is not null) Body.FixedRotation = value; }
    }

    /// <summary>Continuous collision against other dynamic bodies too (static walls are always swept).</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set { _isBullet = value; if (Body is not null) Body.IsBullet = value; }
    }

    /// <summary>When false the body and its colliders take no part in the world (no contacts, no queries).</summary>
    public bool IsSimulated
    {
        get => _isSimulated;
        set
        {
            if (_isSimulated == value) return;
            _isSimulated = value;
            if (Body is not null) PhysicsWorld.SetSimulated(this, value);
        }
    }

    public bool IsSleeping => Body is not null && !Body.Awake;

    /// <summary>World position of the body (the transform's, when the body does not exist).</summary>
    public Vector2 Position => Body?.Position.ToNumerics() ?? Transform.Position;

    /// <summary>World rotation in degrees.</summary>
    public float Rotation => Body is null ? Transform.Rotation : Body.Rotation * MathUtil.Rad2Deg;

    public void Sleep()
    {
        if (Body is not null) Body.Awake = false;
    }

    public void WakeUp()
    {
        if (Body is not null) Body.Awake = true;
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step, sweeping (and pushing) on the way.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!AetherConvert.IsFinite(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "Position must be finite.");
        PendingMove = position;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "Rotation must be finite.");
        PendingRotation = degrees;
    }

    /// <summary>A force (mass × units/s²) for the next step, at the centre of mass.</summary>
    public void AddForce(Vector2 force)
    {
        if (Body is not null && _type == RigidbodyType.Dynamic && AetherConvert.IsFinite(force)) Body.ApplyForce(force.ToAether());
    }

    /// <summary>An instant change of momentum (mass × units/s), at the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Body is not null && _type == RigidbodyType.Dynamic && AetherConvert.IsFinite(impulse)) Body.ApplyLinearImpulse(impulse.ToAether());
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);
    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    internal static ABodyType ToAether(RigidbodyType t) => t switch
    {
        RigidbodyType.Kinematic => ABodyType.Kinematic,
        RigidbodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    /// <summary>Copies every setting into a freshly created body.</summary>
    internal void Configure(Body body)
    {
        Body = body;
        body.Tag = this;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _fixedRotation;
        body.IsBullet = _isBullet;
        body.IgnoreGravity = true; // gravity is applied per body with its scale (PhysicsWorld.Step)
        if (_type != RigidbodyType.Static)
        {
            body.LinearVelocity = _velocity.ToAether();
            body.AngularVelocity = _angularVelocity * MathUtil.Deg2Rad;
        }
    }

    /// <summary>Keeps the chosen mass after fixtures change (Aether recomputes it from densities).</summary>
    internal void ApplyMass()
    {
        if (Body is null || _type != RigidbodyType.Dynamic) return;
        if (_useAutoMass)
        {
            Body.ResetMassData();
            return;
        }
        Body.Mass = _mass;
    }

    /// <summary>Remembers the last velocities before the body is removed, so re-enabling resumes them.</summary>
    internal void CaptureState()
    {
        if (Body is null) return;
        _velocity = Body.LinearVelocity.ToNumerics();
        _angularVelocity = Body.AngularVelocity * MathUtil.Rad2Deg;
    }
}
