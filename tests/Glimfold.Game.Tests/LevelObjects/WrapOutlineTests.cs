/*
 * Drags the hand so that its arm wraps a kit wall, checks that the wall's sprite takes the outline
 * material, then retraces the path and checks that the material is cleared.
 */
using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Game.Tests.Gameplay;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>The hand rig's arm watcher outlines kit walls while the arm is wrapped round them.</summary>
public class WrapOutlineTests
{
    [Theory]
    [InlineData("prefabs/level/walls/wall_block", "Block", "{}")]
    [InlineData("prefabs/level/moving/turning_bar", "Block/Bar", """{ "Bar:TurningWall": { "contacMove": false } }""")]
    public void A_wrapped_kit_wall_wears_the_warm_outline_until_the_arm_lets_it_go(string prefab, string sprite, string overrides)
    {
        var f = new HandFixture(HandFixture.LevelJson($$"""
            { "prefab": "{{prefab}}", "name": "Block", "transform": { "position": [0, -1] }, "overrides": {{overrides}} }
            """));
        var picture = f.Find(sprite).GetComponent<SpriteRenderer>()!;
        Assert.Null(picture.Material);

        f.DragThrough(new Vector2(2.2f, -2.2f), new Vector2(2.2f, 0.4f), new Vector2(0, 0.6f));
        Assert.NotNull(picture.Material);
        Assert.Equal("outline_warm", picture.Material!.Name);
        Assert.True(picture.Material.OutlineWidth > 0.05f);

        // Back the way it came: the arm unwraps and the wall draws plainly again.
        var at = new Vector2(0, 0.6f);
        foreach (var p in new[] { new Vector2(2.2f, 0.4f), new Vector2(2.2f, -2.2f), new Vector2(0, -3f) })
        {
            // Each leg starts where the last one ended and is walked in 30 small steps, so the
            // hand goes back round the wall's end and not straight across it.
            for (var i = 1; i <= 30; i++) f.MoveTo(Vector2.Lerp(at, p, i / 30f));
            at = p;
        }
        f.MoveTo(at, 30);
        // A single piece means that no bend is left, so the outline is known to clear because the
        // arm really unwrapped.
        Assert.Equal(1, f.Find("HandRig/Arm").GetComponent<Glimfold.Engine.Rope.RopeRenderer>()!.PieceCount);
        Assert.Null(picture.Material);
    }
}
