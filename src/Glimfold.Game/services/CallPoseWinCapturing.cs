using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Sits on the holder of the level's capture copy: each time it is enabled (with the capture canvas), it has the
/// copy (its first child, when that carries a <see cref="LevelContent"/>) take its winning pose 0.01 s later.
/// </summary>
public sealed class CallPoseWinCapturing : Component
{
    public const float PoseDelay = 0.01f;

    protected override void OnEnable()
    {
        if (Transform.ChildCount == 0) return;
        var level = Transform.GetChild(0).GameObject.GetComponent<LevelContent>();
        if (level is null) return;
        TaskUtil.Delay(this, () => { if (level.IsAlive()) level.ShowWin(); }, PoseDelay);
    }
}
