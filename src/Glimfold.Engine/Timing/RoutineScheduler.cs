/*
 * Runs iterator bodies as cooperative routines, each resumed by the engine's frame passes until
 * its body ends, throws, or is stopped. Start runs a body at once up to its first wait, and
 * Advance records that wait on the handle. Resume later tests the wait against the clock and calls
 * Advance again when it is over. Ending a routine only clears its IsRunning flag; Compact drops
 * flagged entries from the running list after each pass, so the list never shrinks while a pass
 * walks it.
 */
using System.Collections;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Timing;

/// <summary>
/// Handle of a running routine. Stopping it, or its owner being deactivated or destroyed, ends it for good;
/// a handle to an ended routine does nothing.
/// </summary>
public sealed class Coroutine
{
    internal Coroutine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        Scheduler = scheduler;
        Owner = owner;
        Stack.Push(body);
    }

    internal RoutineScheduler Scheduler { get; }
    internal Component Owner { get; }
    /// <summary>
    /// The body is at the bottom and the innermost nested iterator on top. Only the top one is
    /// moved, and the routine ends when the stack is empty.
    /// </summary>
    internal Stack<IEnumerator> Stack { get; } = new();
    internal WaitKind Kind;
    internal double WaitStart;
    internal float WaitSeconds;
    /// <summary>
    /// Frame of the latest yield. Most waits compare it with the current frame, so a routine cannot
    /// resume twice in one frame through them.
    /// </summary>
    internal long YieldFrame;
    /// <summary>
    /// Depends on Kind: the condition object, the awaited Coroutine, or the end-of-frame marker;
    /// otherwise null.
    /// </summary>
    internal object? WaitObject;
    internal TimeDomain Domain;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Until, While, Routine }

