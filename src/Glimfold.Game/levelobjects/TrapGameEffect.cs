using System.Collections;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;
using static Glimfold.Optional;

namespace Glimfold;

/// <summary>The kind of a <see cref="TrapGameEffect"/>.</summary>
public enum TRAP_ALL
{
    BOOM = 0,
    SHOWHIDE = 1,
    MOVE = 2,
    MOVELINE = 3,
    ACTIVE = 4,
    ICEGUN = 5,
}

/// <summary>
/// A configurable trap of six kinds (<see cref="TRAP_ALL"/>). Main thread. Movers run in Update at the frame
/// time (world units per second); every delayed step is owned by this trap, so it ends with the trap's object.
/// A contact from an object named "Hand" (trigger or collision) calls <see cref="HitMe"/> on top of the hand's
/// own call: every kind tolerates the double delivery.
/// </summary>
public sealed class TrapGameEffect : TrapGame
{
    /// <summary>Seconds the explosion effect stays shown.</summary>
    internal const float EffectSeconds = 0.633f;

    /// <summary>Seconds over which an exploding bomb's picture fades out.</summary>
    internal const float FadeSeconds = 0.2f;

    /// <summary>Degrees per second per unit of speed while spinning.</summary>
    internal const float SpinFactor = 250f;

    /// <summary>Fraction per second per unit of speed by which a mover turns toward its target.</summary>
    internal const float TurnFactor = 3f;

    private const string HandName = "Hand";

    private bool _warnedEmptyLine;

    public TRAP_ALL trap_All = TRAP_ALL.BOOM;

    // BOOM
    public SpriteRenderer? sprme;
    public Transform? Effect;
    public Collider? boxme;
    public TrapGameEffect?[] bomTrum = [];
    public bool Khoa;

    // Scripted changes (BOOM, SHOWHIDE, ICEGUN, MOVELINE)
    public GameObject?[] show = [];
    public GameObject?[] hide = [];
    public GameObject?[] delete = [];
    public float delayActive;

    // MOVE, MOVELINE, ACTIVE
    public bool contacMove;
    public bool contacScale;
    public bool contacRotate;
    public Transform? target;
    public Transform? trapScale;
    public Transform? trapRotate;
    public GameObject? trapMove;
    public Transform? pos1;
    public Transform? pos2;
    public int dir = 1;

    /// <summary>World units per second; for <see cref="TRAP_ALL.ACTIVE"/>, the switching period in seconds.</summary>
    public float speed_Move;

    public float timeDelayMove;
    public GameObject? lightBlue;
    public GameObject? lightRed;
    public int idReadLine;
    public Transform?[] posTarget = [];
    public bool lockTargetMove;
    public bool noLoopMoveLine;

    protected override void Start()
    {
        switch (trap_All)
        {
            case TRAP_ALL.BOOM:
                sprme = GameObject.GetComponent<SpriteRenderer>() ?? sprme;
                boxme = GameObject.GetComponent<Collider>() ?? boxme;
                Effect = Transform.ChildCount > 0 ? Transform.GetChild(0) : Effect;
                break;
            case TRAP_ALL.ACTIVE:
                StartCoroutine(ChayActive());
                break;
            case TRAP_ALL.ICEGUN:
                boxme = GameObject.GetComponent<Collider>() ?? boxme;
                break;
        }
    }

    protected override void Update()
    {
        switch (trap_All)
        {
            case TRAP_ALL.BOOM:
                Transform.Rotation = 0f; // a bomb never tilts, whatever its parents do
                break;
            case TRAP_ALL.MOVE:
            case TRAP_ALL.MOVELINE:
                UpdateMover(Time.DeltaTime);
                break;
        }
    }

