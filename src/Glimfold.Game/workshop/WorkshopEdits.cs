using System.Numerics;
using System.Text.Json.Nodes;

namespace Glimfold;

/// <summary>What an edit did: done, or refused with the reason in words; the parts it made (place, duplicate).</summary>
public readonly record struct EditResult(bool Done, string? Refusal, IReadOnlyList<int> Created)
{
    public static EditResult Ok(params int[] created) => new(true, null, created);
    public static EditResult No(string why) => new(false, why, []);
}

/// <summary>
/// One change to a <see cref="WorkshopLevel"/>, as a command: <see cref="EditHistory.Do"/> applies it and keeps
/// what undoes it. An edit that cannot apply (an unknown part, the last hand rig deleted) changes nothing and says
/// why. Parts are named by <see cref="WorkshopPart.Id"/>; positions are world units, angles degrees
/// counter-clockwise.
/// </summary>
public abstract record WorkshopEdit
{
    /// <summary>A short text for the undo list ("Move Peg").</summary>
    public abstract string Description { get; }

    internal abstract EditResult Apply(WorkshopLevel level);

    private protected static EditResult Missing(int id) => EditResult.No($"there is no part #{id}");

    /// <summary>Moving the hand rig takes the hint line's last point (the shoulder) along.</summary>
    private protected static void FollowShoulder(WorkshopLevel level, WorkshopPart part, Vector2 from, Vector2 to)
    {
        if (part.Role != PartRole.Shoulder || level.HintLine is not { } hint) return;
        var pts = hint.GetPoints(PointLists.Hint).ToList();
        if (pts.Count >= 2 && Vector2.Distance(pts[^1], from) < 0.05f)
        {
            pts[^1] = to;
            PointLists.Write(hint, PointLists.Hint, pts);
        }
    }
}

/// <summary>Places a kit part from the palette at <paramref name="At"/> with a default name.</summary>
public sealed record PlacePart(PaletteEntry Entry, Vector2 At) : WorkshopEdit
{
    public override string Description => "Place " + Entry.DisplayName;

    internal override EditResult Apply(WorkshopLevel level)
    {
        var node = Entry.NewNode(level.Content);
        if (node is null) return EditResult.No($"the kit part '{Entry.DisplayName}' is missing from the content");
        var wanted = WorkshopJson.Text(node["name"]) ?? Entry.DefaultName;
        // Targets keep the name "target": the hand and the arm's watcher know them by it.
        node["name"] = wanted == DragHand.TargetName ? wanted : level.UniqueName(wanted);
        WorkshopLevel.SetTransformValue(new WorkshopPart(level, -1, node), "position", WorkshopJson.Vector(At));
        if (Entry.Role == PartRole.Shoulder && level.Shoulder is not null)
            return EditResult.No("the level has a hand rig already: move it instead");
        // A level has one backdrop: another one takes its place.
        if (Entry.Role == PartRole.Backdrop && level.Parts.FirstOrDefault(p => p.Role == PartRole.Backdrop) is { } backdrop)
        {
            if (WorkshopJson.Text(backdrop.GetField("SpriteRenderer", "Sprite")) == Entry.Sprite) return EditResult.No("the level has this backdrop already");
            WorkshopLevel.SetPartFieldValue(backdrop, "SpriteRenderer", "Sprite", JsonValue.Create(Entry.Sprite));
            return EditResult.Ok(backdrop.Id);
        }
        // Backdrops go first (drawn behind anyway, listed first as in the game's levels); the rest before the
        // helpers at the end (hint line, hand rig, sound), so the list reads like a level file.
        var index = Entry.Role == PartRole.Backdrop ? 0 : InsertIndex(level);
        var part = level.Insert(node, index);
        if (Entry.OutcomeAnimations is { } animations) level.AddOutcomeCharacter(part.Name, animations);
        return EditResult.Ok(part.Id);
    }

    private static int InsertIndex(WorkshopLevel level)
    {
        var i = level.Parts.Count;
        while (i > 0 && level.Parts[i - 1].Role is PartRole.Shoulder or PartRole.HintLine or PartRole.Helper) i--;
        return i;
    }
}

