using Glimfold.Engine.Scene;

namespace Glimfold;

// Authoring mode: with CreatHint set, the arm's path goes to the level's hint line instead of the hand returning.
public sealed partial class DragHand
{
    /// <summary>The level's hint line, which records the arm's path in authoring mode.</summary>
    public handHint? ObjectHint;

    partial void RecordHintLine()
    {
        if (ObjectHint.IsAlive() && handShow.IsAlive()) ObjectHint.AddLine(handShow);
    }
}
