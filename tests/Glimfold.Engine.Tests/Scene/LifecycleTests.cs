/*
 * Checks when the engine calls component methods by having recorder components append a line per
 * call to one shared static list, which the tests compare with the expected sequence. A test
 * builds a small scene, often runs a frame to get Awake, OnEnable and Start out of the way, clears
 * the list, makes a change and runs another frame. Helper components spawn, throw or switch
 * objects on from inside a call, to cover changes made while the engine is busy.
 */
using System.Collections;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tests.Scene;

public sealed class Recorder : Component
{
    /// <summary>
    /// Shared by every recorder and by the other components here that log, so entries of different
    /// objects keep their relative order; it has to be cleared before each test.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Label = "";
    public Action<Recorder>? OnAwake;

    private void Add(string what) => Calls.Add($"{Label}.{what}");
    protected internal override void Awake() { Add("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}

[ExecutionOrder(-10)]
public sealed class EarlyRecorder : Component
{
    protected internal override void Start() => Recorder.Calls.Add("early.Start");
    protected internal override void Update() => Recorder.Calls.Add("early.Update");
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static call list depends on;
/// another class that uses Recorder belongs in this collection too.
/// </summary>
[Collection("Recorder")]
public class LifecycleTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// xUnit creates a new instance for each test, so this empties the list every time.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    private static Recorder Add(GameObject go, string label)
    {
        // The label is set before the component is attached, because Awake and OnEnable run inside
        // AddComponent and would otherwise be logged without it.
        var r = new Recorder { Label = label };
        go.AddComponent(r);
        return r;
    }

    [Fact]
    public void Call_ins_run_in_order_and_start_waits_for_the_frame()
    {
        var engine = new Engine();
        var go = engine.CreateObject("a");
        Add(go, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);

        engine.Frame(Dt);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        go.SetActive(false);
        go.SetActive(true);
        engine.Frame(Dt);
        // Awake and Start are missing here because switching the object off and on does not repeat
        // them, while OnEnable comes with the activation.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void Object_under_inactive_parent_is_not_created_until_activated()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("p");
        parent.SetActive(false);
        var child = engine.CreateObject("c", parent.Transform);
        Add(child, "c");
        // The frame passes the child by while its parent is off; the later SetActive runs Awake
        // and OnEnable before it returns.
        engine.Frame(Dt);
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Calls);
        engine.Frame(Dt);
        Assert.Contains("c.Start", Recorder.Calls);
    }

    [Fact]
    public void Execution_order_attribute_runs_first_then_creation_order()
    {
        var engine = new Engine();
        Add(engine.CreateObject("x"), "x");
        engine.CreateObject("e").AddComponent<EarlyRecorder>();
        Add(engine.CreateObject("y"), "y");
        Recorder.Calls.Clear();
        engine.Frame(Dt);
        // Each phase finishes for all components before the next begins. The early one is created
        // second yet goes first because of its -10, and it has no LateUpdate to log.
        Assert.Equal(new[] { "early.Start", "x.Start", "y.Start", "early.Update", "x.Update", "y.Update", "x.LateUpdate", "y.LateUpdate" },
            Recorder.Calls);
    }

    [Fact]
    public void Object_created_during_update_starts_in_the_next_frame()
    {
        var engine = new Engine();
        var spawner = engine.CreateObject("s").AddComponent<Spawner>();
        engine.Frame(Dt);
        Assert.Equal(new[] { "n.Awake", "n.OnEnable" }, Recorder.Calls);
        engine.Frame(Dt);
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.Update", "n.LateUpdate" }, Recorder.Calls);
        Assert.NotNull(spawner.Spawned);
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned;
        protected internal override void Update()
        {
            // Without this guard the second frame would spawn again and add another n.Awake to the
            // list.
            if (Spawned is not null) return;
            Spawned = new Recorder { Label = "n" };
            Engine.CreateObject("n").AddComponent(Spawned);
        }
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_stops_updates_at_once()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("p");
        var child = engine.CreateObject("c", parent.Transform);
        var r = Add(child, "c");
        engine.Frame(Dt);
        Recorder.Calls.Clear();

        Component.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroying && !parent.IsDestroyed && (bool)parent); // still live until the frame ends
        engine.Frame(Dt);
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, Recorder.Calls);
        Assert.True(child.IsDestroyed);
        // r still holds a reference; the comparison is true because a destroyed component counts
        // as equal to null.
        Assert.True(r == null);
        Assert.False(parent);
        Assert.DoesNotContain(parent, engine.Scene.Roots);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_object()
    {
        var engine = new Engine();
        var go = engine.CreateObject("a");
        var r = Add(go, "a");
        engine.Frame(Dt);
        Recorder.Calls.Clear();
        r.Enabled = false;
        engine.Frame(Dt);
        Assert.Equal(new[] { "a.OnDisable" }, Recorder.Calls);
        r.Enabled = true;
        engine.Frame(Dt);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void Exceptions_in_call_ins_are_reported_and_the_frame_goes_on()
    {
        var engine = new Engine();
        Diagnostics.Log.ConsoleFallback = false;
        // The thrower is created first, so its Update fails before the good one has its turn, and
        // g.Update in the list proves that the frame went on.
        engine.CreateObject("bad").AddComponent<Thrower>();
        Add(engine.CreateObject("good"), "g");
        engine.Frame(Dt);
        Assert.Equal(1, engine.ExceptionCount);
        Assert.Contains("g.Update", Recorder.Calls);
        Diagnostics.Log.ConsoleFallback = true;
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
    /// <summary>Runs a hook from OnDisable (once), to change the scene while a deactivation is under way.</summary>
    private sealed class DisableHook : Component
    {
        public Action<DisableHook>? Hook;
        protected internal override void OnDisable()
        {
            Recorder.Calls.Add("hook.OnDisable");
            var h = Hook;
            // Cleared before the call, so a further OnDisable set off by the hook does not run it
            // again.
            Hook = null;
            h?.Invoke(this);
        }
    }

    [Fact]
    public void Object_switched_on_again_from_OnDisable_keeps_its_other_components_running()
    {
        var engine = new Engine();
        var go = engine.CreateObject("a");
        // The hook is added ahead of b, so the object is switched back on before b has been told
        // of the disable.
        go.AddComponent<DisableHook>().Hook = h => h.GameObject.SetActive(true);
        Add(go, "b");
        var child = engine.CreateObject("c", go.Transform);
        Add(child, "c");
        engine.Frame(Dt);
        Recorder.Calls.Clear();

        go.SetActive(false);
        Assert.True(go.ActiveInHierarchy && child.ActiveInHierarchy);
        engine.Frame(Dt);
        // The reactivation wins: nothing but the hook saw a disable, and everything still updates.
        Assert.Equal(new[] { "hook.OnDisable", "b.Update", "c.Update", "b.LateUpdate", "c.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void Child_moved_out_of_a_destroyed_parent_is_still_removed_at_the_end_of_the_frame()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("p");
        var child = engine.CreateObject("c", parent.Transform);
        Add(child, "c");
        engine.Frame(Dt);
        Recorder.Calls.Clear();

        Component.Destroy(parent);
        // The child is already marked for destruction by then, so moving it to the root does not
        // save it.
        child.Transform.SetParent(null);
        engine.Frame(Dt);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, Recorder.Calls);
        Assert.Empty(engine.Scene.Roots);
    }

    [Fact]
    public void Object_being_destroyed_is_not_switched_on_again_by_its_OnDisable()
    {
        var engine = new Engine();
        var go = engine.CreateObject("a");
        go.AddComponent<DisableHook>().Hook = h => h.GameObject.SetActive(true);
        Add(go, "b");
        engine.Frame(Dt);
        Recorder.Calls.Clear();

        Component.Destroy(go);
        engine.Frame(Dt);
        // Unlike after a plain SetActive(false), the hook's SetActive(true) has no effect, and b
        // is still disabled and destroyed. The hook logs no destroy because it does not override
        // OnDestroy.
        Assert.Equal(new[] { "hook.OnDisable", "b.OnDisable", "b.OnDestroy" }, Recorder.Calls);
        Assert.True(go.IsDestroyed);
    }
}
