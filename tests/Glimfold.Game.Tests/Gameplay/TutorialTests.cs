using System.Globalization;
using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.Gameplay;

public class TutorialTests
{
    // At 1/60 s a frame: 0.3 s = 18 frames, 0.85 s = 51, 0.6 s = 36, 1 s = 60. The glide starts in the Update of
    // the frame after the one whose routines set `move`.
    private const int Press = 18;
    private const int GlideStart = Press + 51 + 1;
    private const int Hide = 36;
    private const int Pause = 60;

    // 2.4 units/s is 0.04 a frame: a one-unit leg ends 0.04 short (inside 0.05) after 24 frames, never on the border.
    private const float Speed = 2.4f;

    private sealed record Step(int Frame, string What, Vector2 At);

    /// <summary>The tutorial template placed in a small level with its path outside the pointer.</summary>
    private static (GameObject Level, Tutorial Tutorial) Build(GameTestHost host, params Vector2[] points)
    {
        ComponentTypes.Register(typeof(Tutorial).Assembly);
        string P(float v) => v.ToString(CultureInfo.InvariantCulture);
        var children = string.Join(", ", points.Select((p, i) => $"{{ \"name\": \"P{i}\", \"transform\": {{ \"position\": [{P(p.X)}, {P(p.Y)}] }} }}"));
        var refs = string.Join(", ", points.Select((_, i) => $"\"Path/P{i}\""));
        var json = $$"""
            { "name": "Level", "children": [
                { "name": "Path", "children": [ {{children}} ] },
                { "prefab": "prefabs/gameplay/tutorial", "transform": { "position": [5, 5] },
                  "overrides": { "Tutorial": { "posMove": [ {{refs}} ], "speednow": {{P(Speed)}} } } } ] }
            """;
        var level = host.Engine.Instantiate(host.Engine.Resources.Parse(json, "tutorial-fixture"));
        return (level, level.Transform.Find("Tutorial")!.GameObject.GetComponent<Tutorial>()!);
    }

    /// <summary>Steps frames and notes what the pointer shows: a press or release (a new animation entry), the hand
    /// appearing or vanishing, and the first frame of each glide.</summary>
    private static List<Step> Watch(GameTestHost host, Tutorial t, int frames, int firstFrame = 1)
    {
        var steps = new List<Step>();
        var hand = t.animMe!;
        var shown = hand.GameObject.ActiveSelf;
        TrackEntry? entry = null;
        var at = t.Transform.Position;
        var gliding = false;
        for (var f = firstFrame; f < firstFrame + frames; f++)
        {
            host.Frames(1);
            var pos = t.Transform.Position;
            if (hand.GameObject.ActiveSelf != shown)
            {
                shown = !shown;
                steps.Add(new Step(f, shown ? "shown" : "hidden", pos));
            }
            if (shown && hand.AnimationState.Current is { } e && !ReferenceEquals(e, entry))
            {
                entry = e;
                steps.Add(new Step(f, e.AnimationName, pos));
            }
            var moving = t.move && pos != at;
            if (moving && !gliding) steps.Add(new Step(f, "glide", pos));
            gliding = moving;
            at = pos;
        }
        return steps;
    }