/// <summary>Moves parts by <paramref name="Delta"/> (a drag of the selection).</summary>
public sealed record MoveParts(IReadOnlyList<int> Ids, Vector2 Delta) : WorkshopEdit
{
    public override string Description => Ids.Count == 1 ? "Move part" : $"Move {Ids.Count} parts";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (Ids.Count == 0) return EditResult.No("nothing is selected");
        foreach (var id in Ids) if (level.Find(id) is null) return Missing(id);
        foreach (var id in Ids)
        {
            var part = level.Find(id)!;
            var from = part.Position;
            WorkshopLevel.SetTransformValue(part, "position", WorkshopJson.Vector(from + Delta));
            FollowShoulder(level, part, from, part.Position);
        }
        level.Touch();
        return EditResult.Ok();
    }
}

/// <summary>Puts one part at <paramref name="To"/>.</summary>
public sealed record MovePart(int Id, Vector2 To) : WorkshopEdit
{
    public override string Description => "Move part";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (level.Find(Id) is not { } part) return Missing(Id);
        var from = part.Position;
        WorkshopLevel.SetTransformValue(part, "position", WorkshopJson.Vector(To));
        FollowShoulder(level, part, from, part.Position);
        level.Touch();
        return EditResult.Ok();
    }
}

/// <summary>Sets a part's rotation to <paramref name="Degrees"/>.</summary>
public sealed record RotatePart(int Id, float Degrees) : WorkshopEdit
{
    public override string Description => "Rotate part";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (level.Find(Id) is not { } part) return Missing(Id);
        var d = Degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        WorkshopLevel.SetTransformValue(part, "rotation", JsonValue.Create(WorkshopJson.Round(d)));
        level.Touch();
        return EditResult.Ok();
    }
}

/// <summary>Sets a part's scale (x and y); a scale near 0 is refused (the part would vanish unselectable).</summary>
public sealed record ScalePart(int Id, Vector2 Scale) : WorkshopEdit
{
    public const float Smallest = 0.05f, Largest = 20f;

    public override string Description => "Scale part";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (level.Find(Id) is not { } part) return Missing(Id);
        if (!float.IsFinite(Scale.X) || !float.IsFinite(Scale.Y) || MathF.Abs(Scale.X) < Smallest || MathF.Abs(Scale.Y) < Smallest ||
            MathF.Abs(Scale.X) > Largest || MathF.Abs(Scale.Y) > Largest)
            return EditResult.No($"a scale must lie between {Smallest} and {Largest}");
        JsonNode value = MathF.Abs(Scale.X - Scale.Y) < 1e-4f ? JsonValue.Create(WorkshopJson.Round(Scale.X)) : WorkshopJson.Vector(Scale);
        WorkshopLevel.SetTransformValue(part, "scale", value);
        level.Touch();
        return EditResult.Ok();
    }
}

/// <summary>Copies parts, placed <paramref name="Offset"/> from the originals, with new names; references inside
/// a copy to its original's points follow the copy.</summary>
public sealed record DuplicateParts(IReadOnlyList<int> Ids, Vector2 Offset) : WorkshopEdit
{
    public override string Description => Ids.Count == 1 ? "Duplicate part" : $"Duplicate {Ids.Count} parts";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (Ids.Count == 0) return EditResult.No("nothing is selected");
        foreach (var id in Ids)
        {
            if (level.Find(id) is not { } p) return Missing(id);
            if (p.Role is PartRole.Shoulder or PartRole.HintLine) return EditResult.No($"a level has one {(p.Role == PartRole.Shoulder ? "hand rig" : "hint line")}");
        }
        var created = new List<int>();
        foreach (var id in Ids)
        {
            var part = level.Find(id)!;
            var node = (JsonObject)part.Node.DeepClone();
            var name = part.Name == DragHand.TargetName ? part.Name : level.UniqueName(part.Name);
            node["name"] = name;
            if (name != part.Name) WorkshopLevel.Rewrite(node, part.Name, name);
            var copy = level.Insert(node, level.IndexOf(part) + 1);
            WorkshopLevel.SetTransformValue(copy, "position", WorkshopJson.Vector(part.Position + Offset));
            created.Add(copy.Id);
        }
        return EditResult.Ok([.. created]);
    }
}

