using System.Numerics;
using Glimfold.Engine.Scene;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Glimfold.Engine.Physics;

/// <summary>
/// Base of the joints: ties the <see cref="Rigidbody"/> on this object to <see cref="ConnectedBody"/>, or to a fixed
/// point of the world when that is null. The joint exists while the component is active and enabled and both
/// bodies exist; changing a setting rebuilds it before the next step or query and wakes both bodies.
/// Anchors are in each object's local space (scaled with it). Main thread only.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor;
    private bool _enableCollision;

    private protected Joint(bool autoConfigureConnectedAnchor) => _autoConfigureConnectedAnchor = autoConfigureConnectedAnchor;

    /// <summary>The other body; null ties the joint to the world at <see cref="ConnectedAnchor"/> (a world point).</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value)) return;
            _connectedBody = value;
            if (_autoConfigureConnectedAnchor) ConnectedAnchorConfigured = false;
            MarkDirty();
        }
    }

    /// <summary>Where the joint holds this object, in its local space.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set { _anchor = value; MarkDirty(); }
    }

    /// <summary>Where the joint holds the connected body (its local space), or the world point when there is none.</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { _connectedAnchor = value; ConnectedAnchorConfigured = true; MarkDirty(); }
    }

    /// <summary>
    /// When set, the connected anchor is taken from where <see cref="Anchor"/> lies when the joint is (re)connected.
    /// Default: on for fixed joints, off for distance joints (whose connected anchor is then the other body's origin).
    /// </summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set { _autoConfigureConnectedAnchor = value; MarkDirty(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; MarkDirty(); }
    }

    /// <summary>True while the joint acts in the world.</summary>
    public bool IsConnected => AetherJoint is not null;

    // ---- bookkeeping owned by PhysicsWorld ----
    internal AJoint? AetherJoint;
    internal bool Registered;
    internal bool Dirty;
    internal bool ConnectedAnchorConfigured;

    protected internal override void OnEnable() => Engine.Physics.Register(this);
    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    private protected void MarkDirty()
    {
        if (GameObject is not null && Registered) Engine.Physics.MarkDirty(this);
    }

    /// <summary>World position of the connected anchor (configuring it first when automatic).</summary>
    internal Vector2 ResolveConnectedAnchor(Vector2 worldAnchor)
    {
        if (_autoConfigureConnectedAnchor && !ConnectedAnchorConfigured)
        {
            _connectedAnchor = _connectedBody is null ? worldAnchor : _connectedBody.Transform.InverseTransformPoint(worldAnchor);
            ConnectedAnchorConfigured = true;
        }
        return _connectedBody is null ? _connectedAnchor : _connectedBody.Transform.TransformPoint(_connectedAnchor);
    }

    /// <summary>Creates the Aether joint between two existing bodies (anchors in world coordinates).</summary>
    internal abstract AJoint Create(World world, Body a, Body b, AVector2 worldAnchorA, AVector2 worldAnchorB);
}
