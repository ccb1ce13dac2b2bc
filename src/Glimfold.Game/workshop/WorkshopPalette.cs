using System.Collections.Frozen;
using System.Text.Json.Nodes;

namespace Glimfold;

/// <summary>
/// One kit part of the palette: the prefab it places (or, for a plain object such as a backdrop or the captive,
/// the object itself), the name shown, its category, the sprite drawn as its thumbnail, and the name a placed copy
/// gets.
/// </summary>
public sealed record PaletteEntry(string? Prefab, string DisplayName, string Category, string? Sprite, string DefaultName,
    PartRole Role = PartRole.Part, string? ObjectJson = null)
{
    /// <summary>The animations the part plays on a win, a loss and the other loss, when placing it adds it to the
    /// level's outcome characters (the captive hops for joy or cries); null for parts that play none.</summary>
    public IReadOnlyList<string>? OutcomeAnimations { get; init; }

    /// <summary>The new part's template node: the prefab instance or a copy of the object; null when its prefab is gone.</summary>
    public JsonObject? NewNode(WorkshopContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (ObjectJson is not null) return WorkshopJson.Parse(ObjectJson) as JsonObject;
        if (Prefab is null || !content.PrefabExists(Prefab)) return null;
        var node = new JsonObject { ["prefab"] = Prefab, ["name"] = DefaultName };
        if (Role == PartRole.Shoulder)
            node["overrides"] = WorkshopJson.Parse("""
                { "Hand:DragHand": { "Lvme": ".", "sttTarget": "HelpSign", "ObjectHint": { "ref": "HintLine", "component": "handHint" } } }
                """);
        return node;
    }
}

/// <summary>
/// The palette: every kit part a level can place, read from the kit folder (content/prefabs/level, one category
/// per sub-folder), the backdrops from sprites/backgrounds, and the few plain objects the levels build in place
/// (the captive, the cage). Each entry's thumbnail is the first sprite the part draws.
/// </summary>
public static class WorkshopPalette
{
    public const string KitFolder = "prefabs/level";

    public const string Walls = "Walls and shapes", Moving = "Moving walls", Targets = "Targets", Traps = "Traps",
        Props = "Props", Backdrops = "Backdrops", People = "Shoulder and captive";

    /// <summary>The categories in the palette's order.</summary>
    public static readonly IReadOnlyList<string> Categories = [Walls, Moving, Targets, Traps, Props, People, Backdrops];

    private static readonly IReadOnlyDictionary<string, string> FolderCategory = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["walls"] = Walls, ["moving"] = Moving, ["targets"] = Targets, ["traps"] = Traps, ["props"] = Props, ["hand"] = People,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    // Names for the kit's files; a file not listed here shows its file name in words.
    private static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["block_crate"] = "Crate", ["block_stone"] = "Stone block", ["peg"] = "Post", ["wall_block"] = "Wall block",
        ["wall_brick"] = "Brick", ["wall_long"] = "Long wall", ["wall_pillar"] = "Pillar", ["wall_thin"] = "Ledge",
        ["door_alcove"] = "Alcove with door", ["door_alcove_left"] = "Alcove with door (left)", ["sliding_wall"] = "Sliding platform",
        ["swinging_bar"] = "Swinging bar", ["turning_bar"] = "Turning bar",
        ["target_default"] = "Troublemaker", ["target_icegun"] = "Freeze ray", ["target_patrol"] = "Pacing guard",
        ["target_runner"] = "Runner", ["target_switch"] = "Switch troublemaker",
        ["bomb"] = "Bomb", ["bomb_chain"] = "Bomb chain", ["laser"] = "Laser", ["saw"] = "Saw", ["sliding_door"] = "Sliding door",
        ["spike_ball_path"] = "Spike ball on a path", ["spikes"] = "Spikes",
        ["countdown"] = "Countdown", ["day_night"] = "Day and night", ["falling_crate"] = "Falling crate", ["fish"] = "Fish",
        ["lamp"] = "Lamp", ["spring_fist"] = "Spring fist", ["swinging_weight"] = "Swinging weight",
        ["hand_rig"] = "Shoulder",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly (string Name, string Json)[] Objects =
    [
        ("Captive", """{ "name": "Captive", "components": [ { "type": "SkeletonAnimation", "fields": { "SkeletonName": "captive", "AnimationName": "tied", "Loop": true, "SortingOrder": 5 } } ] }"""),
        ("Cage", """{ "name": "Cage", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "level/cage", "SortingOrder": 6 } } ] }"""),
    ];

