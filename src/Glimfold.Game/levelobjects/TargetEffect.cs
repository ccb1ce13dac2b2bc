using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>The kind of a target: how it moves and how it answers a hit.</summary>
public enum MODELTARGET
{
    /// <summary>Still; vanishes when hit.</summary>
    DEFAULT = 0,
    /// <summary>Runs to <see cref="TargetEffect.pos_TargetMove"/> when enabled and vanishes; a hit does nothing.</summary>
    ACTIVEMOVE = 1,
    /// <summary>Patrols between two points; a hit stops it and it vanishes.</summary>
    DEFAULTMOVE = 2,
    /// <summary>Fires its scripted changes when enabled (unless told not to) and when hit; stays.</summary>
    SHOWHIDEOBJ = 3,
    /// <summary>Fires its scripted changes when hit and stays; unless it is the true one, the stroke is lost.</summary>
    ICEGUN = 4,
}

/// <summary>
/// A target the hand must strike: an object named "target" whose child 0 marks where the hand lands and whose
/// children 1 and 2 are its status signs. Besides its own reaction (by <see cref="model_Target"/>), a hit plays
/// animations on other skeletons and destroys or shows other objects: the level's visible consequences.
/// Main thread: Update moves and spins it, the hand calls <see cref="HitMe"/> 0.3 s after its contact, and a trap
/// entering its trigger makes it react. Positions and scales have depth 0; units are world units and seconds.
/// </summary>
public sealed class TargetEffect : TrapGame
{
    /// <summary>Distance at which the patrol counts as arrived at a point.</summary>
    internal const float PatrolArriveDistance = 0.005f;
    internal const float VanishDelay = 0.05f;
    internal const float SignsOffDelay = 0.3f;

    public MODELTARGET model_Target = MODELTARGET.DEFAULT;
    public DragHand? handLvMe;
    public GameObject? stt_Me;
    public GameObject? stt_Me2;
    public SkeletonAnimation? ske_Me;
    public GameObject?[] obj_Delete = [];
    public GameObject?[] obj_Show = [];
    public SkeletonAnimation?[] nv = [];
    public string?[] nameAnim = [];
    public Transform? pos_TargetMove;
    public Transform? trapRotate;

    /// <summary>Patrol speed in units per second (DEFAULTMOVE), or the run's duration in seconds (ACTIVEMOVE).</summary>
    public float speed_Move;

    /// <summary>Spin of <see cref="trapRotate"/> in degrees per second, counter-clockwise when positive.</summary>
    public int dir_Rotate;

    public bool CheckScaleMove;
    public bool checkShowHide;
    public bool targetIceTrue;
    public LevelContent? Lvme;
    public bool contacMove;
    public Transform? target;
    public GameObject? trapMove;
    public Transform? pos1;
    public Transform? pos2;

    protected override void Awake()
    {
        if (!Lvme.IsAlive()) Lvme = FindLevel();
        if (model_Target is MODELTARGET.DEFAULT or MODELTARGET.DEFAULTMOVE)
        {
            ske_Me = GetComponent<SkeletonAnimation>();
            if (ske_Me is not null)
            {
                nb_OderLayer = ske_Me.SortingOrder;
                var t = Transform;
                if (t.ChildCount > 1) stt_Me = t.GetChild(1).GameObject;
                if (t.ChildCount > 2) stt_Me2 = t.GetChild(2).GameObject;
            }
        }
    }

    /// <summary>
    /// The level root: the level content on the first child of the topmost object above (the level's own layout),
    /// else the nearest one above, which is where levels live under the game's level parent.
    /// </summary>
    private LevelContent? FindLevel()
    {
        var top = Transform;
        while (top.Parent is not null) top = top.Parent;
        var first = top.ChildCount > 0 ? top.GetChild(0).GameObject.GetComponent<LevelContent>() : null;
        if (first.IsAlive() && Transform.IsChildOf(first.Transform)) return first;
        return GetComponentInParent<LevelContent>();
    }

