/*
 * Mirrors Rigidbody, Collider and Joint components as Aether bodies, fixtures and joints. A
 * rigidbody gets its body as soon as it registers, while colliders and joints only join a dirty
 * list that Flush later builds, colliders first. A collider with no rigidbody above it gets a
 * static body of its own. Poses flow both ways: SyncTransforms carries script moves into bodies,
 * Step turns pending moves into velocities and runs Aether, and AfterStep writes the results back.
 * Both directions share SeenVersion and the written pose on each rigidbody, which tell a script's
 * move from the world's own write.
 */
using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Glimfold.Engine.Physics;

/// <summary>
/// The engine's one 2D physics world (Aether.Physics2D inside; nothing of it shows in this API). The engine's fixed
/// step calls, in order: <see cref="SyncTransforms"/>, the FixedUpdates, <see cref="Step"/>, <see cref="AfterStep"/>.
/// Colliders, rigidbodies and joints register themselves while active and enabled; their changes are applied
/// before the next step or query, never during a step. Main thread only. Units: world units, seconds, degrees.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask that selects every layer.</summary>
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly ShapeBuilder _builder;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// Holds the colliders whose Dirty flag is set, each once; flag and list must change together,
    /// or a collider is built twice or not at all. The joint list below follows the same rule.
    /// </summary>
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Joint> _joints = new();
    private readonly List<Joint> _dirtyJoints = new();
    /// <summary>
    /// Row a has bit b set when layers a and b collide. SetLayerCollision writes both rows to keep
    /// the table symmetric: turning off 2 and 5 clears bit 5 of row 2 and bit 2 of row 5.
    /// </summary>
    private readonly uint[] _layerMatrix = new uint[32];
    private Body? _ground;
    /// <summary>
    /// Set at the first failed step, so a world that fails on every step doesn't fill the log.
    /// </summary>
    private bool _failedStepLogged;

    internal PhysicsWorld(Engine engine)
    {
        Engine = engine;
        _world = new World(nkast.Aether.Physics2D.Common.Vector2.Zero);
        _builder = new ShapeBuilder(this);
        Array.Fill(_layerMatrix, uint.MaxValue);
        InitializeContacts();
        // Delegates are made once; queries pass their state through fields.
        _rayCallback = OnRayHit;
        _collectCallback = CollectCandidate;
    }

    public Engine Engine { get; }

    /// <summary>World acceleration in units/s² applied to dynamic bodies times their gravity scale; zero by default.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Number of bodies and of colliders in the world (diagnostics).</summary>
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    // ---- layers ----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways); all pairs do by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide) { _layerMatrix[a] |= 1u << b; _layerMatrix[b] |= 1u << a; }
        else { _layerMatrix[a] &= ~(1u << b); _layerMatrix[b] &= ~(1u << a); }
        // Each fixture carries its own copy of the mask, so existing ones must be refreshed.
        // BuiltLayer is used because a layer change not yet synced is picked up by SyncTransforms.
        foreach (var c in _colliders)
            foreach (var f in c.Fixtures) ApplyFilter(f, c.BuiltLayer);
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMatrix[a] & (1u << b)) != 0;
    }

    /// <summary>The layers that <paramref name="layer"/> touches, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)_layerMatrix[layer]);
    }

    /// <summary>
    /// The cast to uint lets one comparison reject both ends: -1 becomes 4294967295, which is above
    /// 31. The attribute fills in the caller's argument text, so the exception names "a" or "b".
    /// </summary>
    private static void CheckLayer(int layer, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(layer))] string? name = null)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    /// <summary>
    /// Does no range check, so callers must pass layers 0 to 31; C# takes a uint shift count modulo
    /// 32, so a b of 32 would quietly test layer 0.
    /// </summary>
    internal bool LayersCollide(int a, int b) => (_layerMatrix[a] & (1u << b)) != 0;

    /// <summary>
    /// The layer becomes a single category bit (layer 3 gives 8) and its matrix row becomes the
    /// mask. The unchecked casts keep bit 31, so layer 31 turns into a negative int instead of
    /// overflowing.
    /// </summary>
    internal void ApplyFilter(Fixture f, int layer)
    {
        f.CollisionCategories = (Category)unchecked((int)(1u << layer));
        f.CollidesWith = (Category)unchecked((int)_layerMatrix[layer]);
    }

    // ---- registration (call-ins of the components; never inside a step) ----

    internal void Register(Rigidbody rb)
    {
        var pose = PoseOf(rb.Transform);
        var body = _world.CreateBody(pose.Position.ToAether(), pose.Radians, Rigidbody.ToAether(rb.BodyType));
        rb.Configure(body);
        // Records the pose the body was just created with, so the next SyncTransforms doesn't take
        // it for a script move.
        rb.SeenVersion = rb.Transform.Version;
        rb.WrittenPosition = pose.Position;
        rb.WrittenRotation = pose.Radians;
        if (!rb.IsSimulated) body.Enabled = false;
        _bodies.Add(rb);
        // Colliders below now belong to this body (unless a nearer rigidbody holds them): rebuild them.
        foreach (var c in rb.GetComponentsInChildren<Collider>()) if (c.Registered) MarkDirty(c);
        // A joint that found this body missing was left unbuilt and no longer dirty, so joints are
        // marked again here to get another try.
        foreach (var j in _joints) MarkDirty(j);
        rb.ApplyMass();
    }

    internal void Unregister(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        // Must come before the body goes: once Body is null, the velocity getters fall back to the
        // stored fields.
        rb.CaptureState();
        foreach (var j in _joints)
        {
            if (j.AetherJoint is { } aj && (aj.BodyA == body || aj.BodyB == body))
            {
                // Taken out while both bodies still exist, so the partner is woken. The joint
                // stays marked, but its build gives up until this rigidbody has a body again.
                RemoveJoint(j);
                MarkDirty(j);
            }
        }
        foreach (var c in _colliders)
        {
            if (c.Body != body) continue;
            // These colliders outlive the body. At the next flush each one attaches to a rigidbody
            // further up, or gets a static body of its own.
            DestroyFixtures(c, forRebuild: true);
            c.AttachedRigidbody = null;
            MarkDirty(c);
        }
        _world.Remove(body);
        rb.Body = null;
        _bodies.Remove(rb);
    }

    internal static void SetSimulated(Rigidbody rb, bool simulated)
    {
        if (rb.Body is null) return;
        rb.Body.Enabled = simulated;
        if (simulated) rb.Body.Awake = true;
    }

    internal void Register(Collider c)
    {
        c.Registered = true;
        _colliders.Add(c);
        MarkDirty(c); // built before the next step or query, once the loader or script has set its fields
    }

    internal void Unregister(Collider c)
    {
        c.Registered = false;
        _colliders.Remove(c);
        // Keeps flag and list in agreement; with a stale flag, MarkDirty would ignore this
        // collider after it registers again.
        if (c.Dirty) { c.Dirty = false; _dirtyColliders.Remove(c); }
        DestroyFixtures(c, forRebuild: false);
        if (c.ImplicitBody is not null) { _world.Remove(c.ImplicitBody); c.ImplicitBody = null; }
        c.Body = null;
        // Kept in a local because the field is cleared before the mass is set. The body is woken
        // since it may have been resting on the collider it just lost.
        var rb = c.AttachedRigidbody;
        c.AttachedRigidbody = null;
        if (rb?.Body is not null) { rb.ApplyMass(); rb.Body.Awake = true; }
        ForgetContacts(c);
    }

    internal void Register(Joint j)
    {
        j.Registered = true;
        _joints.Add(j);
        MarkDirty(j);
    }

    internal void Unregister(Joint j)
    {
        j.Registered = false;
        _joints.Remove(j);
        if (j.Dirty) { j.Dirty = false; _dirtyJoints.Remove(j); }
        RemoveJoint(j);
    }

    internal void MarkDirty(Collider c)
    {
        // Makes repeated marks free: ten changes before a step cost one build.
        if (c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(Joint j)
    {
        if (j.Dirty) return;
        j.Dirty = true;
        _dirtyJoints.Add(j);
    }

    /// <summary>Builds what changed since the last step or query. Cheap when nothing did.</summary>
    internal void Flush()
    {
        // Aether can't add or remove bodies while it is stepping, so the lists are left as they
        // are for a later flush.
        if (_world.IsLocked) return;
        if (_dirtyColliders.Count > 0)
        {
            // Builds can mark nothing new, but iterate by index in case a future shape does.
            for (var i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                // Cleared before building, so a collider marked during its own build is appended
                // and reached by this same loop.
                c.Dirty = false;
                if (c.Registered && !c.IsDestroyed) Build(c);
            }
            _dirtyColliders.Clear();
        }
        // Joints come second, so they are created on bodies that already have their fixtures and
        // mass.
        if (_dirtyJoints.Count > 0)
        {
            for (var i = 0; i < _dirtyJoints.Count; i++)
            {
                var j = _dirtyJoints[i];
                j.Dirty = false;
                if (j.Registered && !j.IsDestroyed) Build(j);
            }
            _dirtyJoints.Clear();
        }
    }

    // ---- building ----

    private readonly record struct Pose(Vector2 Position, float Degrees)
    {
        public float Radians => Degrees * MathUtil.Deg2Rad;
    }

    private static Pose PoseOf(Transform t) => new(t.Position, t.Rotation);

    /// <summary>
    /// Walks from the collider's own object up through its parents and returns the nearest
    /// rigidbody that has a body. A disabled one has none, so the search passes it and the collider
    /// joins the next one up.
    /// </summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Body: not null } rb) return rb;
        }
        return null;
    }

    /// <summary>The collider's pose relative to its rigidbody's object (position in the body's unscaled frame).</summary>
    private static (Vector2 Position, float Degrees) RelativePose(Collider c, Rigidbody rb)
    {
        if (ReferenceEquals(c.GameObject, rb.GameObject)) return (Vector2.Zero, 0f);
        var bodyRot = rb.Transform.Rotation;
        // Undoes the body's turn but not its scale. With the body at (2, 0) turned 90° and the
        // collider at (2, 3), the offset (0, 3) becomes (3, 0).
        var rel = MathUtil.Rotate(c.Transform.Position - rb.Transform.Position, -bodyRot);
        return (rel, c.Transform.Rotation - bodyRot);
    }

    private void Build(Collider c)
    {
        DestroyFixtures(c, forRebuild: true);
        var rb = FindRigidbody(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        Vector2 relPos;
        float relRot;
        Body body;
        if (rb is null)
        {
            var pose = PoseOf(t);
            if (!AetherConvert.IsFinite(pose.Position) || !float.IsFinite(pose.Degrees))
            {
                Log.Warning($"Physics: '{t.GetPath()}' has a non-finite position; its collider is left out.");
                pose = new Pose(Vector2.Zero, 0);
            }
            // An implicit body from an earlier build is reused, so SetTransform must bring it to
            // the current pose.
            c.ImplicitBody ??= _world.CreateBody(pose.Position.ToAether(), pose.Radians, ABodyType.Static);
            c.ImplicitBody.SetTransform(pose.Position.ToAether(), pose.Radians);
            body = c.ImplicitBody;
            (relPos, relRot) = (Vector2.Zero, 0f);
        }
        else
        {
            // The collider has come under a rigidbody, so its own static body would otherwise stay
            // behind in the world.
            if (c.ImplicitBody is not null) { _world.Remove(c.ImplicitBody); c.ImplicitBody = null; }
            body = rb.Body!;
            (relPos, relRot) = RelativePose(c, rb);
        }
        // From here to BuiltRelativeRotation, this is the snapshot SyncTransforms compares with to
        // choose between moving, refiltering and rebuilding. It must match what is handed to the
        // builder.
        c.AttachedRigidbody = rb;
        c.Body = body;
        c.SeenVersion = t.Version;
        c.BuiltLayer = c.GameObject.Layer;
        c.BuiltScale = scale;
        c.BuiltRelativePosition = relPos;
        c.BuiltRelativeRotation = relRot;
        // Begin points the shared builder at this collider and body; BuildShapes then adds the
        // pieces, several for a concave polygon.
        _builder.Begin(c, body, scale, relPos, relRot);
        c.BuildShapes(_builder);
        if (rb is not null)
        {
            // Aether recomputes mass from densities when fixtures change, so the chosen mass has
            // to be set again.
            rb.ApplyMass();
            body.Awake = true;
        }
    }

    private void DestroyFixtures(Collider c, bool forRebuild)
    {
        if (c.Fixtures.Count == 0) return;
        // Names the collider being rebuilt only while its fixtures are removed; the finally block
        // resets it even if a removal throws.
        _rebuilding = forRebuild ? c : null;
        try
        {
            foreach (var f in c.Fixtures) f.Body?.Remove(f);
        }
        finally { _rebuilding = null; }
        c.Fixtures.Clear();
    }

    /// <summary>
    /// One static body at the origin, made on first use and shared by joints that have no
    /// ConnectedBody.
    /// </summary>
    private Body Ground => _ground ??= _world.CreateBody(default, 0, ABodyType.Static);

    private void Build(Joint j)
    {
        RemoveJoint(j);
        var own = j.GetComponent<Rigidbody>();
        // Each early return leaves the joint without an Aether joint and not dirty, so it stays
        // unbuilt until something marks it again.
        if (own?.Body is null) return;
        Body other;
        if (j.ConnectedBody is null) other = Ground;
        else if (j.ConnectedBody.Body is null || ReferenceEquals(j.ConnectedBody, own)) return;
        else other = j.ConnectedBody.Body;
        var anchorA = j.Transform.TransformPoint(j.Anchor);
        var anchorB = j.ResolveConnectedAnchor(anchorA);
        if (!AetherConvert.IsFinite(anchorA) || !AetherConvert.IsFinite(anchorB)) return;
        j.AetherJoint = j.Create(_world, own.Body, other, anchorA.ToAether(), anchorB.ToAether());
        own.Body.Awake = true;
        other.Awake = true;
    }

    private void RemoveJoint(Joint j)
    {
        if (j.AetherJoint is not { } aj) return;
        // Cleared first, so a second call does nothing. Both bodies are woken because they may now
        // move freely, and a joint that has already left the world isn't removed again.
        j.AetherJoint = null;
        aj.BodyA.Awake = true;
        aj.BodyB.Awake = true;
        if (aj.World is not null) _world.Remove(aj);
    }

    // ---- the fixed step ----

    /// <summary>Fixed step, first: applies pending builds and copies transforms moved by scripts or tweens into bodies.</summary>
    internal void SyncTransforms()
    {
        Flush();
        foreach (var rb in _bodies)
        {
            var t = rb.Transform;
            if (t.Version == rb.SeenVersion || rb.Body is null) continue;
            // Stored before the finite check, so a bad pose is passed over once and the body stays
            // put until the transform changes again.
            rb.SeenVersion = t.Version;
            var pose = PoseOf(t);
            if (!AetherConvert.IsFinite(pose.Position) || !float.IsFinite(pose.Degrees)) continue;
            // The version can change while the world pose doesn't; returning here avoids waking a
            // sleeping body for nothing.
            if (pose.Position == rb.WrittenPosition && pose.Radians == rb.WrittenRotation) continue;
            rb.Body.SetTransform(pose.Position.ToAether(), pose.Radians);
            rb.WrittenPosition = pose.Position;
            rb.WrittenRotation = pose.Radians;
            rb.Body.Awake = true;
        }
        foreach (var c in _colliders)
        {
            var t = c.Transform;
            if (c.Dirty || (t.Version == c.SeenVersion && c.GameObject.Layer == c.BuiltLayer)) continue;
            c.SeenVersion = t.Version;
            if (c.GameObject.Layer != c.BuiltLayer)
            {
                // A layer change needs only new filters, so the fixtures are kept.
                c.BuiltLayer = c.GameObject.Layer;
                foreach (var f in c.Fixtures) ApplyFilter(f, c.BuiltLayer);
            }
            var rb = FindRigidbody(c);
            // Shapes are built with the scale and body of their time, so a new parent rigidbody or
            // scale calls for a rebuild.
            if (!ReferenceEquals(rb, c.AttachedRigidbody) || !Near(t.LossyScale, c.BuiltScale)) { MarkDirty(c); continue; }
            if (rb is null)
            {
                if (c.ImplicitBody is null) continue;
                var pose = PoseOf(t);
                if (AetherConvert.IsFinite(pose.Position) && float.IsFinite(pose.Degrees))
                    c.ImplicitBody.SetTransform(pose.Position.ToAether(), pose.Radians);
            }
            else
            {
                var (pos, rot) = RelativePose(c, rb);
                // When only the rigidbody moves, its child colliders keep the same relative pose
                // and need no work. The tolerance absorbs rounding from the world-to-local
                // conversion.
                if (!Near(pos, c.BuiltRelativePosition) || MathF.Abs(MathUtil.DeltaAngle(rot, c.BuiltRelativeRotation)) > 1e-4f) MarkDirty(c);
            }
        }
        Flush();
    }

    /// <summary>
    /// Compares squared distance, so 1e-10 means points within 0.00001 units count as equal.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) <= 1e-10f;

    /// <summary>Fixed step, third: gravity and pending moves, then the world step and the trigger pass. Cost: ~0.1 ms for a level.</summary>
    internal void Step(float dt)
    {
        // Written this way to reject NaN as well as zero and negatives, since dt is a divisor
        // below. Pending moves then wait for the next step.
        if (!(dt > 0)) return;
        Flush();
        var g = Gravity;
        var hasGravity = g != Vector2.Zero && AetherConvert.IsFinite(g);
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body is null || !body.Enabled) continue;
            // Sleeping bodies get no gravity, so they stay at rest. With gravity (0, -10), scale
            // 0.5 and dt 0.02, a step adds -0.1 to the vertical velocity.
            if (hasGravity && rb.BodyType == RigidbodyType.Dynamic && rb.GravityScale != 0 && body.Awake)
                body.LinearVelocity += (g * (rb.GravityScale * dt)).ToAether();
            if (rb.BodyType == RigidbodyType.Static) { rb.PendingMove = null; rb.PendingRotation = null; continue; }
            if (rb.PendingMove is { } target)
            {
                // Saved after gravity was added, so the velocity put back after the step includes
                // it. The temporary velocity covers the whole distance in one step: from x = 1 to
                // 1.5 with dt 0.02 is 25 units per second.
                rb.VelocityBeforeMove = body.LinearVelocity.ToNumerics();
                body.LinearVelocity = ((target - body.Position.ToNumerics()) / dt).ToAether();
            }
            if (rb.PendingRotation is { } degrees)
            {
                rb.AngularVelocityBeforeMove = body.AngularVelocity;
                // The difference is taken in degrees and turned into radians for Aether: 9° is
                // about 0.157 rad, which at dt 0.02 gives about 7.85 rad/s.
                var delta = MathUtil.DeltaAngle(body.Rotation * MathUtil.Rad2Deg, degrees) * MathUtil.Deg2Rad;
                body.AngularVelocity = delta / dt;
            }
        }

        // Comes after the loop so that a long MovePosition counts as fast motion and turns the
        // sweeps on.
        ChooseSweeps(dt);
        // A failure other than running out of memory is caught, so the code below still restores
        // velocities and clears pending moves.
        try
        {
            _world.Step(dt);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!_failedStepLogged) Log.Error($"Physics: the world step failed and was skipped: {e.Message}");
            _failedStepLogged = true;
        }

        foreach (var rb in _bodies)
        {
            if (rb.Body is not { } body) continue;
            // The move's velocity was only a means to reach the target; leaving it would make the
            // body fly on. Any change contacts made to it during the step is dropped too.
            if (rb.PendingMove is not null) { body.LinearVelocity = rb.VelocityBeforeMove.ToAether(); rb.PendingMove = null; }
            if (rb.PendingRotation is not null) { body.AngularVelocity = rb.AngularVelocityBeforeMove; rb.PendingRotation = null; }
        }
        DetectTriggers();
        EndGrace();
    }

    /// <summary>Fixed step, last: writes moved bodies back into their transforms, then delivers the contact call-ins.</summary>
    internal void AfterStep()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body is null || rb.BodyType == RigidbodyType.Static) continue;
            var pos = body.Position.ToNumerics();
            var rot = body.Rotation;
            // A body that didn't move leaves its transform untouched, so the transform's version
            // doesn't change and later checks stay cheap.
            if (pos == rb.WrittenPosition && rot == rb.WrittenRotation) continue;
            var t = rb.Transform;
            if (!AetherConvert.IsFinite(pos) || !float.IsFinite(rot)) continue;
            if (pos != rb.WrittenPosition) t.Position = pos;
            if (rot != rb.WrittenRotation) t.Rotation = rot * MathUtil.Rad2Deg;
            rb.WrittenPosition = pos;
            rb.WrittenRotation = rot;
            // Read after the writes above, which change the version; read earlier, it would make
            // the next SyncTransforms treat this write as a script's.
            rb.SeenVersion = t.Version;
        }
        // Runs after the write-back, so handlers see the new positions. A transform they move gets
        // a newer version and is picked up by the next SyncTransforms.
        DeliverContacts();
    }
}