/// <summary>Deletes parts; references to them elsewhere in the level are dropped. The hand rig and the hint line
/// stay (a level cannot be played without them).</summary>
public sealed record DeleteParts(IReadOnlyList<int> Ids) : WorkshopEdit
{
    public override string Description => Ids.Count == 1 ? "Delete part" : $"Delete {Ids.Count} parts";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (Ids.Count == 0) return EditResult.No("nothing is selected");
        foreach (var id in Ids)
        {
            if (level.Find(id) is not { } p) return Missing(id);
            if (p.Role is PartRole.Shoulder or PartRole.HintLine)
                return EditResult.No($"the {(p.Role == PartRole.Shoulder ? "hand rig" : "hint line")} stays: every level needs it");
        }
        foreach (var id in Ids)
        {
            var part = level.Find(id)!;
            var name = part.Name;
            level.Remove(part);
            level.ForgetIfGone(name);
        }
        return EditResult.Ok();
    }
}

/// <summary>
/// Turns a placed kit part into another (a troublemaker into a pacing guard): same place, turn and size. The old
/// kind's own settings, points and name go with it, as the new kind has others; what pointed into the old part
/// (another target showing it) is dropped, as on a delete.
/// </summary>
public sealed record ChangeKind(int Id, PaletteEntry Entry) : WorkshopEdit
{
    public override string Description => "Change to " + Entry.DisplayName;

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (level.Find(Id) is not { } part) return Missing(Id);
        if (part.Prefab is null || Entry.Prefab is null || Entry.ObjectJson is not null || Entry.Role != PartRole.Part || part.Role != PartRole.Part)
            return EditResult.No("only a kit part changes to another kit part");
        if (part.Prefab == Entry.Prefab) return EditResult.No($"it is a {Entry.DisplayName} already");
        if (Entry.NewNode(level.Content) is not { } fresh) return EditResult.No($"the kit part '{Entry.DisplayName}' is missing from the content");
        var old = part.Name;
        var wanted = WorkshopJson.Text(fresh["name"]) ?? Entry.DefaultName;
        var transform = part.Node["transform"]?.DeepClone();
        part.Node.Clear();
        foreach (var (key, value) in fresh.ToList())
        {
            fresh.Remove(key);
            part.Node[key] = value;
        }
        if (transform is not null) part.Node["transform"] = transform;
        part.Node["name"] = wanted == DragHand.TargetName || wanted == old ? wanted : level.UniqueName(wanted);
        if (old != part.Name) level.ForgetIfGone(old);
        level.Touch();
        return EditResult.Ok(part.Id);
    }
}

/// <summary>Renames a part; references to it follow.</summary>
public sealed record RenamePart(int Id, string Name) : WorkshopEdit
{
    public override string Description => "Rename part";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (level.Find(Id) is not { } part) return Missing(Id);
        var name = Name.Trim();
        if (name.Length == 0 || name.Contains('/') || name.Contains(':') || name.StartsWith('#') || name == "." || name.Any(char.IsControl))
            return EditResult.No("a name may not be empty or hold '/', ':', a leading '#' or control characters");
        if (name == part.Name) return EditResult.No("the part has that name already");
        if (part.Name == DragHand.TargetName)
            return EditResult.No($"a target keeps the name '{DragHand.TargetName}': the hand knows targets by it");
        if (level.FindByName(name) is not null) return EditResult.No($"another part is named '{name}'");
        var old = part.Name;
        part.Node["name"] = name;
        if (level.FindByName(old) is null) level.RewriteReferences(old, name);
        level.Touch();
        return EditResult.Ok();
    }
}

