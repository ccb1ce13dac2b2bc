/*
 * Checks how a coroutine waits for a Task: the task finishes off the engine's thread, but the
 * routine continues only inside engine.Frame. Await yields the wait and then hands its Result to a
 * callback, which notes the value and the frame. The last test is separate and covers the engine's
 * seeded random numbers.
 */
using System.Collections;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold.Engine.Tests.Timing;

public class WaitForTaskTests
{
    private const float Dt = 1f / 60f;

    private sealed class Host : Component { }

    private static IEnumerator Await<T>(WaitForTask<T> wait, Action<T> done)
    {
        yield return wait;
        done(wait.Result);
    }

    /// <summary>
    /// Unfinished, the task outlasts three frames and the routine resumes in frame 4; finished
    /// beforehand, it resumes in frame 1.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 1)]
    public void A_routine_resumes_in_the_first_frame_after_the_task_has_finished_with_its_value(bool finishedBefore, long resumedAt)
    {
        var engine = new Engine();
        var host = engine.CreateObject("h").AddComponent<Host>();
        // With this option SetResult does not run continuations inline, so IsDone turns true a
        // little later on another thread; hence the spin wait below.
        var source = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (finishedBefore) source.SetResult(7);
        var wait = new WaitForTask<int>(source.Task);
        var (value, at) = (0, -1L);
        host.StartCoroutine(Await(wait, v => (value, at) = (v, engine.Time.FrameCount)));
        Assert.Equal(-1, at); // never inside the starting call, even for a finished task

        for (var i = 0; i < 3; i++) engine.Frame(Dt);
        if (!finishedBefore)
        {
            Assert.Equal(-1, at);
            source.SetResult(7);
            // The value is taken by a continuation on a worker; the routine looks at the next frame.
            Assert.True(SpinWait.SpinUntil(() => wait.IsDone, TimeSpan.FromSeconds(30)));
        }
        for (var i = 0; i < 3 && at < 0; i++) engine.Frame(Dt);

        Assert.Equal((7, resumedAt), (value, at));
    }

    [Fact]
    public void A_failed_task_throws_its_own_exception_inside_the_routine_and_the_frame_goes_on()
    {
        var engine = new Engine();
        var host = engine.CreateObject("h").AddComponent<Host>();
        var resumed = false;
        host.StartCoroutine(Await(new WaitForTask<int>(Task.FromException<int>(new IOException("disk gone"))), _ => resumed = true));
        for (var i = 0; i < 3; i++) engine.Frame(Dt);

        Assert.False(resumed);
        // IsType is an exact match, so the exception must arrive unwrapped and not inside an
        // AggregateException. Frame itself does not throw; the engine keeps the exception.
        Assert.IsType<IOException>(engine.LastException);
    }

    [Fact]
    public void An_engine_seeded_twice_alike_draws_the_same_values()
    {
        static int[] Draws(int? seed)
        {
            var random = new Engine(new EngineOptions { RandomSeed = seed }).Random;
            return Enumerable.Range(0, 8).Select(_ => random.Next(1000)).ToArray();
        }
        Assert.Equal(Draws(42), Draws(42));
        // Eight draws out of 1,000 values make a chance match between two seeds practically
        // impossible.
        Assert.NotEqual(Draws(42), Draws(43));
    }
}
