using System.Numerics;
using Glimfold.Engine.Scene;
using nkast.Aether.Physics2D.Collision;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Glimfold.Engine.Physics;

// Contacts. Solid contacts come from Aether's contact manager (it only pairs a dynamic body with another body,
// which is exactly the collision-enter rule). Trigger overlaps are found by our own pass after every step, because
// Aether gives nothing for kinematic-vs-static or kinematic-vs-kinematic pairs; sensor pairs are therefore kept out
// of Aether's contact list altogether. Everything is buffered during the step and delivered in AfterStep.
public sealed partial class PhysicsWorld
{
    private struct PendingContact
    {
        public Collider A, B;
        public bool IsTrigger;
        public Vector2 Normal, Point0, Point1;
        public int PointCount;
    }

    /// <summary>Touching solid contacts per collider pair (a pair of pieces can touch through several fixtures).</summary>
    private readonly Dictionary<ColliderPair, int> _touching = new();
    /// <summary>Pairs whose last contact ended because a fixture was rebuilt: kept one step, so a rebuild is no new start.</summary>
    private readonly List<ColliderPair> _grace = new();
    private HashSet<ColliderPair> _overlaps = new();
    private HashSet<ColliderPair> _overlapsNext = new();
    private List<PendingContact> _pending = new();
    private List<PendingContact> _delivering = new();
    private readonly List<ColliderPair> _scratchPairs = new();
    private readonly List<Component> _receivers = new();
    private Collider? _rebuilding;

    // Trigger-pass query state (fields, so that the cached delegate allocates nothing per query).
    private nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _triggerQuery = null!;
    private Collider _queryTrigger = null!;
    private Fixture _queryFixture = null!;
    private ATransform _queryTransform;

    private void InitializeContacts()
    {
        var cm = _world.ContactManager;
        cm.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        cm.BeginContact = OnBeginContact;
        cm.EndContact = OnEndContact;
        _triggerQuery = TriggerCandidate;
    }

