using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Glimfold;

/// <summary>
/// The editable point lists of parts: the hint line's points (its children, target first, shoulder last), a
/// path trap's or sliding wall's path and a pacing target's two ends. A prefab's own points cannot be moved by an
/// override, so the first edit gives the instance points of its own ("Q0", "Q1", ... as children, named by paths
/// through the instance in the field that lists them) and hides the prefab's rings; a spike ball's instance moves
/// so that the ball starts on the first point. Points are world units.
/// </summary>
public static class PointLists
{
    public const string Hint = "hint", Path = "path", Patrol = "patrol";

    /// <summary>How one kit prefab keeps its points.</summary>
    /// <param name="MoverStart">Where the prefab puts what moves along the points (local), when it does not jump
    /// to the first point by itself: the instance is placed so that this spot is the first point.</param>
    private sealed record Spec(string Name, string Prefab, string Target, string? ListField, string[] PairFields,
        string? FirstField, string? Ring, int Min, int Max, string[] PrefabRings, Vector2? MoverStart = null);

    private static readonly Spec[] Specs =
    [
        new(Path, "prefabs/level/moving/sliding_wall", "SlidingWall", "points", [], null, "P0", 2, 12, ["P0", "P1"]),
        // The ball starts where the prefab put it and heads for its target from there.
        new(Path, "prefabs/level/traps/spike_ball_path", "Ball:TrapGameEffect", "posTarget", [], "target", null, 2, 12, [], new Vector2(-1, -1)),
        new(Patrol, "prefabs/level/targets/target_patrol", "target:TargetEffect", null, ["pos1", "pos2"], null, null, 2, 2, []),
    ];

    /// <summary>Own points are named with this letter and their index (the prefabs use P and Pos).</summary>
    public const string OwnPointPrefix = "Q";

    public static IReadOnlyList<string> For(WorkshopPart part)
    {
        if (part.Role == PartRole.HintLine) return [Hint];
        var list = new List<string>();
        foreach (var s in Specs) if (s.Prefab == part.Prefab) list.Add(s.Name);
        return list;
    }

    /// <summary>The fewest and most points a list may have (the hint line: a target and the shoulder).</summary>
    public static (int Min, int Max) Limits(WorkshopPart part, string list)
    {
        if (list == Hint && part.Role == PartRole.HintLine) return (2, 64);
        return SpecFor(part, list) is { } s ? (s.Min, s.Max) : (0, 0);
    }

    private static Spec? SpecFor(WorkshopPart part, string list) =>
        Array.Find(Specs, s => s.Prefab == part.Prefab && s.Name == list);

    public static IReadOnlyList<Vector2> Read(WorkshopPart part, string list)
    {
        if (list == Hint && part.Role == PartRole.HintLine)
        {
            var pts = new List<Vector2>();
            if (part.Node["children"] is JsonArray a)
                foreach (var c in a.OfType<JsonObject>())
                    pts.Add(part.ToWorld(WorkshopJson.ReadVector(c["transform"]?["position"], Vector2.Zero)));
            return pts;
        }
        if (SpecFor(part, list) is not { } spec) return [];
        var refs = new List<string>();
        if (spec.ListField is { } lf)
        {
            if (part.GetField(spec.Target, lf) is JsonArray arr)
                foreach (var r in arr) if (WorkshopJson.Text(r) is { } t) refs.Add(t);
        }
        else
            foreach (var f in spec.PairFields) if (WorkshopJson.Text(part.GetField(spec.Target, f)) is { } t) refs.Add(t);
        var own = part.Overrides(spec.Target, spec.ListField ?? spec.PairFields[0]);
        var result = new List<Vector2>();
        foreach (var r in refs)
            if (Resolve(part, r, own, spec) is { } p) result.Add(part.ToWorld(p));
        return result;
    }