    /// <summary>Every entry, in category order and by name within one.</summary>
    public static IReadOnlyList<PaletteEntry> Load(WorkshopContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var entries = new List<PaletteEntry>();
        var kit = Path.Combine(content.ContentRoot, KitFolder);
        if (Directory.Exists(kit))
        {
            foreach (var dir in Directory.EnumerateDirectories(kit))
            {
                var folder = Path.GetFileName(dir);
                var category = FolderCategory.GetValueOrDefault(folder, Props);
                foreach (var file in Directory.EnumerateFiles(dir, "*.json"))
                {
                    var stem = Path.GetFileNameWithoutExtension(file);
                    var prefab = $"{KitFolder}/{folder}/{stem}";
                    var root = content.Prefab(prefab);
                    if (root is null) continue;
                    var role = prefab == WorkshopLevel.HandRigPrefab ? PartRole.Shoulder : PartRole.Part;
                    var name = role == PartRole.Shoulder ? "HandRig" : DefaultName(WorkshopJson.Text(root["name"]), stem);
                    entries.Add(new PaletteEntry(prefab, Names.GetValueOrDefault(stem, Words(stem)), category,
                        FirstSprite(root, content, 0), name, role));
                }
            }
        }
        foreach (var (name, json) in Objects)
        {
            var node = (JsonObject)WorkshopJson.Parse(json)!;
            entries.Add(new PaletteEntry(null, name, People, FirstSprite(node, content, 0), name, PartRole.Part, json)
            {
                OutcomeAnimations = name == "Captive" ? ["happy", "cry", "cry"] : null,
            });
        }
        var backdrops = Path.Combine(content.ContentRoot, "sprites", "backgrounds");
        if (Directory.Exists(backdrops))
        {
            foreach (var file in Directory.EnumerateFiles(backdrops, "*.svg"))
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                // The menu's backgrounds belong to the screens, not to levels.
                if (stem.StartsWith("menu", StringComparison.Ordinal)) continue;
                var sprite = "backgrounds/" + stem;
                var json = $$"""{ "name": "Backdrop", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "{{sprite}}", "SortingOrder": -100 } } ] }""";
                entries.Add(new PaletteEntry(null, Words(stem), Backdrops, sprite, "Backdrop", PartRole.Backdrop, json));
            }
        }
        return entries
            .OrderBy(e => Categories.ToList().IndexOf(e.Category))
            .ThenBy(e => e.DisplayName, StringComparer.Ordinal)
            .ToList();
    }

    // Targets keep the prefab's name "target"; other parts are named after the kit file ("wall_long" -> "WallLong").
    private static string DefaultName(string? rootName, string stem)
    {
        if (rootName == DragHand.TargetName) return rootName;
        return string.Concat(stem.Split('_', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }

    private static string Words(string stem)
    {
        var s = stem.Replace('_', ' ');
        return s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
    }

    /// <summary>The first sprite an object draws: its own or its overrides' (a skeleton's picture for a character),
    /// then its prefab's, then its children's, depth first.</summary>
    public static string? FirstSprite(JsonObject node, WorkshopContent content, int depth)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(content);
        if (depth > 8) return null;
        if (node["overrides"] is JsonObject o)
            foreach (var (_, fields) in o)
                if (SpriteOf(fields as JsonObject) is { } s) return s;
        if (node["components"] is JsonArray comps)
            foreach (var c in comps.OfType<JsonObject>())
                if (SpriteOf(c["fields"] as JsonObject) is { } s) return s;
        if (WorkshopJson.Text(node["prefab"]) is { } prefab && content.Prefab(prefab) is { } root &&
            FirstSprite(root, content, depth + 1) is { } ps) return ps;
        if (node["children"] is JsonArray children)
            foreach (var c in children.OfType<JsonObject>())
                if (FirstSprite(c, content, depth + 1) is { } cs) return cs;
        return null;
    }

    private static string? SpriteOf(JsonObject? fields)
    {
        if (fields is null) return null;
        if (WorkshopJson.Text(fields["Sprite"]) is { Length: > 0 } s) return s;
        if (WorkshopJson.Text(fields["SkeletonName"]) is { Length: > 0 } k) return "characters/" + k;
        return null;
    }
}
