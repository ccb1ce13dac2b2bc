using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimfold;

/// <summary>
/// The game's content as the workshop sees it: which prefabs, sprites and skeletons exist, and the prefabs' own
/// JSON (for the defaults a part shows before the author overrides them). Paths are the template format's
/// ("prefabs/level/walls/peg", "level/cage"); a rooted path or one with ".." is never looked up. Read-only and
/// cached; any thread.
/// </summary>
public sealed class WorkshopContent
{
    private readonly Dictionary<string, JsonObject?> _prefabs = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public WorkshopContent(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ContentRoot = Path.GetFullPath(contentRoot);
    }

    public string ContentRoot { get; }

    /// <summary>The file under the content root for a relative content path, or null when the path is rooted,
    /// climbs out with "..", or holds characters no content file has.</summary>
    public string? FileFor(string relative, string extension)
    {
        if (!IsInsideContent(relative)) return null;
        var p = relative.EndsWith(extension, StringComparison.OrdinalIgnoreCase) ? relative : relative + extension;
        var full = Path.GetFullPath(Path.Combine(ContentRoot, p));
        return full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A content path that stays inside the content: relative, no "..", no backslash, no control character.</summary>
    public static bool IsInsideContent(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.Contains('\\') || path.Contains(':')) return false;
        foreach (var c in path) if (char.IsControl(c)) return false;
        foreach (var seg in path.Split('/'))
            if (seg is ".." or "." or "") return false;
        return true;
    }

    public bool PrefabExists(string prefab) => FileFor(prefab, ".json") is { } f && File.Exists(f);

    public bool SpriteExists(string sprite) => FileFor("sprites/" + sprite, ".svg") is { } f && File.Exists(f);

    public bool SkeletonExists(string name) => FileFor("skeletons/" + name, ".json") is { } f && File.Exists(f);

    public bool SoundExists(string sound) => FileFor(sound, ".wav") is { } f && File.Exists(f);

    /// <summary>The prefab's root object (a private copy), or null when it is missing or not a template.</summary>
    public JsonObject? Prefab(string prefab)
    {
        lock (_lock)
        {
            if (!_prefabs.TryGetValue(prefab, out var root))
            {
                root = null;
                if (FileFor(prefab, ".json") is { } f && File.Exists(f))
                {
                    try { root = WorkshopJson.Parse(File.ReadAllText(f)) as JsonObject; }
                    catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { root = null; }
                }
                _prefabs[prefab] = root;
            }
            return root?.DeepClone() as JsonObject;
        }
    }

    /// <summary>The repository's or the release's content folder.</summary>
    public static WorkshopContent Default() => new(Glimfold.Engine.EngineOptions.DefaultContentRoot());
}
