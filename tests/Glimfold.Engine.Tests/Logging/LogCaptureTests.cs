/*
 * Checks which log lines a capture receives. A capture follows the flow of execution that opened
 * it, into tasks and threads started from there, and ends when it is disposed; a sink added with
 * AddSink receives lines from the parallel flows alike. The log is shared by the whole process, so
 * tests that might meet other tests' lines mark their own with a random tag.
 */
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Tests.Logging;

public class LogCaptureTests
{
    [Fact]
    public async Task A_capture_sees_its_own_flow_and_the_work_it_starts_but_not_other_threads()
    {
        var mine = new MemoryLogSink();
        var tag = Guid.NewGuid().ToString("N");
        using (Log.Capture(mine))
        {
            Log.Info("mine " + tag);
            await Task.Run(() => Log.Info("my task " + tag));
            var worker = new Thread(() => Log.Info("my thread " + tag));
            worker.Start();
            worker.Join();
            // A thread that did not come from this flow: a parallel test's line.
            var stranger = new Thread(() => Log.Info("stranger " + tag));
            // UnsafeStart does not hand the execution context to the new thread, whereas Start
            // above does. That is what makes this thread a stranger to the capture.
            stranger.UnsafeStart();
            stranger.Join();
        }
        Log.Info("after " + tag);

        Assert.Equal(["mine " + tag, "my task " + tag, "my thread " + tag], mine.Messages);
    }

    [Fact]
    public async Task Parallel_captures_are_apart_and_an_attached_sink_still_gets_every_line()
    {
        var all = new MemoryLogSink();
        Log.AddSink(all);
        try
        {
            var tag = Guid.NewGuid().ToString("N");
            var sinks = new MemoryLogSink[4];
            // Holds the four flows back until each has opened its capture, so that they overlap
            // for certain. Without it one flow could finish before the next began, and a mix-up
            // would go unseen.
            using var start = new Barrier(sinks.Length);
            var flows = Enumerable.Range(0, sinks.Length).Select(i => Task.Run(() =>
            {
                sinks[i] = new MemoryLogSink();
                using var capture = Log.Capture(sinks[i]);
                start.SignalAndWait();
                for (var n = 0; n < 50; n++) Log.Warning($"{tag} flow {i} line {n}");
            })).ToArray();
            await Task.WhenAll(flows);

            for (var i = 0; i < sinks.Length; i++)
            {
                Assert.Equal(50, sinks[i].Messages.Count);
                Assert.All(sinks[i].Messages, m => Assert.StartsWith($"{tag} flow {i} ", m));
            }
            // This sink may also collect lines of tests running at the same time, so just those
            // with the tag are counted: 4 x 50 = 200.
            Assert.Equal(50 * sinks.Length, all.Messages.Count(m => m.StartsWith(tag, StringComparison.Ordinal)));
        }
        finally { Log.RemoveSink(all); }
    }

    [Fact]
    public void Nested_captures_both_receive_and_a_closed_one_stops()
    {
        var outer = new MemoryLogSink();
        var inner = new MemoryLogSink();
        using (Log.Capture(outer))
        {
            using (Log.Capture(inner)) Log.Error("both");
            Log.Error("outer only");
        }

        Assert.Equal(["both", "outer only"], outer.Messages);
        Assert.Equal(["both"], inner.Messages);
    }
}
