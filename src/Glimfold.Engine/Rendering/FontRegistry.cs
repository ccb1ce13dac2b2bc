using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Loads fonts by name from content/fonts (NAME.ttf, or NAME.otf), cached. A missing, unreadable or damaged file
/// (see <see cref="FontFileCheck"/>) logs one line and gives a fallback font that measures with fixed advances
/// (the host draws it with its own fallback). Main thread.
/// </summary>
public sealed class FontRegistry
{
    /// <summary>The rounded bold interface font.</summary>
    public const string InterfaceFont = "Quicksand-Bold";

    /// <summary>The display font for titles.</summary>
    public const string TitleFont = "Lobster";

    private readonly Dictionary<string, FontAsset> _byName = new(StringComparer.Ordinal);

    internal FontRegistry(string root) => Root = root;

    public string Root { get; }

    /// <summary>The font content/fonts/<paramref name="name"/>.ttf, loaded once.</summary>
    public FontAsset Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var f)) return f;
        f = Read(name);
        _byName[name] = f;
        return f;
    }

    /// <summary>The interface font (<see cref="InterfaceFont"/>).</summary>
    public FontAsset Default => Load(InterfaceFont);

    private FontAsset Read(string name)
    {
        var ttf = Path.Combine(Root, name + ".ttf");
        var otf = Path.Combine(Root, name + ".otf");
        var path = File.Exists(ttf) || !File.Exists(otf) ? ttf : otf;
        if (!File.Exists(path))
        {
            Log.Error($"Font '{name}' not found: neither {ttf} nor {otf} exists");
            return new FontAsset(name, []);
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font '{name}' could not be read ({path}): {e.Message}");
            return new FontAsset(name, []);
        }
        var font = new FontAsset(name, bytes);
        if (!font.IsValid) Log.Error($"Font '{name}' is not a usable TrueType file ({font.Problem}): {path}; measuring with fixed advances, drawing with the fallback font");
        return font;
    }
}
