/*
 * Holds a node's state and its component list, and leaves call-ins and activation to the engine's
 * Lifecycle. Attaching a component, switching the object or re-parenting it first changes the
 * state here and then notifies Lifecycle, which reads that state and may run component code before
 * the call returns. ActiveInHierarchy is written by Lifecycle, not here. The lookups walk the
 * component list in attach order and skip destroyed components, but still find those whose
 * destruction is pending.
 */
namespace Glimfold.Engine.Scene;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and components. Created through
/// <see cref="Engine.CreateObject"/> or by instantiating a template. Active in hierarchy = its own flag and every
/// ancestor's; only such objects update, draw, collide and run routines.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private int _layer;

    internal GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>
    /// Fixed at construction; components reach the engine through this, so it works only once they
    /// are attached.
    /// </summary>
    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }

    /// <summary>0..31.</summary>
    public int Layer
    {
        // A rejected value throws before the assignment, so the old layer stays. The range matches
        // the 32 bits of the masks built by Layers.GetMask.
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Any component of this object; the list is live, do not modify.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Ordinal comparison, so case matters.
    /// </summary>
    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        // Must change before the refresh, which reads it. Under an inactive parent only this flag
        // changes: the object stays inactive in hierarchy until the parent's activation reaches
        // it.
        ActiveSelf = value;
        Engine.Lifecycle.RefreshActivation(this);
    }

    /// <summary>
    /// Awake and OnEnable may already have run when this returns, so values the caller sets
    /// afterwards come too late for them.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        // Needs a public parameterless constructor; CreateInstance throws without one.
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (used by the template loader).</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        Engine.CheckMainThread(nameof(AddComponent));
        // The pattern test looks at the reference itself, not at the overloaded equality, so a
        // component whose object was destroyed still counts as attached and cannot be reused.
        if (component.GameObject is not null) throw new InvalidOperationException("The component is already attached.");
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        // The owner and the list entry must be in place before Lifecycle is told, because Awake
        // can run inside that call and use GameObject or look up its siblings.
        component.GameObject = this;
        _components.Add(component);
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Only drops the list entry; the component keeps its GameObject reference.
    /// </summary>
    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>
    /// T may be an interface as well as a component type; the first match in attach order wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>This object first, then its descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Checked again at each level of the recursion, so an inactive branch is skipped whole.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Like <see cref="GetComponentsInChildren{T}(bool)"/> into <paramref name="results"/> (cleared first), for
    /// per-frame callers: a reused list allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // The recursion sits in a local function because calling the public method for each child
        // would clear the results gathered so far.
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) return;
            foreach (var c in go._components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags, so an inactive ancestor's
        // component is found too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void OnParentChanged() => Engine.Lifecycle.OnParentChanged(this);

    public override string ToString() => $"GameObject '{Name}'";
}
