/*
 * Checks the hint line both ways round: a stored path is drawn through the hint's children, and
 * AddLine turns the hand's arm line into such a path, keeps it as children and logs it as JSON.
 * Build puts the hint template into a small level and runs the frame in which it starts; Points
 * reads the resulting line and AssertPoints compares it. The recording tests capture the log
 * before they call Build, because the logged text is part of what they check.
 */
using System.Globalization;
using System.Numerics;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.Gameplay;

public class HintLineTests
{
    private static string P(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The hint template in a small level at <paramref name="offset"/>, with the given extra fields and
    /// children, then shown (the template starts hidden) and started.</summary>
    private static handHint Build(GameTestHost host, string fields, string children, Vector2 offset = default)
    {
        // The level is built here without GameStartup, so the game's component types are
        // registered first, before the JSON that names handHint is parsed.
        ComponentTypes.Register(typeof(handHint).Assembly);
        var json = $$"""
            { "name": "Level", "transform": { "position": [{{P(offset.X)}}, {{P(offset.Y)}}] }, "children": [
                { "name": "Target", "transform": { "position": [2, 3] } },
                { "prefab": "prefabs/gameplay/hint_line", "overrides": { "handHint": { {{fields}} } }, "children": [ {{children}} ] } ] }
            """;
        var level = host.Engine.Instantiate(host.Engine.Resources.Parse(json, "hint-fixture"));
        var hint = level.Transform.Find("Hint")!.GameObject;
        hint.SetActive(true);
        host.Frames(1);
        return hint.GetComponent<handHint>()!;
    }

    private static Vector2[] Points(LineRenderer line)
    {
        var list = new List<Vector2>();
        line.GetPositions(list);
        return list.ToArray();
    }

    private static void AssertPoints(IReadOnlyList<Vector2> expected, IReadOnlyList<Vector2> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: {actual[i]} should be {expected[i]}");
    }

    /// <summary>
    /// An nblayer of 0 gives the drawing order -4; the other values, 3 and -7, are used as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(0, -4)]
    [InlineData(3, 3)]
    [InlineData(-7, -7)]
    public void A_stored_path_is_drawn_through_the_children_in_child_order_at_its_drawing_order(int nblayer, int order)
    {
        var host = new GameTestHost();
        // Child order, not name or position order, is the path's order.
        var hint = Build(host, $"\"nblayer\": {nblayer}", """
            { "name": "B", "transform": { "position": [2, 3] } },
            { "name": "A", "transform": { "position": [-1, 0.5] } },
            { "name": "C", "transform": { "position": [0, -4] } }
            """, offset: new Vector2(0.5f, 1));

        var line = hint.lineme!;
        Assert.Same(hint.GetComponent<LineRenderer>(), line);
        // World points: the level's offset is applied.
        AssertPoints([new(2.5f, 4), new(-0.5f, 1.5f), new(0.5f, -3)], Points(line));
        Assert.Equal(order, line.SortingOrder);
        Assert.Equal(handHint.LineWidth, line.StartWidth);
        Assert.Equal(handHint.LineWidth, line.EndWidth);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_stored_path_without_children_draws_an_empty_line()
    {
        var host = new GameTestHost();
        var hint = Build(host, "\"nblayer\": 0", "");
        Assert.Equal(0, hint.lineme!.PositionCount);
        // A picture is built as well, so a line of no points has to get through the rendering and
        // not only through the hint's start.
        host.Engine.Rendering.BuildFrame();
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Recording_draws_the_arm_backwards_from_the_target_and_stores_it_as_a_path_that_loads_back(bool armInWorldSpace)
    {
        var sink = new MemoryLogSink();
        var logCapture = Log.Capture(sink);
        try
        {
            var host = new GameTestHost();
            var hint = Build(host, "\"CheckHint\": false, \"PosTarGet\": \"Target\"", "");
            // The hint takes the target's position during Build's frame, so it has to be started
            // before the target is moved below.
            Assert.Equal(new Vector2(2, 3), hint.PosTarGetSave);
            // The target is knocked away by the strike: the saved point still starts the line.
            hint.Transform.Parent!.Find("Target")!.Position = new Vector2(9, 9);

            // The drag hand's return line: shoulder first, bend points, wrist last.
            Vector2[] arm = [new(0, -4), new(1, -1), new(-1, 1), new(2.2f, 2.9f)];
            var handShow = host.Engine.CreateObject("handShow").AddComponent<LineRenderer>();
            handShow.Transform.Position = new Vector2(0.25f, -0.5f);
            handShow.UseWorldSpace = armInWorldSpace;
            // Both cases describe the same world line. handShow sits at (0.25, -0.5), so in local
            // space the shoulder (0, -4) is stored as (-0.25, -3.5), and AddLine has to turn it
            // back.
            handShow.SetPositions(arm.Select(p => armInWorldSpace ? p : handShow.Transform.InverseTransformPoint(p)).ToArray());

            hint.AddLine(handShow);

            // The arm is reversed and its wrist (2.2, 2.9) gives way to the saved target (2, 3),
            // so four points go in and four come out.
            Vector2[] expected = [new(2, 3), new(-1, 1), new(1, -1), new(0, -4)];
            AssertPoints(expected, Points(hint.lineme!));
            AssertPoints(expected, hint.Transform.Children.Select(c => c.Position).ToArray());

            // The logged children, pasted into a level with CheckHint, give the same line.
            var logged = Assert.Single(sink.Messages, m => m.Contains("Hint path recorded"));
            const string Key = "\"children\": [";
            // Takes the text from just after the array's opening bracket up to the last closing
            // one; stopping at the first closing bracket could end inside a child that holds an
            // array of its own.
            var children = logged[(logged.IndexOf(Key, StringComparison.Ordinal) + Key.Length)..logged.LastIndexOf(']')];
            var stored = Build(new GameTestHost(), "\"CheckHint\": true", children);
            AssertPoints(expected, Points(stored.lineme!));
            Assert.Equal(0, host.Engine.ExceptionCount);
        }
        finally
        {
            // Runs even when an assertion throws, so the capture does not outlive this test.
            logCapture.Dispose();
        }
    }

    [Fact]
    public void Recording_without_a_target_logs_once_and_keeps_the_hand_end()
    {
        var sink = new MemoryLogSink();
        var logCapture = Log.Capture(sink);
        try
        {
            var host = new GameTestHost();
            var hint = Build(host, "\"CheckHint\": false", "");
            var handShow = host.Engine.CreateObject("handShow").AddComponent<LineRenderer>();
            handShow.SetPositions([new(0, -4), new(1, 1)]);

            hint.AddLine(handShow);

            Assert.Single(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("PosTarGet"));
            // With no target there is nothing to replace the wrist, so (1, 1) stays and heads the
            // reversed line.
            AssertPoints([new(1, 1), new(0, -4)], Points(hint.lineme!));
        }
        finally
        {
            logCapture.Dispose();
        }
    }
}
