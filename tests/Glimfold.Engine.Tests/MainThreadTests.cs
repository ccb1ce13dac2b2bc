using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tests;

/// <summary>Debug builds hold every engine call to the thread that runs the frames, from the first frame on.</summary>
public class MainThreadTests
{
    private sealed class Plain : Component;

    private static readonly Dictionary<string, Action<Engine, GameObject>> Calls = new()
    {
        ["Frame"] = (e, _) => e.Frame(1f / 60f),
        ["CreateObject"] = (e, _) => e.CreateObject("late"),
        ["AddComponent"] = (_, go) => go.AddComponent<Plain>(),
        ["Instantiate"] = (e, go) => e.Instantiate(go),
        ["Destroy"] = (_, go) => Component.Destroy(go),
        ["DestroyImmediate"] = (e, go) => e.DestroyImmediate(go),
    };

    public static TheoryData<string> CallNames => new(Calls.Keys);

    private static Exception? OnAnotherThread(Action call)
    {
        Exception? caught = null;
        var worker = new Thread(() =>
        {
            try { call(); }
            catch (InvalidOperationException e) { caught = e; }
        });
        worker.Start();
        worker.Join();
        return caught;
    }

    [Theory]
    [MemberData(nameof(CallNames))]
    public void A_call_from_another_thread_after_the_first_frame_throws_in_debug_builds(string call)
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var target = engine.CreateObject("target");
        engine.Frame(1f / 60f);

        var caught = OnAnotherThread(() => Calls[call](engine, target));

#if DEBUG
        Assert.NotNull(caught);
        Assert.Contains(call, caught.Message, StringComparison.Ordinal);
#else
        Assert.Null(caught);
#endif
        Calls[call](engine, engine.CreateObject("here")); // the frames' own thread may always call
    }

    [Fact]
    public void Before_the_first_frame_a_worker_may_prepare_the_scene_and_its_thread_is_not_the_main_one()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        Assert.Null(OnAnotherThread(() => engine.CreateObject("prepared").AddComponent<Plain>()));

        engine.Frame(1f / 60f); // this thread runs the frames from now on
        Assert.Single(engine.Scene.FindObjectsOfType<Plain>());
        Assert.Null(OnAnotherThread(() => _ = engine.Scene.FindObjectsOfType<Plain>())); // reads are not checked
    }
}
