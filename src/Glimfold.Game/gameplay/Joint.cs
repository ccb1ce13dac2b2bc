using DistanceJoint = Glimfold.Engine.Physics.DistanceJoint;
using FixedJoint = Glimfold.Engine.Physics.FixedJoint;

namespace Glimfold;

/// <summary>
/// One anchor of a <see cref="RopeDJ"/> chain (not the engine's physics joint). Both constraints live on the
/// anchor's "RopeElem" object. The newest anchor holds the moving end with <see cref="dj"/> and has no
/// <see cref="fj"/>; every older anchor has <see cref="dj"/> disabled and <see cref="fj"/> welded to the next
/// anchor's body.
/// </summary>
public sealed class Joint
{
    /// <summary>Connected to the moving end (newest anchor) or to the next anchor's body (older ones).</summary>
    public DistanceJoint? dj;

    /// <summary>Null for the newest anchor; on older anchors, connected to the next anchor's body.</summary>
    public FixedJoint? fj;
}
