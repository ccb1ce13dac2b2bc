using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tweening;

/// <summary>
/// Makes and runs the engine's tweens on its frame clock. Every method has the shape (target, end value,
/// duration, easing) and returns a chainable <see cref="Tween"/>. Tweens run whether or not their object is
/// active; a tween whose target object is destroyed (or being destroyed) is killed silently, while a tween
/// without a target (<see cref="Value"/>, <see cref="Delay"/>) runs to its end regardless.
/// Main thread only; tweens may be made and killed from inside tween callbacks.
/// </summary>
public sealed class TweenSystem
{
    private readonly List<Tween> _tweens = new();

    internal TweenSystem(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Tweens made and not yet completed or killed.</summary>
    public int Count { get; private set; }

    /// <summary>Tweens the world position of <paramref name="target"/>.</summary>
    public Tween Move(Transform target, Vector2 to, float duration, Ease ease = Ease.Default) =>
        AddTransform(target, TransformChannel.Position, to, duration, ease);

    public Tween LocalMove(Transform target, Vector2 to, float duration, Ease ease = Ease.Default) =>
        AddTransform(target, TransformChannel.LocalPosition, to, duration, ease);

    /// <summary>Tweens the local X only; the local Y stays free for other tweens or scripts.</summary>
    public Tween LocalMoveX(Transform target, float to, float duration, Ease ease = Ease.Default) =>
        AddTransform(target, TransformChannel.LocalX, new Vector2(to, 0f), duration, ease);

    /// <summary>Tweens the local Y only (a height); the local X stays free.</summary>
    public Tween LocalMoveY(Transform target, float to, float duration, Ease ease = Ease.Default) =>
        AddTransform(target, TransformChannel.LocalY, new Vector2(to, 0f), duration, ease);

    /// <summary>Tweens the world rotation, degrees counter-clockwise; the shorter way round unless told.</summary>
    public Tween Rotate(Transform target, float degrees, float duration, Ease ease = Ease.Default,
        RotateMode mode = RotateMode.Shortest) =>
        AddTransform(target, TransformChannel.Rotation, new Vector2(degrees, 0f), duration, ease, mode);

    public Tween LocalRotate(Transform target, float degrees, float duration, Ease ease = Ease.Default,
        RotateMode mode = RotateMode.Shortest) =>
        AddTransform(target, TransformChannel.LocalRotation, new Vector2(degrees, 0f), duration, ease, mode);

    /// <summary>Tweens the local scale.</summary>
    public Tween Scale(Transform target, Vector2 to, float duration, Ease ease = Ease.Default) =>
        AddTransform(target, TransformChannel.Scale, to, duration, ease);

    /// <summary>Tweens the local scale to (<paramref name="to"/>, <paramref name="to"/>).</summary>
    public Tween Scale(Transform target, float to, float duration, Ease ease = Ease.Default) =>
        AddTransform(target, TransformChannel.Scale, new Vector2(to, to), duration, ease);

    /// <summary>Tweens an opacity. Values outside 0..1 (back curves) are written as they come.</summary>
    public Tween Fade(IAlphaTarget target, float to, float duration, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new AlphaTween(this, target, to, duration), ease);
    }

    /// <summary>Tweens a colour, all four channels.</summary>
    public Tween Tint(IColorTarget target, Color to, float duration, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new TintTween(this, target, to, duration), ease);
    }

    /// <summary>Tweens the fill fraction of a filled image or bar.</summary>
    public Tween Fill(IFillTarget target, float to, float duration, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new FillTween(this, target, to, duration), ease);
    }

    /// <summary>
    /// Tweens a plain number from <paramref name="from"/> to <paramref name="to"/>, handing every value to
    /// <paramref name="setter"/> (first in the next frame, never inside this call). Ownerless: it runs to its
    /// end even if whoever asked is gone, unless tied to an owner with <see cref="Tween.SetTarget"/>.
    /// </summary>
    public Tween Value(float from, float to, float duration, Action<float> setter, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new ValueTween(this, from, to, duration, setter), ease);
    }

    /// <summary>
    /// An ownerless timer (a value tween from 0 to 1 over <paramref name="seconds"/>) that runs
    /// <paramref name="action"/> when it completes. 0 or less completes in the next frame, never inside this call.
    /// </summary>
    public Tween Delay(float seconds, Action? action)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Seconds must be finite.");
        return Add(new ValueTween(this, 0f, 1f, Math.Max(0f, seconds), null), Ease.Linear).OnComplete(action);
    }

    /// <summary>
    /// Kills every tween that animates <paramref name="target"/> or belongs to it: a transform's own tweens; for a
    /// scene object, its transform's tweens and tweens tied to it; for a component (a sprite, a canvas group),
    /// the tweens of that component. With <paramref name="complete"/> each jumps to its end and calls
    /// OnComplete. Tweens made by those callbacks are left running. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !(ReferenceEquals(t.Subject, target) || ReferenceEquals(t.Target, target))) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween whose <see cref="Tween.Id"/> equals <paramref name="id"/>.</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Equals(t.Id, id)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween without completing it (no callbacks).</summary>
    public void KillAll()
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++) _tweens[i].EndSilently();
    }

    /// <summary>True while a tween animates <paramref name="target"/> or belongs to it (same matching as Kill).</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in _tweens)
            if (t.IsActive && (ReferenceEquals(t.Subject, target) || ReferenceEquals(t.Target, target))) return true;
        return false;
    }

    /// <summary>
    /// Frame phase 4, after routines: advances every tween made before this frame by <paramref name="dt"/>
    /// seconds, in creation order. Tweens made during this pass (in callbacks) wait for the next frame.
    /// No allocation in steady state: one list, walked by index and compacted in place.
    /// </summary>
    internal void Advance(float dt)
    {
        var frame = Engine.Time.FrameCount;
        var clock = Engine.Time;
        var scaled = clock.WorldTimeScale != 1f;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.CreatedFrame >= frame) continue;
            if (t.IsTargetGone) { t.EndSilently(); continue; }
            if (!scaled) { t.Step(dt); continue; }
            // An ownerless tween belongs to the world (the level's timers); a canvas's run on real time.
            var scale = Timing.WorldTime.ScaleOf(clock, Timing.WorldTime.ObjectOf(t.Target ?? t.Subject));
            if (scale > 0f) t.Step(dt * scale);
        }
        Compact();
    }

    internal void OnEnded() => Count--;

    internal void Report(Exception e, Tween tween, string what)
    {
        string where;
        try { where = $"tween {what}: {tween.Describe()}"; }
        catch { where = $"tween {what}"; }
        Engine.ReportException(e, where);
    }

    private Tween AddTransform(Transform target, TransformChannel channel, Vector2 to, float duration, Ease ease,
        RotateMode mode = RotateMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new TransformTween(this, target, channel, to, duration, mode), ease);
    }

    private Tween Add(Tween tween, Ease ease)
    {
        tween.CreatedFrame = Engine.Time.FrameCount;
        tween.SetEase(ease);
        _tweens.Add(tween);
        Count++;
        return tween;
    }

    /// <summary>Drops ended tweens, keeping the order of the rest.</summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (!t.IsActive) continue;
            if (write != read) _tweens[write] = t;
            write++;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
