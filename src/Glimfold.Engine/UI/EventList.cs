using System.Reflection;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

/// <summary>The kind of fixed argument a bound handler receives.</summary>
public enum EventArgumentKind
{
    /// <summary>No fixed argument: a parameterless method, or (in <see cref="EventList{T}"/>) one taking the raised value.</summary>
    None,
    Int,
    Float,
    String,
    Bool,
}

/// <summary>
/// One handler bound in a template: a method of a target object, found by name, with an optional fixed argument.
/// The target is a component (or a scene object, for <c>SetActive</c> and friends).
/// </summary>
public sealed class EventListEntry
{
    public EngineObject? Target { get; set; }
    public string MethodName { get; set; } = "";
    public EventArgumentKind Argument { get; set; }
    public int IntArgument { get; set; }
    public float FloatArgument { get; set; }
    public string? StringArgument { get; set; }
    public bool BoolArgument { get; set; }

    // Resolved on first use for the target's type; a failed lookup is remembered so it logs once.
    internal Type? ResolvedFor;
    internal MethodInfo? Method;
    internal bool TakesValue;
    internal bool Reported;

    internal object? FixedArgument => Argument switch
    {
        EventArgumentKind.Int => IntArgument,
        EventArgumentKind.Float => FloatArgument,
        EventArgumentKind.String => StringArgument ?? "",
        EventArgumentKind.Bool => BoolArgument,
        _ => null,
    };
}

/// <summary>
/// A list of handlers raised together: handlers bound by method name in templates (<see cref="Entries"/>, invoked
/// by reflection with the MethodInfo cached per entry) and handlers added at run time
/// (<see cref="AddListener"/>). Bound handlers run first, in list order, then run-time ones in the order added.
/// A bound method that does not exist logs one line at its first use and is skipped from then on; a destroyed
/// target is skipped silently; a handler that throws is reported and the others still run.
/// Main thread only; allocation-free after the first raise except for boxing fixed arguments.
/// </summary>
public class EventList
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    /// <summary>Handlers bound in data, by target and method name.</summary>
    public List<EventListEntry> Entries { get; set; } = new();

    /// <summary>Bound entries plus run-time listeners.</summary>
    public int Count => Entries.Count + _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    /// <summary>Removes the run-time listeners (bound entries stay).</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Binds a method by name (what a template does), for code that builds objects by hand.</summary>
    public EventListEntry Bind(EngineObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var e = new EventListEntry { Target = target, MethodName = methodName };
        Entries.Add(e);
        return e;
    }

    /// <summary>Raises every handler (in an <see cref="EventList{T}"/>, with the default value).</summary>
    public virtual void Invoke()
    {
        InvokeEntries(null, null);
        InvokeListenersOnly();
    }

    private protected void InvokeListenersOnly()
    {
        foreach (var l in Snapshot())
        {
            try { l(); }
            catch (Exception ex) { Report(ex, null); }
        }
    }

    private Action[] Snapshot()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        return _snapshot;
    }

    /// <summary>Raises the bound entries; <paramref name="value"/> goes to methods that take the raised value.</summary>
    private protected void InvokeEntries(Type? valueType, object? value)
    {
        // Indexing, not foreach: a handler may add entries while we run.
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e is null || !e.Target.IsAlive()) continue;
            var target = e.Target;
            if (!Resolve(e, target.GetType(), valueType)) continue;
            try
            {
                var args = e.TakesValue ? new[] { value } :
                    e.Argument == EventArgumentKind.None ? null : new[] { e.FixedArgument };
                e.Method!.Invoke(target, args);
            }
            catch (TargetInvocationException ex) { Report(ex.InnerException ?? ex, target); }
            catch (Exception ex) { Report(ex, target); }
        }
    }

    private static bool Resolve(EventListEntry e, Type targetType, Type? valueType)
    {
        if (e.ResolvedFor == targetType) return e.Method is not null;
        e.ResolvedFor = targetType;
        e.Method = null;
        e.TakesValue = false;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        var fixedType = e.Argument switch
        {
            EventArgumentKind.Int => typeof(int),
            EventArgumentKind.Float => typeof(float),
            EventArgumentKind.String => typeof(string),
            EventArgumentKind.Bool => typeof(bool),
            _ => null,
        };
        for (var t = targetType; t is not null && e.Method is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != e.MethodName || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (fixedType is not null)
                {
                    if (ps.Length == 1 && ps[0].ParameterType == fixedType) { e.Method = m; break; }
                }
                else if (ps.Length == 0) { e.Method ??= m; }
                else if (valueType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(valueType))
                {
                    e.Method = m;
                    e.TakesValue = true;
                    break;
                }
            }
        }
        if (e.Method is null && !e.Reported)
        {
            e.Reported = true;
            var wanted = fixedType is null ? "()" : $"({fixedType.Name})";
            Log.Error($"Event handler not found: {targetType.Name}.{e.MethodName}{wanted}; the binding is skipped.");
        }
        return e.Method is not null;
    }

    private protected static void Report(Exception ex, EngineObject? target)
    {
        var engine = target switch
        {
            Component c when c.GameObject is not null => c.Engine,
            GameObject g => g.Engine,
            _ => null,
        };
        if (engine is not null) engine.ReportException(ex, "event handler");
        else Log.Error($"Exception in event handler: {ex}");
    }
}

/// <summary>
/// An <see cref="EventList"/> that carries a value: bound methods taking one parameter of type
/// <typeparamref name="T"/> receive it, parameterless ones and fixed-argument ones are called as usual.
/// </summary>
public class EventList<T> : EventList
{
    private readonly List<Action<T>> _valueListeners = new();
    private Action<T>[] _valueSnapshot = [];
    private bool _valueDirty;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _valueListeners.Add(listener);
        _valueDirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_valueListeners.Remove(listener)) _valueDirty = true;
    }

    public new void RemoveAllListeners()
    {
        base.RemoveAllListeners();
        _valueListeners.Clear();
        _valueDirty = true;
    }

    public void Invoke(T value)
    {
        if (Entries.Count > 0) InvokeEntries(typeof(T), value); // boxing only when data bindings exist
        if (_valueDirty) { _valueSnapshot = _valueListeners.ToArray(); _valueDirty = false; }
        foreach (var l in _valueSnapshot)
        {
            try { l(value); }
            catch (Exception ex) { Report(ex, null); }
        }
        // Parameterless run-time listeners hear the raise too.
        InvokeListenersOnly();
    }

    public override void Invoke() => Invoke(default(T)!);
}
