using Glimfold.Engine.Diagnostics;

namespace Glimfold;

/// <summary>
/// A first-in-first-out queue of parameterless actions handed to the main thread. <see cref="Enqueue"/> may be
/// called from any thread (ad and backend notifications arrive on worker threads); <see cref="Drain"/> runs on
/// the main thread, in its owner's Update, and runs actions until the queue is empty, including actions added
/// by the actions it runs. One action that throws is logged and the drain goes on.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly Queue<Action> _queue = new();
    private readonly object _gate = new();

    public int Count
    {
        get { lock (_gate) return _queue.Count; }
    }

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _queue.Enqueue(action);
    }

    /// <summary>Runs every queued action, oldest first; returns how many ran.</summary>
    public int Drain()
    {
        var ran = 0;
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (_queue.Count == 0) return ran;
                next = _queue.Dequeue();
            }
            ran++;
            try { next(); }
            catch (Exception e) { Log.Error($"Queued action failed: {e}"); }
        }
    }
}
