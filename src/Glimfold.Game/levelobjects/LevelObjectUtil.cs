using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>Null-tolerant helpers the level objects share. Main thread.</summary>
internal static class LevelObjectUtil
{
    /// <summary>True once the level in play is won or lost: movers stop then, so the outcome scene stands still.</summary>
    public static bool OutcomeDecided() =>
        GameController.instance.IfAlive()?.currentLevel is { } level && level.IsAlive() && (level.isWin || level.isLose);
}
