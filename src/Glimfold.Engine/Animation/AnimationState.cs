using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Animation;

/// <summary>
/// Plays named animations of a skeleton on track 0, blending for <see cref="DefaultMix"/> seconds from the
/// previous animation into a new one. <see cref="Update"/> advances time and raises the notifications (main thread,
/// from the owning component's Update); <see cref="Apply"/> poses the skeleton (its LateUpdate). Notifications are
/// gathered while time advances and raised after, so a handler may set the next animation (the gift box plays
/// "open" when "full_idle" completes). Allocates only in SetAnimation (one entry).
/// </summary>
public sealed class AnimationState
{
    /// <summary>The one track the game uses; others are refused.</summary>
    public const int MaxTracks = 1;

    private enum NoticeKind : byte { Complete, Event }
    private readonly record struct Notice(NoticeKind Kind, TrackEntry Entry, AnimationEvent? Event);

    private readonly List<Notice> _notices = new(8);
    private Pose? _fromPose;
    private Pose? _toPose;
    private TrackEntry? _from;

    public AnimationState(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        Skeleton = skeleton;
    }

    public Skeleton Skeleton { get; }

    /// <summary>Blend time in seconds given to each new animation that replaces another.</summary>
    public float DefaultMix { get; set; } = 0.15f;

    /// <summary>Speed of all tracks (1 = real time, 0 = paused).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The entry playing on track 0, or null.</summary>
    public TrackEntry? Current { get; private set; }

    /// <summary>The entry being blended out, or null when no mix runs.</summary>
    public TrackEntry? MixingFrom => _from;

    /// <summary>Raised with the entry each time a non-looping animation ends or a looping one completes a cycle.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised for each event key passed by the current animation.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    /// <summary>
    /// Plays <paramref name="animationName"/> on <paramref name="trackIndex"/> (0), looping or once, blending from the
    /// current one. An unknown name logs one line, leaves the track (and so the pose) as it was and returns null.
    /// </summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animationName);
        CheckTrack(trackIndex);
        var clip = Skeleton.Data.FindAnimation(animationName);
        if (clip is null)
        {
            Log.Warning($"Skeleton '{Skeleton.Data.Name}': no animation '{animationName}'");
            return null;
        }
        return SetAnimation(trackIndex, clip, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, AnimationClip animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        CheckTrack(trackIndex);
        var entry = new TrackEntry(trackIndex, animation, loop, Current is null ? 0f : DefaultMix);
        _from = entry.MixDuration > 0 ? Current : null;
        Current = entry;
        return entry;
    }

    /// <summary>Stops track 0; the skeleton returns to its setup pose at the next <see cref="Apply"/>.</summary>
    public void ClearTrack(int trackIndex)
    {
        CheckTrack(trackIndex);
        Current = null;
        _from = null;
    }

    /// <summary>Advances by <paramref name="deltaSeconds"/> (times the time scales) and raises the notifications.</summary>
    public void Update(float deltaSeconds)
    {
        var entry = Current;
        if (entry is null) return;
        var d = MathF.Max(0f, deltaSeconds * TimeScale);
        if (_from is { } from)
        {
            from.TrackTime += d * from.TimeScale;
            entry.MixTime += d;
            if (entry.MixTime >= entry.MixDuration) _from = null;
        }
        Advance(entry, d * entry.TimeScale);
        Dispatch();
    }

    /// <summary>Writes the animated pose into the skeleton and updates its bone matrices.</summary>
    public void Apply()
    {
        var skeleton = Skeleton;
        var entry = Current;
        if (entry is null)
        {
            skeleton.SetToSetupPose();
        }
        else if (_from is { } from && entry.MixDuration > 0)
        {
            if (_fromPose?.Data != skeleton.Data) { _fromPose = new Pose(skeleton.Data); _toPose = new Pose(skeleton.Data); }
            _fromPose.SetToSetupPose(skeleton.SetupAttachments);
            from.Animation.Apply(_fromPose, from.AnimationTime);
            _toPose!.SetToSetupPose(skeleton.SetupAttachments);
            entry.Animation.Apply(_toPose, entry.AnimationTime);
            skeleton.Pose.Blend(_fromPose, _toPose, Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f));
        }
        else
        {
            skeleton.SetToSetupPose();
            entry.Animation.Apply(skeleton.Pose, entry.AnimationTime);
        }
        skeleton.UpdateWorldTransforms();
    }

    private void Advance(TrackEntry e, float d)
    {
        var duration = e.Animation.Duration;
        var now = e.TrackTime + d;
        e.TrackTime = now;
        if (!e.Loop || duration <= 0)
        {
            var end = duration <= 0 ? 0 : MathF.Min(now, duration);
            QueueEvents(e, e.EventFloor, end);
            e.EventFloor = end;
            if (!e.IsComplete && now >= duration)
            {
                e.IsComplete = true;
                _notices.Add(new Notice(NoticeKind.Complete, e, null));
            }
            return;
        }
        // One Complete per finished cycle; a frame longer than several cycles reports each (capped, so a tiny
        // duration cannot spin).
        var cycle = e.Cycle;
        for (var guard = 0; now >= (cycle + 1) * duration; guard++)
        {
            if (guard == 64) { cycle = (int)(now / duration); break; }
            QueueEvents(e, e.EventFloor, duration);
            _notices.Add(new Notice(NoticeKind.Complete, e, null));
            cycle++;
            e.EventFloor = -1f;
        }
        e.Cycle = cycle;
        var local = now - cycle * duration;
        QueueEvents(e, e.EventFloor, local);
        e.EventFloor = local;
    }

    private void QueueEvents(TrackEntry e, float afterExclusive, float upToInclusive)
    {
        var events = e.Animation.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            if (t > upToInclusive) break;
            if (t > afterExclusive) _notices.Add(new Notice(NoticeKind.Event, e, events[i]));
        }
    }

    private void Dispatch()
    {
        if (_notices.Count == 0) return;
        try
        {
            // Handlers may set another animation; what was gathered this update is still reported.
            for (var i = 0; i < _notices.Count; i++)
            {
                var n = _notices[i];
                if (n.Kind == NoticeKind.Complete)
                {
                    Complete?.Invoke(n.Entry);
                    n.Entry.RaiseComplete();
                }
                else
                {
                    Event?.Invoke(n.Entry, n.Event!);
                    n.Entry.RaiseEvent(n.Event!);
                }
            }
        }
        finally { _notices.Clear(); }
    }

    private static void CheckTrack(int trackIndex)
    {
        if ((uint)trackIndex >= MaxTracks) throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, "Only track 0 is supported.");
    }
}