    // Runs inside the world step (world locked): bookkeeping and buffering only.
    private bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        var key = new ColliderPair(a, b);
        _touching.TryGetValue(key, out var count);
        _touching[key] = count + 1;
        if (count > 0 || _grace.Contains(key)) return true;
        contact.GetWorldManifold(out var normal, out var points);
        var n = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        // Aether's normal points from fixture A to fixture B; store it from the pair's A to its B.
        var flip = !ReferenceEquals(key.A, a);
        _pending.Add(new PendingContact
        {
            A = key.A,
            B = key.B,
            Normal = (flip ? -normal : normal).ToNumerics(),
            Point0 = n > 0 ? points[0].ToNumerics() : Vector2.Zero,
            Point1 = n > 1 ? points[1].ToNumerics() : Vector2.Zero,
            PointCount = n,
        });
        return true;
    }

    // Runs inside the step, or outside it when fixtures or bodies are removed.
    private void OnEndContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        var key = new ColliderPair(a, b);
        if (!_touching.TryGetValue(key, out var count)) return;
        if (count > 1) { _touching[key] = count - 1; return; }
        _touching.Remove(key);
        if (_rebuilding is not null && key.Involves(_rebuilding) && !_grace.Contains(key)) _grace.Add(key);
    }

    /// <summary>After the trigger pass: pairs that did not touch again within a step of a rebuild have ended.</summary>
    private void EndGrace()
    {
        if (_grace.Count > 0) _grace.Clear();
    }

    private void ForgetContacts(Collider c)
    {
        _scratchPairs.Clear();
        foreach (var key in _touching.Keys) if (key.Involves(c)) _scratchPairs.Add(key);
        foreach (var key in _scratchPairs) _touching.Remove(key);
        _scratchPairs.Clear();
        foreach (var key in _overlaps) if (key.Involves(c)) _scratchPairs.Add(key);
        foreach (var key in _scratchPairs) _overlaps.Remove(key);
        _scratchPairs.Clear();
        _grace.RemoveAll(p => p.Involves(c));
    }

    /// <summary>
    /// Finds every overlap of a trigger with another collider where at least one of the two has a rigidbody of any
    /// kind; buffers a trigger enter for pairs that did not overlap after the previous step. Cost: one broadphase
    /// query per trigger piece plus a narrow-phase test per candidate (microseconds for a level).
    /// </summary>
    private void DetectTriggers()
    {
        _overlapsNext.Clear();
        foreach (var c in _colliders)
        {
            if (!c.IsTrigger || c.Fixtures.Count == 0 || c.IsDestroying) continue;
            _queryTrigger = c;
            foreach (var f in c.Fixtures)
            {
                if (f.ProxyCount == 0) continue; // body not simulated
                _queryFixture = f;
                f.Body.GetTransform(out _queryTransform);
                // The fixture's cached box lags behind SetTransform; compute it from the current pose.
                f.Shape.ComputeAABB(out AABB box, ref _queryTransform, 0);
                _world.QueryAABB(_triggerQuery, ref box);
            }
        }
        foreach (var pair in _overlapsNext)
        {
            if (_overlaps.Contains(pair)) continue;
            _pending.Add(new PendingContact { A = pair.A, B = pair.B, IsTrigger = true });
        }
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
        _overlapsNext.Clear();
    }

    private bool TriggerCandidate(Fixture other)
    {
        // Destroyed this frame (e.g. from a contact call-in before a second step): no new overlaps.
        if (other.Tag is not Collider oc || ReferenceEquals(oc, _queryTrigger) || oc.IsDestroying) return true;
        var f = _queryFixture;
        if (ReferenceEquals(other.Body, f.Body)) return true;
        var trigger = _queryTrigger;
        if (trigger.AttachedRigidbody is null && oc.AttachedRigidbody is null) return true;
        if (!LayersCollide(trigger.BuiltLayer, oc.BuiltLayer)) return true;
        var key = new ColliderPair(trigger, oc);
        if (_overlapsNext.Contains(key)) return true;
        other.Body.GetTransform(out ATransform otherTransform);
        if (Overlaps(_proxyA.Build(f.Shape, 0), _queryTransform, _proxyB.Build(other.Shape, 0), otherTransform))
            _overlapsNext.Add(key);
        return true;
    }

    /// <summary>Delivers the buffered enters. Call-ins may destroy, disable or add anything: receivers are re-checked.</summary>
    private void DeliverContacts()
    {
        if (_pending.Count == 0) return;
        (_pending, _delivering) = (_delivering, _pending);
        try
        {
            foreach (var p in _delivering)
            {
                if (p.IsTrigger)
                {
                    DeliverTrigger(p.A, p.B);
                    DeliverTrigger(p.B, p.A);
                }
                else
                {
                    Vector2[] points = p.PointCount switch
                    {
                        0 => [],
                        1 => [p.Point0],
                        _ => [p.Point0, p.Point1],
                    };
                    DeliverCollision(new Collision(p.A, p.B, points, p.Normal));
                    DeliverCollision(new Collision(p.B, p.A, points, -p.Normal));
                }
            }
        }
        finally { _delivering.Clear(); }
    }

    private void DeliverTrigger(Collider self, Collider other)
    {
        CollectReceivers(self);
        foreach (var c in _receivers)
        {
            if (!CanReceive(c)) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { Engine.ReportException(e, $"{c.GetType().Name}.OnTriggerEnter on '{c.GameObject?.Transform.GetPath()}'"); }
        }
        _receivers.Clear();
    }

    private void DeliverCollision(Collision collision)
    {
        CollectReceivers(collision.Collider);
        foreach (var c in _receivers)
        {
            if (!CanReceive(c)) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception e) { Engine.ReportException(e, $"{c.GetType().Name}.OnCollisionEnter on '{c.GameObject?.Transform.GetPath()}'"); }
        }
        _receivers.Clear();
    }

    /// <summary>The components of the collider's object, then those of its rigidbody's object when that is another one.</summary>
    private void CollectReceivers(Collider self)
    {
        _receivers.Clear();
        if (self.GameObject is null) return;
        _receivers.AddRange(self.GameObject.Components);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, self.GameObject)) _receivers.AddRange(rbObject.Components);
    }

    private static bool CanReceive(Component c) => !c.IsDestroyed && !c.IsDestroying && c.IsActiveAndEnabled;
}
