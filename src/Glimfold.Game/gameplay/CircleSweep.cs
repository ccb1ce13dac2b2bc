using System.Numerics;
using Glimfold.Engine.Physics;

namespace Glimfold;

/// <summary>
/// Every collider a swept circle touches, nearest first, built from the engine's first-hit circle cast: colliders
/// overlapping the start circle come first (distance 0, as a line starting inside a collider reports them), then
/// the cast is repeated from just past each hit with start-inside reporting off, so the collider just touched (now
/// overlapping) is passed over and the next one is found. Two colliders first touched at exactly the same distance
/// yield only one of them. Main thread only; about one circle cast (~30 µs) per collider found, plus one.
/// </summary>
internal static class CircleSweep
{
    /// <summary>How far past a hit the next cast starts, in world units; well inside the engine's contact slop.</summary>
    private const float Nudge = 1e-3f;

    /// <summary>Bounds the repeated casts; a rope segment crossing more colliders than this is not a real level.</summary>
    private const int MaxHits = 16;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders met by a circle of
    /// <paramref name="radius"/> moving from <paramref name="origin"/> along the unit <paramref name="direction"/>
    /// over <paramref name="distance"/> world units. Distances and fractions are along the whole sweep. A negative or
    /// non-finite distance, or a zero direction, meets nothing.
    /// </summary>
    public static void CastAll(PhysicsWorld physics, Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(distance >= 0) || !float.IsFinite(distance) || direction.LengthSquared() < 1e-12f) return;

        var startInside = physics.QueriesStartInColliders;
        if (startInside)
        {
            var overlaps = physics.OverlapCircleAll(origin, radius, layerMask);
            for (var i = 0; i < overlaps.Count; i++) results.Add(new RaycastHit(overlaps[i], origin, -direction, 0f, 0f));
        }

        physics.QueriesStartInColliders = false;
        try
        {
            var travelled = 0f;
            for (var i = 0; i < MaxHits && travelled < distance; i++)
            {
                if (physics.CircleCast(origin + direction * travelled, radius, direction, distance - travelled, layerMask) is not { } hit) break;
                var total = travelled + hit.Distance;
                if (!Contains(results, hit.Collider))
                    results.Add(hit with { Distance = total, Fraction = distance > 0 ? total / distance : 0f });
                travelled = total + Nudge;
            }
        }
        finally
        {
            physics.QueriesStartInColliders = startInside;
        }
    }

    private static bool Contains(List<RaycastHit> hits, Collider collider)
    {
        foreach (var h in hits)
            if (ReferenceEquals(h.Collider, collider)) return true;
        return false;
    }
}
