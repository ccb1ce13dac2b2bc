using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using RayCastReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate;
using Vector2 = System.Numerics.Vector2;

namespace Glimfold.Engine.Physics;

// Queries. All run on the main thread and see the scene as it is now: pending builds and transforms moved since the
// last step are synced first (a loop over the bodies and colliders, well under a microsecond in a level). Lists returned by the *All queries are reused: they stay valid until the next query.
// Cost: a line query ~1-5 microseconds in a level-sized world, a circle cast ~10-20; no allocation once warm.
public sealed partial class PhysicsWorld
{
    /// <summary>Longest ray accepted; longer (or infinite) distances are cut to this.</summary>
    public const float MaxQueryDistance = 100_000f;

    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _overlapResults = new();
    private readonly List<Fixture> _candidates = new();
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _collectCallback;
    private readonly CircleShape _probeCircle = new(0.5f, 0f);
    private readonly TOIInput _toiInput = new();
    // Two, because a test needs two proxies at once (a probe and a candidate, a trigger and another collider).
    private readonly DistanceProxyBuffer _proxyA = new();
    private readonly DistanceProxyBuffer _proxyB = new();
    private int _queryMask;
    private float _queryLength;

    /// <summary>
    /// Whether queries report trigger colliders. Default true: the game tests lines against trigger targets and
    /// asks which trigger lies under a point. Contacts are not affected.
    /// </summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Whether a line or cast that starts inside a collider reports it (at fraction 0, normal facing back along the
    /// line). Default true, so a zero-length line is a point test.
    /// </summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>The first collider on the line from <paramref name="from"/> to <paramref name="to"/>, or null.</summary>
    public RaycastHit? Linecast(Vector2 from, Vector2 to, int layerMask = AllLayers)
    {
        CollectLine(from, to, layerMask);
        return _hits.Count > 0 ? _hits[0] : null;
    }

    /// <summary>Every collider on the line, nearest first (each collider once, at its nearest point). Reused list.</summary>
    public IReadOnlyList<RaycastHit> LinecastAll(Vector2 from, Vector2 to, int layerMask = AllLayers)
    {
        CollectLine(from, to, layerMask);
        return _hits;
    }

