using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using DistanceJoint = Glimfold.Engine.Physics.DistanceJoint;
using FixedJoint = Glimfold.Engine.Physics.FixedJoint;

namespace Glimfold;

/// <summary>
/// Ties <see cref="connectedObject"/> to this object's position with a rope that wraps around colliders of
/// <see cref="collisionMask"/>. The rope is a chain of static "RopeElem" anchors (children of this object): the
/// newest holds the moving end with a distance constraint, older ones record the bends. One wrap or unwrap test
/// runs per physics step (FixedUpdate); the line is redrawn every frame (LateUpdate, after the moving end's
/// scripts ran). Main thread only. Units: world units.
/// </summary>
public sealed class RopeDJ : Component
{
    /// <summary>Name of every anchor object.</summary>
    public const string AnchorName = "RopeElem";

    /// <summary>Cosine of the bend below which the newest anchor stays (about 25.8 degrees).</summary>
    public const float UnwrapCosine = 0.9f;

    /// <summary>The moving end of the rope.</summary>
    public Rigidbody? connectedObject;

    /// <summary>Layers whose colliders the rope wraps around (none by default).</summary>
    public int collisionMask;

    /// <summary>Margin kept clear at both ends of every cast, in world units.</summary>
    public float collisionTolerance = 1f;

    /// <summary>The rope's radius: 0 or less tests with rays, more than 0 with circle casts of this radius.</summary>
    public float thickness;

    /// <summary>The anchors, the fixed point first; made at Start, never empty after it.</summary>
    [NonSerialized]
    public List<Joint>? joints;

    /// <summary>Draws the rope; the own one, taken at Start and looked up again while empty.</summary>
    public LineRenderer? lineRenderer;

    private readonly List<RaycastHit> _hits = new();
    private bool _reportedMissingEnd;

