namespace Glimfold;

/// <summary>One author field the field panel offers: where it lives, its kind, its default (the prefab's behaviour when
/// the level leaves it alone) and, for a choice, the values.</summary>
public sealed record KitField(string Label, string Target, string Field, PanelFieldKind Kind, string Default, IReadOnlyList<string>? Choices = null);

/// <summary>
/// The fields a level author sets, per kit part (the kit manual's tables: speeds, periods, rests, the target's look)
/// and for the level itself (how many to strike, the captive's outcome animations). Pure data.
/// </summary>
public static class KitFieldTable
{
    public static readonly IReadOnlyList<string> Looks = ["bandit", "brute", "imp"];
    public static readonly IReadOnlyList<string> Animations = ["happy", "cheer", "cry", "laugh", "scared"];

    public static readonly IReadOnlyList<KitField> Level =
    [
        new("Targets to strike", WorkshopLevel.LevelComponent, "nb_kill", PanelFieldKind.Whole, "1"),
        new("Win animation", WorkshopLevel.LevelComponent, "nameAnimWin", PanelFieldKind.Choice, "happy", Animations),
        new("Lose animation", WorkshopLevel.LevelComponent, "nameAnimLose", PanelFieldKind.Choice, "cry", Animations),
        new("Trap animation", WorkshopLevel.LevelComponent, "nameAnimLose2", PanelFieldKind.Choice, "cry", Animations),
    ];

    /// <summary>The fields of a kit part by its prefab's file name ("turning_bar"); empty for a part without any.</summary>
    public static IReadOnlyList<KitField> For(string? prefab) => (prefab is null ? "" : prefab[(prefab.LastIndexOf('/') + 1)..]) switch
    {
        "turning_bar" => [new("Speed (deg/s)", "Bar:TurningWall", "speed", PanelFieldKind.Number, "60")],
        "swinging_bar" =>
        [
            new("Speed (deg/s)", "Bar:TurningWall", "speed", PanelFieldKind.Number, "60"),
            new("Rest (s)", "Bar:TurningWall", "timeDelay", PanelFieldKind.Number, "1"),
        ],
        "sliding_wall" =>
        [
            new("Speed", "SlidingWall", "speed", PanelFieldKind.Number, "1"),
            new("Rest (s)", "SlidingWall", "timeDelay", PanelFieldKind.Number, "0.5"),
            new("Loop", "SlidingWall", "loop", PanelFieldKind.Bool, "false"),
        ],
        "door_alcove" or "door_alcove_left" =>
        [
            new("Speed", "Door:SlidingWall", "speed", PanelFieldKind.Number, "3.6"),
            new("Rest (s)", "Door:SlidingWall", "timeDelay", PanelFieldKind.Number, "2.5"),
        ],
        "target_default" => [new("Look", "SkeletonAnimation", "SkeletonName", PanelFieldKind.Choice, "bandit", Looks)],
        "saw" =>
        [
            new("Speed", "Saw:TrapGameEffect", "speed_Move", PanelFieldKind.Number, "1.5"),
            new("Rest (s)", "Saw:TrapGameEffect", "timeDelayMove", PanelFieldKind.Number, "0.6"),
        ],
        "spike_ball_path" => [new("Speed", "Ball:TrapGameEffect", "speed_Move", PanelFieldKind.Number, "1.2")],
        "laser" => [new("Period (s)", "TrapGameEffect", "speed_Move", PanelFieldKind.Number, "1.5")],
        _ => [],
    };
}
