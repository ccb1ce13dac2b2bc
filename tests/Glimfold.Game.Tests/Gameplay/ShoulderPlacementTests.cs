/*
 * Checks that a hand rig works at any rotation: the hand rests on the rig's own up side, the
 * shoulder stays upright, and a stroke wins the level and brings the hand back. Each case builds a
 * level from JSON text, loads it through HandFixture, checks the resting pose, then plays one
 * stroke and follows the return.
 */
using System.Numerics;

namespace Glimfold.Game.Tests.Gameplay;

/// <summary>The hand rig turned to put its shoulder on a side wall, in a bottom corner or high up.</summary>
public class ShoulderPlacementTests
{
    /// <summary>
    /// The target is placed at the same point the test later strokes to, so change both together.
    /// </summary>
    private static string Level(float x, float y, float rotation) => $$"""
        { "name": "fixture",
          "components": [ { "type": "LevelContent", "fields": { "nb_kill": 1, "objHint": "HintLine" } } ],
          "children": [
            { "name": "HintLine", "active": false },
            { "name": "Sign", "transform": { "scale": 0 } },
            { "prefab": "prefabs/level/hand/hand_rig", "transform": { "position": [{{F(x)}}, {{F(y)}}], "rotation": {{F(rotation)}} },
              "overrides": { "Hand:DragHand": { "Lvme": ".", "sttTarget": "Sign" } } },
            {{HandFixture.Target(0.8f, 0.6f)}}
          ] }
        """;

    /// <summary>
    /// JSON needs a decimal point, which a culture with decimal commas would not write.
    /// </summary>
    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(-2.5f, -1f, -90f)] // left wall, facing right
    [InlineData(2.5f, 1f, 90f)]    // right wall, facing left
    [InlineData(-2.3f, -4.4f, -45f)] // bottom-left corner
    [InlineData(0f, 3.6f, 180f)]   // high, facing down
    public void A_turned_rig_rests_its_hand_into_the_room_keeps_the_shoulder_upright_and_strikes_and_comes_back(float x, float y, float rotation)
    {
        var f = new HandFixture(Level(x, y, rotation));
        // The rig's up direction after turning: at -90 degrees it is (1, 0), so a shoulder at
        // (-2.5, -1) rests its hand at (-1.6, -1).
        var up = new Vector2(-MathF.Sin(rotation * MathF.PI / 180f), MathF.Cos(rotation * MathF.PI / 180f));
        var rest = new Vector2(x, y) + 0.9f * up;
        Assert.True(Vector2.Distance(rest, f.HandPosition) < 0.01f, $"hand rests at {f.HandPosition}, not {rest}");
        Assert.True(Vector2.Distance(rest, f.Hand.posStart) < 0.01f);
        // The angle is measured from the x axis and is not wrapped: a rotation of 180 gives 270.
        Assert.Equal(rotation + 90f, f.Hand.gocStart, 0.01f);
        Assert.Equal(0f, f.Find("HandRig/Shoulder").Transform.Rotation, 0.001f);

        f.Stroke(new Vector2(0.8f, 0.6f));
        // The return line runs from the shoulder, in the world, however the rig is turned.
        Assert.True(f.Host.FramesUntil(() => f.Hand.move, 120) > 0);
        var line = f.Hand.handShow!;
        // Line points may be stored in local space, so they are converted before the comparison
        // with the shoulder's world position.
        var start = line.UseWorldSpace ? line.GetPosition(0) : line.Transform.TransformPoint(line.GetPosition(0));
        Assert.True(Vector2.Distance(new Vector2(x, y), start) < 0.05f, $"return line starts at {start}");
        Assert.True(f.Host.FramesUntil(() => f.LevelRoot.isWin, 600) > 0);
        Assert.True(Vector2.Distance(rest, f.HandPosition) < 0.02f, $"hand came back to {f.HandPosition}");
        Assert.Equal(0f, f.Find("HandRig/Shoulder").Transform.Rotation, 0.001f);
    }
}
