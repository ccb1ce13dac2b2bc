using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimfold;

/// <summary>
/// An editable level: a document over the game's own template format (content/levels/lv*.json). The level root's
/// <c>LevelContent</c> holds the level's own fields (<c>nb_kill</c>, the outcome animations, ...); every child of
/// the root is a <see cref="WorkshopPart"/> (the hand rig and the hint line too). Everything the workshop does not
/// edit is kept as it was, so a game level saved unchanged loads back as the same level (only its // comments go).
/// Changed only through <see cref="WorkshopEdit"/>s, usually by an <see cref="EditHistory"/>. Not thread-safe;
/// the screen uses it on the main thread.
/// </summary>
public sealed class WorkshopLevel
{
    public const string HandRigPrefab = "prefabs/level/hand/hand_rig";
    public const string HintLinePrefab = "prefabs/gameplay/hint_line";
    public const string LevelComponent = "LevelContent";

    /// <summary>The id <see cref="SetField"/> uses for the level's own fields (the root's <c>LevelContent</c>).</summary>
    public const int LevelId = 0;

    private JsonObject _root;
    private readonly List<WorkshopPart> _parts = new();
    private int _nextId = 1;

    private WorkshopLevel(JsonObject root, WorkshopContent content)
    {
        _root = root;
        Content = content;
        Rebuild(null);
    }

    public WorkshopContent Content { get; }

    /// <summary>The game level this was opened from (read-only: saving it makes a copy), or null.</summary>
    public int? GameLevel { get; private init; }

    public bool IsReadOnly => GameLevel is not null;

    /// <summary>The name to offer when saving: "Level 7 copy" for a game level, else the level's own name.</summary>
    public string SuggestedName => GameLevel is { } n ? $"Level {n.ToString(System.Globalization.CultureInfo.InvariantCulture)} copy" : Name;

    /// <summary>Names the level's state: an <see cref="EditHistory"/> compares it with the one saved.</summary>
    public int Revision { get; private set; }

    /// <summary>The root's name (the level's name inside the template).</summary>
    public string Name => WorkshopJson.Text(_root["name"]) ?? "level";

    /// <summary>The root's children in file order: <c>Parts[i]</c> is child i of the level built from
    /// <see cref="ToTemplate"/> (how a screen maps what it shows back to parts).</summary>
    public IReadOnlyList<WorkshopPart> Parts => _parts;

    public WorkshopPart? Find(int id) => _parts.Find(p => p.Id == id);

    public WorkshopPart? FindByName(string name) => _parts.Find(p => p.Name == name);

    /// <summary>The hand rig (its origin is the shoulder).</summary>
    public WorkshopPart? Shoulder => _parts.Find(p => p.Role == PartRole.Shoulder);

    /// <summary>The hint line the level's <c>objHint</c> names (else the first hint line prefab).</summary>
    public WorkshopPart? HintLine => _parts.Find(p => p.Role == PartRole.HintLine);

    /// <summary>The hint line's points in world units, from the target (P0) to the shoulder (last).</summary>
    public IReadOnlyList<Vector2> HintPoints => HintLine is { } h ? h.GetPoints(PointLists.Hint) : [];

    /// <summary>A field of the level's own <c>LevelContent</c>, or null when the level does not set it.</summary>
    public JsonNode? GetLevelField(string field) =>
        FindComponent(_root, LevelComponent)?["fields"] is JsonObject f && f.ContainsKey(field) ? f[field]?.DeepClone() : null;

    // ---- loading and saving ----

    /// <summary>Reads template text, refusing what the game could not play (<see cref="LevelFileCheck"/>):
    /// the result holds the level or the problems, each naming <paramref name="file"/> and the place.</summary>
    public static WorkshopLoad Load(string json, string file, WorkshopContent content, Glimfold.Engine.Engine? engine = null)
    {
        var problems = LevelFileCheck.Problems(json, file, content, engine, out var root);
        if (problems.Count > 0 || root is null) return new WorkshopLoad(null, problems);
        return new WorkshopLoad(new WorkshopLevel(root, content), problems);
    }

