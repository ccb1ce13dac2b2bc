/*
 * Pins down when tweens start, advance and finish, counted in frames of 1/60 s. A tween never acts
 * inside the call that makes it: it first advances in a later tween step, reads its start value
 * once its delay is over, and completes in the first frame whose summed time reaches delay plus
 * duration. Completion frames are taken from the engine's FrameCount, so frames stepped before a
 * tween was made must be added to the expected number.
 */
using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using static Glimfold.Engine.Tests.Tweening.TweenTestExtensions;

namespace Glimfold.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Frames are the total seconds times 60: 0.3 + 0.2 gives 30. A total of zero still needs one
    /// frame, and a delay of -1 counts as zero, which leaves 0.1 s or 6 frames. The counts must
    /// hold although 1/60 has no exact float form.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 30)]
    [InlineData(1f, 0f, 60)]
    [InlineData(0.3f, 0.2f, 30)]
    [InlineData(0f, 0f, 1)]
    [InlineData(0f, 0.5f, 30)]
    [InlineData(0.1f, -1f, 6)]
    public void Completes_in_the_first_frame_that_reaches_delay_plus_duration(float duration, float delay, int frames)
    {
        var engine = NewEngine();
        // Moves FrameCount away from zero, so that time is shown to run from the tween's creation
        // and not from the engine's start.
        engine.Frames(3);
        var t = engine.CreateObject("a").Transform;
        var completedAt = -1L;
        var tween = engine.Tweens.LocalMoveX(t, 2f, duration).SetDelay(delay)
            .OnComplete(() => completedAt = engine.Time.FrameCount);
        Assert.Equal(-1, completedAt); // never inside the call, even with duration 0

        engine.FramesUntil(() => completedAt >= 0);

        Assert.Equal(3 + frames, completedAt);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(2f, t.LocalPosition.X); // the exact end value, written before OnComplete
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_advances_in_the_next_frame_by_that_frames_time()
    {
        var engine = NewEngine();
        var go = engine.CreateObject("a");
        Tween? tween = null;
        // The hook clears its callback before running it, so only one tween is made although
        // Update runs in later frames too.
        go.AddComponent<UpdateHook>().OnUpdate = () =>
            tween = engine.Tweens.LocalMoveX(go.Transform, 1f, 0.5f, Ease.Linear);

        engine.Frame(Dt); // made in this frame's Update, before tweens advance
        Assert.Equal(0.0, tween!.Elapsed);
        Assert.Equal(0f, go.Transform.LocalPosition.X);

        engine.Frame(Dt);
        Assert.Equal(Dt, tween.Elapsed, 6);
        Assert.Equal(Dt / 0.5f, go.Transform.LocalPosition.X, 5);

        // Made in frame 1, it needs the 30 frames from 2 to 31.
        Assert.Equal(31, engine.FramesUntil(() => tween.IsComplete));
    }

    [Fact]
    public void Start_value_is_read_after_the_delay_so_a_later_tween_continues_from_the_current_value()
    {
        var engine = NewEngine();
        var t = engine.CreateObject("a").Transform;
        engine.Tweens.LocalMove(t, new Vector2(10f, 0f), 0.5f, Ease.Linear);
        var second = engine.Tweens.LocalMove(t, new Vector2(10f, 10f), 0.5f, Ease.Linear).SetDelay(0.25f);

        engine.Frames(14);
        // 14 of 30 frames along the way to 10 is 14/3.
        AssertNear(new Vector2(14f / 3f, 0f), t.LocalPosition); // the second is waiting and writes nothing

        engine.Frames(16); // the second started at frame 15, from (5, 0), not from where it was made
        // In frame 30 the first tween ends at (10, 0), while the second is half way from (5, 0) to
        // (10, 10). Seeing (7.5, 5) means that the second one's write comes last.
        AssertNear(new Vector2(7.5f, 5f), t.LocalPosition);

        Assert.Equal(45, engine.FramesUntil(() => second.IsComplete));
        Assert.Equal(new Vector2(10f, 10f), t.LocalPosition);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Ownerless_delay_runs_after_the_call_returns_even_when_the_requester_is_destroyed()
    {
        var engine = NewEngine();
        var requester = engine.CreateObject("popup");
        var ranAt = new List<long>();
        // The requester is never handed to the delay, so destroying it below cannot end the wait.
        engine.Tweens.Delay(0f, () => ranAt.Add(engine.Time.FrameCount));
        engine.Tweens.Delay(0.5f, () => ranAt.Add(engine.Time.FrameCount));
        Assert.Empty(ranAt);

        Component.Destroy(requester);
        engine.Frames(40);

        Assert.Equal([1L, 30L], ranAt);
    }

    [Fact]
    public void Value_tween_hands_every_value_to_its_setter_and_ends_exactly_on_the_end_value()
    {
        var engine = NewEngine();
        var seen = new List<float>();
        // 0.05 s is three frames, so the first value is a third of the way, 2 + 2/3. The two extra
        // frames show that the setter is not called after the end.
        engine.Tweens.Value(2f, 4f, 0.05f, seen.Add, Ease.Linear);
        Assert.Empty(seen);

        engine.Frames(5);

        Assert.Equal(3, seen.Count);
        Assert.Equal(2f + 2f / 3f, seen[0], 4);
        Assert.Equal(4f, seen[^1]);
    }

    [Fact]
    public void Tweens_run_on_inactive_objects()
    {
        // A panel is deactivated and then faded out; the fade still finishes and reports.
        var engine = NewEngine();
        var go = engine.CreateObject("coins");
        var sprite = go.AddComponent<FakeSprite>();
        // Deactivated before the tween is made, so the fade runs wholly on an inactive object.
        go.SetActive(false);
        var done = false;
        engine.Tweens.Fade(sprite, 0f, 0.5f).OnComplete(() => done = true);

        engine.Frames(30);

        Assert.True(done);
        Assert.Equal(0f, sprite.Alpha);
    }
}