    /// <summary>Anchors left from an earlier life of this object (a copied level) must not hold the new rope.</summary>
    protected override void Awake()
    {
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveInHierarchy) Destroy(child.GameObject);
    }

    protected override void Start()
    {
        joints = new List<Joint>();
        var p = Transform.Position;
        CreateNewJoint(new Vector2(p.X, p.Y));
        lineRenderer = GetComponent<LineRenderer>();
    }

    protected override void FixedUpdate() => CreateNewLink();

    protected override void LateUpdate() => Draw();

    /// <summary>Adds a static anchor at <paramref name="position"/> that holds the moving end; returns its body.</summary>
    internal Rigidbody CreateNewJoint(Vector2 position)
    {
        var go = Engine.CreateObject(AnchorName, Transform);
        go.Transform.Position = position;
        var dj = go.AddComponent<DistanceJoint>();
        dj.ConnectedBody = LiveEnd;
        var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Static;
        (joints ??= new List<Joint>()).Add(new Joint { dj = dj });
        return body;
    }

    /// <summary>
    /// The colliders between two points (ends kept clear by the tolerance and the radius), without the moving end's
    /// own, nearest first. The list is reused: valid until the next call.
    /// </summary>
    internal IReadOnlyList<RaycastHit> GetHits(Vector2 startPos, Vector2 endPos)
    {
        var d = endPos - startPos;
        var length = d.Length();
        var u = SafeNormalize(d);
        var t = collisionTolerance;
        var r = thickness;
        if (r <= 0) CopyHits(Engine.Physics.RaycastAll(startPos + u * t, d, length - 2 * t, collisionMask));
        else CircleSweep.CastAll(Engine.Physics, startPos + u * (t + r), r, u, length - 2 * (r + t), collisionMask, _hits);
        DropOwnHits();
        return _hits;
    }

    /// <summary>
    /// Where a new anchor goes: the first obstacle met when casting from the moving end back toward
    /// <paramref name="startPos"/>, or <paramref name="startPos"/> itself when the cast meets none. Depth 0.
    /// </summary>
    internal Vector3 GetHookPosition(Vector2 startPos)
    {
        var o = LiveEnd.IfAlive()?.Position ?? startPos;
        var d = startPos - o;
        var length = d.Length();
        var u = SafeNormalize(d);
        var r = thickness;
        Vector2 origin;
        if (r <= 0)
        {
            origin = o;
            CopyHits(Engine.Physics.RaycastAll(o, d, length, collisionMask));
        }
        else
        {
            origin = o + u * r;
            CircleSweep.CastAll(Engine.Physics, origin, r, u, length - 2 * r, collisionMask, _hits);
        }
        DropOwnHits();
        var hook = _hits.Count > 0 ? origin + u * _hits[0].Distance : startPos;
        return new Vector3(hook, 0f);
    }

    /// <summary>One wrap or unwrap test (each physics step); at most one anchor is added or removed.</summary>
    internal void CreateNewLink()
    {
        if (joints is not { Count: > 0 }) return;
        var end = LiveEnd;
        if (end is null)
        {
            if (!_reportedMissingEnd) Log.Warning($"RopeDJ on '{Name}': no connected object; the rope does not wrap.");
            _reportedMissingEnd = true;
            return;
        }

        var last = joints[^1];
        if (last.dj is not { } dj) return;
        var q = dj.Transform.Position;
        var o = end.Position;

        if (GetHits(q, dj.ConnectedBody.IfAlive()?.Position ?? o).Count > 0)
        {
            var hook = GetHookPosition(q);
            dj.Enabled = false;
            last.fj = dj.GameObject.AddComponent<FixedJoint>();
            last.fj.ConnectedBody = end;
            var next = CreateNewJoint(new Vector2(hook.X, hook.Y));
            Connect(dj, next);
            last.fj.ConnectedBody = next;
            return;
        }

        if (joints.Count < 2) return;
        var previous = joints[^2];
        if (previous.dj is null) return;
        var p = previous.dj.Transform.Position;
        if (GetHits(p, o).Count > 0) return; // the rope cannot straighten past the bend
        if (Vector2.Dot(SafeNormalize(q - p), SafeNormalize(o - q)) < UnwrapCosine) return;

        // Destroy is deferred to the end of the frame; disabling first keeps a second step of this frame from
        // feeling the removed constraint.
        dj.Enabled = false;
        Destroy(dj.GameObject);
        joints.RemoveAt(joints.Count - 1);
        if (previous.fj is { } fj)
        {
            fj.Enabled = false;
            Destroy(fj);
            previous.fj = null;
        }
        previous.dj.Enabled = true;
        Connect(previous.dj, end);
    }

    /// <summary>
    /// Points the constraint at <paramref name="body"/> with the length it has now, as a freshly configured
    /// constraint would measure it (the engine otherwise keeps the length of the first build).
    /// </summary>
    private static void Connect(DistanceJoint dj, Rigidbody body)
    {
        dj.ConnectedBody = body;
        dj.AutoConfigureDistance = true;
    }

    /// <summary>The line from the fixed point through every anchor to the moving end (each frame).</summary>
    private void Draw()
    {
        if (!lineRenderer.IsAlive()) lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is not { } line) return;
        var own = Transform.Position;
        if (joints is { Count: > 0 })
        {
            line.PositionCount = joints.Count + 1;
            line.SetPosition(0, own);
            for (var i = 0; i < joints.Count; i++)
            {
                var dj = joints[i].dj;
                var body = dj.IfAlive()?.ConnectedBody;
                line.SetPosition(i + 1, body.IsAlive() ? body.Position : dj.IsAlive() ? dj.Transform.Position : own);
            }
        }
        else if (LiveEnd is { } end)
        {
            line.PositionCount = 2;
            line.SetPosition(0, own);
            line.SetPosition(1, end.Position);
        }
    }

    /// <summary>The moving end, or null when it is unset or destroyed.</summary>
    private Rigidbody? LiveEnd => connectedObject.IsAlive() ? connectedObject : null;

    private void CopyHits(IReadOnlyList<RaycastHit> hits)
    {
        _hits.Clear();
        for (var i = 0; i < hits.Count; i++) _hits.Add(hits[i]);
    }

    private void DropOwnHits()
    {
        var own = LiveEnd.IfAlive()?.GameObject;
        if (own is null) return;
        for (var i = _hits.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_hits[i].Collider.GameObject, own)) _hits.RemoveAt(i);
    }

    /// <summary>A zero vector stays zero, so a degenerate bend never reads as straight.</summary>
    private static Vector2 SafeNormalize(Vector2 v)
    {
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }
}
