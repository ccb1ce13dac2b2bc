using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Timing;

/// <summary>
/// Marks a subtree that keeps the player's pace when the world runs slower: its Updates, routines and tweens run
/// at full speed while <see cref="FrameClock.WorldTimeScale"/> is above 0, and stop with everything else at 0
/// (a pause). Canvases are on real time without it: the interface never slows or stops.
/// </summary>
public sealed class KeepsPace : Component
{
}

/// <summary>Which clock an object runs on.</summary>
internal enum TimeDomain { Real, Pace, World }

/// <summary>How fast an object's clock runs against the frame clock.</summary>
internal static class WorldTime
{
    /// <summary>A canvas (or anything under one) runs on real time, a <see cref="KeepsPace"/> subtree on pace
    /// time, everything else (and every ownerless tween) on world time.</summary>
    public static TimeDomain DomainOf(GameObject? go)
    {
        if (go is null) return TimeDomain.World;
        var keepsPace = false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UI.Canvas) return TimeDomain.Real;
                if (comps[i] is KeepsPace) keepsPace = true;
            }
        }
        return keepsPace ? TimeDomain.Pace : TimeDomain.World;
    }

    public static float ScaleOf(FrameClock clock, TimeDomain domain) => domain switch
    {
        TimeDomain.Real => 1f,
        TimeDomain.Pace => clock.WorldTimeScale > 0f ? 1f : 0f,
        _ => clock.WorldTimeScale,
    };

    /// <summary>The object's scale now: 1 on a canvas, else the world's (1 for <see cref="KeepsPace"/> unless the world
    /// is stopped). Costs nothing while the world runs at full speed.</summary>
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