/// <summary>
/// Sets one field: <paramref name="Target"/> is the component ("TargetEffect", or "Child/Path:TypeName" inside a
/// prefab), <paramref name="Value"/> its JSON value (null takes the override away, back to the prefab's value). With
/// <see cref="WorkshopLevel.LevelId"/> as the id, a field of the level's own <c>LevelContent</c> (<c>nb_kill</c>,
/// <c>nameAnimWin</c>, ...).
/// </summary>
public sealed record SetField(int Id, string Target, string Field, JsonNode? Value) : WorkshopEdit
{
    public override string Description => "Set " + Field;

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (Id == WorkshopLevel.LevelId)
            return level.SetLevelFieldValue(Field, Value) ? EditResult.Ok() : EditResult.No("the level has no LevelContent");
        if (level.Find(Id) is not { } part) return Missing(Id);
        return WorkshopLevel.SetPartFieldValue(part, Target, Field, Value)
            ? EditResult.Ok()
            : EditResult.No($"'{part.Name}' has no {Target} component");
    }
}

/// <summary>Moves point <paramref name="Index"/> of a part's point list.</summary>
public sealed record SetPoint(int Id, string List, int Index, Vector2 At) : WorkshopEdit
{
    public override string Description => "Move point";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (level.Find(Id) is not { } part) return Missing(Id);
        var pts = part.GetPoints(List).ToList();
        if (Index < 0 || Index >= pts.Count) return EditResult.No($"there is no point {Index}");
        pts[Index] = At;
        return PointLists.Write(part, List, pts) ? EditResult.Ok() : EditResult.No($"'{part.Name}' has no {List} points");
    }
}

/// <summary>Inserts a point before <paramref name="Index"/> (at the end when it equals the count).</summary>
public sealed record InsertPoint(int Id, string List, int Index, Vector2 At) : WorkshopEdit
{
    public override string Description => "Add point";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (level.Find(Id) is not { } part) return Missing(Id);
        var pts = part.GetPoints(List).ToList();
        if (Index < 0 || Index > pts.Count) return EditResult.No($"there is no place {Index}");
        pts.Insert(Index, At);
        return PointLists.Write(part, List, pts) ? EditResult.Ok()
            : EditResult.No($"'{part.Name}' takes at most {PointLists.Limits(part, List).Max} {List} points");
    }
}

/// <summary>Removes point <paramref name="Index"/>.</summary>
public sealed record RemovePoint(int Id, string List, int Index) : WorkshopEdit
{
    public override string Description => "Remove point";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (level.Find(Id) is not { } part) return Missing(Id);
        var pts = part.GetPoints(List).ToList();
        if (Index < 0 || Index >= pts.Count) return EditResult.No($"there is no point {Index}");
        pts.RemoveAt(Index);
        return PointLists.Write(part, List, pts) ? EditResult.Ok()
            : EditResult.No($"'{part.Name}' needs at least {PointLists.Limits(part, List).Min} {List} points");
    }
}

/// <summary>Replaces the hint line's points: from the target (first) to the shoulder (last), world units, as a
/// recorded stroke gives them (<see cref="HintRecording"/>).</summary>
public sealed record SetHintPath(IReadOnlyList<Vector2> Points) : WorkshopEdit
{
    public override string Description => "Set the solution";

    internal override EditResult Apply(WorkshopLevel level)
    {
        if (level.HintLine is not { } hint) return EditResult.No("the level has no hint line");
        return PointLists.Write(hint, PointLists.Hint, Points) ? EditResult.Ok()
            : EditResult.No("a solution runs from the target to the shoulder: at least two points");
    }
}

/// <summary>Several edits as one step of the history (all or none).</summary>
public sealed record EditGroup(string Label, IReadOnlyList<WorkshopEdit> Edits) : WorkshopEdit
{
    public override string Description => Label;

    internal override EditResult Apply(WorkshopLevel level)
    {
        var before = level.Take();
        var created = new List<int>();
        foreach (var e in Edits)
        {
            var r = e.Apply(level);
            if (!r.Done)
            {
                level.Restore(before);
                return r;
            }
            created.AddRange(r.Created);
        }
        return EditResult.Ok([.. created]);
    }
}