    /// <summary>Reads a level file (the player's, or one given on the command line): a file that is missing,
    /// unreadable or far too large is refused like a bad one, with its name.</summary>
    public static WorkshopLoad LoadFile(string path, WorkshopContent content, Glimfold.Engine.Engine? engine = null, string? label = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(content);
        label ??= Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new WorkshopLoad(null, [$"{label}: there is no such file"]);
            if (info.Length > LevelFileCheck.MaxBytes)
                return new WorkshopLoad(null, [$"{label}: the file is larger than {LevelFileCheck.MaxBytes / 1024} kB; a level is far smaller"]);
            return Load(File.ReadAllText(path), label, content, engine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new WorkshopLoad(null, [$"{label}: the file cannot be read ({e.Message})"]);
        }
    }

    /// <summary><see cref="Load"/> that throws a <see cref="WorkshopLevelException"/> with the first problem.</summary>
    public static WorkshopLevel Parse(string json, WorkshopContent content, string file = "level.json")
    {
        var load = Load(json, file, content);
        return load.Level ?? throw new WorkshopLevelException(load.Problems);
    }

    /// <summary>The game's own level <paramref name="number"/>, read-only (saving it makes a copy).</summary>
    public static WorkshopLoad OpenGameLevel(int number, WorkshopContent content)
    {
        var file = "levels/lv" + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json";
        var full = Path.Combine(content.ContentRoot, file);
        if (!File.Exists(full)) return new WorkshopLoad(null, [$"{file}: there is no game level {number}"]);
        var load = Load(File.ReadAllText(full), file, content);
        return load.Level is { } l ? new WorkshopLoad(new WorkshopLevel(l._root, content) { GameLevel = number }, []) : load;
    }

    /// <summary>A new level from scratch: the backdrop, the hand rig on the floor, the status sign, the hint line
    /// (from a target spot above the shoulder down to it), the win confetti, the sound player.</summary>
    public static WorkshopLevel CreateNew(WorkshopContent content, string name = "custom")
    {
        var root = (JsonObject)WorkshopJson.Parse(NewLevelTemplate.Replace("\"custom\"", JsonSerializer.Serialize(name), StringComparison.Ordinal))!;
        return new WorkshopLevel(root, content);
    }

    /// <summary>The template text in the game's format.</summary>
    public string ToTemplate() => WorkshopJson.Write(_root);

    /// <summary>The hash of <see cref="ToTemplate"/>: the content a check result belongs to.</summary>
    public string ContentHash() => WorkshopJson.Hash(ToTemplate());

    /// <summary>Whether both documents describe the same level (same tree; numbers by value).</summary>
    public bool SameAs(WorkshopLevel other) => WorkshopJson.Same(_root, other._root);

    /// <summary>An editable copy (not read-only) with fresh ids.</summary>
    public WorkshopLevel Copy() => new((JsonObject)_root.DeepClone(), Content);

    // ---- snapshots for undo ----

    internal readonly record struct Snapshot(JsonObject Root, int[] Ids, int NextId, int Revision);

    internal Snapshot Take() => new((JsonObject)_root.DeepClone(), _parts.Select(p => p.Id).ToArray(), _nextId, Revision);

    internal void Restore(Snapshot s)
    {
        _root = (JsonObject)s.Root.DeepClone();
        _nextId = s.NextId;
        Rebuild(s.Ids);
        Revision = s.Revision;
    }

    // Every change gets a number never used before, and a restore brings back the snapshot's: back at the saved
    // state by undo, the level is unchanged again.
    private int _changes;

    internal void Touch() => Revision = ++_changes;

    private JsonArray Children
    {
        get
        {
            if (_root["children"] is JsonArray a) return a;
            var made = new JsonArray();
            _root["children"] = made;
            return made;
        }
    }

