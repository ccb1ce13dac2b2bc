using Glimfold.Engine.Mathematics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Glimfold.Engine.Physics;

/// <summary>Keeps the two anchors <see cref="Distance"/> apart (rigidly, springy with a frequency, or at most, like a rope).</summary>
public sealed class DistanceJoint : Joint
{
    private float _distance = 1f;
    private bool _autoConfigureDistance = true;
    private float _frequency;
    private float _dampingRatio;
    private bool _maxDistanceOnly;

    public DistanceJoint() : base(autoConfigureConnectedAnchor: false) { }

    /// <summary>World units between the anchors.</summary>
    public float Distance
    {
        get => _distance;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Distance must be finite and not negative.");
            _distance = value;
            _autoConfigureDistance = false;
            MarkDirty();
        }
    }

    /// <summary>When set (the default), <see cref="Distance"/> is taken from the anchors when the joint is first built.</summary>
    public bool AutoConfigureDistance
    {
        get => _autoConfigureDistance;
        set { _autoConfigureDistance = value; MarkDirty(); }
    }

    /// <summary>Spring frequency in hertz; 0 keeps the distance rigid.</summary>
    public float Frequency
    {
        get => _frequency;
        set { _frequency = Math.Max(0, value); MarkDirty(); }
    }

    /// <summary>0 (no damping) to 1 (critical).</summary>
    public float DampingRatio
    {
        get => _dampingRatio;
        set { _dampingRatio = MathUtil.Clamp01(value); MarkDirty(); }
    }

    /// <summary>Only keeps the anchors from getting further apart than <see cref="Distance"/> (a rope).</summary>
    public bool MaxDistanceOnly
    {
        get => _maxDistanceOnly;
        set { _maxDistanceOnly = value; MarkDirty(); }
    }

    internal override AJoint Create(World world, Body a, Body b, AVector2 worldAnchorA, AVector2 worldAnchorB)
    {
        if (_autoConfigureDistance)
        {
            _distance = (worldAnchorA - worldAnchorB).Length();
            _autoConfigureDistance = false;
        }
        if (_maxDistanceOnly)
        {
            var rope = JointFactory.CreateRopeJoint(world, a, b, worldAnchorA, worldAnchorB, useWorldCoordinates: true);
            rope.MaxLength = Math.Max(_distance, 0.005f);
            rope.CollideConnected = EnableCollision;
            return rope;
        }
        var joint = JointFactory.CreateDistanceJoint(world, a, b, worldAnchorA, worldAnchorB, useWorldCoordinates: true);
        joint.Length = _distance;
        joint.Frequency = _frequency;
        joint.DampingRatio = _dampingRatio;
        joint.CollideConnected = EnableCollision;
        return joint;
    }
}
