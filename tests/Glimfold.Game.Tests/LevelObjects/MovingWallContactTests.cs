using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Game.Tests.Gameplay;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>The dragged hand among the kit's moving walls: pushed, never let inside, whatever the finger does.</summary>
public class MovingWallContactTests
{
    // Fixed seeds: the finger wanders over the bar's sweep for 20 s while the bar turns (or the wall slides) through it.
    [Theory]
    [InlineData("prefabs/level/moving/turning_bar", "Bar", """{ "Bar:TurningWall": { "speed": 90 } }""", 1)]
    [InlineData("prefabs/level/moving/turning_bar", "Bar", """{ "Bar:TurningWall": { "speed": -200 } }""", 2)]
    [InlineData("prefabs/level/moving/sliding_wall", "Wall", """{ "SlidingWall": { "speed": 3, "timeDelay": 0.2 } }""", 3)]
    public void The_hand_is_pushed_by_a_moving_wall_and_never_sinks_into_it(string prefab, string moverPath, string overrides, int seed)
    {
        var f = new HandFixture(HandFixture.LevelJson($$"""
            { "prefab": "{{prefab}}", "name": "Mover", "transform": { "position": [0, -0.5] }, "overrides": {{overrides}} }
            """));
        var mover = f.Find("Mover/" + moverPath);
        var box = mover.GetComponent<BoxCollider>()!;
        var rng = new Random(seed);
        f.Press(f.HandPosition);
        var finger = f.HandPosition;
        var worst = 0f;
        for (var frame = 0; frame < 1200; frame++)
        {
            if (frame % 20 == 0) finger = new Vector2(rng.NextSingle() * 4 - 2, rng.NextSingle() * 4 - 2.5f);
            f.MoveTo(finger);
            worst = MathF.Max(worst, Depth(f.HandPosition, 0.34f, mover.Transform, box.Size));
        }
        Assert.False(f.LevelRoot.isLose);
        Assert.True(worst < 0.06f, $"the hand sank {worst} into the moving wall");
    }

    /// <summary>How far a circle reaches into a box at the transform's pose (0 when apart).</summary>
    private static float Depth(Vector2 centre, float radius, Glimfold.Engine.Scene.Transform t, Vector2 size)
    {
        var local = Vector2.Transform(centre, t.WorldToLocal);
        var half = size / 2;
        var q = Vector2.Abs(local) - half;
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        var inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        var distance = outside + inside; // signed distance from the box's outline, negative inside
        return MathF.Max(0f, radius - distance);
    }
}
