using Glimfold.Engine.Mathematics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Glimfold.Engine.Physics;

/// <summary>Holds the two bodies at the relative position and angle they had when the joint was built.</summary>
public sealed class FixedJoint : Joint
{
    private float _frequency;
    private float _dampingRatio;

    public FixedJoint() : base(autoConfigureConnectedAnchor: true) { }

    /// <summary>Spring frequency in hertz for a soft weld; 0 is rigid.</summary>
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

    internal override AJoint Create(World world, Body a, Body b, AVector2 worldAnchorA, AVector2 worldAnchorB)
    {
        var joint = JointFactory.CreateWeldJoint(world, a, b, worldAnchorA, worldAnchorB, useWorldCoordinates: true);
        joint.FrequencyHz = _frequency;
        joint.DampingRatio = _dampingRatio;
        joint.CollideConnected = EnableCollision;
        return joint;
    }
}
