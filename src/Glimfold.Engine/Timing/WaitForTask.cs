using System.Collections;
using System.Runtime.ExceptionServices;

namespace Glimfold.Engine.Timing;

/// <summary>
/// Yielded by a routine: resume in the first later frame in which the task has finished (tested once per frame,
/// like <see cref="WaitUntil"/>), then read its outcome from <see cref="Result"/>. The outcome is taken by an
/// await on the side, so no thread ever blocks on the task.
/// </summary>
public sealed class WaitForTask<T> : IEnumerator
{
    private T? _value;
    private ExceptionDispatchInfo? _error;
    private volatile bool _done;
    private bool _yielded;

    public WaitForTask(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _ = Observe(task);
    }

    /// <summary>True once the task has finished, whichever thread finished it.</summary>
    public bool IsDone => _done;

    /// <summary>The task's value once it has finished; its failure is thrown again here.</summary>
    public T Result
    {
        get
        {
            if (!_done) throw new InvalidOperationException("The task has not finished yet.");
            _error?.Throw();
            return _value!;
        }
    }

    private async Task Observe(Task<T> task)
    {
        try { _value = await task.ConfigureAwait(false); }
        catch (Exception e) { _error = ExceptionDispatchInfo.Capture(e); }
        _done = true;
    }

    // One frame at least, as for any condition wait; then a frame at a time until the task has finished.
    bool IEnumerator.MoveNext()
    {
        if (!_yielded) return _yielded = true;
        return !_done;
    }

    object? IEnumerator.Current => null;

    void IEnumerator.Reset() => _yielded = false;
}
