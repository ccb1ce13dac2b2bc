using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Timing;

/// <summary>
/// Marks the world: objects in this subtree run on the world's clock (<see cref="FrameClock.WorldTimeScale"/>), so a
/// pause stops them and a slower game slows them. Everything outside runs on real time (the interface, the managers).
/// </summary>
public sealed class WorldClock : Component
{
}

/// <summary>
/// Marks a part of the world that keeps the player's pace when the world runs slower: its Updates, routines and
/// tweens run at full speed while <see cref="FrameClock.WorldTimeScale"/> is above 0, and stop with the rest at 0.
/// </summary>
public sealed class KeepsPace : Component
{
}

/// <summary>Which clock an object runs on.</summary>
internal enum TimeDomain { Real, Pace, World }

/// <summary>How fast an object's clock runs against the frame clock.</summary>
internal static class WorldTime
{
    /// <summary>Under a <see cref="WorldClock"/>: world time, or pace time inside a <see cref="KeepsPace"/>; elsewhere
    /// real time. Every ownerless tween is on world time (the level's timers and the strike's steps).</summary>
    public static TimeDomain DomainOf(GameObject? go)
    {
        if (go is null) return TimeDomain.World;
        var keepsPace = false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is KeepsPace) keepsPace = true;
                else if (comps[i] is WorldClock) return keepsPace ? TimeDomain.Pace : TimeDomain.World;
            }
        }
        return TimeDomain.Real;
    }

    public static float ScaleOf(FrameClock clock, TimeDomain domain) => domain switch
    {
        TimeDomain.Real => 1f,
        TimeDomain.Pace => clock.WorldTimeScale > 0f ? 1f : 0f,
        _ => clock.WorldTimeScale,
    };

    /// <summary>The object's scale now: the world's under a <see cref="WorldClock"/> (1 for <see cref="KeepsPace"/> unless
    /// the world is stopped), else 1. Costs nothing while the world runs at full speed.</summary>
    public static float ScaleOf(FrameClock clock, GameObject? go) =>
        clock.WorldTimeScale == 1f ? 1f : ScaleOf(clock, DomainOf(go));

    public static double Now(FrameClock clock, TimeDomain domain) => domain switch
    {
        TimeDomain.Real => clock.TimeAsDouble,
        TimeDomain.Pace => clock.PaceTimeAsDouble,
        _ => clock.WorldTimeAsDouble,
    };

    /// <summary>The scene object a tween's target or subject belongs to, or null for an ownerless tween.</summary>
    public static GameObject? ObjectOf(object? o) => o switch
    {
        GameObject g => g,
        Component c => c.GameObject,
        Transform t => t.GameObject,
        _ => null,
    };
}
