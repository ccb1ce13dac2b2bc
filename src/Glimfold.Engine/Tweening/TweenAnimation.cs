using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tweening;

/// <summary>What a <see cref="TweenAnimation"/> animates. Single-number kinds read X of its values.</summary>
public enum TweenAnimationKind
{
    /// <summary>World position.</summary>
    Move,
    LocalMove,
    LocalMoveX,
    LocalMoveY,
    /// <summary>World rotation in degrees, literally from start to end (0 to 360 is a full turn).</summary>
    Rotate,
    LocalRotate,
    /// <summary>Local scale, X and Y.</summary>
    Scale,
    /// <summary>The alpha of the object's first component that has one (sprite, image, canvas group, text).</summary>
    Fade,
    /// <summary>The fill of the object's first component that has one.</summary>
    Fill,
}

/// <summary>
/// One tween made in a template: plain settable values, filled by the template loader. It plays when restarted
/// by its <see cref="Id"/> (buttons use "Display", "In" and "Out"), or once at Start with <see cref="AutoPlay"/>.
/// Every play first jumps to the start value (<see cref="From"/> when <see cref="UseFrom"/> is set, otherwise
/// the value the property had when the animation first played) and then tweens to <see cref="To"/>; the jump
/// happens at once, so a delayed animation holds its start during the delay. A play stops any other
/// animation of the same kind on the same object. Runs on the main thread, on the
/// engine's tween clock, whether or not the object is active; dies with its object.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Vector2 _firstStart;
    private bool _hasFirstStart;

    /// <summary>The name the animation is restarted by (compared exactly).</summary>
    public string Id { get; set; } = "";

    public TweenAnimationKind Kind { get; set; }

    /// <summary>End value: a position or scale, or in X an angle (degrees), an alpha or a fill.</summary>
    public Vector2 To { get; set; }

    /// <summary>When set, every play starts from <see cref="From"/>.</summary>
    public bool UseFrom { get; set; }

    public Vector2 From { get; set; }

    /// <summary>Seconds from start to end, after <see cref="Delay"/>.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds of waiting (holding the start value) before moving.</summary>
    public float Delay { get; set; }

    public Ease Ease { get; set; }

    /// <summary>Plays once at Start, before the object's first frame.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>The tween of the latest play (running or ended), or null before the first play.</summary>
    public Tween? Tween { get; private set; }

    public bool IsPlaying => Tween is { IsActive: true };

    /// <summary>
    /// Restarts every animation with <paramref name="id"/> on <paramref name="root"/> and its descendants,
    /// inactive ones included (a popup restarts its buttons' animations while it opens). Returns how many;
    /// none found is not an error.
    /// </summary>
    public static int RestartById(GameObject root, string id)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(id);
        if (root.IsDestroyed) return 0;
        var restarted = 0;
        foreach (var animation in root.GetComponentsInChildren<TweenAnimation>(includeInactive: true))
        {
            if (animation.Id != id) continue;
            animation.Restart();
            restarted++;
        }
        return restarted;
    }

    /// <summary>Starts the animation unless it is already running; returns its tween (null when it cannot run).</summary>
    public Tween? Play() => IsPlaying ? Tween : StartTween();

    /// <summary>Kills a running play without completing it and starts again from the start value.</summary>
    public Tween? Restart()
    {
        Tween?.Kill();
        return StartTween();
    }

    /// <summary>Stops a running play; with <paramref name="complete"/> it jumps to the end value.</summary>
    public void Kill(bool complete = false) => Tween?.Kill(complete);

    protected internal override void Start()
    {
        if (AutoPlay) Play();
    }

    protected internal override void OnDestroy() => Tween?.Kill();

    private Tween? StartTween()
    {
        if (IsDestroyed || IsDestroying) return null;
        var tweens = Engine.Tweens;
        var duration = Sanitize(Duration, nameof(Duration));
        var delay = Sanitize(Delay, nameof(Delay));
        IAlphaTarget? alpha = null;
        IFillTarget? fill = null;
        if (Kind == TweenAnimationKind.Fade && (alpha = GameObject.GetComponent<IAlphaTarget>()) is null)
            return Missing("an alpha");
        if (Kind == TweenAnimationKind.Fill && (fill = GameObject.GetComponent<IFillTarget>()) is null)
            return Missing("a fill");

        // Two plays of one property would fight over it: the latest wins ("In" cut short by "Out").
        foreach (var other in GameObject.Components)
            if (other is TweenAnimation a && !ReferenceEquals(a, this) && a.Kind == Kind && a.IsPlaying) a.Kill();

        if (!_hasFirstStart)
        {
            _firstStart = UseFrom ? From : Read(alpha, fill);
            _hasFirstStart = true;
        }
        Write(UseFrom ? From : _firstStart, alpha, fill);

        var t = Transform;
        var to = To;
        Tween = Kind switch
        {
            TweenAnimationKind.Move => tweens.Move(t, to, duration, Ease),
            TweenAnimationKind.LocalMove => tweens.LocalMove(t, to, duration, Ease),
            TweenAnimationKind.LocalMoveX => tweens.LocalMoveX(t, to.X, duration, Ease),
            TweenAnimationKind.LocalMoveY => tweens.LocalMoveY(t, to.X, duration, Ease),
            TweenAnimationKind.Rotate => tweens.Rotate(t, to.X, duration, Ease, RotateMode.Full),
            TweenAnimationKind.LocalRotate => tweens.LocalRotate(t, to.X, duration, Ease, RotateMode.Full),
            TweenAnimationKind.Fade => tweens.Fade(alpha!, to.X, duration, Ease),
            TweenAnimationKind.Fill => tweens.Fill(fill!, to.X, duration, Ease),
            _ => tweens.Scale(t, to, duration, Ease),
        };
        return Tween.SetDelay(delay).SetId(Id);
    }

    private Vector2 Read(IAlphaTarget? alpha, IFillTarget? fill)
    {
        var t = Transform;
        return Kind switch
        {
            TweenAnimationKind.Move => t.Position,
            TweenAnimationKind.LocalMove => t.LocalPosition,
            TweenAnimationKind.LocalMoveX => new Vector2(t.LocalPosition.X, 0f),
            TweenAnimationKind.LocalMoveY => new Vector2(t.LocalPosition.Y, 0f),
            TweenAnimationKind.Rotate => new Vector2(t.Rotation, 0f),
            TweenAnimationKind.LocalRotate => new Vector2(t.LocalRotation, 0f),
            TweenAnimationKind.Fade => new Vector2(alpha!.Alpha, 0f),
            TweenAnimationKind.Fill => new Vector2(fill!.FillAmount, 0f),
            _ => t.LocalScale,
        };
    }

    private void Write(Vector2 v, IAlphaTarget? alpha, IFillTarget? fill)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenAnimationKind.Move: t.Position = v; break;
            case TweenAnimationKind.LocalMove: t.LocalPosition = v; break;
            case TweenAnimationKind.LocalMoveX: t.LocalPosition = t.LocalPosition with { X = v.X }; break;
            case TweenAnimationKind.LocalMoveY: t.LocalPosition = t.LocalPosition with { Y = v.X }; break;
            case TweenAnimationKind.Rotate: t.Rotation = v.X; break;
            case TweenAnimationKind.LocalRotate: t.LocalRotation = v.X; break;
            case TweenAnimationKind.Fade: alpha!.Alpha = v.X; break;
            case TweenAnimationKind.Fill: fill!.FillAmount = v.X; break;
            default: t.LocalScale = v; break;
        }
    }

    private float Sanitize(float seconds, string field)
    {
        if (float.IsFinite(seconds)) return Math.Max(0f, seconds);
        Log.Warning($"Tween animation '{Id}' on '{Transform.GetPath()}' has {field} {seconds}; using 0.");
        return 0f;
    }

    private Tween? Missing(string what)
    {
        Log.Warning($"Tween animation '{Id}' on '{Transform.GetPath()}' is a {Kind} but the object has no component with {what}.");
        return null;
    }
}
