namespace Glimfold.Engine.Animation;

/// <summary>
/// One animation playing on a track, as returned by <see cref="AnimationState.SetAnimation(int, string, bool)"/>.
/// Times in seconds. Its notifications are raised after the state's own, in <see cref="AnimationState.Update"/>.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, AnimationClip animation, bool loop, float mixDuration)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
        MixDuration = mixDuration;
    }

    public int TrackIndex { get; }
    public AnimationClip Animation { get; }
    public string AnimationName => Animation.Name;
    public bool Loop { get; set; }

    /// <summary>Seconds played since it was set (scaled by the time scales), growing past the duration.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Speed of this entry on top of the state's and component's time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>How long the blend in from the previous animation takes; 0 cuts at once.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the blend done so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The time sampled: within the cycle when looping, else held at the end.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0) return 0;
            if (!Loop) return MathF.Min(TrackTime, d);
            return TrackTime - d * Cycle;
        }
    }

    /// <summary>True once a non-looping entry has reached its end.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>Each time a non-looping animation ends or a looping one finishes a cycle.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Each event key passed.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    // Completed loop cycles and the cycle time up to which event keys have been raised (-1: none yet, so a key at
    // time 0 is raised by the first update).
    internal int Cycle;
    internal float EventFloor = -1f;

    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(AnimationEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{AnimationName} (track {TrackIndex}, {(Loop ? "loop" : "once")}, {TrackTime:0.###} s)";
}
