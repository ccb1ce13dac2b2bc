using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Rope;
using Glimfold.Engine.Scene;
using static Glimfold.Optional;

namespace Glimfold;

/// <summary>
/// The arm watcher, on the arm's object (the <see cref="RopeRenderer"/> whose children are the arm's pieces, in order
/// from the shoulder to the hand). Every frame while its object is active, in Update (it sees the pieces the rope
/// made in the previous frame's LateUpdate): the piece limit, then every piece of the arm is watched: obstacles
/// across any piece lose the stroke, targets any piece lies on are lit while it does. Main thread; world units.
/// Cost: one line test and one ray per piece, plus one point test at the hand.
/// </summary>
public sealed class ManagerLight : Component
{
    /// <summary>The piece limit at rest and its floor.</summary>
    internal const int BaseLimit = 70;

    /// <summary>Pieces above the limit that only warn; one more cuts the arm back.</summary>
    internal const int WarningBand = 30;

    /// <summary>How much a wrap made in the warning band raises the limit (and its unwrap lowers it).</summary>
    internal const int LimitStep = 60;

    /// <summary>Pieces this short or shorter are never tested against obstacles (world units).</summary>
    internal const float MinTestedLength = 0.05f;

    /// <summary>Seconds the impact mark stays shown where the arm was cut.</summary>
    internal const float ImpactSeconds = 0.233f;

    private const string TargetName = "target";
    private const string AlternativeLoseTag = "Player2";

    private bool _warnedNoRope;
    private bool _warnedNoCut;

    public bool Check = true;
    public int chidSave;
    public List<GameObject> neoSave = new();
    public Material? mater;
    public Material? materStart;
    public DragHand? hand;
    public RopeRenderer? ropeme;
    public int gioihan = BaseLimit;
    public bool chekGioiHan;
    public GameObject? cotay;
    public RopePiece? piceStart;
    public List<RopePiece> piceSave = new();
    public int layer;
    public int layerTarget;
    public List<Transform> listNew = new();
    public List<Transform> listSave = new();

    protected override void Awake()
    {
        ropeme = GameObject.GetComponent<RopeRenderer>() ?? ropeme;
        if (ropeme.IsAlive()) cotay = ropeme.EndPoint.IfAlive()?.GameObject ?? cotay;
        piceStart = FirstPiece();
        if (!hand.IsAlive())
        {
            var root = Transform;
            while (root.Parent is not null) root = root.Parent;
            hand = root.GameObject.GetComponentInChildren<DragHand>(includeInactive: true);
        }
    }

    // The pieces already looked at, so each one's anchor is outlined and remembered once.
    private readonly HashSet<RopePiece> _watched = new();

    protected override void Update()
    {
        if (!Check) return;
        PieceLimit();
        Duyet();
        CheckEffect();
        CheckKill();
    }

    private void PieceLimit()
    {
        var n = Transform.ChildCount;
        if (n == chidSave) return;
        if (n > gioihan + WarningBand) CutBack();
        else if (n > gioihan)
        {
            chekGioiHan = true;
            OkChem(false);
        }
        else
        {
            OkChem(true);
            chekGioiHan = false;
        }
        chidSave = n;
    }

    /// <summary>
    /// Past the band the arm is cut back. Not to one straight piece from the shoulder to the wrist, which may run
    /// through walls, but to the shortest arm between them that crosses nothing, whichever way round the walls it
    /// goes: a wound arm unwinds to the taut arm beside it. Pieces that go take their outlines with them.
    /// </summary>
    private void CutBack()
    {
        if (!ropeme.IsAlive())
        {
            if (!_warnedNoRope)
            {
                _warnedNoRope = true;
                Log.Warning($"Arm watcher '{GameObject.Name}' has no rope to cut back");
            }
            return;
        }
        OkChem(true);
        if (ropeme.Reroute()) return;
        if (!_warnedNoCut)
        {
            _warnedNoCut = true;
            Log.Warning($"Arm watcher '{GameObject.Name}': no arm that crosses nothing was found; the arm stays as it is");
        }
    }

