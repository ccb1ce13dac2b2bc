namespace Glimfold.Engine.Assets;

/// <summary>
/// Turns an asset path written in a template ("sprites/wall", "sounds/bonk") into the engine object for a field's
/// type (sprites, audio clips, fonts, skeletons, textures). Subsystems register one resolver per type when they
/// start; a field whose type (or a base type) has a resolver takes a path string. A resolver returns null for a
/// missing file after logging one line itself; the field is then left null. Per engine; main thread.
/// </summary>
public sealed class AssetResolvers
{
    private readonly Dictionary<Type, Func<string, object?>> _resolvers = new();

    /// <summary>Bumped on every change, so caches that depend on which types are assets can tell.</summary>
    public int Version { get; private set; }

    public void Register<T>(Func<string, T?> resolve) where T : class
    {
        ArgumentNullException.ThrowIfNull(resolve);
        Register(typeof(T), path => resolve(path));
    }

    public void Register(Type type, Func<string, object?> resolve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(resolve);
        _resolvers[type] = resolve;
        Version++;
    }

    public bool Unregister(Type type)
    {
        var removed = _resolvers.Remove(type);
        if (removed) Version++;
        return removed;
    }

    /// <summary>The resolver for <paramref name="type"/> or its nearest base type that has one.</summary>
    public Func<string, object?>? Find(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (_resolvers.TryGetValue(t, out var r)) return r;
        return null;
    }

    public bool IsAssetType(Type type) => Find(type) is not null;
}
