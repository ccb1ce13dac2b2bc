using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tweening;

/// <summary>
/// Handle of one running tween, made by the <see cref="TweenSystem"/> methods. The setters chain and may be
/// called at any time (usually right after creation); on an ended tween they change nothing that matters.
/// Timing: a tween made in frame N first advances in frame N+1 (its elapsed time then equals that frame's
/// delta time); after its delay it captures its start value, and it completes in the first frame in which
/// the elapsed time reaches delay + duration, writing the exact end value before calling OnComplete.
/// Main thread only.
/// </summary>
public abstract class Tween
{
    private readonly TweenSystem _system;
    private Action? _onComplete;
    private Action? _onUpdate;
    private Func<float, float>? _curve;
    private bool _started;

    private protected Tween(TweenSystem system, EngineObject? target, float duration)
    {
        _system = system;
        Target = target;
        Duration = CheckSeconds(duration, nameof(duration));
    }

    /// <summary>The scene object or component whose destruction kills this tween, or null when ownerless.</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>Optional key for <see cref="TweenSystem.KillById"/>.</summary>
    public object? Id { get; private set; }

    /// <summary>Seconds from the start value to the end value (after the delay).</summary>
    public float Duration { get; }

    /// <summary>Seconds of waiting before the start value is captured.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Seconds advanced so far, delay included.</summary>
    public double Elapsed { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween reached its end value (by running out, or by Kill(complete: true)).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Frame in which the tween was made; it first advances in the next one.</summary>
    internal long CreatedFrame { get; set; }

    /// <summary>The thing whose value is animated (a transform, an alpha target...), or null for value tweens.</summary>
    internal abstract object? Subject { get; }

    /// <summary>Where the tween acts, for exception reports (cold path only).</summary>
    internal abstract string Describe();

    /// <summary>Reads the start value; runs once, in the first frame past the delay.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (may lie outside 0..1).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Writes the exact end value.</summary>
    private protected abstract void ApplyEnd();

    /// <summary>Waits this many seconds (0 or less: none) before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, CheckSeconds(seconds, nameof(seconds)));
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        _curve = null;
        return this;
    }

    /// <summary>Eases by a custom curve (progress 0..1 in, eased progress out), e.g. a curve set in a template.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curve = curve;
        return this;
    }

    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    /// <summary>
    /// Ties a tween that has no target (a value tween or a delay) to an owner: it is then killed silently when
    /// the owner is destroyed, and <see cref="TweenSystem.Kill"/> on the owner reaches it.
    /// </summary>
    public Tween SetTarget(EngineObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Target is not null && !ReferenceEquals(Target, owner))
            throw new InvalidOperationException("This tween already belongs to a target.");
        Target = owner;
        return this;
    }

    /// <summary>Runs once, after the end value is written. Replaces an earlier OnComplete.</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Runs after every value written (also the last one). Replaces an earlier OnUpdate.</summary>
    public Tween OnUpdate(Action? action)
    {
        _onUpdate = action;
        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and nothing is called;
    /// with it the end value is written and OnComplete runs (unless the target is already destroyed, in which
    /// case the tween ends silently). Killing an ended tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete || IsTargetGone)
        {
            End();
            return;
        }
        try { ApplyEnd(); }
        catch (Exception e)
        {
            End();
            _system.Report(e, this, "end value");
            return;
        }
        Finish();
    }

    internal bool IsTargetGone => Target is { } t && (t.IsDestroyed || t.IsDestroying);

    /// <summary>Frame phase 4, from <see cref="TweenSystem.Advance"/>. Allocation-free unless something throws.</summary>
    internal void Step(float dt)
    {
        Elapsed += dt;
        var span = Elapsed - Delay;
        if (span < -MathUtil.TimeEpsilon) return;
        var done = span >= Duration - MathUtil.TimeEpsilon;
        try
        {
            if (!_started)
            {
                _started = true;
                Begin();
            }
            if (done) ApplyEnd();
            else Apply(EaseAt((float)(Math.Max(0.0, span) / Duration)));
            _onUpdate?.Invoke();
        }
        catch (Exception e)
        {
            // A tween whose setter throws would throw every frame: report it once and drop it.
            End();
            _system.Report(e, this, "update");
            return;
        }
        if (done && IsActive) Finish();
    }

    internal void EndSilently() => End();

    private float EaseAt(float t) => _curve is null ? Easing.Evaluate(Ease, t) : _curve(Math.Clamp(t, 0f, 1f));

    private void End()
    {
        if (!IsActive) return;
        IsActive = false;
        _onComplete = null;
        _onUpdate = null;
        _system.OnEnded();
    }

    private void Finish()
    {
        var callback = _onComplete;
        IsComplete = true;
        End();
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { _system.Report(e, this, "OnComplete"); }
    }

    private static float CheckSeconds(float seconds, string name)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(name, seconds, "Seconds must be finite.");
        return Math.Max(0f, seconds);
    }

    public override string ToString() => $"{GetType().Name} ({Describe()})";
}
