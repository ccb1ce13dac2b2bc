/*
 * Sweeps a circle of radius 0.25 from the origin 10 units to the right past four boxes and checks
 * which colliders come back, in what order and at what distance.
 */
using System.Numerics;
using Glimfold.Engine.Physics;

namespace Glimfold.Game.Tests.Gameplay;

public class CircleSweepTests
{
    [Fact]
    public void Every_collider_along_the_sweep_is_reported_once_nearest_first()
    {
        var host = new GameTestHost();
        var physics = host.Engine.Physics;
        Collider Box(float x, float width)
        {
            var go = host.Engine.CreateObject($"Box{x}");
            go.Transform.Position = new Vector2(x, 0);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector2(width, 1);
            return box;
        }
        // The farthest box is made first and the one at the start second, so a list in creation
        // order would fail the nearest-first check.
        var far = Box(6, 0.5f);
        var atStart = Box(0, 0.5f);
        var wide = Box(3, 2f); // the circle stays inside it for a while: still once
        var behind = Box(-3, 0.5f);
        host.Frames(1);
        var hits = new List<RaycastHit>();

        CircleSweep.CastAll(physics, Vector2.Zero, 0.25f, Vector2.UnitX, 10, PhysicsWorld.AllLayers, hits);

        Assert.Equal(new[] { atStart, wide, far }, hits.Select(h => h.Collider));
        // The circle already overlaps this box, which spans -0.25 to 0.25, so the distance is 0.
        Assert.Equal(0f, hits[0].Distance);
        Assert.InRange(hits[1].Distance, 1.7f, 1.8f);  // centre 0.25 short of x = 2
        Assert.InRange(hits[2].Distance, 5.45f, 5.55f); // centre 0.25 short of x = 5.75
        Assert.True(physics.QueriesStartInColliders); // the setting it borrows is given back
        Assert.DoesNotContain(hits, h => h.Collider == behind);
    }
}
