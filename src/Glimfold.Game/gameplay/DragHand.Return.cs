using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rope;
using Glimfold.Engine.Scene;

namespace Glimfold;

// The return along the arm: the hand is moved straight toward each waypoint (the arm's bend points in reverse,
// then its rest position), never by physics velocity, and the drawn arm shrinks behind it.
public sealed partial class DragHand
{
    /// <summary>Seconds from the last point of the hand's return to the outcome.</summary>
    internal const float OutcomeDelay = 1f;

    /// <summary>Seconds before the recorded arm goes to the hint line in authoring mode.</summary>
    internal const float HintRecordDelay = 0.3f;

    private void ReturnStep(float dt)
    {
        speednow = movementSpeed * dt;
        SetLastReturnPoint();
        if (!offMove)
        {
            var position = Transform.Position;
            Transform.Position = MoveTowards(position, posmoveve, speednow);
        }
        if (Vector2.Distance(Transform.Position, posmoveve) < ArriveDistance) SetTarget();
        CheckMove();
        SetLastReturnPoint();
    }

    private void SetLastReturnPoint()
    {
        if (!handShow.IsAlive() || handShow.PositionCount == 0) return;
        SetReturnPoint(handShow.PositionCount - 1, WristPosition);
    }

    /// <summary>Takes the arm's path as the return path, swaps the drawn arm for the return line and starts back.</summary>
    public void MoveAgaint()
    {
        var points = handShow;
        if (points.IsAlive()) points.PositionCount = 0;
        if (hand.IsAlive())
        {
            var rope = hand.Transform;
            for (var i = 0; i < rope.ChildCount; i++)
            {
                var piece = rope.GetChild(i).GameObject.GetComponent<RopePiece>();
                if (piece is not null && points.IsAlive()) AddReturnPoint(piece.FrontPoint);
            }
        }
        if (points.IsAlive())
        {
            AddReturnPoint(WristPosition);
            posmoveve = points.PositionCount < 3 ? posStart : ReturnPoint(points.PositionCount - 2);
        }
        else posmoveve = posStart;

        if (hand.IsAlive())
        {
            hand.GameObject.SetActive(false);
            var rope = hand.Transform;
            for (var i = rope.ChildCount - 1; i >= 0; i--) Destroy(rope.GetChild(i).GameObject);
        }
        if (points.IsAlive()) points.GameObject.SetActive(true);

        if (CreatHint)
        {
            // Authoring: the hand stays where it struck and the arm's path becomes the level's hint line.
            Utility.Delay(() => { if (this.IsAlive()) RecordHintLine(); }, HintRecordDelay);
            return;
        }
        // Moved by position from here on: a kinematic body grazes wall corners at the bend points without being
        // pushed off its path or held short of a waypoint, and its triggers still report targets and traps.
        if (rdMe.IsAlive())
        {
            rdMe.Velocity = Vector2.Zero;
            rdMe.BodyType = RigidbodyType.Kinematic;
        }
        move = true;
    }

    private bool _armFrozen;

    /// <summary>
    /// An ended level keeps its arm as it lies. The rope would be solved again while a popup moves and shrinks the
    /// level, and its walls' outlines, rebuilt at every size, would let it slide across them; the return line draws
    /// the same path instead, in the rig's space, so it rides with the level into the frame.
    /// </summary>
    private void FreezeArm()
    {
        if (_armFrozen) return;
        _armFrozen = true;
        // A level ended by something other than the hand (a countdown) leaves the body with its drag velocity.
        Block = false;
        if (rdMe.IsAlive()) rdMe.Velocity = Vector2.Zero;
        if (!hand.IsAlive() || !hand.GameObject.ActiveSelf || !handShow.IsAlive()) return;
        handShow.PositionCount = 0;
        var rope = hand.Transform;
        for (var i = 0; i < rope.ChildCount; i++)
            if (rope.GetChild(i).GameObject.GetComponent<RopePiece>() is { } piece) AddReturnPoint(piece.FrontPoint);
        AddReturnPoint(WristPosition);
        hand.GameObject.SetActive(false);
        handShow.GameObject.SetActive(true);
    }

    /// <summary>The hand has reached <see cref="posmoveve"/>: the next waypoint, or the end of the stroke.</summary>
    public void SetTarget()
    {
        var points = handShow;
        var count = points.IsAlive() ? points.PositionCount : 0;
        if (count > 2)
        {
            points!.PositionCount = count - 1;
            posmoveve = count - 1 == 2 ? posStart : ReturnPoint(count - 3);
            return;
        }

        move = false;
        if (hand.IsAlive()) hand.GameObject.SetActive(true);
        if (points.IsAlive()) points.GameObject.SetActive(false);
        if (Lvme.IsAlive())
        {
            Lvme.blockLv = true;
            if (Counttarget < Lvme.nb_kill) GameOver = true;
        }
        var won = !GameOver;
        Utility.Delay(() =>
        {
            if (!this.IsAlive()) return;
            var game = GameController.instance;
            if (!game.IsAlive()) return;
            if (won) game.DoWin();
            else game.DoLose();
        }, OutcomeDelay);
    }

    /// <summary>A trap across any piece of the returning arm loses the stroke, flashing where it cuts.</summary>
    public void CheckMove()
    {
        if (!handShow.IsAlive()) return;
        var count = handShow.PositionCount;
        for (var i = 0; i + 1 < count; i++)
        {
            var hit = Engine.Physics.Linecast(ReturnPoint(i), ReturnPoint(i + 1), layerTrap);
            if (hit is not { } h) continue;
            move = false;
            Thua();
            FlashImpact(h.Point);
            return;
        }
    }

    /// <summary>
    /// Point <paramref name="index"/> of the return line in world space. The rig keeps the line's points in its own
    /// space, so a level moved and shrunk into a popup's frame takes the line along with the hand.
    /// </summary>
    internal Vector2 ReturnPoint(int index)
    {
        var line = handShow!;
        var p = line.GetPosition(index);
        return line.UseWorldSpace ? p : line.Transform.TransformPoint(p);
    }

    private void SetReturnPoint(int index, Vector2 world)
    {
        var line = handShow!;
        line.SetPosition(index, line.UseWorldSpace ? world : line.Transform.InverseTransformPoint(world));
    }

    private void AddReturnPoint(Vector2 world)
    {
        var line = handShow!;
        line.AddPosition(line.UseWorldSpace ? world : line.Transform.InverseTransformPoint(world));
    }

    /// <summary>Hands the return line to the level's hint line (authoring mode).</summary>
    partial void RecordHintLine();

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length < 1e-9f ? to : from + d / length * maxStep;
    }
}