    /// <summary>
    /// Watches every piece of the arm, every frame, in arm order. New pieces do not only come at the hand's end: a
    /// fast drag wraps several corners in one frame, and an obstacle sliding into the arm splits a piece in the
    /// middle. A piece seen for the first time outlines the anchor it bends around, once per anchor.
    /// </summary>
    public void Duyet()
    {
        piceSave.Clear();
        var count = Transform.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var piece = Transform.GetChild(i).GameObject.GetComponent<RopePiece>();
            if (!piece.IsAlive() || piece.IsDestroying || piece.GameObject.IsDestroying) continue;
            piceSave.Add(piece);
            if (_watched.Add(piece)) Outline(piece);
        }
        // Forget pieces that are gone, so the set stays as small as the arm.
        if (_watched.Count > piceSave.Count) _watched.RemoveWhere(p => !p.IsAlive() || p.IsDestroying);
    }

    private void Outline(RopePiece piece)
    {
        var anchor = AnchorOf(piece);
        if (anchor is null || neoSave.Contains(anchor)) return;
        if (chekGioiHan) gioihan += LimitStep;
        neoSave.Add(anchor);
        piece.GameObject.AddComponent<InsOutline>().On(piece, this);
    }

    /// <summary>An unwrapped anchor: the limit comes back down by one step, never below 70.</summary>
    public void DeleteNeo(GameObject anchor)
    {
        gioihan = Math.Max(gioihan - LimitStep, BaseLimit);
        neoSave.Remove(anchor);
    }

    /// <summary>
    /// Obstacles across the arm, newest piece first. A hit collider is disabled and its trap told; a trap marked
    /// <see cref="TrapGame.checkHitOne"/> is only told, anything else loses the stroke.
    /// </summary>
    public void CheckEffect()
    {
        if (!Check || Blocked()) return;
        for (var i = piceSave.Count - 1; i >= 0; i--)
        {
            var piece = piceSave[i];
            if (!piece.IsAlive())
            {
                piceSave.RemoveAt(i);
                continue;
            }
            if (piece.Length <= MinTestedLength) continue;
            if (Engine.Physics.Linecast(piece.FrontPoint, piece.BackPoint, layer) is not { } hit) continue;

            if (hit.GameObject.CompareTag(AlternativeLoseTag) && hand!.Lvme is { } lv && lv.IsAlive()) lv.idModelClose = 1;
            hit.Collider.Enabled = false;
            if (hit.GameObject.GetComponent<TrapGame>() is { } trap && trap.IsAlive())
            {
                trap.HitMe();
                if (trap.checkHitOne) return;
            }

            hand!.Thua();
            Check = false;
            ShowImpact(hit.Point);
            return;
        }
    }

    /// <summary>Targets on the arm or under the hand switch to their lit look; the arm shows its light texture while any is lit.</summary>
    public void CheckKill()
    {
        if (!Check || Blocked()) return;
        listNew.Clear();
        foreach (var c in Engine.Physics.OverlapPointAll(hand!.Transform.Position, layerTarget)) AddTarget(c);
        foreach (var piece in piceSave)
        {
            if (!piece.IsAlive()) continue;
            foreach (var h in Engine.Physics.RaycastAll(piece.FrontPoint, -piece.Right, piece.Length, layerTarget)) AddTarget(h.Collider);
        }

        if (listNew.Count > 0)
        {
            foreach (var t in listNew)
            {
                if (listSave.Contains(t)) continue;
                SetLit(t, true);
                listSave.Add(t);
            }
            for (var i = listSave.Count - 1; i >= 0; i--)
            {
                var t = listSave[i];
                if (listNew.Contains(t)) continue;
                if (t.IsAlive()) SetLit(t, false);
                listSave.RemoveAt(i);
            }
        }
        else
        {
            foreach (var t in listSave)
            {
                if (t.IsAlive()) SetLit(t, false);
            }
            listSave.Clear();
        }
        OkChem(listSave.Count == 0);
    }

    private void AddTarget(Collider c)
    {
        var t = c.Transform;
        if (c.GameObject.Name == TargetName && !listNew.Contains(t)) listNew.Add(t);
    }

    /// <summary>A target's look: child 1 is its plain look, child 2 its lit one (either may be missing).</summary>
    private static void SetLit(Transform target, bool lit)
    {
        if (target.ChildCount > 1) target.GetChild(1).GameObject.SetActive(!lit);
        if (target.ChildCount > 2) target.GetChild(2).GameObject.SetActive(lit);
    }

    private void ShowImpact(System.Numerics.Vector2 at)
    {
        var impact = UIController.instance.IfAlive()?.impact;
        if (!impact.IsAlive()) return;
        impact.Transform.Position = at;
        impact.SetActive(true);
        Utility.Delay(() => SetActive(impact, false), ImpactSeconds);
    }

    /// <summary>The object a piece bends around: the parent of its front point's attachment.</summary>
    internal static GameObject? AnchorOf(RopePiece piece) =>
        piece.FrontAttachment is { } a && a.IsAlive() ? a.Transform.Parent.IfAlive()?.GameObject : null;

    private RopePiece? FirstPiece() =>
        Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<RopePiece>() : null;

    /// <summary>No hand, or a level that is already decided or blocked: nothing to watch.</summary>
    private bool Blocked() => !hand.IsAlive() || (hand.Lvme is { } lv && lv.IsAlive() && lv.Ended);

    private void OkChem(bool basic)
    {
        if (hand.IsAlive()) hand.OkChem(basic);
    }
}