    private void UpdateMover(float dt)
    {
        if (!contacMove || !target.IsAlive() || !trapMove.IsAlive()) return;
        var mover = trapMove.Transform;
        var goal = target;

        if (contacRotate)
        {
            var spinner = trapRotate.IsAlive() ? trapRotate : mover;
            spinner.LocalRotation += speed_Move * dir * SpinFactor * dt;
        }

        if (lockTargetMove)
        {
            var d = goal.Position - mover.Position;
            var wanted = MathF.Atan2(d.Y, d.X) * 57.29578f;
            Transform.Rotation = TrapMath.NlerpAngle(Transform.Rotation, wanted, speed_Move * TurnFactor * dt);
        }

        mover.Position = MathUtil.MoveTowards(mover.Position, goal.Position, speed_Move * dt);
        if (!TrapMath.Arrived(mover.Position, goal.Position)) return;

        if (trap_All == TRAP_ALL.MOVELINE)
        {
            ReadTargetLine();
        }
        else
        {
            SetActive(lightRed, false);
            SetActive(lightBlue, true);
            contacMove = false;
            TaskUtil.Delay(this, SetOffAgain, timeDelayMove);
        }

        if (contacScale && trapScale.IsAlive())
        {
            var s = trapScale.LocalScale;
            trapScale.LocalScale = new(-s.X, s.Y);
        }
    }

    /// <summary>The end of a MOVE pause: lights back to moving, the other end becomes the target.</summary>
    private void SetOffAgain()
    {
        SetActive(lightRed, true);
        SetActive(lightBlue, false);
        if (target == pos1)
        {
            target = pos2;
            dir = 1;
        }
        else
        {
            target = pos1;
            dir = -1;
        }
        contacMove = true;
    }

    /// <summary>
    /// MOVELINE arrival: the next point becomes the target. A non-looping line ends on the arrival at which its
    /// last point is chosen, so that point is never reached.
    /// </summary>
    public void ReadTargetLine()
    {
        if (posTarget.Length == 0)
        {
            if (!_warnedEmptyLine)
            {
                _warnedEmptyLine = true;
                Log.Warning($"Trap '{GameObject.Name}' follows a line with no points; it stops");
            }
            contacMove = false;
            return;
        }
        if (idReadLine < 0 || idReadLine >= posTarget.Length) idReadLine = 0;
        target = posTarget[idReadLine];
        idReadLine += 1;
        if (idReadLine < posTarget.Length) return;
        if (noLoopMoveLine)
        {
            contacMove = false;
            ScriptedChanges();
            Destroy(GameObject);
        }
        else
        {
            idReadLine = 0;
        }
    }

    /// <summary>Switches <see cref="trapMove"/> every period, the first time one period after start; ends with the trap.</summary>
    public IEnumerator ChayActive()
    {
        while (true)
        {
            yield return new WaitForSeconds(speed_Move);
            if (trapMove.IsAlive()) trapMove.SetActive(!trapMove.ActiveSelf);
        }
    }

    public override void HitMe()
    {
        switch (trap_All)
        {
            case TRAP_ALL.BOOM:
                ScriptedChanges();
                No();
                break;
            case TRAP_ALL.ICEGUN:
                ScriptedChanges();
                if (trapScale.IsAlive()) trapScale.GameObject.SetActive(true);
                if (boxme.IsAlive()) boxme.Enabled = false;
                break;
            case TRAP_ALL.SHOWHIDE:
                TaskUtil.Delay(this, ScriptedChanges, delayActive);
                break;
        }
    }

    /// <summary>The explosion of a bomb: once, with every bomb chained to it (chained bombs skip their changes).</summary>
    public void No()
    {
        if (Khoa) return;
        if (SoundManager.instance is { } sound && sound.IsAlive()) sound.PlayAudioClip(sound.boomNo);
        // Set before the chain walks, so a chain that leads back here stops.
        Khoa = true;
        foreach (var other in bomTrum)
        {
            if (other.IsAlive()) other.No();
        }
        if (boxme.IsAlive()) boxme.Enabled = false;
        if (sprme.IsAlive()) Engine.Tweens.Fade(sprme, 0f, FadeSeconds);
        if (Effect.IsAlive())
        {
            var effect = Effect.GameObject;
            effect.SetActive(true);
            TaskUtil.Delay(this, () => SetActive(effect, false), EffectSeconds);
        }
    }

    /// <summary>Activates <see cref="show"/>, deactivates <see cref="hide"/>, destroys <see cref="delete"/>, in that order.</summary>
    private void ScriptedChanges()
    {
        foreach (var o in show) SetActive(o, true);
        foreach (var o in hide) SetActive(o, false);
        foreach (var o in delete)
        {
            if (o.IsAlive()) Destroy(o);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == HandName) HitMe();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Name == HandName) HitMe();
    }
}
