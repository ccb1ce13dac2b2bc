namespace Glimfold.Engine.Assets;

/// <summary>
/// Maps resource paths to template files under the content root:
/// "Level/lv7" and "levels/lv7" -> levels/lv7.json; "Prefab/wall" and "prefabs/wall" -> prefabs/wall.json;
/// "Scene/main" and "scenes/main" -> scenes/main.json; any other path -> that path + ".json".
/// A trailing ".json" is accepted. Paths that are rooted or climb out with ".." are refused.
/// </summary>
public static class ContentPaths
{
    private static readonly (string Prefix, string Folder)[] Prefixes =
    [
        ("Level/", "levels/"), ("Levels/", "levels/"),
        ("Prefab/", "prefabs/"), ("Prefabs/", "prefabs/"),
        ("Scene/", "scenes/"), ("Scenes/", "scenes/"),
    ];

    /// <summary>The template file relative to the content root ("levels/lv7.json"), or null for an unusable path.</summary>
    public static string? ToFile(string? resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) return null;
        var p = resourcePath.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p)) return null;
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) p = p[..^5];
        foreach (var segment in p.Split('/'))
            if (segment is "" or "." or "..") return null;
        foreach (var (prefix, folder) in Prefixes)
            if (p.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) { p = folder + p[prefix.Length..]; break; }
        return p + ".json";
    }
}
