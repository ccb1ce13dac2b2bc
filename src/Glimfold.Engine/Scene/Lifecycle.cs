/*
 * Drives components from attachment to removal. Activation walks the hierarchy and runs Awake and
 * OnEnable; enabling puts a component in the update lists it needs and in the Start queue, and the
 * frame phases then work through these. Destroy only flags and queues its target, and
 * ProcessDestroys removes it later. Call-ins can re-enter this class at nearly any point, so state
 * flags are set before component code runs and checked again after it. The flags on Component and
 * GameObject are the shared state that keeps Awake and Start to one call and pairs OnEnable with
 * OnDisable.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Scene;

/// <summary>
/// Owns the component call-in rules: activation and deactivation down the hierarchy, the Start queue, the
/// per-phase update lists (ordered by execution order, then creation order) and deferred destruction.
/// Main thread only.
/// </summary>
internal sealed class Lifecycle
{
    private sealed record TypeFacts(int Order, bool HasUpdate, bool HasLateUpdate, bool HasFixedUpdate);

    /// <summary>
    /// Keyed by type and shared by all Lifecycle instances in the process, so reflection is not
    /// repeated for every component added.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeFacts> Facts = new();

    private readonly Engine _engine;
    private readonly PhaseList _updates = new();
    private readonly PhaseList _lateUpdates = new();
    private readonly PhaseList _fixedUpdates = new();
    private List<Component> _startQueue = new();
    private List<Component> _startBuffer = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<(EngineObject Target, double Due)> _delayedDestroy = new();
    private long _sequence;

    public Lifecycle(Engine engine) => _engine = engine;

    public int UpdateCount => _updates.Count;

    private static TypeFacts FactsOf(Type t) => Facts.GetOrAdd(t, static type =>
    {
        static bool Overrides(Type type, string name)
        {
            // Finds the parameterless method as seen from the concrete type. If Component still
            // declares it, nothing overrides it, and the component is left out of that phase's
            // list instead of having an empty method called each frame.
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        return new TypeFacts(order, Overrides(type, "Update"), Overrides(type, "LateUpdate"), Overrides(type, "FixedUpdate"));
    });

    // ---- creation and activation ----

    public void OnComponentAdded(Component c)
    {
        // Unique and rising within this instance, so it settles ties between equal execution
        // orders.
        c.Sequence = ++_sequence;
        c.ExecutionOrder = FactsOf(c.GetType()).Order;
        // On an inactive object nothing runs now; Activate calls Awake later.
        if (c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroying)
        {
            CallAwake(c);
            // Awake may have disabled the component, switched the object off, or toggled Enabled
            // off and on, which already ran OnEnable. Hence all three are tested afresh.
            if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnabledCalled) CallEnable(c);
        }
    }

    public void OnParentChanged(GameObject go)
    {
        // The root list is updated first, so that call-ins run by the activation below see the
        // scene in its new shape.
        if (go.Transform.Parent is null) _engine.Scene.AddRoot(go);
        else _engine.Scene.RemoveRoot(go);
        RefreshActivation(go);
        var comps = go.Components;
        // Indexed because a listener may add components, and changing a list during foreach
        // throws.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IParentChangedListener l && !comps[i].IsDestroyed) l.OnParentChanged();
    }

    public void RefreshActivation(GameObject go)
    {
        if (go.IsDestroyed) return;
        var parent = go.Transform.Parent;
        // Uses the parent's effective state, so a single step up is enough. For example, an object
        // with its own flag on under an inactive parent gives false, which equals its current
        // state, and nothing happens.
        var shouldBeActive = go.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (shouldBeActive == go.ActiveInHierarchy) return;
        // An object on its way out is never switched on again (its OnDisable may be what asked).
        if (shouldBeActive && go.IsDestroying) return;
        if (shouldBeActive) Activate(go);
        else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        // Set before the call-ins, so that components see themselves as active. A component added
        // by one of them is awoken by OnComponentAdded, and this loop then passes over it.
        go.ActiveInHierarchy = true;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!go.ActiveInHierarchy) return; // a call-in switched it off again
            var c = comps[i];
            if (c.IsDestroyed || c.IsDestroying) continue;
            if (!c.Awoken) CallAwake(c);
            if (c.Enabled && !c.EnabledCalled && go.ActiveInHierarchy) CallEnable(c);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!go.ActiveInHierarchy) return;
            var child = children[i].GameObject;
            // A child switched off by its own flag keeps its whole branch inactive. One already
            // activated by a call-in is not done twice.
            if (child.ActiveSelf && !child.ActiveInHierarchy && !child.IsDestroyed) Activate(child);
        }
    }

    private void Deactivate(GameObject go)
    {
        // Cleared first, so IsActiveAndEnabled is already false inside OnDisable. The object's own
        // components go before its children.
        go.ActiveInHierarchy = false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (go.ActiveInHierarchy) return; // an OnDisable switched it on again; that activation settled the rest
            var c = comps[i];
            if (c.EnabledCalled) CallDisable(c);
            // Also reached for disabled components: disabling one does not stop its routines, but
            // deactivating its object does.
            _engine.Routines.StopAll(c);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (go.ActiveInHierarchy) return;
            var child = children[i].GameObject;
            if (child.ActiveInHierarchy) Deactivate(child);
        }
    }

    public void OnComponentEnabledChanged(Component c)
    {
        // Before Awake, the new flag is only stored; activation reads it later.
        if (c.IsDestroyed || !c.Awoken) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnabledCalled && !c.IsDestroying) CallEnable(c);
        else if (!c.Enabled && c.EnabledCalled) CallDisable(c);
    }

    private void CallAwake(Component c)
    {
        // Set before the call, so an Awake that throws or re-enters is not run again.
        c.Awoken = true;
        Invoke(c, "Awake", static x => x.Awake());
    }

    private void CallEnable(Component c)
    {
        // The flag and the lists are settled before OnEnable runs. If OnEnable disables its own
        // component, CallDisable then finds the entries and removes them.
        c.EnabledCalled = true;
        var f = FactsOf(c.GetType());
        if (f.HasUpdate) _updates.Add(c);
        if (f.HasLateUpdate) _lateUpdates.Add(c);
        if (f.HasFixedUpdate) _fixedUpdates.Add(c);
        // Enabling, disabling and enabling again before the first Start queues the component
        // twice; RunStarts skips the second entry through Started.
        if (!c.Started) _startQueue.Add(c);
        Invoke(c, "OnEnable", static x => x.OnEnable());
    }

    private void CallDisable(Component c)
    {
        c.EnabledCalled = false;
        // The Start queue is left alone. RunStarts skips a disabled entry, and the next CallEnable
        // queues the component again.
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        _fixedUpdates.Remove(c);
        Invoke(c, "OnDisable", static x => x.OnDisable());
    }

    // ---- frame phases ----

    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Components enabled while these Starts run wait for the next frame.
        (_startQueue, _startBuffer) = (_startBuffer, _startQueue);
        _startBuffer.Sort(PhaseList.Compare);
        foreach (var c in _startBuffer)
        {
            // An earlier Start in this batch may have disabled or destroyed this component, so its
            // state is checked just before the call.
            if (c.Started || !c.EnabledCalled || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Invoke(c, "Start", static x => x.Start());
        }
        // Must end empty, since the next swap makes this list the queue.
        _startBuffer.Clear();
    }

    public void RunUpdates() => Run(_updates, "Update", static c => c.Update());
    public void RunLateUpdates() => Run(_lateUpdates, "LateUpdate", static c => c.LateUpdate());
    public void RunFixedUpdates() => Run(_fixedUpdates, "FixedUpdate", static c => c.FixedUpdate());

    private void Run(PhaseList list, string name, Action<Component> call)
    {
        // Lists may change during the pass without disturbing it: a component added now waits for
        // the next snapshot, and one removed is skipped by the checks below.
        var snapshot = list.Snapshot(out var count);
        var clock = _engine.Time;
        var scaled = clock.WorldTimeScale != 1f;
        for (var i = 0; i < count; i++)
        {
            var c = snapshot[i];
            // A component enabled earlier in this same phase, or still waiting for Start, gets no
            // update yet.
            if (!c.Started || !c.EnabledCalled || !c.IsActiveAndEnabled) continue;
            if (!scaled)
            {
                Invoke(c, name, call);
                continue;
            }
            // A stopped world's objects are not called at all, so they resume exactly where they were.
            var scale = Timing.WorldTime.ScaleOf(clock, c.GameObject);
            if (scale <= 0f) continue;
            clock.CallScale = scale;
            try { Invoke(c, name, call); }
            finally { clock.CallScale = 1f; }
        }
    }

    /// <summary>
    /// Catches and reports the exception, so one failing component does not stop the rest of a
    /// phase or a half-done activation or removal. The component is passed as an argument, which
    /// lets callers use static lambdas that capture nothing.
    /// </summary>
    public void Invoke(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            _engine.ReportException(e, $"{c.GetType().Name}.{what} on '{c.GameObject?.Transform.GetPath()}'");
        }
    }

    // ---- destruction ----

    public void Destroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed || target.IsDestroying) return;
        if (delay > 0)
        {
            // Stored as an absolute game time and not flagged, so the target runs on until then. A
            // delay of 2 requested at time 10 is due at 12.
            _delayedDestroy.Add((target, _engine.Time.TimeAsDouble + delay));
            return;
        }
        // Queued before its descendants, so the subtree normally goes with its root, and the
        // descendants' own entries are then skipped as destroyed.
        _pendingDestroy.Add(target);
        switch (target)
        {
            case GameObject go: MarkDestroying(go, _pendingDestroy); break; // descendants queue after it
            case Component c:
                c.IsDestroying = true;
                _engine.Routines.StopAll(c);
                break;
        }
    }

    /// <summary>
    /// Flags a subtree as going. With <paramref name="pending"/> every descendant is queued too, so that one moved out
    /// of the subtree before the end of the frame (it has already stopped updating) is still removed.
    /// </summary>
    private void MarkDestroying(GameObject go, List<EngineObject>? pending)
    {
        // The object stays active in hierarchy for now; OnDisable comes at the actual removal.
        // Updates stop at once because IsActiveAndEnabled turns false for the flagged components.
        go.IsDestroying = true;
        foreach (var c in go.Components)
        {
            c.IsDestroying = true;
            _engine.Routines.StopAll(c);
        }
        foreach (var child in go.Transform.Children)
        {
            // Already queued by its own Destroy call, together with its descendants.
            if (child.GameObject.IsDestroying || child.GameObject.IsDestroyed) continue;
            pending?.Add(child.GameObject);
            MarkDestroying(child.GameObject, pending);
        }
    }

    /// <summary>End of frame: removes everything destroyed during the frame (and delayed destroys now due).</summary>
    public void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = _engine.Time.TimeAsDouble + Mathematics.MathUtil.TimeEpsilon;
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroy[i];
                if (due > now) continue;
                _delayedDestroy.RemoveAt(i);
                // With zero delay this joins the pending queue and is removed by the loop below in
                // the same call. It does nothing if the target was destroyed meanwhile.
                Destroy(target, 0);
            }
        }
        // Destroying can call OnDestroy, which may destroy more: loop until nothing is left.
        while (_pendingDestroy.Count > 0)
        {
            // Copied because call-ins can add to the pending list while the batch is processed;
            // those additions form the next round.
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var t in batch)
            {
                if (t.IsDestroyed) continue;
                if (t is GameObject go) DestroyNow(go);
                else if (t is Component c) DestroyComponentNow(c);
            }
        }
    }

    /// <summary>Removes an object and its subtree at once (tools and tests; the game uses deferred destroy).</summary>
    public void DestroyImmediate(EngineObject target)
    {
        // Tests only IsDestroyed, so a target already waiting in the queue can still be removed
        // now; ProcessDestroys later skips its entry.
        if (target.IsDestroyed) return;
        if (target is GameObject go) { MarkDestroying(go, null); DestroyNow(go); }
        else if (target is Component c) DestroyComponentNow(c);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Deactivates the whole subtree before anything is destroyed, so every OnDisable there
        // comes before the first OnDestroy. OnDisable goes from parent to child, OnDestroy from
        // child to parent.
        if (go.ActiveInHierarchy) Deactivate(go);
        // Copied because each destroyed child unlinks itself from this object's Transform.
        var children = go.Transform.Children.ToArray();
        foreach (var child in children) DestroyNow(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            // A component that never had Awake gets no OnDestroy. It is flagged only after the
            // call, so it still compares as alive inside its own OnDestroy.
            if (c.Awoken) Invoke(c, "OnDestroy", static x => x.OnDestroy());
            c.IsDestroyed = true;
        }
        var parent = go.Transform.Parent;
        if (parent is null) _engine.Scene.RemoveRoot(go);
        else parent.RemoveChildInternal(go.Transform);
        // Set last. The components stay in the object's list, where lookups skip them by their own
        // flag.
        go.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        // Tests EnabledCalled, not Enabled, so OnDisable runs only if it is owed for an earlier
        // OnEnable.
        if (c.EnabledCalled) CallDisable(c);
        _engine.Routines.StopAll(c);
        if (c.Awoken) Invoke(c, "OnDestroy", static x => x.OnDestroy());
        c.IsDestroyed = true;
        // Taken out of the list only now, so the removal keeps the order OnDisable, OnDestroy,
        // detach.
        c.GameObject.RemoveComponentInternal(c);
    }

    /// <summary>An ordered set of components with a reusable iteration snapshot (no per-frame allocation).</summary>
    private sealed class PhaseList
    {
        private readonly List<Component> _items = new();
        private Component[] _snapshot = new Component[64];
        private int _snapshotCount;
        private bool _dirty;
        private bool _unsorted;

        public int Count => _items.Count;

        public static int Compare(Component a, Component b)
        {
            // Lower order first, then the older component. Sequence numbers differ, so the result
            // is fixed even though List.Sort is not stable.
            var o = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
            return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
        }

        public void Add(Component c)
        {
            // Comparing with the last item is enough, as the list was in order or is already
            // marked. Re-enabling a component with sequence 3 after one with sequence 7 at equal
            // order marks it for sorting.
            if (_items.Count > 0 && Compare(_items[^1], c) > 0) _unsorted = true;
            _items.Add(c);
            _dirty = true;
        }

        public void Remove(Component c)
        {
            // Removal keeps the order, so only the snapshot needs renewing. Removing a component
            // that is not in the list does nothing.
            if (_items.Remove(c)) _dirty = true;
        }

        /// <summary>
        /// Returns the shared array itself, which is usually longer than the list: read only the
        /// first count entries. The next call after a change overwrites it.
        /// </summary>
        public Component[] Snapshot(out int count)
        {
            if (_dirty)
            {
                if (_unsorted) { _items.Sort(Compare); _unsorted = false; }
                // At least doubles, so growth is rare: a 65th component takes the array from 64 to
                // 128.
                if (_snapshot.Length < _items.Count) _snapshot = new Component[Math.Max(_items.Count, _snapshot.Length * 2)];
                // Drops stale references so that removed components can be collected. Going from
                // 10 items to 7 clears indexes 7 to 9.
                Array.Clear(_snapshot, _items.Count, _snapshotCount > _items.Count ? _snapshotCount - _items.Count : 0);
                _items.CopyTo(_snapshot);
                _snapshotCount = _items.Count;
                _dirty = false;
            }
            count = _snapshotCount;
            return _snapshot;
        }
    }
}
