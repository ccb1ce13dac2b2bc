namespace Glimfold;

/// <summary>
/// The undo and redo of a level's edits. Each done edit keeps the level as it was before (levels are a few
/// kilobytes, so a copy is cheaper and surer than an inverse for every command); a new edit clears the redo
/// list. <see cref="IsChanged"/> tells whether the level differs from its last save. Main thread.
/// </summary>
public sealed class EditHistory
{
    /// <summary>Undo steps kept; the oldest go first.</summary>
    public const int Depth = 200;

    private readonly LinkedList<(WorkshopEdit Edit, WorkshopLevel.Snapshot Before)> _undo = new();
    private readonly Stack<(WorkshopEdit Edit, WorkshopLevel.Snapshot After)> _redo = new();
    private int _savedRevision;

    public EditHistory(WorkshopLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Level = level;
        _savedRevision = level.Revision;
    }

    public WorkshopLevel Level { get; }

    /// <summary>Raised after every done edit, undo and redo.</summary>
    public event Action? Changed;

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>What Undo and Redo would do, for their tool tips ("Move part"), or null.</summary>
    public string? UndoDescription => _undo.Last?.Value.Edit.Description;
    public string? RedoDescription => _redo.TryPeek(out var r) ? r.Edit.Description : null;

    /// <summary>The level differs from its last save (or from how it was opened).</summary>
    public bool IsChanged => Level.Revision != _savedRevision;

    /// <summary>Applies <paramref name="edit"/>; a refused edit changes nothing and is not kept.</summary>
    public EditResult Do(WorkshopEdit edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        var before = Level.Take();
        var result = edit.Apply(Level);
        if (!result.Done)
        {
            // An edit refused half-way must not leave half its change.
            if (Level.Revision != before.Revision) Level.Restore(before);
            return result;
        }
        _undo.AddLast((edit, before));
        if (_undo.Count > Depth) _undo.RemoveFirst();
        _redo.Clear();
        Changed?.Invoke();
        return result;
    }

    public bool Undo()
    {
        if (_undo.Last is not { } last) return false;
        _undo.RemoveLast();
        _redo.Push((last.Value.Edit, Level.Take()));
        Level.Restore(last.Value.Before);
        Changed?.Invoke();
        return true;
    }

    public bool Redo()
    {
        if (!_redo.TryPop(out var r)) return false;
        _undo.AddLast((r.Edit, Level.Take()));
        Level.Restore(r.After);
        Changed?.Invoke();
        return true;
    }

    /// <summary>The level as it is now is the saved one.</summary>
    public void MarkSaved() => _savedRevision = Level.Revision;

    /// <summary>The saved file is gone: the level counts as changed until saved again (revisions are never negative).</summary>
    public void MarkUnsaved() => _savedRevision = -1;
}
