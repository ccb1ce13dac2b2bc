/*
 * Checks a level's JSON text in stages, from cheap to costly, and collects readable problems
 * instead of throwing for bad content. Problems runs the stages: length, parsing and overall shape
 * each end the check at once, since later stages need their result. Faults in the root's parts and
 * in the tree then gather in one shared list, which Walk fills as it recurses through children and
 * hands to Fields for the values of components and overrides. The engine's parser runs last, and
 * only on a level with an empty list.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimfold.Engine.Assets;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold;

/// <summary>
/// Whether template text is a level the game can play, before anything of it is built: valid JSON, one object
/// with <c>LevelContent</c> on its root and one hand rig, only prefabs, sprites, skeletons and sounds that exist,
/// only component types the game has, no path that leaves the content. Given an engine, the engine's own template
/// compiler checks the rest (fields, values, references). Each problem reads "file: place: what", the place as
/// the engine writes it (names from the root, "components[Type]").
/// </summary>
public static class LevelFileCheck
{
    /// <summary>Larger files are refused unread: the game's levels are under 20 kB.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>
    /// Walk tests this limit only on entering an object, so one object can overshoot it and
    /// Problems trims the list afterwards. With 19 problems found, an object adding 5 makes 24;
    /// later objects are skipped and 20 are returned.
    /// </summary>
    private const int MaxProblems = 20;

    /// <summary>
    /// An empty list means the level passed, and only then is root non-null. A null engine skips
    /// the last stage, so fields of the wrong kind can go unreported.
    /// </summary>
    public static IReadOnlyList<string> Problems(string json, string file, WorkshopContent content, GameEngine? engine,
        out JsonObject? root)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(content);
        root = null;
        var problems = new List<string>();
        if (json.Length > MaxBytes)
        {
            problems.Add($"{file}: the file is larger than {MaxBytes / 1024} kB; a level is far smaller");
            return problems;
        }
        JsonNode? node;
        try { node = WorkshopJson.Parse(json); }
        catch (JsonException e)
        {
            // A repeated key arrives as the same exception type as broken syntax, so it is picked
            // out first to get its own message, placed by JSON path.
            if (DuplicateKey(e.Message) is { } key)
            {
                problems.Add($"{file}: {(string.IsNullOrEmpty(e.Path) ? "the text" : e.Path)}: the key '{key}' appears twice in one object");
                return problems;
            }
            var where = e.LineNumber is { } line ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "the text";
            problems.Add($"{file}: {where}: not valid JSON ({FirstSentence(e.Message)})");
            return problems;
        }
        if (node is not JsonObject obj)
        {
            problems.Add($"{file}: the file holds no level (a level is one object with a LevelContent component)");
            return problems;
        }
        // Tested before the component and rig checks, so a scene gets this one message rather than
        // complaints about parts a level would have.
        if (obj.ContainsKey("roots"))
        {
            problems.Add($"{file}: roots: a scene with several roots, not a level");
            return problems;
        }
        var name = WorkshopJson.Text(obj["name"]) ?? "root";
        if (WorkshopLevel.FindComponent(obj, WorkshopLevel.LevelComponent) is null)
            problems.Add($"{file}: {name}: not a level: its root has no {WorkshopLevel.LevelComponent} component");
        var children = obj["children"] as JsonArray;
        // A present key whose value is JSON null is reported too; an absent key is not.
        if (obj.ContainsKey("children") && children is null)
            problems.Add($"{file}: {name}.children: expected a list of objects");
        if (children is not null)
        {
            for (var i = 0; i < children.Count; i++)
                if (children[i] is not JsonObject)
                    problems.Add($"{file}: {name}/children[{i}]: expected an object");
            // Only direct children of the root count, matched by exact prefab path; a rig nested
            // deeper does not satisfy the check.
            var rigs = children.OfType<JsonObject>().Count(c => WorkshopJson.Text(c["prefab"]) == WorkshopLevel.HandRigPrefab);
            if (rigs == 0) problems.Add($"{file}: {name}: no hand rig ({WorkshopLevel.HandRigPrefab}): the level cannot be played");
            if (rigs > 1) problems.Add($"{file}: {name}: {rigs} hand rigs; a level has one");
        }
        else if (problems.Count == 0)
            problems.Add($"{file}: {name}: no hand rig ({WorkshopLevel.HandRigPrefab}): the level cannot be played");

        // Runs even when the root already has problems, so an author sees both kinds in one pass.
        Walk(obj, name, file, content, problems);
        if (problems.Count > 0) return problems.Take(MaxProblems).ToList();

        if (engine is not null)
        {
            // The parsed result is dropped; only the exceptions matter here. Types not caught
            // below reach the caller.
            try { engine.Resources.Parse(json, file); }
            catch (TemplateException e) { problems.Add(e.Message); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or JsonException)
            {
                problems.Add($"{file}: {name}: the level cannot be built ({e.Message})");
            }
            if (problems.Count > 0) return problems;
        }
        root = obj;
        return problems;
    }

    /// <summary>
    /// Checks one object, then its children depth first. The place grows by name, or by index where
    /// a child has none: "root/Arm/children[2]".
    /// </summary>
    private static void Walk(JsonObject o, string place, string file, WorkshopContent content, List<string> problems)
    {
        if (problems.Count >= MaxProblems) return;
        if (o.ContainsKey("prefab"))
        {
            var prefab = WorkshopJson.Text(o["prefab"]);
            // The prefix alone would let "prefabs/../x" through, hence the separate inside-content
            // test; existence is asked only of paths that pass both.
            if (prefab is null) problems.Add($"{file}: {place}.prefab: expected a prefab path");
            else if (!WorkshopContent.IsInsideContent(prefab) || !prefab.StartsWith("prefabs/", StringComparison.Ordinal))
                problems.Add($"{file}: {place}.prefab: '{prefab}' points outside the game's prefabs");
            else if (!content.PrefabExists(prefab))
                problems.Add($"{file}: {place}.prefab: the prefab '{prefab}' does not exist");
        }
        if (o["components"] is JsonArray comps)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not JsonObject c) { problems.Add($"{file}: {place}/components[{i}]: expected an object"); continue; }
                var type = WorkshopJson.Text(c["type"]);
                var at = $"{place}/components[{type ?? i.ToString(System.Globalization.CultureInfo.InvariantCulture)}]";
                if (type is null) problems.Add($"{file}: {at}.type: expected a component type name");
                else if (ComponentTypes.Find(type, out var why) is null)
                    problems.Add($"{file}: {at}: {why ?? $"no component type '{type}'"}");
                // Fields are checked even when the type is missing or unknown, so both faults show
                // together.
                if (c["fields"] is JsonObject f) Fields(f, at, file, content, problems);
            }
        }
        // Each override key holds an object of fields, checked by the same rules as a component's
        // own.
        if (o["overrides"] is JsonObject ov)
            foreach (var (key, value) in ov)
                if (value is JsonObject f) Fields(f, $"{place}.overrides[{key}]", file, content, problems);
        if (o["children"] is JsonArray children)
        {
            for (var i = 0; i < children.Count; i++)
                if (children[i] is JsonObject c)
                    Walk(c, place + "/" + (WorkshopJson.Text(c["name"]) ?? $"children[{i}]"), file, content, problems);
        }
    }

    /// <summary>
    /// The first matching rule decides: sprite and skeleton by key in any letter case, sound by the
    /// value's prefix under any key. Remaining text is tested only for escaping paths. It does not
    /// descend into nested values.
    /// </summary>
    private static void Fields(JsonObject fields, string at, string file, WorkshopContent content, List<string> problems)
    {
        foreach (var (key, value) in fields)
        {
            if (WorkshopJson.Text(value) is not { } s) continue;
            var where = $"{file}: {at}.{key}";
            if (key.Equals("Sprite", StringComparison.OrdinalIgnoreCase))
            {
                if (!WorkshopContent.IsInsideContent(s)) problems.Add($"{where}: '{s}' points outside the content");
                else if (!content.SpriteExists(s)) problems.Add($"{where}: the sprite '{s}' does not exist");
            }
            else if (key.Equals("SkeletonName", StringComparison.OrdinalIgnoreCase))
            {
                if (!WorkshopContent.IsInsideContent(s)) problems.Add($"{where}: '{s}' points outside the content");
                else if (!content.SkeletonExists(s)) problems.Add($"{where}: the character '{s}' does not exist");
            }
            else if (s.StartsWith("sounds/", StringComparison.Ordinal))
            {
                if (!WorkshopContent.IsInsideContent(s)) problems.Add($"{where}: '{s}' points outside the content");
                else if (!content.SoundExists(s)) problems.Add($"{where}: the sound '{s}' does not exist");
            }
            else if (LooksLikeAnEscape(s))
                problems.Add($"{where}: '{s}' points outside the content");
        }
    }

    // Any value that reads as a file path leaving the content: rooted, a drive, a home folder or a ".." step.
    private static bool LooksLikeAnEscape(string s) =>
        s.StartsWith('/') || s.StartsWith('\\') || s.StartsWith('~') || (s.Length > 1 && s[1] == ':' && char.IsAsciiLetter(s[0])) ||
        s == ".." || s.StartsWith("../", StringComparison.Ordinal) || s.Contains("/../", StringComparison.Ordinal) ||
        s.EndsWith("/..", StringComparison.Ordinal) || s.Contains("..\\", StringComparison.Ordinal);

    // The reader names a repeated key only in its message ("Duplicate property 'name' encountered ...").
    private static string? DuplicateKey(string message)
    {
        // With "Duplicate property 'hp' encountered", the lead is 20 characters long, so the slice
        // 20..22 gives "hp". Any other wording yields null and the caller reports invalid JSON
        // instead.
        const string lead = "Duplicate property '";
        var at = message.IndexOf(lead, StringComparison.Ordinal);
        if (at < 0) return null;
        var end = message.IndexOf('\'', at + lead.Length);
        return end < 0 ? null : message[(at + lead.Length)..end];
    }

    /// <summary>
    /// Cuts the position details the JSON reader appends, because the caller prints its own: "'x'
    /// is invalid. Path: $ | LineNumber: 0" becomes "'x' is invalid".
    /// </summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
