namespace Glimfold.Engine.Animation;

/// <summary>A named event key of an animation: its name and time in seconds, with optional payload values.</summary>
public sealed record AnimationEvent(string Name, float Time, int Int = 0, float Float = 0, string? String = null);

/// <summary>
/// One named animation of a rig: its timelines and event keys. <see cref="Duration"/> is the file's "duration"
/// or else the time of the last key. Shared and immutable; <see cref="Apply"/> allocates nothing.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<Timeline> timelines, IReadOnlyList<AnimationEvent> events, float? duration = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Timelines = timelines;
        Events = events.OrderBy(e => e.Time).ToArray();
        var last = 0f;
        foreach (var t in timelines) last = MathF.Max(last, t.Duration);
        foreach (var e in Events) last = MathF.Max(last, e.Time);
        Duration = duration ?? last;
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines { get; }

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Writes the animation's values at <paramref name="time"/> (seconds, 0..Duration) over <paramref name="pose"/>.</summary>
    public void Apply(Pose pose, float time)
    {
        var timelines = Timelines;
        for (var i = 0; i < timelines.Count; i++) timelines[i].Apply(pose, time);
    }

    public override string ToString() => $"Animation '{Name}' ({Duration:0.###} s)";
}