    /// <summary>The first collider along a ray of <paramref name="distance"/> world units, or null.</summary>
    public RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!TryRayEnd(origin, direction, distance, out var end)) { _hits.Clear(); return null; }
        return Linecast(origin, end, layerMask);
    }

    /// <summary>Every collider along the ray, nearest first. Reused list.</summary>
    public IReadOnlyList<RaycastHit> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!TryRayEnd(origin, direction, distance, out var end)) { _hits.Clear(); return _hits; }
        return LinecastAll(origin, end, layerMask);
    }

    /// <summary>
    /// Sweeps a circle of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and returns the first collider it would touch: Point is on that collider's surface, Normal faces the circle,
    /// Fraction and Distance give how far the centre travelled. Exact sweep (time of impact), within Aether's
    /// contact slop (~0.015 units).
    /// </summary>
    public RaycastHit? CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!(radius > 0) || !float.IsFinite(radius)) return Raycast(origin, direction, distance, layerMask);
        if (!TryRayEnd(origin, direction, distance, out var end)) return null;
        Prepare();
        var length = Vector2.Distance(origin, end);
        var dir = Vector2.Normalize(end - origin);
        _probeCircle.Radius = radius;
        _probeCircle.Position = AVector2.Zero;

        var box = new AABB(Vector2.Min(origin, end).ToAether() - new AVector2(radius), Vector2.Max(origin, end).ToAether() + new AVector2(radius));
        _candidates.Clear();
        _world.QueryAABB(_collectCallback, ref box);

        RaycastHit? best = null;
        var probeProxy = _proxyA.Build(_probeCircle, 0);
        var start = new ATransform(origin.ToAether(), 0f);
        foreach (var f in _candidates)
        {
            if (f.Tag is not Collider c || !Accepts(c, layerMask)) continue;
            f.Body.GetTransform(out ATransform xf);
            var candidate = _proxyB.Build(f.Shape, 0);
            if (Overlaps(probeProxy, start, candidate, xf))
            {
                if (!QueriesStartInColliders) continue;
                var inside = new RaycastHit(c, ClosestPoint(probeProxy, start, candidate, xf, origin), -dir, 0f, 0f);
                best = Nearer(best, inside);
                continue;
            }
            var input = _toiInput;
            input.ProxyA = probeProxy;
            input.ProxyB = candidate;
            input.SweepA = new Sweep { C0 = origin.ToAether(), C = end.ToAether(), LocalCenter = AVector2.Zero };
            input.SweepB = new Sweep { C0 = xf.p, C = xf.p, A0 = xf.q.Phase, A = xf.q.Phase, LocalCenter = AVector2.Zero };
            input.TMax = 1f;
            TimeOfImpact.CalculateTimeOfImpact(out TOIOutput output, ref input);
            if (output.State != TOIOutputState.Touching) continue;
            if (best is { } b && b.Fraction <= output.T) continue;
            var center = Vector2.Lerp(origin, end, output.T);
            var at = new ATransform(center.ToAether(), 0f);
            var point = ClosestPoint(probeProxy, at, candidate, xf, center);
            var normal = center - point;
            normal = normal.LengthSquared() > 1e-12f ? Vector2.Normalize(normal) : -dir;
            best = new RaycastHit(c, point, normal, output.T, output.T * length);
        }
        return best;
    }

    /// <summary>A collider containing <paramref name="point"/>, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every collider containing <paramref name="point"/>, in broadphase order. Reused list.</summary>
    public IReadOnlyList<Collider> OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        _overlapResults.Clear();
        if (!AetherConvert.IsFinite(point)) return _overlapResults;
        Prepare();
        var p = point.ToAether();
        var box = new AABB(p, p);
        _candidates.Clear();
        _world.QueryAABB(_collectCallback, ref box);
        foreach (var f in _candidates)
        {
            if (f.Tag is not Collider c || !Accepts(c, layerMask) || _overlapResults.Contains(c)) continue;
            if (f.TestPoint(ref p)) _overlapResults.Add(c);
        }
        return _overlapResults;
    }

    /// <summary>A collider overlapping the circle, or null.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        var all = OverlapCircleAll(center, radius, layerMask);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every collider overlapping the circle, in broadphase order. Reused list.</summary>
    public IReadOnlyList<Collider> OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers)
    {
        _overlapResults.Clear();
        if (!AetherConvert.IsFinite(center) || !(radius > 0) || !float.IsFinite(radius)) return radius == 0 ? OverlapPointAll(center, layerMask) : _overlapResults;
        Prepare();
        _probeCircle.Radius = radius;
        _probeCircle.Position = AVector2.Zero;
        var xfA = new ATransform(center.ToAether(), 0f);
        var probe = _proxyA.Build(_probeCircle, 0);
        var box = new AABB(center.ToAether() - new AVector2(radius), center.ToAether() + new AVector2(radius));
        _candidates.Clear();
        _world.QueryAABB(_collectCallback, ref box);
        foreach (var f in _candidates)
        {
            if (f.Tag is not Collider c || !Accepts(c, layerMask) || _overlapResults.Contains(c)) continue;
            f.Body.GetTransform(out ATransform xfB);
            if (Overlaps(probe, xfA, _proxyB.Build(f.Shape, 0), xfB)) _overlapResults.Add(c);
        }
        return _overlapResults;
    }

    // ---- internals ----

    internal void Prepare()
    {
        if (!_world.IsLocked) SyncTransforms();
    }

    // A collider whose object was destroyed this frame keeps its fixtures until the frame ends, but is gone for the
    // game (it no longer draws or updates), so queries do not see it either.
    private bool Accepts(Collider c, int layerMask) =>
        ((layerMask >> c.BuiltLayer) & 1) != 0 && (QueriesHitTriggers || !c.IsTrigger) && !c.IsDestroying;

    private static bool TryRayEnd(Vector2 origin, Vector2 direction, float distance, out Vector2 end)
    {
        end = origin;
        if (!AetherConvert.IsFinite(origin) || !AetherConvert.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !(distance >= 0))
            return false;
        end = origin + Vector2.Normalize(direction) * Math.Min(distance, MaxQueryDistance);
        return true;
    }

    private static RaycastHit? Nearer(RaycastHit? a, RaycastHit b) => a is { } x && x.Fraction <= b.Fraction ? a : b;

    /// <summary>Aether's <c>Collision.TestOverlap</c> (distance with the shapes' skins under ten epsilons) on proxies built by us.</summary>
    private static bool Overlaps(in DistanceProxy a, in ATransform xfA, in DistanceProxy b, in ATransform xfB)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xfA, TransformB = xfB, UseRadii = true };
        Distance.ComputeDistance(out DistanceOutput output, out SimplexCache _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    private static Vector2 ClosestPoint(in DistanceProxy probe, in ATransform probeTransform, in DistanceProxy candidate, in ATransform xf, Vector2 fallback)
    {
        var input = new DistanceInput
        {
            ProxyA = probe,
            ProxyB = candidate,
            TransformA = probeTransform,
            TransformB = xf,
            UseRadii = false, // core shapes: PointB lies on the collider's outline (within its 0.01 skin)
        };
        Distance.ComputeDistance(out DistanceOutput output, out SimplexCache _, input);
        return output.Distance > 0 ? output.PointB.ToNumerics() : fallback;
    }

    private void CollectLine(Vector2 from, Vector2 to, int layerMask)
    {
        _hits.Clear();
        if (!AetherConvert.IsFinite(from) || !AetherConvert.IsFinite(to)) return;
        Prepare();
        var delta = to - from;
        _queryLength = delta.Length();
        if (_queryLength > MaxQueryDistance) { to = from + delta / _queryLength * MaxQueryDistance; _queryLength = MaxQueryDistance; }
        _queryMask = layerMask;
        var back = _queryLength > 0 ? -delta / _queryLength : Vector2.Zero;

        if (QueriesStartInColliders)
        {
            foreach (var c in OverlapPointAll(from, layerMask)) _hits.Add(new RaycastHit(c, from, back, 0f, 0f));
        }
        if (_queryLength > 1e-6f) _world.RayCast(_rayCallback, from.ToAether(), to.ToAether());

        // Nearest first; insertion sort keeps equal fractions in reported order (lists are short).
        for (var i = 1; i < _hits.Count; i++)
        {
            var h = _hits[i];
            var j = i - 1;
            while (j >= 0 && _hits[j].Fraction > h.Fraction) { _hits[j + 1] = _hits[j]; j--; }
            _hits[j + 1] = h;
        }
    }

    private float OnRayHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider c || !Accepts(c, _queryMask)) return -1f; // ignore, go on
        var hit = new RaycastHit(c, point.ToNumerics(), normal.ToNumerics(), fraction, fraction * _queryLength);
        for (var i = 0; i < _hits.Count; i++)
        {
            if (!ReferenceEquals(_hits[i].Collider, c)) continue;
            if (fraction < _hits[i].Fraction) _hits[i] = hit; // several pieces of one collider: keep the nearest
            return 1f;
        }
        _hits.Add(hit);
        return 1f; // keep the full length: every hit is wanted, sorted afterwards
    }

    private bool CollectCandidate(Fixture f)
    {
        _candidates.Add(f);
        return true;
    }
}
