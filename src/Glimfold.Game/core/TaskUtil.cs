using System.Collections;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold;

/// <summary>Deferred actions owned by a component: they end with their owner's deactivation or destruction.</summary>
public static class TaskUtil
{
    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, never inside this call.</summary>
    public static Coroutine Delay(Component owner, Action? action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.StartCoroutine(IEDelay(seconds, action));
    }

    /// <summary>Waits at least <paramref name="seconds"/> (tested once per frame; 0 or less ends at the next frame), then acts.</summary>
    public static IEnumerator IEDelay(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }
}
