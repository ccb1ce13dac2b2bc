using Glimfold.Engine.Tweening;

namespace Glimfold;

/// <summary>Ownerless deferred actions on the tween clock: they run to the end whatever happens to the caller.</summary>
public static class Utility
{
    /// <summary>Runs <paramref name="action"/> when a 0-to-1 timer of <paramref name="seconds"/> completes; a zero delay completes at the next update.</summary>
    public static Tween? Delay(Action? action, float seconds)
    {
        if (!GameRuntime.HasEngine)
        {
            GameRuntime.LogMissingEngine("Utility.Delay");
            return null;
        }
        return GameRuntime.Engine.Tweens.Delay(seconds, action);
    }
}
