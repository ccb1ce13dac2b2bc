namespace Glimfold.Engine.Scene;

/// <summary>
/// Base of everything that lives in a scene (objects and components). A destroyed one compares equal to
/// null and converts to false, so that a reference kept past its owner's end reads as empty.
/// </summary>
public abstract class EngineObject
{
    private static long _nextId;

    /// <summary>A process-wide creation number; later objects have larger ids.</summary>
    public long InstanceId { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>True once the object has been removed at the end of a frame (or destroyed immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call on, before the deferred removal happens.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The same as <see cref="Liveness.IsAlive(EngineObject?)"/>; the game asks that, which nullable analysis follows.</summary>
    public static implicit operator bool(EngineObject? o) => o.IsAlive();

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAlive = a.IsAlive();
        var bAlive = b.IsAlive();
        if (!aAlive || !bAlive) return aAlive == bAlive && (!aAlive || ReferenceEquals(a, b));
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => InstanceId.GetHashCode();
}