    // A reference written by the level runs through the instance's name; one written by the prefab is relative to
    // its root, which for a child of a component deeper in the prefab is that child's parent in the prefab.
    private static Vector2? Resolve(WorkshopPart part, string reference, bool writtenByLevel, Spec spec)
    {
        string path;
        if (writtenByLevel)
        {
            if (!reference.StartsWith(part.Name + "/", StringComparison.Ordinal)) return null;
            path = reference[(part.Name.Length + 1)..];
        }
        else path = reference;
        var names = path.Split('/');
        if (FindChild(part.Node, names) is { } mine) return Position(mine);
        if (part.PrefabRoot is { } root && FindChild(root, names) is { } theirs) return Position(theirs);
        return null;
    }

    private static JsonObject? FindChild(JsonObject node, string[] names)
    {
        var on = node;
        foreach (var n in names)
        {
            var next = (on["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => WorkshopJson.Text(c["name"]) == n);
            if (next is null) return null;
            on = next;
        }
        return on;
    }

    private static Vector2 Position(JsonObject o) => WorkshopJson.ReadVector(o["transform"]?["position"], Vector2.Zero);

    /// <summary>Replaces a list's points (world units). False when the part has no such list or the count is
    /// outside its <see cref="Limits"/>.</summary>
    internal static bool Write(WorkshopPart part, string list, IReadOnlyList<Vector2> world)
    {
        var (min, max) = Limits(part, list);
        if (max == 0 || world.Count < min || world.Count > max) return false;
        if (list == Hint && part.Role == PartRole.HintLine)
        {
            var children = new JsonArray();
            for (var i = 0; i < world.Count; i++)
                children.Add(PointNode(HintPathJson.PointName(i), part.ToLocal(world[i]), null));
            part.Node["children"] = children;
            part.Level.Touch();
            return true;
        }
        var spec = SpecFor(part, list)!;
        if (spec.MoverStart is { } start)
        {
            var offset = part.ToWorld(start) - part.Position;
            WorkshopLevel.SetTransformValue(part, "position", WorkshopJson.Vector(world[0] - offset));
        }
        JsonObject? ring = null;
        if (spec.Ring is { } ringName && part.PrefabRoot is { } root && FindChild(root, [ringName]) is { } r &&
            r["components"] is JsonArray rc)
            ring = new JsonObject { ["components"] = rc.DeepClone() };

        // The instance's own points are replaced; the rest of its children stay.
        var own = part.Node["children"] as JsonArray ?? new JsonArray();
        for (var i = own.Count - 1; i >= 0; i--)
            if (own[i] is JsonObject c && IsOwnPoint(WorkshopJson.Text(c["name"]))) own.RemoveAt(i);
        var refs = new JsonArray();
        for (var i = 0; i < world.Count; i++)
        {
            var name = OwnPointPrefix + i.ToString(CultureInfo.InvariantCulture);
            own.Add(PointNode(name, part.ToLocal(world[i]), ring?["components"]?.DeepClone() as JsonArray));
            refs.Add(part.Name + "/" + name);
        }
        part.Node["children"] = own;
        if (spec.ListField is { } lf) WorkshopLevel.SetPartFieldValue(part, spec.Target, lf, refs);
        else
            for (var i = 0; i < spec.PairFields.Length; i++)
                WorkshopLevel.SetPartFieldValue(part, spec.Target, spec.PairFields[i], refs[i]!.DeepClone());
        if (spec.FirstField is { } ff) WorkshopLevel.SetPartFieldValue(part, spec.Target, ff, refs[0]!.DeepClone());
        foreach (var pr in spec.PrefabRings)
            WorkshopLevel.SetPartFieldValue(part, pr + ":SpriteRenderer", "Alpha", JsonValue.Create(0));
        part.Level.Touch();
        return true;
    }

    private static bool IsOwnPoint(string? name) =>
        name is { Length: > 1 } && name.StartsWith(OwnPointPrefix, StringComparison.Ordinal) && name[1..].All(char.IsAsciiDigit);

    private static JsonObject PointNode(string name, Vector2 local, JsonArray? components)
    {
        var o = new JsonObject
        {
            ["name"] = name,
            ["transform"] = new JsonObject { ["position"] = WorkshopJson.Vector(local) },
        };
        if (components is not null) o["components"] = components;
        return o;
    }
}
