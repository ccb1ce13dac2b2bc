/*
 * Checks how tweens end before their time: killed by handle, target, id or all at once, lost with
 * a destroyed target, or dropped after a callback throws. Each test builds its own headless
 * engine, starts tweens, steps frames of 1/60 s and then compares the handles, the written values,
 * the callback counts and the manager's live count. NewEngine turns an engine exception into a
 * test failure unless a list is passed to collect it. The expected numbers follow from duration
 * times 60, so durations, frame counts and asserts must change together.
 */
using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using static Glimfold.Engine.Tests.Tweening.TweenTestExtensions;

namespace Glimfold.Engine.Tests.Tweening;

public class TweenKillTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_calls_back_once(bool complete)
    {
        var engine = NewEngine();
        var t = engine.CreateObject("a").Transform;
        var completions = 0;
        var updates = 0;
        // Half a second is 30 frames, so after 15 linear frames X is 1.5 and OnUpdate has run 15
        // times.
        var tween = engine.Tweens.LocalMoveX(t, 3f, 0.5f, Ease.Linear)
            .OnComplete(() => completions++).OnUpdate(() => updates++);
        engine.Frames(15);
        var halfWay = t.LocalPosition.X;

        tween.Kill(complete);
        tween.Kill(complete); // a second kill does nothing
        engine.Frames(30);

        // The halfway value is compared exactly: a plain kill must write nothing more, while a
        // completing kill must land on the given 3.
        Assert.Equal(complete ? 3f : halfWay, t.LocalPosition.X);
        Assert.Equal(complete ? 1 : 0, completions);
        // Stays 15 in both cases, because the jump to the end calls OnComplete but not OnUpdate,
        // and the 30 later frames no longer reach the tween.
        Assert.Equal(15, updates);
        Assert.Equal(complete, tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void Kill_by_target_reaches_the_transform_its_object_and_a_component_separately()
    {
        var engine = NewEngine();
        var go = engine.CreateObject("hand");
        var sprite = go.AddComponent<FakeSprite>();
        var other = engine.CreateObject("other").Transform;
        var move = engine.Tweens.Move(go.Transform, Vector2.One, 1f);
        var scale = engine.Tweens.Scale(go.Transform, 2f, 1f);
        // A value tween writes through its setter and names no object, so SetTarget gives it the
        // one that Kill looks for.
        var owned = engine.Tweens.Value(0f, 1f, 1f, _ => { }).SetTarget(go);
        var fade = engine.Tweens.Fade(sprite, 0f, 1f);
        var elsewhere = engine.Tweens.Move(other, Vector2.One, 1f);

        // The match is on the very object given: the move and the scale belong to the transform,
        // so the value tween owned by its GameObject is not counted.
        Assert.Equal(2, engine.Tweens.Kill(go.Transform));
        Assert.False(move.IsActive || scale.IsActive);
        Assert.True(owned.IsActive);

        Assert.Equal(1, engine.Tweens.Kill(go)); // the transform's are gone already; the owned value tween
        Assert.False(owned.IsActive);
        Assert.True(fade.IsActive); // a component's tweens are its own

        Assert.Equal(1, engine.Tweens.Kill(sprite));
        Assert.True(elsewhere.IsActive);
        Assert.True(engine.Tweens.IsTweening(other));
        Assert.False(engine.Tweens.IsTweening(go));
    }

    [Fact]
    public void Kill_by_id_and_kill_all()
    {
        var engine = NewEngine();
        var t = engine.CreateObject("a").Transform;
        var a = engine.Tweens.LocalMoveX(t, 1f, 1f).SetId("pulse");
        var b = engine.Tweens.Delay(1f, null).SetId("pulse");
        var c = engine.Tweens.Delay(1f, null).SetId("other");

        // Completing works before any frame has run: the move still lands on X = 1, and the delay
        // accepts having no callback.
        Assert.Equal(2, engine.Tweens.KillById("pulse", complete: true));
        Assert.True(a.IsComplete && b.IsComplete);
        Assert.Equal(1f, t.LocalPosition.X);

        engine.Tweens.KillAll();
        // Without a request to complete, a killed tween ends up neither active nor complete.
        Assert.False(c.IsActive || c.IsComplete);
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("destroy parent")]
    [InlineData("destroy immediate")]
    [InlineData("destroy then kill with complete")]
    public void A_tween_whose_target_is_destroyed_dies_silently(string how)
    {
        var engine = NewEngine();
        var parent = engine.CreateObject("level");
        var go = engine.CreateObject("target", parent.Transform);
        var sprite = go.AddComponent<FakeSprite>();
        var calls = 0;
        // The shared counter tells the sources apart: updates and completions add 1, the delay
        // adds 100.
        var move = engine.Tweens.LocalMove(go.Transform, Vector2.One, 0.5f).OnComplete(() => calls++).OnUpdate(() => calls++);
        var fade = engine.Tweens.Fade(sprite, 0f, 0.5f).OnComplete(() => calls++);
        var delay = engine.Tweens.Delay(0.5f, () => calls += 100).SetTarget(go);
        engine.Frames(10);
        // Drops the updates of the first ten frames, so that only calls made after the destruction
        // count.
        calls = 0;
        var positionThen = go.Transform.LocalPosition;

        switch (how)
        {
            case "destroy object": Component.Destroy(go); break;
            case "destroy component": Component.Destroy(sprite); break;
            case "destroy parent": Component.Destroy(parent); break;
            case "destroy immediate": engine.DestroyImmediate(go); break;
            // The kill asks for completion in the same frame as the Destroy, and the destruction
            // must win: no end value and no callback.
            default:
                Component.Destroy(go);
                engine.Tweens.Kill(go, complete: true);
                break;
        }
        // Ten frames have passed and 30 are needed, so 40 more give a surviving tween ample time
        // to finish and be noticed.
        engine.Frames(40);

        Assert.False(fade.IsActive);
        Assert.False(fade.IsComplete);
        if (how == "destroy component")
        {
            Assert.True(move.IsComplete && delay.IsComplete); // the object lives on: its own tweens finish
            Assert.Equal(121, calls); // move: 20 updates + complete; delay: 100; no fade callback
        }
        else
        {
            Assert.Equal(0, calls);
            Assert.False(move.IsComplete || delay.IsComplete);
            Assert.Equal(positionThen, go.Transform.LocalPosition);
        }
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void Callbacks_may_make_and_kill_tweens_while_tweens_advance()
    {
        var engine = NewEngine();
        var t = engine.CreateObject("icon").Transform;
        // Its second would be up in frame 60, the last one stepped, so a kill that failed would
        // show.
        var victim = engine.Tweens.Delay(1f, () => Assert.Fail("killed tween ran"));
        var log = new List<string>();
        // A pulse that chains its way back, as a reward icon does; the first step also kills a later tween.
        engine.Tweens.Scale(t, 1.2f, 0.25f).OnComplete(() =>
        {
            log.Add($"up {engine.Time.FrameCount}");
            victim.Kill();
            // Must come before the next Scale, or it would kill the way back as well.
            engine.Tweens.KillAll(); // kills only what exists now (the pulse itself has ended)
            engine.Tweens.Scale(t, 1f, 0.25f).OnComplete(() => log.Add($"down {engine.Time.FrameCount}"));
        });

        engine.Frames(60);

        // A quarter second is 15 frames. The second tween is made during frame 15, first advances
        // in frame 16 and so ends in frame 30.
        Assert.Equal(["up 15", "down 30"], log);
        Assert.Equal(Vector2.One, t.LocalScale);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_other_tweens_go_on()
    {
        var reported = new List<Exception>();
        // Passing the list makes the handler collect exceptions instead of failing the test.
        var engine = NewEngine(reported);
        var t = engine.CreateObject("a").Transform;
        // Throws at its first write, in frame 1; the delay below throws in frame 6, which fixes
        // the order of the reports.
        var bad = engine.Tweens.Value(0f, 1f, 0.5f, _ => throw new InvalidOperationException("setter"));
        engine.Tweens.Delay(0.1f, () => throw new InvalidOperationException("complete"));
        var good = engine.Tweens.LocalMoveX(t, 1f, 0.2f);

        engine.Frames(20);

        // A single "setter" entry after 20 frames shows that the failing tween was not called
        // again.
        Assert.Equal(["setter", "complete"], reported.Select(e => e.Message));
        Assert.False(bad.IsActive); // reported once, then dropped
        Assert.True(good.IsComplete);
        Assert.Equal(1f, t.LocalPosition.X);
    }
}
