using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;
using static Glimfold.Optional;

namespace Glimfold;

/// <summary>
/// A sliding door or platform that shuttles between <see cref="pos1"/> and <see cref="pos2"/>, pausing
/// <see cref="timeDelay"/> seconds at each end (a pause owned by this component). Runs in Update at the frame
/// time, world units per second. Once the level is won or lost it freezes at its next arrival. Hitting it does
/// nothing.
/// </summary>
public sealed class MoveTrap : TrapGame
{
    public Transform? pos1;
    public Transform? pos2;
    public Transform? target;
    public float speed;
    public float timeDelay;
    public Transform? trapMove;
    public bool contacMove = true;

    /// <summary>Shown while the mover rests at <see cref="pos1"/>, hidden at the other end.</summary>
    public GameObject? buttonDoor;

    /// <summary>Enabled at <see cref="pos1"/>, disabled at the other end.</summary>
    public Collider? boxall;

    /// <summary>Disabled during every pause, enabled when the mover sets off again.</summary>
    public Collider? boxMep;

    protected override void Start()
    {
        if (contacMove) target = pos2;
    }

    protected override void Update()
    {
        if (!contacMove || !target.IsAlive() || !trapMove.IsAlive()) return;
        var goal = target;
        var mover = trapMove;
        mover.Position = MathUtil.MoveTowards(mover.Position, goal.Position, speed * Time.DeltaTime);
        if (!TrapMath.Arrived(mover.Position, goal.Position)) return;

        if (LevelObjectUtil.OutcomeDecided()) return;

        contacMove = false;
        SetEnabled(boxMep, false);
        var atFirst = goal == pos1;
        SetActive(buttonDoor, atFirst);
        SetEnabled(boxall, atFirst);
        target = atFirst ? pos2 : pos1;
        TaskUtil.Delay(this, () =>
        {
            SetEnabled(boxMep, true);
            contacMove = true;
        }, timeDelay);
    }

    public override void HitMe() { }

    private static void SetEnabled(Collider? c, bool value)
    {
        if (c.IsAlive()) c.Enabled = value;
    }
}
