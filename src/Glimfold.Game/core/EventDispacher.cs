namespace Glimfold;

/// <summary>
/// The event bus for handlers without arguments: a static table from event name (exact, case-sensitive) to the
/// handlers in the order they were added. Add and remove lock the table; a dispatch walks the list as it was when
/// the dispatch began, so handlers added or removed meanwhile count from the next dispatch on.
/// </summary>
public static class EventDispacher
{
    private static readonly HandlerTable<Callback> Table = new();

    public static Dictionary<string, List<Callback>> eventTable => Table.Entries;

    public static void AddListener(string eventType, Callback handler) => Table.Add(eventType, handler);
    public static void RemoveListener(string eventType, Callback handler) => Table.Remove(eventType, handler);

    public static void Dispatch(string eventType)
    {
        var handlers = Table.Snapshot(eventType);
        if (handlers is null) return;
        foreach (var h in handlers) h();
    }

    /// <summary>Empties the table (<see cref="GameStatics.Reset"/>; nothing else clears it).</summary>
    internal static void Reset() => Table.Clear();
}

/// <summary>The event bus for handlers with one argument of type <typeparamref name="T"/>; a table of its own.</summary>
public static class EventDispacher<T>
{
    private static readonly HandlerTable<Callback<T>> Table = CreateTable();

    public static Dictionary<string, List<Callback<T>>> eventTable => Table.Entries;

    public static void AddListener(string eventType, Callback<T> handler) => Table.Add(eventType, handler);
    public static void RemoveListener(string eventType, Callback<T> handler) => Table.Remove(eventType, handler);

    public static void Dispatch(string eventType, T arg1)
    {
        var handlers = Table.Snapshot(eventType);
        if (handlers is null) return;
        foreach (var h in handlers) h(arg1);
    }

    private static HandlerTable<Callback<T>> CreateTable()
    {
        var t = new HandlerTable<Callback<T>>();
        HandlerTables.Register(t.Clear);
        return t;
    }
}

/// <summary>The event bus for handlers with two arguments; a table of its own per argument type pair.</summary>
public static class EventDispacher<T, TArg2>
{
    private static readonly HandlerTable<Callback<T, TArg2>> Table = CreateTable();

    public static Dictionary<string, List<Callback<T, TArg2>>> eventTable => Table.Entries;

    public static void AddListener(string eventType, Callback<T, TArg2> handler) => Table.Add(eventType, handler);
    public static void RemoveListener(string eventType, Callback<T, TArg2> handler) => Table.Remove(eventType, handler);

    public static void Dispatch(string eventType, T arg1, TArg2 arg2)
    {
        var handlers = Table.Snapshot(eventType);
        if (handlers is null) return;
        foreach (var h in handlers) h(arg1, arg2);
    }

    private static HandlerTable<Callback<T, TArg2>> CreateTable()
    {
        var t = new HandlerTable<Callback<T, TArg2>>();
        HandlerTables.Register(t.Clear);
        return t;
    }
}

/// <summary>Lets <see cref="GameStatics.Reset"/> empty every generic table that has been touched.</summary>
internal static class HandlerTables
{
    private static readonly List<Action> Clears = new();

    public static void Register(Action clear)
    {
        lock (Clears) Clears.Add(clear);
    }

    public static void ResetAll()
    {
        EventDispacher.Reset();
        lock (Clears) foreach (var c in Clears) c();
    }
}

/// <summary>
/// One table of the bus. Delegates compare by target and method, so a handler built again from the same object
/// and operation removes the registered one. Dispatch reads without the lock and walks a copy of the list.
/// </summary>
internal sealed class HandlerTable<TDelegate> where TDelegate : Delegate
{
    private readonly object _gate = new();

    public Dictionary<string, List<TDelegate>> Entries { get; } = new(StringComparer.Ordinal);

    public void Add(string eventType, TDelegate handler)
    {
        lock (_gate)
        {
            if (!Entries.TryGetValue(eventType, out var list))
            {
                list = new List<TDelegate>();
                Entries[eventType] = list;
            }
            list.Add(handler);
        }
    }

    public void Remove(string eventType, TDelegate handler)
    {
        lock (_gate)
        {
            if (!Entries.TryGetValue(eventType, out var list)) return;
            var index = list.FindLastIndex(h => h.Equals(handler));
            if (index < 0) return;
            list.RemoveAt(index);
            if (list.Count == 0) Entries.Remove(eventType);
        }
    }

    public TDelegate[]? Snapshot(string eventType)
    {
        List<TDelegate>? list;
        lock (_gate)
        {
            if (!Entries.TryGetValue(eventType, out list) || list.Count == 0) return null;
            return list.ToArray();
        }
    }

    public void Clear()
    {
        lock (_gate) Entries.Clear();
    }
}
