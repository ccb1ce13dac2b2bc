/*
 * Checks how HeadlessHost runs an engine without a window: frame count and timing, scripted input,
 * the ways a run can end, and the exit codes. A test parses command-line options, passes a
 * callback that fills the scene, calls Run and then reads FramesRun and the engine's clock.
 * Recorder and Thrower act from inside the frames, to note input, to ask for a stop, or to fail.
 */
using Glimfold.Engine.Platform;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tests.Platform;

public class HeadlessHostTests
{
    private sealed class Recorder : Component
    {
        public readonly List<(long Frame, bool Held)> Presses = new();
        public Action? OnUpdate;

        protected internal override void Update()
        {
            // Only frames with a change are noted; Held tells a press (true) from a release
            // (false).
            if (Engine.Input.IsPressedThisFrame || Engine.Input.IsReleasedThisFrame)
                Presses.Add((Engine.Time.FrameCount, Engine.Input.IsHeld));
            OnUpdate?.Invoke();
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private static HostOptions Options(params string[] args) => HostOptionsParser.Parse(args).Options!;

    [Fact]
    public void Runs_the_requested_frames_at_the_fixed_frame_time_feeding_the_script()
    {
        Recorder? rec = null;
        // With frames of 0.02 s, the press at 0.05 shows in frame 3, at 0.06, the first frame not
        // before it. The release at 0.1 falls exactly on frame 5.
        var script = ScriptedInput.Parse("0.05 down 0.5 0.5\n0.1 up 0.5 0.5").Script!;
        var host = new HeadlessHost(Options("--frames", "30", "--frame-time", "0.02", "--window", "90x160"),
            e => rec = e.CreateObject("rec").AddComponent<Recorder>(), script);
        Assert.True(host.Engine.Options.Headless);
        Assert.Equal((90, 160), (host.Engine.Screen.Width, host.Engine.Screen.Height));

        Assert.Equal(HeadlessHost.ExitOk, host.Run());
        Assert.Equal(30, host.FramesRun);
        Assert.Equal(30, host.Engine.Time.FrameCount);
        // 30 frames * 0.02 s = 0.6 s of engine time, whatever the real time taken.
        Assert.Equal(0.6, host.Engine.Time.TimeAsDouble, 5);
        Assert.Equal([(3L, true), (5L, false)], rec!.Presses);
    }

    [Fact]
    public void A_quit_request_from_a_component_ends_the_run_after_that_frame()
    {
        // Declared before it is assigned so that the callback can capture the variable; it is set
        // by the time frame 7 uses it.
        HeadlessHost? host = null;
        host = new HeadlessHost(Options(), e =>
        {
            var r = e.CreateObject("quitter").AddComponent<Recorder>();
            r.OnUpdate = () => { if (e.Time.FrameCount == 7) host!.RequestQuit(); };
        });
        Assert.Equal(HeadlessHost.ExitOk, host.Run());
        // The quit is requested during frame 7, which is still completed and counted.
        Assert.Equal(7, host.FramesRun);
    }

    [Fact]
    public void Cancellation_stops_a_run_without_a_frame_limit()
    {
        using var cts = new CancellationTokenSource();
        // No frame limit is given, so the token is what ends this run. Cancelling counts as a
        // normal end and returns the success code.
        var host = new HeadlessHost(Options(), e =>
            e.CreateObject("c").AddComponent<Recorder>().OnUpdate = () => { if (e.Time.FrameCount == 3) cts.Cancel(); });
        Assert.Equal(HeadlessHost.ExitOk, host.Run(cts.Token));
        Assert.Equal(3, host.FramesRun);
    }

    [Fact]
    public void A_failing_scene_load_or_throwing_call_ins_give_the_failure_exit_code()
    {
        // The loader's exception does not escape Run; it becomes the exit code.
        Assert.Equal(HeadlessHost.ExitFailed,
            new HeadlessHost(Options("--frames", "5"), _ => throw new InvalidDataException("bad scene")).Run());
        var host = new HeadlessHost(Options("--frames", "5"), e => e.CreateObject("t").AddComponent<Thrower>());
        Assert.Equal(HeadlessHost.ExitFailed, host.Run());
        // A component that throws in its update does not cut the run short: all five frames are
        // run, and the failure shows only in the exit code.
        Assert.Equal(5, host.FramesRun);
    }

    [Fact]
    public void Realtime_paces_frames_to_the_wall_clock()
    {
        var host = new HeadlessHost(Options("--frames", "6", "--frame-time", "0.02", "--realtime"), e => e.CreateObject("x"));
        // Started after the host is built, so set-up time cannot help reach the minimum. The 95 ms
        // limit leaves 5 ms for timer inaccuracy.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        host.Run();
        // Frame k starts no earlier than k * 20 ms, so six frames span at least 100 ms (no upper bound: CI is slow).
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(95), $"{watch.Elapsed.TotalMilliseconds} ms");
    }
}
