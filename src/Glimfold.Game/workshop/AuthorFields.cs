using System.Text.Json.Nodes;

namespace Glimfold;

/// <summary>How the field panel edits a field: a number, a whole number, an on/off switch, one of a few words, a
/// list of words (animation names), or a point list drawn as handles on the view.</summary>
public enum FieldRowKind { Number, Whole, Flag, Choice, Words, Points }

/// <summary>
/// One row of the field panel: what it shows (<see cref="Label"/>), where the value lives (part <see cref="Id"/>,
/// <see cref="Target"/> component, <see cref="Field"/>; for <see cref="FieldRowKind.Points"/> the field is the point
/// list's name), its kind, the words a choice offers, the value now (the prefab's when the level does not set it)
/// and whether the level overrides it. Set it with <see cref="Edit"/>.
/// </summary>
public sealed record FieldRow(string Label, int Id, string Target, string Field, FieldRowKind Kind,
    IReadOnlyList<string> Options, JsonNode? Value, bool Overridden, float Min = float.MinValue, float Max = float.MaxValue)
{
    /// <summary>The edit that sets this field to <paramref name="value"/> (null: back to the prefab's value).
    /// Numbers are kept within <see cref="Min"/>..<see cref="Max"/>.</summary>
    public WorkshopEdit Edit(JsonNode? value)
    {
        if (value is not null && Kind is FieldRowKind.Number or FieldRowKind.Whole && WorkshopJson.Number(value) is { } n)
        {
            var c = Math.Clamp(n, Min, Max);
            value = Kind == FieldRowKind.Whole ? JsonValue.Create((int)MathF.Round(c)) : JsonValue.Create(WorkshopJson.Round(c));
        }
        return new SetField(Id, Target, Field, value);
    }
}

/// <summary>
/// The fields a level author sets, per kit part: a target's kind and look, the speeds and periods of what moves,
/// the points of a path, and the level's own <c>nb_kill</c> and outcome animations. A part the table does not
/// know shows only its point lists.
/// </summary>
public static class AuthorFields
{
    public static readonly IReadOnlyList<string> Looks = ["bandit", "brute", "imp"];
    public static readonly IReadOnlyList<string> TargetKinds = Enum.GetNames<MODELTARGET>();

    private sealed record Row(string Label, string Target, string Field, FieldRowKind Kind, float Min = 0, float Max = 60, IReadOnlyList<string>? Options = null);

    private static Row Look(string target) => new("Look", target, "SkeletonName", FieldRowKind.Choice, Options: Looks);
    private static Row Kind(string target) => new("Target kind", target, "model_Target", FieldRowKind.Choice, Options: TargetKinds);

