/*
 * Checks how a played stroke is turned into a level's solution. Solutions run from the target back
 * to the shoulder, while a stroke runs outwards from the hand, so the order is reversed on the
 * way. The first two tests go the whole way: they take a stroke, store its points through
 * SetHintPath and let WorkshopCheck judge the compiled level. The others test the geometry alone,
 * namely merging close points, finding turns and moving bends away from corners.
 */
using System.Numerics;
using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Workshop;

/// <summary>"Record": a stroke played in the hand's authoring mode becomes the level's solution, and that solution
/// passes the check.</summary>
public class HintRecordingTests
{
    [Fact]
    public void A_recorded_stroke_becomes_a_solution_from_the_target_to_the_shoulder_that_checks_green()
    {
        var level = WorkshopLevelTests.GameLevel(2);
        // Reversing the solution gives the way the hand goes, and Skip(1) drops the shoulder,
        // which the finger does not touch.
        var stroke = level.HintPoints.Reverse().Skip(1).ToList();

        var store = PreferenceStore.InMemory();
        store.SetInt(SectionSettings.FirstOpenKey, 0);
        var host = new GameTestHost(store).StartGame();
        host.Frames(2);
        Assert.True(host.Game.PlayCustom(level.ToTemplate(), "RECORD", new CustomLevelHooks(() => { })));
        host.Frames(8);
        var recording = HintRecording.Begin(host.Game.currentLevel!)!;
        Assert.False(recording.Recorded);
        var play = LevelPlay.Attach(host.Engine)!;
        // A wavering hand: the points a finger passes on the way, slightly off the solution.
        var wavering = stroke.Select((p, i) => p + new Vector2(i % 2 == 0 ? 0.05f : -0.05f, 0)).ToList();
        play.Drag(wavering);
        play.Release();
        // Release does not have to finish the recording at once, so up to 120 frames are allowed.
        // A result that is not positive means it did not finish.
        Assert.True(host.FramesUntil(() => recording.Recorded, 120) > 0, "nothing was recorded");

        var points = recording.Points;
        Assert.True(points.Count >= 3, $"{points.Count} points");
        // The target end may be 0.3 off because the finger wavered, but the shoulder end must
        // match the level's own within 0.05.
        Assert.InRange(Vector2.Distance(points[0], level.HintPoints[0]), 0, 0.3f);
        Assert.InRange(Vector2.Distance(points[^1], level.Shoulder!.Position), 0, 0.05f);

        var history = new EditHistory(level);
        Assert.True(history.Do(new SetHintPath(points)).Done);
        var result = WorkshopCheck.Run(level.ToTemplate());
        Assert.True(result.Green, string.Join("; ", result.Failures));
    }

    [Fact]
    public void The_finger_of_a_winning_stroke_becomes_a_solution_that_checks_green()
    {
        var level = WorkshopLevelTests.GameLevel(8);
        var start = LevelPlay.Start(8);
        // FingerFrames gives the finger's position frame by frame, so FromStroke gets a dense
        // trail to reduce, not the few points of the hint.
        var finger = LevelPlay.FingerFrames(start.HandPosition, start.HintPath(), LevelPlay.UsualPace).Select(f => f.World).ToList();
        var history = new EditHistory(level);
        Assert.True(history.Do(new SetHintPath(HintRecording.FromStroke(finger, level.Shoulder!.Position))).Done);
        var result = WorkshopCheck.Run(level.ToTemplate(), CheckRules.ForGameLevel(8));
        Assert.True(result.Green, string.Join("; ", result.Failures));
    }

    /// <summary>
    /// The arrays hold x and y in turn. In the first row 0.01 joins 0 and 1.02 joins 1. In the last
    /// row the close points are at the end, so the final one, 1.02, is kept and the earlier ones
    /// go.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0, 0.01f, 0, 1, 0, 1.02f, 0, 2, 0 }, new[] { 0f, 0, 1, 0, 2, 0 })]
    [InlineData(new[] { 0f, 0, 2, 0 }, new[] { 0f, 0, 2, 0 })]
    [InlineData(new[] { 0f, 0, 1, 1, 1.01f, 1, 1.02f, 1 }, new[] { 0f, 0, 1.02f, 1 })]
    public void Near_repeated_points_are_one_and_the_ends_stay(float[] input, float[] expected)
    {
        static List<Vector2> V(float[] a) => Enumerable.Range(0, a.Length / 2).Select(i => new Vector2(a[2 * i], a[2 * i + 1])).ToList();
        Assert.Equal(V(expected), HintRecording.Simplify(V(input)));
    }

    [Fact]
    public void A_finger_stroke_becomes_its_turning_points_from_the_release_back_to_the_shoulder()
    {
        // Up from the hand with a slight tremble, then right: one turn.
        var stroke = new List<Vector2>();
        // The x value switches between 0.03 and -0.03 while y climbs from -3.4 to -0.4. This
        // tremble must not count as turns.
        for (var i = 0; i <= 30; i++) stroke.Add(new Vector2(i % 2 == 0 ? 0.03f : -0.03f, -3.4f + i * 0.1f));
        for (var i = 1; i <= 20; i++) stroke.Add(new Vector2(i * 0.1f, -0.4f));
        var hint = HintRecording.FromStroke(stroke, new Vector2(0, -4.3f));
        // The four points start at the release, go through the turn near (0, -0.4) and one more
        // point, and end at the shoulder.
        Assert.Equal(4, hint.Count);
        Assert.Equal(stroke[^1], hint[0]);
        Assert.InRange(Vector2.Distance(hint[1], new Vector2(0, -0.4f)), 0, 0.1f);
        Assert.Equal(new Vector2(0, -4.3f), hint[^1]);
        // An empty stroke gives an empty list, not a lone shoulder point.
        Assert.Empty(HintRecording.FromStroke([], Vector2.Zero));
    }

    [Fact]
    public void A_bend_moves_off_its_corner_to_the_outside_of_the_turn_and_the_ends_stay()
    {
        // Up, then right round a corner at (0, 1): the bend moves up and to the left, away from the corner's inside.
        var moved = HintRecording.ClearOfCorners([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1)], 0.6f);
        Assert.Equal(new Vector2(0, 0), moved[0]);
        Assert.Equal(new Vector2(1, 1), moved[2]);
        // The outward direction (-1, 1) scaled to length 0.6 is about (-0.424, 0.424), so the bend
        // lands near (-0.424, 1.424).
        var expected = new Vector2(0, 1) + Vector2.Normalize(new Vector2(-1, 1)) * 0.6f;
        Assert.InRange(Vector2.Distance(expected, moved[1]), 0, 1e-5f);
        // A straight run has no inside: its point stays.
        Assert.Equal(new Vector2(0, 1), HintRecording.ClearOfCorners([new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 2)], 0.6f)[1]);
    }
}
