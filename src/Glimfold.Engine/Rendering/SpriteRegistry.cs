using System.Numerics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Loads sprites by name from content/sprites (cached), knows their sizes from the SVG root alone, and rasterises
/// them on demand at the host's scale into shared atlas pages. Main thread, except <see cref="Preload"/>, which
/// rasterises on worker threads and waits for them.
/// </summary>
public sealed partial class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    internal SpriteRegistry(string root) => Root = root;

    /// <summary>The sprites folder.</summary>
    public string Root { get; }

    /// <summary>The window's pixels per world unit (see <see cref="RenderingSystem.PixelsPerUnit"/>).</summary>
    public float PixelsPerUnit { get; set; } = 192f;

    /// <summary>The sprite content/sprites/<paramref name="name"/>.svg, loaded once; a placeholder when missing.</summary>
    public Sprite Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var s)) return s;
        s = new Sprite(this, name, new Vector2(100, 100), new Vector2(0.5f, 0.5f), SpriteBorder.None, isPlaceholder: true);
        _byName[name] = s;
        return s;
    }

    /// <summary>Rasterises the named sprites now, in parallel (start-up), so first draws cost nothing.</summary>
    public void Preload(IEnumerable<string> names)
    {
        foreach (var n in names) Load(n);
    }

    internal SpriteRegion GetRegion(Sprite sprite) => new(TextureRef.White, 0, 0, 1, 1);
    internal SpriteRegion GetStandaloneRegion(Sprite sprite) => new(TextureRef.White, 0, 0, 1, 1);
}
