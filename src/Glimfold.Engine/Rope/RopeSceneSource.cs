using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Rope;

/// <summary>
/// The usual obstacle source: walks the active objects under <see cref="Root"/> (default: the top of this object's
/// hierarchy) once per rope update and reports every enabled <see cref="RopeObstacle"/> and every enabled solid
/// (non-trigger) box, circle and polygon collider whose object's layer is in <see cref="LayerMask"/>, static or moving.
/// Objects under <see cref="Ignore"/> (the hand) are skipped. Edge colliders have no inside and are not obstacles.
/// Cost: a walk of the subtree (about 20 ns an object) plus one report per convex part; no allocation once shapes
/// are cached. Polygon collider outlines are cached: after changing one at run time, call <see cref="InvalidateShapes"/>.
/// </summary>
public sealed class RopeSceneSource : Component, IRopeObstacleSource
{
    private readonly Dictionary<Collider, ShapeCache> _colliderShapes = new();
    private readonly List<Collider> _stale = new();
    private int _walk;
    private readonly Dictionary<Collider, int> _seen = new();

    /// <summary>Top of the searched subtree; null searches from the root of this object's hierarchy.</summary>
    public GameObject? Root { get; set; }

    /// <summary>Layers (bit per layer) whose colliders are obstacles; -1 = all.</summary>
    public int LayerMask { get; set; } = -1;

    /// <summary>A subtree whose colliders are never obstacles (the hand and its arm).</summary>
    public GameObject? Ignore { get; set; }

    public bool IncludeColliders { get; set; } = true;

    /// <summary>Re-reads every collider outline at the next update.</summary>
    public void InvalidateShapes() => _colliderShapes.Clear();

    public void ReportObstacles(RopeWorld world, float skin)
    {
        var root = Root ?? TopOf(GameObject);
        if (root is null || !root.ActiveInHierarchy) return;
        _walk++;
        Walk(root.Transform, world, skin);
        if (_colliderShapes.Count == _seen.Count) return;
        // Forget colliders that are gone, so destroyed objects are not kept alive by the cache.
        _stale.Clear();
        foreach (var c in _colliderShapes.Keys)
            if (!_seen.TryGetValue(c, out var w) || w != _walk) _stale.Add(c);
        foreach (var c in _stale) { _colliderShapes.Remove(c); _seen.Remove(c); }
    }

    private void Walk(Transform t, RopeWorld world, float skin)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || (Ignore is not null && ReferenceEquals(go, Ignore))) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroying) continue;
            if (c is RopeObstacle ro) ro.Report(world, skin);
            else if (IncludeColliders && c is Collider col && !col.IsTrigger && ((LayerMask >> go.Layer) & 1) != 0)
                ReportCollider(col, world, skin);
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], world, skin);
    }

    private void ReportCollider(Collider c, RopeWorld world, float skin)
    {
        var scale = c.Transform.LossyScale;
        if (!_colliderShapes.TryGetValue(c, out var cache))
        {
            cache = new ShapeCache();
            _colliderShapes.Add(c, cache);
        }
        _seen[c] = _walk;
        switch (c)
        {
            case BoxCollider box:
            {
                if (cache.IsStale(null, box.Size, c.Offset, scale, skin))
                {
                    var h = box.Size / 2;
                    cache.SetOutline([new(-h.X, -h.Y), new(h.X, -h.Y), h, new(-h.X, h.Y)], c.Offset, scale, skin, c);
                    cache.Remember(null, box.Size, c.Offset, scale, skin);
                }
                break;
            }
            case CircleCollider circle:
                if (cache.IsStale(null, new Vector2(circle.Radius, 0), c.Offset, scale, skin))
                {
                    var s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                    cache.SetCircle(c.Offset * scale, circle.Radius * s, skin, c);
                    cache.Remember(null, new Vector2(circle.Radius, 0), c.Offset, scale, skin);
                }
                break;
            case PolygonCollider polygon:
                if (cache.IsStale(cache, Vector2.Zero, c.Offset, scale, skin))
                {
                    cache.SetOutline(polygon.Points, c.Offset, scale, skin, c);
                    cache.Remember(cache, Vector2.Zero, c.Offset, scale, skin);
                }
                break;
            default:
                return;
        }
        cache.Report(world, c.Transform.Position, c.Transform.Rotation, c.GameObject);
    }

    private static GameObject? TopOf(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }
}
