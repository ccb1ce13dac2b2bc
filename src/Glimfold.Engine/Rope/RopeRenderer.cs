using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Rope;

/// <summary>
/// The hand's arm: a rope from <see cref="StartPoint"/> (the shoulder) to <see cref="EndPoint"/> (the wrist) that
/// bends around the obstacles of <see cref="ObstacleSource"/> (default: an <see cref="IRopeObstacleSource"/> on this
/// object), drawn as a textured strip (<see cref="StripRenderer.Sprite"/> or <see cref="StripRenderer.Texture"/>,
/// <see cref="Width"/>, the sorting order).
/// <para>It updates in LateUpdate: by then physics has moved the hand (phase 2), scripts have run and tweens have
/// moved obstacles (phase 4), so the arm is drawn at the frame's final poses. Cost: the wrap solver's microseconds
/// plus one walk of the obstacle source; pieces are only made or destroyed when bends appear or vanish.</para>
/// <para>Children: one <see cref="RopePiece"/> object per straight piece, in order from the shoulder to the hand,
/// kept in order at once (a vanishing piece is detached before it is destroyed). Each bend has an attachment object
/// under the obstacle's object. A piece destroyed from outside cuts the arm there: the pieces after it go, and the
/// piece before it then ends at the wrist; destroying the first piece resets the arm. Switching the object (or the
/// component) off and on resets the arm to a straight piece from shoulder to wrist, keeping the first piece's object;
/// a reset arm may cross obstacles until the hand moves it around them.</para>
/// </summary>
public sealed class RopeRenderer : StripRenderer
{
    private const string PieceName = "Piece";
    private const string BendName = "RopeBend";

    private readonly RopeArm _arm = new();
    private readonly List<RopePiece> _pieces = new();
    private readonly List<RopePiece> _next = new();
    private readonly Dictionary<long, RopePiece> _byId = new();
    private readonly Dictionary<long, GameObject> _attachments = new();
    private readonly HashSet<long> _live = new();
    private readonly List<long> _gone = new();
    private int _syncedVersion = -1;
    private bool _warnedEnds;
    private bool _resetPending;

    /// <summary>Full width of the drawn arm (world units); also sets the skin kept around obstacles (half of it).</summary>
    public float Width { get; set; } = 0.12f;

    /// <summary>The shoulder; null uses this object.</summary>
    public Transform? StartPoint { get; set; }

    /// <summary>The wrist, the rope's back-end object; null uses the start point (a zero-length arm, logged once).</summary>
    public Transform? EndPoint { get; set; }

    /// <summary>Where obstacles come from; null looks for a source component on this object at each update.</summary>
    public IRopeObstacleSource? ObstacleSource { get; set; }

    /// <summary>The geometry underneath (read-only use: bends, nodes).</summary>
    public RopeArm Arm => _arm;