    private void Rebuild(int[]? ids)
    {
        _parts.Clear();
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not JsonObject o) continue;
            var id = ids is not null && i < ids.Length ? ids[i] : _nextId++;
            _parts.Add(new WorkshopPart(this, id, o));
        }
    }

    // ---- changes, for the edits ----

    internal WorkshopPart Insert(JsonObject node, int index)
    {
        index = Math.Clamp(index, 0, _parts.Count);
        // Parts map onto the children array one to one (Rebuild skips only non-objects, which loading refuses).
        Children.Insert(index, node);
        var part = new WorkshopPart(this, _nextId++, node);
        _parts.Insert(index, part);
        Touch();
        return part;
    }

    internal int IndexOf(WorkshopPart part) => _parts.IndexOf(part);

    internal void Remove(WorkshopPart part)
    {
        var i = _parts.IndexOf(part);
        if (i < 0) return;
        _parts.RemoveAt(i);
        Children.RemoveAt(i);
        Touch();
    }

    internal static void SetTransformValue(WorkshopPart part, string key, JsonNode value)
    {
        if (part.Node["transform"] is not JsonObject t)
        {
            t = new JsonObject();
            part.Node["transform"] = t;
        }
        t[key] = value;
    }

    internal bool SetLevelFieldValue(string field, JsonNode? value)
    {
        var c = FindComponent(_root, LevelComponent);
        if (c is null) return false;
        if (c["fields"] is not JsonObject f)
        {
            f = new JsonObject();
            c["fields"] = f;
        }
        if (value is null) f.Remove(field);
        else f[field] = value.DeepClone();
        Touch();
        return true;
    }

    internal static bool SetPartFieldValue(WorkshopPart part, string target, string field, JsonNode? value)
    {
        JsonObject fields;
        // A field of a component neither the prefab nor the instance has would not build.
        if (part.Prefab is not null && part.PrefabRoot is { } prefabRoot && FindComponent(prefabRoot, target) is null &&
            FindComponent(part.Node, target) is null) return false;
        if (part.UsesOverrides(target))
        {
            if (part.Node["overrides"] is not JsonObject o)
            {
                o = new JsonObject();
                part.Node["overrides"] = o;
            }
            if (o[target] is not JsonObject f)
            {
                if (value is null) return true;
                f = new JsonObject();
                o[target] = f;
            }
            fields = f;
            if (value is null)
            {
                fields.Remove(field);
                if (fields.Count == 0) o.Remove(target);
                if (o.Count == 0) part.Node.Remove("overrides");
                part.Level.Touch();
                return true;
            }
        }
        else
        {
            if (FindComponent(part.Node, target) is not { } c) return false;
            if (c["fields"] is not JsonObject f)
            {
                f = new JsonObject();
                c["fields"] = f;
            }
            fields = f;
            if (value is null)
            {
                fields.Remove(field);
                part.Level.Touch();
                return true;
            }
        }
        fields[field] = value.DeepClone();
        part.Level.Touch();
        return true;
    }

    public const string OutcomeCharacters = "nv";
    public static readonly string[] OutcomeAnimationFields = ["nameAnimWin", "nameAnimLose", "nameAnimLose2"];

    /// <summary>Once no part is named <paramref name="name"/> (two targets share one), drops it from the outcome
    /// list and every reference to it.</summary>
    internal void ForgetIfGone(string name)
    {
        if (FindByName(name) is not null) return;
        RemoveOutcomeCharacter(name);
        RewriteReferences(name, null);
    }

    /// <summary>Adds a character to the level's outcome list (<c>nv</c>) with the animations it plays on a win, a
    /// loss and the other loss; the animation lists run beside <c>nv</c> by index, so shorter ones are padded.</summary>
    internal void AddOutcomeCharacter(string name, IReadOnlyList<string> animations)
    {
        var fields = LevelFields();
        if (fields is null) return;
        var nv = fields[OutcomeCharacters] as JsonArray ?? new JsonArray();
        var index = nv.Count;
        nv.Add(new JsonObject { ["ref"] = name, ["component"] = "SkeletonAnimation" });
        fields[OutcomeCharacters] = nv;
        for (var k = 0; k < OutcomeAnimationFields.Length; k++)
        {
            var list = fields[OutcomeAnimationFields[k]] as JsonArray ?? new JsonArray();
            while (list.Count < index) list.Add(JsonValue.Create(""));
            list.Insert(Math.Min(index, list.Count), JsonValue.Create(k < animations.Count ? animations[k] : ""));
            fields[OutcomeAnimationFields[k]] = list;
        }
        Touch();
    }

    /// <summary>Takes a character (by name or a path through it) out of <c>nv</c> and its animations out of the
    /// lists beside it, so the others keep theirs.</summary>
    internal void RemoveOutcomeCharacter(string name)
    {
        if (LevelFields() is not { } fields || fields[OutcomeCharacters] is not JsonArray nv) return;
        for (var i = nv.Count - 1; i >= 0; i--)
        {
            if (nv[i] is not { } v || !IsReferenceTo(v, name)) continue;
            nv.RemoveAt(i);
            foreach (var f in OutcomeAnimationFields)
                if (fields[f] is JsonArray list && i < list.Count) list.RemoveAt(i);
        }
        Touch();
    }

    private JsonObject? LevelFields()
    {
        var c = FindComponent(_root, LevelComponent);
        if (c is null) return null;
        if (c["fields"] is not JsonObject f)
        {
            f = new JsonObject();
            c["fields"] = f;
        }
        return f;
    }

    /// <summary>A name no part has yet: <paramref name="wanted"/>, else with 2, 3, ... after it.</summary>
    internal string UniqueName(string wanted)
    {
        if (FindByName(wanted) is null) return wanted;
        var stem = wanted.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        if (stem.Length == 0) stem = wanted;
        for (var n = 2; ; n++)
        {
            var name = stem + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (FindByName(name) is null) return name;
        }
    }

    /// <summary>Rewrites every reference to <paramref name="from"/> (the name itself or a path through it) to
    /// <paramref name="to"/>, anywhere in the level; with <paramref name="to"/> null, drops such references from
    /// lists and clears single ones, so a deleted part leaves no dangling reference.</summary>
    internal void RewriteReferences(string from, string? to) => Rewrite(_root, from, to);

    internal static void Rewrite(JsonNode node, string from, string? to)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(kv => kv.Key).ToList())
                {
                    if (key is "name" or "prefab" or "type" or "id" or "tag" or "layer") continue;
                    var v = o[key];
                    if (v is null) continue;
                    if (IsReferenceTo(v, from))
                    {
                        if (to is null) o[key] = null;
                        else o[key] = Renamed(v, from, to);
                    }
                    else Rewrite(v, from, to);
                }
                break;
            case JsonArray a:
                for (var i = a.Count - 1; i >= 0; i--)
                {
                    var v = a[i];
                    if (v is null) continue;
                    if (IsReferenceTo(v, from))
                    {
                        if (to is null) a.RemoveAt(i);
                        else a[i] = Renamed(v, from, to);
                    }
                    else Rewrite(v, from, to);
                }
                break;
        }
    }

    private static bool IsReferenceTo(JsonNode v, string name)
    {
        var s = WorkshopJson.Text(v) ?? (v is JsonObject o && o.Count <= 2 && o.ContainsKey("ref") ? WorkshopJson.Text(o["ref"]) : null);
        return s is not null && (s == name || s.StartsWith(name + "/", StringComparison.Ordinal));
    }

    private static JsonNode Renamed(JsonNode v, string from, string to)
    {
        static string Swap(string s, string from, string to) => to + s[from.Length..];
        if (WorkshopJson.Text(v) is { } s) return JsonValue.Create(Swap(s, from, to));
        var o = (JsonObject)v.DeepClone();
        o["ref"] = Swap(WorkshopJson.Text(o["ref"])!, from, to);
        return o;
    }

    // ---- helpers shared with the parts ----

    /// <summary>The component <paramref name="target"/> names on <paramref name="node"/>: "Type" on the node itself,
    /// "Child/Path:Type" on a child of it (by names, through the node's own children and its prefab's).</summary>
    internal static JsonObject? FindComponent(JsonObject node, string target)
    {
        var colon = target.LastIndexOf(':');
        var type = colon >= 0 ? target[(colon + 1)..] : target;
        var on = node;
        if (colon > 0)
        {
            foreach (var name in target[..colon].Split('/'))
            {
                var next = (on["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => WorkshopJson.Text(c["name"]) == name);
                if (next is null) return null;
                on = next;
            }
        }
        return (on["components"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c =>
        {
            var t = WorkshopJson.Text(c["type"]);
            return t == type || (t is not null && t.EndsWith("." + type, StringComparison.Ordinal));
        });
    }

    internal static PartRole RoleOf(WorkshopPart part)
    {
        var prefab = part.Prefab;
        if (prefab == HandRigPrefab) return PartRole.Shoulder;
        if (prefab == HintLinePrefab || FindComponent(part.Node, "handHint") is not null) return PartRole.HintLine;
        if (prefab is not null)
            return prefab.StartsWith("prefabs/level/", StringComparison.Ordinal) ? PartRole.Part : PartRole.Helper;
        if (FindComponent(part.Node, "SpriteRenderer") is { } sr && WorkshopJson.Text(sr["fields"]?["Sprite"]) is { } s &&
            s.StartsWith("backgrounds/", StringComparison.Ordinal)) return PartRole.Backdrop;
        var drawn = FindComponent(part.Node, "SpriteRenderer") is not null || FindComponent(part.Node, "SkeletonAnimation") is not null ||
                    FindComponent(part.Node, "BoxCollider") is not null || FindComponent(part.Node, "CircleCollider") is not null;
        return drawn ? PartRole.Part : PartRole.Helper;
    }

    internal JsonObject Root => _root;

    // A level with the parts every level has; the author adds a target and what stands in the way.
    private const string NewLevelTemplate = """
{
  "name": "custom",
  "components": [
    { "type": "LevelContent", "fields": {
        "nb_kill": 1,
        "nv": [],
        "nameAnimWin": [],
        "nameAnimLose": [],
        "nameAnimLose2": [],
        "onWin": [ "WinConfetti" ],
        "objHint": "HintLine" } }
  ],
  "children": [
    { "name": "Backdrop", "components": [
        { "type": "SpriteRenderer", "fields": { "Sprite": "backgrounds/room_peach", "SortingOrder": -100 } } ] },
    { "name": "HelpSign", "transform": { "position": [1.9, -0.4], "scale": 0 }, "components": [
        { "type": "SpriteRenderer", "fields": { "Sprite": "level/sign_help", "SortingOrder": 7 } } ] },
    { "prefab": "prefabs/fx/confetti", "name": "WinConfetti", "active": false, "transform": { "position": [0, -4.5] } },
    { "prefab": "prefabs/gameplay/hint_line", "name": "HintLine",
      "children": [ { "name": "P0", "transform": { "position": [0, 1.4] } }, { "name": "P1", "transform": { "position": [0, -4.3] } } ] },
    { "prefab": "prefabs/level/hand/hand_rig", "transform": { "position": [0, -4.3] },
      "overrides": { "Hand:DragHand": { "Lvme": ".", "sttTarget": "HelpSign",
          "ObjectHint": { "ref": "HintLine", "component": "handHint" } } } },
    { "name": "Sound", "components": [
        { "type": "AudioSource" },
        { "type": "LevelSound", "fields": {
            "audioSource": { "ref": "Sound", "component": "AudioSource" },
            "sfxWin": "sounds/level_win_sting",
            "sfxWin2": "sounds/level_win_sparkle",
            "sfxFail": "sounds/level_fail_sting",
            "sfxFail2": "sounds/level_fail_crash",
            "sfxFail3": "sounds/level_fail_fizzle" } } ] }
  ]
}
""";
}

/// <summary>A level read from text: the level, or the problems that refused it (each "file: place: what").</summary>
public sealed record WorkshopLoad(WorkshopLevel? Level, IReadOnlyList<string> Problems)
{
    public bool Succeeded => Level is not null;

    /// <summary>The problems as one message for the player (the first few).</summary>
    public string Message => Problems.Count == 0 ? "" : string.Join("\n", Problems.Take(5)) +
        (Problems.Count > 5 ? $"\n(and {Problems.Count - 5} more)" : "");
}

/// <summary>A level file the workshop refuses, with its problems.</summary>
public sealed class WorkshopLevelException(IReadOnlyList<string> problems)
    : Exception(problems.Count > 0 ? problems[0] : "not a level")
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
