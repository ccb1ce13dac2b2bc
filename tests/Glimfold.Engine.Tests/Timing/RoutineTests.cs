/*
 * Checks in which frame a coroutine resumes and what ends it early. Test iterators yield a wait,
 * engine.Frame advances time by a fixed 1/60 s, and a callback or a shared list records what ran
 * and in which order. Time moves only through those Frame calls, so the expected frame numbers are
 * exact.
 */
using System.Collections;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold.Engine.Tests.Timing;

public class RoutineTests
{
    private const float Dt = 1f / 60f;

    private sealed class Host : Component { }

    private static IEnumerator Wait(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    /// <summary>
    /// At 1/60 s a frame, 0.5 s ends in frame 30 and 1 s in frame 60. Zero and negative waits still
    /// cost one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    public void Wait_for_seconds_resumes_in_the_first_frame_the_time_has_passed(float seconds, int frames)
    {
        var engine = new Engine();
        var host = engine.CreateObject("h").AddComponent<Host>();
        var ranAt = -1L;
        host.StartCoroutine(Wait(seconds, () => ranAt = engine.Time.FrameCount));
        Assert.Equal(-1, ranAt); // never inside the scheduling call
        // The cap of 100 frames turns a routine that never resumes into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 100 && ranAt < 0; i++) engine.Frame(Dt);
        Assert.Equal(frames, ranAt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Owner_destroyed_or_deactivated_before_the_wait_ends_never_runs_the_action(bool destroy)
    {
        var engine = new Engine();
        var go = engine.CreateObject("h");
        var host = go.AddComponent<Host>();
        var ran = false;
        host.StartCoroutine(Wait(0.5f, () => ran = true));
        engine.Frame(Dt);
        if (destroy) Component.Destroy(go);
        else go.SetActive(false);
        for (var i = 0; i < 60; i++) engine.Frame(Dt);
        // Deactivation ends the routine and does not pause it: even with the object active again,
        // 60 more frames must not run the action.
        if (!destroy) go.SetActive(true);
        for (var i = 0; i < 60; i++) engine.Frame(Dt);
        Assert.False(ran);
    }

    [Fact]
    public void Stopped_by_handle_and_waits_for_end_of_frame_and_nested_routines()
    {
        var engine = new Engine();
        var host = engine.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        var stopped = host.StartCoroutine(Wait(0.1f, () => log.Add("stopped ran")));
        stopped.Stop();
        host.StartCoroutine(Outer(log));
        engine.Frame(Dt, () => log.Add("render"));
        engine.Frame(Dt, () => log.Add("render"));
        // The end-of-frame wait finishes after the render callback, and the end of Inner resumes
        // Outer within that same frame. The null yield then carries Outer into the second frame,
        // ahead of its render.
        Assert.Equal(new[] { "outer", "inner", "render", "after end of frame", "next frame", "render" }, log);
        Assert.False(stopped.IsRunning);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer");
        yield return Inner(log);
        log.Add("after end of frame");
        yield return null;
        log.Add("next frame");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return WaitForEndOfFrame.Instance;
    }
}
