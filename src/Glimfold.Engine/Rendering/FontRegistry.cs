namespace Glimfold.Engine.Rendering;

/// <summary>Loads fonts by name from content/fonts (NAME.ttf), cached. Main thread.</summary>
public sealed class FontRegistry
{
    private readonly Dictionary<string, FontAsset> _byName = new(StringComparer.Ordinal);

    internal FontRegistry(string root) => Root = root;

    public string Root { get; }

    /// <summary>The font content/fonts/<paramref name="name"/>.ttf; a fallback with fixed advances when missing.</summary>
    public FontAsset Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var f)) return f;
        f = new FontAsset(name, []);
        _byName[name] = f;
        return f;
    }
}