    public static TheoryData<Vector2[], int, Vector2> Paths() => new()
    {
        // Two points: the first arrival picks point 1 again, so the hand reaches it exactly and releases a frame later.
        { [new(0, 0), new(1, 0)], GlideStart + 24, new(1, 0) },
        // Three points: through point 1 (24 frames + the repeated pick), up the second leg, released 0.04 short.
        { [new(0, 0), new(1, 0), new(1, 1)], GlideStart + 24 + 24, new(1, 0.96f) },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_cycle_presses_at_the_start_glides_the_path_releases_at_the_end_vanishes_and_starts_again(
        Vector2[] points, int releaseFrame, Vector2 releaseAt)
    {
        var host = new GameTestHost();
        var (_, t) = Build(host, points);

        // Shown: hidden hand on the first point at once.
        Assert.Equal(points[0], t.Transform.Position);
        Assert.False(t.animMe!.GameObject.ActiveSelf);

        var secondPress = releaseFrame + Hide + Pause;
        var steps = Watch(host, t, secondPress + 51 + 2);
        var expected = new[]
        {
            new Step(Press, "shown", points[0]),
            new Step(Press, "click", points[0]),
            new Step(GlideStart, "glide", points[0] + Vector2.Normalize(points[1] - points[0]) * 0.04f),
            new Step(releaseFrame, "release", releaseAt),
            new Step(releaseFrame + Hide, "hidden", releaseAt),
            new Step(secondPress, "shown", points[0]),
            new Step(secondPress, "click", points[0]),
            new Step(secondPress + 52, "glide", points[0] + Vector2.Normalize(points[1] - points[0]) * 0.04f),
        };
        Assert.Equal(expected.Select(s => (s.Frame, s.What)), steps.Select(s => (s.Frame, s.What)));
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i].At, steps[i].At) < 1e-4f, $"{steps[i]} should be at {expected[i].At}");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_glide_visits_the_points_in_order_along_straight_legs()
    {
        var host = new GameTestHost();
        Vector2[] points = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var (_, t) = Build(host, points);
        host.Frames(GlideStart - 1);
        var next = 1;
        while (t.move)
        {
            var before = t.Transform.Position;
            host.Frames(1);
            var after = t.Transform.Position;
            // Each step is at most one frame's worth and keeps to the leg towards the current point (a corner may be
            // cut by less than the arrival distance).
            Assert.True(Vector2.Distance(before, after) <= Speed / 60f + 1e-5f);
            Assert.True(DistanceToSegment(after, points[next - 1], points[next]) < Tutorial.ArriveDistance, $"{after} off leg {next}");
            if (Vector2.Distance(after, points[next]) < Tutorial.ArriveDistance && next < points.Length - 1) next++;
        }
        Assert.Equal(points.Length - 1, next);
        Assert.True(Vector2.Distance(t.Transform.Position, points[^1]) < Tutorial.ArriveDistance);
        Assert.Equal(0, t.idmove);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var u = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * u);
    }

    [Theory]
    [InlineData(40)]  // waiting for the glide after the press
    [InlineData(80)]  // gliding
    [InlineData(100)] // released, waiting to vanish
    [InlineData(150)] // vanished, waiting for the next press
    public void Hiding_mid_cycle_drops_its_pending_steps_and_showing_again_restarts_from_the_first_point(int hideAt)
    {
        var host = new GameTestHost();
        Vector2[] points = [new(0, 0), new(1, 0)];
        var (_, t) = Build(host, points);
        host.Frames(hideAt);

        t.GameObject.SetActive(false);
        host.Frames(300); // long enough for every old step to have come due
        t.GameObject.SetActive(true);

        Assert.Equal(points[0], t.Transform.Position);
        Assert.Equal(0, t.idmove);
        Assert.False(t.move);
        Assert.False(t.animMe!.GameObject.ActiveSelf);
        var steps = Watch(host, t, GlideStart + 24);
        // Exactly one fresh cycle, on the new clock: nothing of the old one leaks in.
        Assert.Equal(
            new[] { (Press, "shown"), (Press, "click"), (GlideStart, "glide"), (GlideStart + 24, "release") },
            steps.Select(s => (s.Frame, s.What)));
    }

    public static TheoryData<int[]> BadPaths() => new() { Array.Empty<int>(), new[] { 0 }, new[] { 0, -1 } };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_of_fewer_than_two_live_points_logs_once_and_keeps_the_pointer_hidden(int[] pointIndices)
    {
        var sink = new MemoryLogSink();
        var logCapture = Log.Capture(sink);
        try
        {
            var host = new GameTestHost();
            var go = host.Engine.CreateObject("Tutorial");
            go.SetActive(false);
            var hand = host.Engine.CreateObject("Hand", go.Transform).AddComponent<SkeletonAnimation>();
            var point = host.Engine.CreateObject("P0").Transform;
            var t = go.AddComponent<Tutorial>();
            t.animMe = hand;
            // -1 stands for a point whose object was destroyed.
            var dead = host.Engine.CreateObject("dead").Transform;
            host.Engine.DestroyImmediate(dead.GameObject);
            t.posMove = pointIndices.Select(i => i < 0 ? dead : point).ToArray();

            for (var i = 0; i < 3; i++)
            {
                go.SetActive(true);
                host.Frames(200);
                go.SetActive(false);
            }
            t.SetTarget();

            Assert.Single(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("posMove"));
            Assert.False(hand.GameObject.ActiveSelf);
            Assert.Equal(0, host.Engine.ExceptionCount);
        }
        finally
        {
            logCapture.Dispose();
        }
    }
}