    public int PieceCount => _pieces.Count;
    public RopePiece GetPiece(int index) => _pieces[index];

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // The first piece exists at once (the arm watcher takes it when it is created); the ends are read again at
        // the first update, since a template or script may set them after this call.
        ResetArm();
        _resetPending = true;
    }

    protected internal override void LateUpdate()
    {
        var (start, end) = Ends(warn: true);
        if (_resetPending)
        {
            _resetPending = false;
            _arm.Reset(start, end);
        }
        DropDestroyedPieces(start, end);
        var world = _arm.World;
        world.BeginFrame();
        var source = ObstacleSource ?? GameObject.GetComponent<IRopeObstacleSource>();
        source?.ReportObstacles(world, WrapShape.SkinForWidth(Width));
        world.EndFrame();
        _arm.Update(start, end);
        Sync();
    }

    /// <summary>Straight arm from shoulder to wrist; forgets the obstacles (they are seen afresh, without motion).</summary>
    public void ResetArm()
    {
        var (start, end) = Ends(warn: false);
        _arm.World.Clear();
        _arm.Reset(start, end);
        Sync();
    }

    /// <summary>
    /// Cuts a long wound arm back to the shortest arm from the shoulder to the wrist that crosses no obstacle, any
    /// way round them (<see cref="RopeArm.Reroute"/>), and makes the children match at once. False, with the arm
    /// unchanged, when no such arm was found.
    /// </summary>
    public bool Reroute()
    {
        if (!_arm.Reroute()) return false;
        Sync();
        return true;
    }

    internal void CutAfter(RopePiece piece, GameObject? attachTo)
    {
        var index = _pieces.IndexOf(piece);
        if (index < 0) { piece.SetBackAttachment(attachTo); return; }
        if (attachTo is not null && (EndPoint is null || !ReferenceEquals(EndPoint.GameObject, attachTo))) EndPoint = attachTo.Transform;
        _arm.TruncateBends(index);
        Sync();
    }

    private (Vector2 Start, Vector2 End) Ends(bool warn)
    {
        var start = StartPoint is { } s && !s.GameObject.IsDestroyed ? s.Position : Transform.Position;
        if (EndPoint is { } e && !e.GameObject.IsDestroyed) return (start, e.Position);
        if (warn && !_warnedEnds)
        {
            _warnedEnds = true;
            Log.Warning($"Rope '{GameObject.Name}' has no end point; the arm has no length");
        }
        return (start, start);
    }

    private void DropDestroyedPieces(Vector2 start, Vector2 end)
    {
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (!Dead(p) && p.GameObject.Transform.Parent == Transform) continue;
            if (i == 0)
            {
                _byId.Remove(p.FrontId);
                _pieces.RemoveAt(0);
                _arm.Reset(start, end);
            }
            else _arm.TruncateBends(i - 1);
            Sync();
            return;
        }
    }

    /// <summary>Makes the children match the arm's pieces and refreshes their values.</summary>
    private void Sync()
    {
        var count = _arm.PieceCount;
        if (_arm.Version != _syncedVersion || _pieces.Count != count)
        {
            _syncedVersion = _arm.Version;
            _live.Clear();
            _live.Add(0);
            for (var i = 0; i < _arm.BendCount; i++) _live.Add(_arm.GetBend(i).Id);
            _gone.Clear();
            foreach (var id in _byId.Keys) if (!_live.Contains(id)) _gone.Add(id);
            foreach (var id in _attachments.Keys) if (!_live.Contains(id) && !_gone.Contains(id)) _gone.Add(id);
            foreach (var id in _gone)
            {
                if (_byId.Remove(id, out var piece) && !Dead(piece))
                {
                    piece.Transform.SetParent(null);
                    Destroy(piece.GameObject);
                }
                if (_attachments.Remove(id, out var att) && !att.IsDestroyed) Destroy(att);
            }
            _next.Clear();
            for (var i = 0; i < count; i++)
            {
                var id = i == 0 ? 0 : _arm.GetBend(i - 1).Id;
                if (!_byId.TryGetValue(id, out var piece) || Dead(piece))
                {
                    piece = MakePiece(id);
                    _byId[id] = piece;
                }
                if (i > 0 && !_attachments.ContainsKey(id)) _attachments[id] = MakeAttachment(_arm.GetBend(i - 1));
                _next.Add(piece);
            }
            _pieces.Clear();
            _pieces.AddRange(_next);
            for (var i = 0; i < _pieces.Count; i++)
                if (_pieces[i].Transform.GetSiblingIndex() != i) _pieces[i].Transform.SetSiblingIndex(i);
        }

        ClearPoints();
        var shoulder = StartPoint?.GameObject ?? GameObject;
        var wrist = EndPoint?.GameObject;
        for (var i = 0; i < count; i++)
        {
            var p = _pieces[i];
            var front = _arm.GetNode(i);
            var back = _arm.GetNode(i + 1);
            p.FrontPoint = front;
            p.BackPoint = back;
            var d = front - back;
            var len = d.Length();
            p.Length = len;
            p.Right = len > 1e-7f ? d / len : Vector2.Zero;
            p.FrontAttachment = i == 0 ? shoulder : _attachments.GetValueOrDefault(_arm.GetBend(i - 1).Id);
            p.SetBackAttachment(i == count - 1 ? wrist : _attachments.GetValueOrDefault(_arm.GetBend(i).Id));
            AddPoint(front, Width);
        }
        AddPoint(_arm.GetNode(count), Width);
    }

    private static bool Dead(RopePiece p) => p.IsDestroyed || p.IsDestroying || p.GameObject.IsDestroyed || p.GameObject.IsDestroying;

    private RopePiece MakePiece(long id)
    {
        var go = Engine.CreateObject(PieceName, Transform);
        go.Layer = GameObject.Layer;
        var piece = go.AddComponent<RopePiece>();
        piece.Rope = this;
        piece.FrontId = id;
        return piece;
    }

    private GameObject MakeAttachment(RopeBend bend)
    {
        var owner = bend.Obstacle.Owner;
        // Without an obstacle object it stays at the root: the rope's own children are its pieces only.
        var parent = owner is not null && !owner.IsDestroyed ? owner.Transform : null;
        var go = Engine.CreateObject(BendName, parent);
        // Set once: the corner rides rigidly with its obstacle, and so does this child.
        go.Transform.Position = bend.Position;
        return go;
    }

    protected internal override void OnDestroy()
    {
        foreach (var att in _attachments.Values) if (!att.IsDestroyed) Destroy(att);
        _attachments.Clear();
        base.OnDestroy();
    }
}