/// <summary>
/// Runs waiting routines: resumed in frame phase 4 (next frame, seconds, conditions, other routines) or phase 7
/// (end of frame). Main thread only.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Number of listed routines per owner, keyed by identity. It must change together with
    /// _running, since StopAll trusts a missing key to mean there is nothing to stop.
    /// </summary>
    private readonly Dictionary<Component, int> _perOwner = new(ReferenceEqualityComparer.Instance);

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    /// <summary>
    /// Returns after the body has run to its first wait, so the handle may already have ended. For
    /// an inactive or dying owner the body never runs and the handle comes back stopped.
    /// </summary>
    internal Coroutine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var co = new Coroutine(this, owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroying || owner.IsDestroyed)
        {
            Diagnostics.Log.Warning($"A routine cannot start on inactive '{owner.GameObject.Name}'.");
            co.IsRunning = false;
            return co;
        }
        // Listed before the first Advance, so a StopAll called from within the body already finds
        // this routine.
        _running.Add(co);
        _perOwner[owner] = _perOwner.TryGetValue(owner, out var n) ? n + 1 : 1;
        Advance(co);
        return co;
    }

    /// <summary>
    /// Sets flags without touching the list, so a routine body may call it during a pass.
    /// </summary>
    internal void StopAll(Component owner)
    {
        if (!_perOwner.ContainsKey(owner)) return;
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner)) co.IsRunning = false;
    }

    /// <summary>Phase 4: resumes routines whose wait has ended (not the ones that yielded during this frame's phase 4).</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Phase 7: resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        var clock = _engine.Time;
        var frame = clock.FrameCount;
        var scaled = clock.WorldTimeScale != 1f;
        var count = _running.Count; // routines started while resuming wait for the next pass
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            // A routine of a stopped world waits, whatever it waits for.
            if (scaled && WorldTime.ScaleOf(clock, WorldTime.DomainOf(co.Owner.GameObject)) <= 0f) continue;
            var now = WorldTime.Now(clock, co.Domain);
            bool ready;
            if (endOfFrame)
            {
                // A routine that yielded in frame 7 before this pass resumes in frame 7; one that
                // yielded inside the pass carries the marker and waits for frame 8.
                ready = co.Kind == WaitKind.EndOfFrame && !(co.YieldFrame == frame && co.WaitObject is EndOfFramePass);
            }
            else
            {
                // A 0.5 second wait begun at 10.0 is over once the clock reaches 10.5 less the
                // epsilon, which absorbs rounding in summed frame times. Even a zero wait takes
                // one frame. A wait on another routine has no frame test, so it can end in the
                // same pass as that routine.
                ready = co.Kind switch
                {
                    WaitKind.NextFrame => co.YieldFrame < frame,
                    WaitKind.Seconds => co.YieldFrame < frame && now - co.WaitStart >= co.WaitSeconds - MathUtil.TimeEpsilon,
                    WaitKind.Until => co.YieldFrame < frame && Check(co, ((WaitUntil)co.WaitObject!).Condition, true),
                    WaitKind.While => co.YieldFrame < frame && Check(co, ((WaitWhile)co.WaitObject!).Condition, false),
                    WaitKind.Routine => !((Coroutine)co.WaitObject!).IsRunning,
                    _ => false,
                };
            }
            if (ready) Advance(co, endOfFrame);
        }
        Compact();
    }

    /// <summary>
    /// A throwing condition is reported and ends only its own routine; the pass goes on.
    /// </summary>
    private bool Check(Coroutine co, Func<bool> condition, bool expected)
    {
        try { return condition() == expected; }
        catch (Exception e)
        {
            _engine.ReportException(e, $"routine wait on '{co.Owner.GameObject.Name}'");
            co.IsRunning = false;
            return false;
        }
    }

    /// <summary>
    /// Loops until the routine waits or ends. The owner is checked before every move because the
    /// previous move may have deactivated or destroyed it.
    /// </summary>
    private void Advance(Coroutine co, bool inEndOfFramePass = false)
    {
        while (co.IsRunning)
        {
            if (co.Owner.IsDestroying || co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
            {
                co.IsRunning = false;
                return;
            }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.ReportException(e, $"routine of {co.Owner.GetType().Name} on '{co.Owner.GameObject.Name}'");
                co.IsRunning = false;
                return;
            }
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsRunning = false; return; }
                // The outer iterator continues at once, so finishing a nested one costs no frame.
                continue;
            }
            co.YieldFrame = _engine.Time.FrameCount;
            co.WaitObject = null;
            switch (top.Current)
            {
                case null: co.Kind = WaitKind.NextFrame; return;
                case WaitForSeconds w:
                    co.Kind = WaitKind.Seconds;
                    // Measured on the owner's clock, so a pause or a slower world stretches the wait.
                    co.Domain = WorldTime.DomainOf(co.Owner.GameObject);
                    // Start time and domain are stored together, so Resume subtracts readings of
                    // the same clock.
                    co.WaitStart = WorldTime.Now(_engine.Time, co.Domain);
                    co.WaitSeconds = w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    // Yielded inside the end-of-frame pass itself: wait for the next frame's end.
                    if (inEndOfFramePass) co.WaitObject = EndOfFramePass.Instance;
                    return;
                case WaitUntil u: co.Kind = WaitKind.Until; co.WaitObject = u; return;
                case WaitWhile w: co.Kind = WaitKind.While; co.WaitObject = w; return;
                case Coroutine other: co.Kind = WaitKind.Routine; co.WaitObject = other; return;
                // The nested iterator starts in this same call, without waiting a frame.
                case IEnumerator nested: co.Stack.Push(nested); continue;
                default: co.Kind = WaitKind.NextFrame; return;
            }
        }
    }

    private void Compact()
    {
        var removed = false;
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var co = _running[i];
            if (co.IsRunning) continue;
            _running.RemoveAt(i);
            removed = true;
            if (_perOwner.TryGetValue(co.Owner, out var n))
            {
                if (n <= 1) _perOwner.Remove(co.Owner);
                else _perOwner[co.Owner] = n - 1;
            }
        }
        _ = removed;
    }

    private sealed class EndOfFramePass
    {
        public static readonly EndOfFramePass Instance = new();
    }
}
