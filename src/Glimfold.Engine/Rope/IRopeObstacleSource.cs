namespace Glimfold.Engine.Rope;

/// <summary>
/// Feeds a <see cref="RopeRenderer"/> the obstacles its arm bends around. Called once per rope update (the rope's
/// LateUpdate, main thread), between <see cref="RopeWorld.BeginFrame"/> and <see cref="RopeWorld.EndFrame"/>: report
/// every obstacle with <see cref="RopeWorld.Report"/> at its current pose, with stable keys and cached shapes built
/// with <paramref name="skin"/> (world units), so that a steady scene allocates nothing.
/// </summary>
public interface IRopeObstacleSource
{
    void ReportObstacles(RopeWorld world, float skin);
}
