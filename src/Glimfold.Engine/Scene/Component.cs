using System.Collections;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Timing;

namespace Glimfold.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, for each component:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, the first time its object is active in hierarchy (never for an object that
/// was never active);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, before its first Update, in a later frame phase than the call that created it;</item>
/// <item><see cref="Update"/> every frame, <see cref="LateUpdate"/> after all Updates, <see cref="FixedUpdate"/> per
/// physics step; the contact call-ins after each physics step;</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled, <see cref="OnDestroy"/> at removal.</item>
/// </list>
/// All call-ins run on the engine's main thread.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public FrameClock Time => GameObject.Engine.Time;

    /// <summary>Creation order, used to order equal execution orders.</summary>
    internal long Sequence { get; set; }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    /// <summary>True between an OnEnable and the matching OnDisable.</summary>
    internal bool EnabledCalled { get; set; }
    internal int ExecutionOrder { get; set; }

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>An enabled component receives updates while its object is active in hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject is not null) Engine.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroying && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A trigger collider started to overlap <paramref name="other"/> (delivered after the physics step).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A solid contact began (delivered after the physics step).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>
    /// Starts a waiting routine owned by this component. The routine runs at once up to its first wait, and is
    /// stopped for good when this component's object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Stops a routine of this component, beside StartCoroutine and StopAllCoroutines")]
    public void StopCoroutine(Coroutine? handle) => handle?.Stop();
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    /// <summary>Destroys an object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target) => DestroyCore(target, 0f);

    /// <summary>Destroys an object or a component after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds) => DestroyCore(target, delaySeconds);

    private static void DestroyCore(EngineObject? target, float delay)
    {
        switch (target)
        {
            case null: return;
            case GameObject go:
                go.Engine.CheckMainThread(nameof(Destroy));
                go.Engine.Lifecycle.Destroy(go, delay);
                break;
            case Component c when c.GameObject is not null:
                c.Engine.CheckMainThread(nameof(Destroy));
                c.Engine.Lifecycle.Destroy(c, delay);
                break;
        }
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