    protected override void OnEnable()
    {
        switch (model_Target)
        {
            case MODELTARGET.SHOWHIDEOBJ:
                if (!checkShowHide) HitMe();
                break;
            case MODELTARGET.DEFAULTMOVE:
                contacMove = true;
                target = pos1;
                break;
            case MODELTARGET.ACTIVEMOVE:
                DestroyAll(obj_Delete);
                if (CheckScaleMove && pos_TargetMove is not null)
                    Engine.Tweens.Scale(Transform, pos_TargetMove.LocalScale, speed_Move);
                if ((Lvme.IsAlive() && Lvme.isCaptureLevel) || pos_TargetMove is null) break;
                Engine.Tweens.Move(Transform, pos_TargetMove.Position, speed_Move)
                    .OnComplete(() => { if (this.IsAlive()) GameObject.SetActive(false); });
                break;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (trapRotate.IsAlive()) trapRotate.Rotation += dir_Rotate * dt;
        if (!contacMove || !target.IsAlive()) return;

        var mover = trapMove.IsAlive() ? trapMove.Transform : Transform;
        var to = target.Position;
        var from = mover.Position;
        var d = to - from;
        var step = speed_Move * dt;
        var length = d.Length();
        mover.Position = length <= step ? to : from + d / length * step;
        if (Vector2.Distance(mover.Position, to) >= PatrolArriveDistance) return;
        target = ReferenceEquals(target, pos1) ? pos2 : pos1;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(-s.X, s.Y);
    }

    /// <summary>The hand (or the arm watcher) got this target.</summary>
    public override void HitMe()
    {
        switch (model_Target)
        {
            case MODELTARGET.DEFAULT:
                DieWin();
                break;
            case MODELTARGET.DEFAULTMOVE:
                contacMove = false;
                DieWin();
                break;
            case MODELTARGET.SHOWHIDEOBJ:
            case MODELTARGET.ICEGUN:
                break;
            default:
                return;
        }

        var count = Math.Min(nv.Length, nameAnim.Length);
        for (var i = 0; i < count; i++)
        {
            var skeleton = nv[i];
            var name = nameAnim[i];
            if (skeleton.IsAlive() && !string.IsNullOrEmpty(name)) skeleton.AnimationState.SetAnimation(0, name!, true);
        }
        DestroyAll(obj_Delete);
        ShowAll(obj_Show);

        if (model_Target == MODELTARGET.ICEGUN && !targetIceTrue && handLvMe.IsAlive()) handLvMe.GameOver = true;
    }

    /// <summary>The target vanishes (its picture goes at once, 0.05 s later) and its signs go 0.3 s later.</summary>
    public void DieWin()
    {
        Utility.Delay(() => { if (ske_Me.IsAlive()) ske_Me.Alpha = 0f; }, VanishDelay);
        Utility.Delay(() =>
        {
            if (stt_Me2.IsAlive()) stt_Me2.SetActive(false);
            if (stt_Me.IsAlive()) stt_Me.SetActive(false);
        }, SignsOffDelay);
    }

    /// <summary>A trap (tagged "Player" or "Player2") reached the target: the trap shows its other face and the level's changes fire.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(DragHand.TrapTag) && !go.CompareTag(DragHand.TrapTag2)) return;
        var t = go.Transform;
        if (t.ChildCount > 0) t.GetChild(0).GameObject.SetActive(true);
        if (t.ChildCount > 1) t.GetChild(1).GameObject.SetActive(false);
        DestroyAll(obj_Delete);
        ShowAll(obj_Show);
    }

    private static void DestroyAll(GameObject?[] objects)
    {
        foreach (var go in objects)
            if (go.IsAlive() && !go.IsDestroying) Destroy(go);
    }

    private static void ShowAll(GameObject?[] objects)
    {
        foreach (var go in objects)
            if (go.IsAlive()) go.SetActive(true);
    }
}