    // The rows by kit prefab; a part the table does not know shows only its point lists.
    private static Row[] RowsFor(string prefab) => prefab switch
    {
        "prefabs/level/targets/target_default" => [Kind("TargetEffect"), Look("SkeletonAnimation")],
        "prefabs/level/targets/target_switch" => [Kind("TargetEffect"), Look("SkeletonAnimation")],
        "prefabs/level/targets/target_icegun" => [new("The true one", "TargetEffect", "targetIceTrue", FieldRowKind.Flag)],
        "prefabs/level/targets/target_patrol" => [Look("target:SkeletonAnimation"), new("Speed", "target:TargetEffect", "speed_Move", FieldRowKind.Number, 0.1f, 10)],
        "prefabs/level/targets/target_runner" => [Look("target:SkeletonAnimation"), new("Speed", "target:TargetEffect", "speed_Move", FieldRowKind.Number, 0.1f, 10)],
        "prefabs/level/traps/saw" => [new("Speed", "Saw:TrapGameEffect", "speed_Move", FieldRowKind.Number, 0.1f, 10), new("Rest at the ends (s)", "Saw:TrapGameEffect", "timeDelayMove", FieldRowKind.Number, 0, 10)],
        "prefabs/level/traps/spike_ball_path" => [new("Speed", "Ball:TrapGameEffect", "speed_Move", FieldRowKind.Number, 0.1f, 10)],
        "prefabs/level/traps/laser" => [new("Period (s)", "TrapGameEffect", "speed_Move", FieldRowKind.Number, 0.35f, 10)],
        "prefabs/level/traps/sliding_door" => [new("Speed", "MoveTrap", "speed", FieldRowKind.Number, 0.1f, 10), new("Rest (s)", "MoveTrap", "timeDelay", FieldRowKind.Number, 0, 10)],
        "prefabs/level/moving/turning_bar" => [new("Degrees a second", "Bar:TurningWall", "speed", FieldRowKind.Number, -360, 360), new("Turning", "Bar:TurningWall", "contacMove", FieldRowKind.Flag)],
        "prefabs/level/moving/swinging_bar" => [new("From (degrees)", "Bar:TurningWall", "angleA", FieldRowKind.Number, -180, 180), new("To (degrees)", "Bar:TurningWall", "angleB", FieldRowKind.Number, -180, 180),
            new("Degrees a second", "Bar:TurningWall", "speed", FieldRowKind.Number, 1, 360), new("Rest (s)", "Bar:TurningWall", "timeDelay", FieldRowKind.Number, 0, 10)],
        "prefabs/level/moving/sliding_wall" => [new("Speed", "SlidingWall", "speed", FieldRowKind.Number, 0.1f, 10), new("Rest at the ends (s)", "SlidingWall", "timeDelay", FieldRowKind.Number, 0, 10),
            new("Rest between (s)", "SlidingWall", "timeDelayPoint", FieldRowKind.Number, 0, 10), new("Round", "SlidingWall", "loop", FieldRowKind.Flag)],
        "prefabs/level/moving/door_alcove" => [new("Rest (s)", "Door:SlidingWall", "timeDelay", FieldRowKind.Number, 1.5f, 10), new("Speed", "Door:SlidingWall", "speed", FieldRowKind.Number, 0.5f, 10), Look("target:SkeletonAnimation")],
        "prefabs/level/moving/door_alcove_left" => [new("Rest (s)", "Door:SlidingWall", "timeDelay", FieldRowKind.Number, 1.5f, 10), new("Speed", "Door:SlidingWall", "speed", FieldRowKind.Number, 0.5f, 10), Look("target:SkeletonAnimation")],
        "prefabs/level/props/lamp" => [new("Period (s)", "LampOnOff", "timeDelay", FieldRowKind.Number, 0.35f, 10), new("First switch (s)", "LampOnOff", "timeDelayStart", FieldRowKind.Number, 0, 10)],
        "prefabs/level/props/day_night" => [new("Day and night (s)", "MoonSunEnable", "delay", FieldRowKind.Number, 1, 20)],
        "prefabs/level/props/fish" => [new("Leap (s)", "Fish:CaLv2", "timeMoveFish", FieldRowKind.Number, 0.2f, 10), new("Rest (s)", "Fish:CaLv2", "delaymove", FieldRowKind.Number, 0, 10)],
        "prefabs/level/props/countdown" => [new("Seconds", "ReserveTime", "time", FieldRowKind.Number, 3, 120)],
        _ => [],
    };

    /// <summary>The level's own fields, shown with nothing selected.</summary>
    public static IReadOnlyList<FieldRow> LevelFields(WorkshopLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        const string lc = WorkshopLevel.LevelComponent;
        FieldRow F(string label, string field, FieldRowKind kind, float min = 0, float max = 60) =>
            new(label, WorkshopLevel.LevelId, lc, field, kind, [], level.GetLevelField(field), level.GetLevelField(field) is not null, min, max);
        return
        [
            F("Targets to strike", "nb_kill", FieldRowKind.Whole, 1, 9),
            F("On a win (animations)", "nameAnimWin", FieldRowKind.Words),
            F("On a loss (animations)", "nameAnimLose", FieldRowKind.Words),
            F("On the other loss (animations)", "nameAnimLose2", FieldRowKind.Words),
        ];
    }

    /// <summary>The rows for one part: its kit fields, then its point lists.</summary>
    public static IReadOnlyList<FieldRow> Fields(WorkshopPart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var list = new List<FieldRow>();
        if (part.Prefab is { } prefab)
            foreach (var r in RowsFor(prefab))
                list.Add(new FieldRow(r.Label, part.Id, r.Target, r.Field, r.Kind, r.Options ?? [],
                    part.GetField(r.Target, r.Field), part.Overrides(r.Target, r.Field), r.Min, r.Max));
        foreach (var name in part.PointListNames)
            list.Add(new FieldRow(name == PointLists.Hint ? "Solution" : name == PointLists.Patrol ? "Ends" : "Path",
                part.Id, "", name, FieldRowKind.Points, [], null, false));
        return list;
    }
}
