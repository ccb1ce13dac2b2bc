using System.Numerics;
using System.Text.Json.Nodes;

namespace Glimfold;

/// <summary>What a part is to the workshop: the kinds the screen treats apart from ordinary kit parts.</summary>
public enum PartRole
{
    /// <summary>A kit part or any other object the author placed.</summary>
    Part,
    /// <summary>The hand rig: its origin is the shoulder.</summary>
    Shoulder,
    /// <summary>The hint line, whose children are the solution's points.</summary>
    HintLine,
    /// <summary>A backdrop picture (sorting order far behind).</summary>
    Backdrop,
    /// <summary>Not drawn in the level itself: the sound player, the tutorial and its path, effects shown by outcomes.</summary>
    Helper,
}

/// <summary>
/// One child of the level's root: a prefab instance or a plain object, with its transform and field values. A
/// view over the level document; read it, change it only through <see cref="WorkshopEdit"/>s. <see cref="Id"/>
/// is stable across edits, undo and redo (selection keeps it), never across a reload.
/// </summary>
public sealed class WorkshopPart
{
    internal WorkshopPart(WorkshopLevel level, int id, JsonObject node)
    {
        Level = level;
        Id = id;
        Node = node;
    }

    public WorkshopLevel Level { get; }
    public int Id { get; }
    internal JsonObject Node { get; }

    /// <summary>The prefab path ("prefabs/level/walls/peg"), or null for a plain object.</summary>
    public string? Prefab => WorkshopJson.Text(Node["prefab"]);

    internal JsonObject? PrefabRoot => Prefab is { } p ? Level.Content.Prefab(p) : null;

    /// <summary>The object's name: its own, else the prefab root's.</summary>
    public string Name => WorkshopJson.Text(Node["name"]) ?? WorkshopJson.Text(PrefabRoot?["name"]) ?? "children";

    public bool Active => Node["active"] is JsonValue v && v.TryGetValue<bool>(out var a) ? a
        : PrefabRoot?["active"] is JsonValue pv && pv.TryGetValue<bool>(out var pa) ? pa : true;

    private JsonObject? OwnTransform => Node["transform"] as JsonObject;
    private JsonObject? PrefabTransform => PrefabRoot?["transform"] as JsonObject;

    // A prefab instance's transform replaces the prefab root's part by part: position, rotation and scale each
    // fall back to the prefab's.
    private JsonNode? TransformValue(string key) => OwnTransform?[key] ?? PrefabTransform?[key];

    public Vector2 Position => WorkshopJson.ReadVector(TransformValue("position"), Vector2.Zero);

    /// <summary>Degrees counter-clockwise.</summary>
    public float Rotation => WorkshopJson.Number(TransformValue("rotation")) ?? 0f;

    public Vector2 Scale => WorkshopJson.ReadVector(TransformValue("scale"), Vector2.One);

    public PartRole Role => WorkshopLevel.RoleOf(this);

    /// <summary>A world point of the part's local frame (its position, rotation and scale).</summary>
    public Vector2 ToWorld(Vector2 local)
    {
        var s = local * Scale;
        var r = Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return Position + new Vector2(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos);
    }

    /// <summary>The part's local point for a world point (inverse of <see cref="ToWorld"/>; a zero scale maps to 0).</summary>
    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Position;
        var r = -Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        var u = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        var sc = Scale;
        return new Vector2(sc.X == 0 ? 0 : u.X / sc.X, sc.Y == 0 ? 0 : u.Y / sc.Y);
    }

    /// <summary>
    /// A field's value as the level has it: <paramref name="target"/> is "TypeName" for a component on the part's
    /// root or "Child/Path:TypeName" deeper (the template's override keys). An instance's override wins over the
    /// prefab's own value; null when neither sets it (the component's default).
    /// </summary>
    public JsonNode? GetField(string target, string field)
    {
        if (UsesOverrides(target))
        {
            if (Node["overrides"] is JsonObject o && o[target] is JsonObject fields && fields.ContainsKey(field))
                return fields[field]?.DeepClone();
            if (PrefabRoot is { } root && WorkshopLevel.FindComponent(root, target) is { } pc &&
                pc["fields"] is JsonObject pf && pf.ContainsKey(field))
                return pf[field]?.DeepClone();
            return null;
        }
        if (WorkshopLevel.FindComponent(Node, target) is { } c && c["fields"] is JsonObject f && f.ContainsKey(field))
            return f[field]?.DeepClone();
        return null;
    }

    /// <summary>Whether the level itself (not the prefab) sets this field.</summary>
    public bool Overrides(string target, string field) =>
        UsesOverrides(target)
            ? Node["overrides"] is JsonObject o && o[target] is JsonObject f && f.ContainsKey(field)
            : WorkshopLevel.FindComponent(Node, target)?["fields"] is JsonObject g && g.ContainsKey(field);

    /// <summary>A field of a component the prefab has is set by an override (which reaches the prefab's first
    /// component of that type); one of a component only the instance adds, or of a plain object, in place.</summary>
    internal bool UsesOverrides(string target) =>
        Prefab is not null && (PrefabRoot is not { } root || WorkshopLevel.FindComponent(root, target) is not null ||
                               WorkshopLevel.FindComponent(Node, target) is null);

    /// <summary>The first sprite the part draws (its own, else its prefab's): a thumbnail, or null.</summary>
    public string? Sprite => WorkshopPalette.FirstSprite(Node, Level.Content, 0);

    /// <summary>The editable point lists the part has (<see cref="PointLists.Hint"/> for the hint line, <see
    /// cref="PointLists.Path"/> for a path trap or sliding wall, <see cref="PointLists.Patrol"/> for a pacing target).</summary>
    public IReadOnlyList<string> PointListNames => PointLists.For(this);

    /// <summary>The world points of one of <see cref="PointListNames"/> (empty for an unknown list).</summary>
    public IReadOnlyList<Vector2> GetPoints(string list) => PointLists.Read(this, list);

    public override string ToString() => $"{Name} ({Prefab ?? "object"}) #{Id}";
}
