namespace Glimfold;

/// <summary>One author field the inspector offers: where it lives, its kind, its default (the prefab's behaviour when
/// the level leaves it alone) and, for a choice, the values.</summary>
public sealed record FieldSpec(string Label, string Target, string Field, InspectorKind Kind, string Default, IReadOnlyList<string>? Choices = null);

/// <summary>
/// The fields a level author sets, per kit part (the kit manual's tables: speeds, periods, rests, the target's look)
/// and for the level itself (how many to strike, the captive's outcome animations). Pure data.
/// </summary>
public static class InspectorFields
{
    public static readonly IReadOnlyList<string> Looks = ["bandit", "brute", "imp"];
    public static readonly IReadOnlyList<string> Animations = ["happy", "cheer", "cry", "laugh", "scared"];

    public static readonly IReadOnlyList<FieldSpec> Level =
    [
        new("Targets to strike", WorkshopLevel.LevelComponent, "nb_kill", InspectorKind.Whole, "1"),
        new("Win animation", WorkshopLevel.LevelComponent, "nameAnimWin", InspectorKind.Choice, "happy", Animations),
        new("Lose animation", WorkshopLevel.LevelComponent, "nameAnimLose", InspectorKind.Choice, "cry", Animations),
        new("Trap animation", WorkshopLevel.LevelComponent, "nameAnimLose2", InspectorKind.Choice, "cry", Animations),
    ];

    /// <summary>The fields of a kit part by its prefab's file name ("turning_bar"); empty for a part without any.</summary>
    public static IReadOnlyList<FieldSpec> For(string? prefab) => (prefab is null ? "" : prefab[(prefab.LastIndexOf('/') + 1)..]) switch
    {
        "turning_bar" => [new("Speed (deg/s)", "Bar:TurningWall", "speed", InspectorKind.Number, "60")],
        "swinging_bar" =>
        [
            new("Speed (deg/s)", "Bar:TurningWall", "speed", InspectorKind.Number, "60"),
            new("Rest (s)", "Bar:TurningWall", "timeDelay", InspectorKind.Number, "1"),
        ],
        "sliding_wall" =>
        [
            new("Speed", "SlidingWall", "speed", InspectorKind.Number, "1"),
            new("Rest (s)", "SlidingWall", "timeDelay", InspectorKind.Number, "0.5"),
            new("Loop", "SlidingWall", "loop", InspectorKind.Bool, "false"),
        ],
        "door_alcove" or "door_alcove_left" =>
        [
            new("Speed", "Door:SlidingWall", "speed", InspectorKind.Number, "3.6"),
            new("Rest (s)", "Door:SlidingWall", "timeDelay", InspectorKind.Number, "2.5"),
        ],
        "target_default" => [new("Look", "SkeletonAnimation", "SkeletonName", InspectorKind.Choice, "bandit", Looks)],
        "saw" =>
        [
            new("Speed", "Saw:TrapGameEffect", "speed_Move", InspectorKind.Number, "1.5"),
            new("Rest (s)", "Saw:TrapGameEffect", "timeDelayMove", InspectorKind.Number, "0.6"),
        ],
        "spike_ball_path" => [new("Speed", "Ball:TrapGameEffect", "speed_Move", InspectorKind.Number, "1.2")],
        "laser" => [new("Period (s)", "TrapGameEffect", "speed_Move", InspectorKind.Number, "1.5")],
        _ => [],
    };
}
