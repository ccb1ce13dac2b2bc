using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rope;

/// <summary>
/// The taut arm as pure geometry: an anchor, a list of bends on obstacle hull corners, and a wrist. Call
/// <see cref="Update"/> once per frame (main thread) after the obstacles of <see cref="World"/> were reported at their
/// new poses. The update keeps this invariant: no piece enters an obstacle's hull, and every bend turns to its side
/// with both of its corner's edges inside the turn (the path is locally shortest for the way the motion wrapped it).
/// <list type="number">
/// <item>Sub-steps: enough that no moving obstacle turns more than 0.05 rad or moves more than 0.5 units in one (at
/// most <see cref="MaxSubSteps"/>); within one, every point moves in a straight line.</item>
/// <item>Wrap by sweeping: for each piece, the earliest time a hull corner crosses it (a quadratic in time) while the
/// obstacle lies ahead becomes a bend; both halves are swept again from that time, so a fast hand that passes
/// several corners in one frame wraps all of them, in order.</item>
/// <item>Unwrap by settling: a bend whose turn reversed (beyond a 1e-7 dead band) or that folds back without being
/// held is removed, and the arm slides across the triangle it leaves, wrapping the convex chain of corners inside.</item>
/// </list>
/// Precondition: the wrist and the anchor stay outside every hull. Cost: microseconds per frame; no allocation once
/// the lists have grown to the arm's size.
/// </summary>
public sealed class RopeArm
{
    private const double TurnPerSubStep = 0.05;
    private const double MovePerSubStep = 0.5;
    private const double DeadBand = 1e-7;
    private const double FoldSin = 1e-3;
    private const double FlushTolerance = 1e-9;
    private const double HoldTolerance = 1e-9;

    private struct Bend
    {
        public WrapObstacle Obstacle;
        public int Corner;
        public int Side;
        public long Id;
        public Vec2d Last;
    }

    private struct Candidate
    {
        public WrapObstacle Obstacle;
        public int Corner;
        public Vec2d Position;
        public bool Used;
    }

    private readonly List<Bend> _bends = new();
    private readonly List<double> _from = new();
    private readonly List<Candidate> _candidates = new();
    private readonly List<int> _chain = new();
    private Vec2d _anchor, _wrist;
    private Vec2d _anchor0, _anchor1, _wrist0, _wrist1;
    private long _nextId = 1;
    private bool _placed;

    public RopeArm(RopeWorld? world = null) => World = world ?? new RopeWorld();

    public RopeWorld World { get; }

    /// <summary>Most sub-steps per update (fast spins are cut into this many straight moves).</summary>
    public int MaxSubSteps { get; set; } = 64;

    /// <summary>Safety cap for bad content (a wrist stuck inside an obstacle): no more bends are made past it.</summary>
    public int MaxBends { get; set; } = 1000;

    /// <summary>Bumped whenever a bend is added or removed.</summary>
    public int Version { get; private set; }

    /// <summary>Sub-steps the last update used.</summary>
    public int LastSubSteps { get; private set; }

    public Vector2 Anchor => _anchor.ToVector2();
    public Vector2 Wrist => _wrist.ToVector2();
    public int BendCount => _bends.Count;

    /// <summary>Anchor, bends, wrist.</summary>
    public int NodeCount => _bends.Count + 2;

    public int PieceCount => _bends.Count + 1;

    public RopeBend GetBend(int index)
    {
        var b = _bends[index];
        return new RopeBend(b.Obstacle, b.Corner, b.Side, b.Id, b.Last.ToVector2());
    }

    /// <summary>World position of node <paramref name="index"/>: 0 is the anchor, the last is the wrist.</summary>
    public Vector2 GetNode(int index) => NodeD(index).ToVector2();

    internal Vec2d NodeD(int index) =>
        index == 0 ? _anchor : index == _bends.Count + 1 ? _wrist : _bends[index - 1].Last;

    /// <summary>Length of the whole arm (world units).</summary>
    public float Length
    {
        get
        {
            var sum = 0.0;
            for (var i = 0; i + 1 < NodeCount; i++) sum += (NodeD(i + 1) - NodeD(i)).Length;
            return (float)sum;
        }
    }

    /// <summary>A straight arm from <paramref name="anchor"/> to <paramref name="wrist"/>, with no bends.</summary>
    public void Reset(Vector2 anchor, Vector2 wrist)
    {
        CheckFinite(anchor, nameof(anchor));
        CheckFinite(wrist, nameof(wrist));
        _anchor = Vec2d.From(anchor);
        _wrist = Vec2d.From(wrist);
        if (_bends.Count > 0) Version++;
        _bends.Clear();
        _placed = true;
    }

    /// <summary>Drops the bends from index <paramref name="firstRemoved"/> on: piece <paramref name="firstRemoved"/> then ends at the wrist.</summary>
    public void TruncateBends(int firstRemoved)
    {
        if (firstRemoved < 0 || firstRemoved > _bends.Count) throw new ArgumentOutOfRangeException(nameof(firstRemoved));
        if (firstRemoved == _bends.Count) return;
        _bends.RemoveRange(firstRemoved, _bends.Count - firstRemoved);
        Version++;
    }

    /// <summary>
    /// Replaces the bends with the shortest arm from the anchor to the wrist that enters no hull, whichever way round
    /// the obstacles it goes: a long wound arm becomes the taut arm it could be, crossing nothing. The obstacles are
    /// taken at their poses of the last update. False, with the arm unchanged, when no such arm was found.
    /// </summary>
    public bool Reroute()
    {
        if (!_placed) return false;
        var path = FreePath.Find(World.List, _anchor, _wrist);
        if (path is null) return false;
        _bends.Clear();
        var prev = _anchor;
        for (var i = 0; i < path.Count; i++)
        {
            var (o, k) = path[i];
            var w = o.V1[k];
            var next = i + 1 < path.Count ? path[i + 1].Obstacle.V1[path[i + 1].Corner] : _wrist;
            var turn = Vec2d.Cross(w - prev, next - w);
            if (turn == 0) continue; // a corner the straight piece only touches
            _bends.Add(new Bend { Obstacle = o, Corner = k, Side = turn > 0 ? 1 : -1, Id = _nextId++, Last = w });
            prev = w;
        }
        Version++;
        return true;
    }

    /// <summary>
    /// Moves the arm's ends to their new positions (world units) and the obstacles to the poses reported since the
    /// last update, wrapping and unwrapping on the way. The first call only places a straight arm.
    /// </summary>
    public void Update(Vector2 anchor, Vector2 wrist)
    {
        CheckFinite(anchor, nameof(anchor));
        CheckFinite(wrist, nameof(wrist));
        if (!_placed)
        {
            Reset(anchor, wrist);
            foreach (var o in World.List) o.CommitPose();
            return;
        }
        var obstacles = World.List;
        var steps = 1;
        foreach (var o in obstacles)
        {
            if (o.StaticReady && !o.IsMoving) continue;
            o.StaticReady = false;
            o.ComputeCorners(0);
            if (!o.IsMoving) continue;
            var move = (o.Position - o.PreviousPosition).Length();
            var turn = Math.Abs(MathUtil.DeltaAngle(o.PreviousRotation, o.Rotation)) * (Math.PI / 180.0);
            steps = Math.Max(steps, (int)Math.Max(Math.Ceiling(turn / TurnPerSubStep), Math.Ceiling(move / MovePerSubStep)));
        }
        steps = Math.Clamp(steps, 1, Math.Max(1, MaxSubSteps));
        LastSubSteps = steps;

        _anchor1 = _anchor;
        _wrist1 = _wrist;
        ReleaseRemoved();

        var newAnchor = Vec2d.From(anchor);
        var newWrist = Vec2d.From(wrist);
        var oldAnchor = _anchor;
        var oldWrist = _wrist;
        for (var s = 1; s <= steps; s++)
        {
            var t = s == steps ? 1.0 : (double)s / steps;
            foreach (var o in obstacles)
            {
                if (o.StaticReady) continue;
                o.BeginSubStep();
                o.ComputeCorners(t);
                if (!o.IsMoving)
                {
                    Array.Copy(o.V1, o.V0, o.V1.Length);
                    o.MinX0 = o.MinX; o.MinY0 = o.MinY; o.MaxX0 = o.MaxX; o.MaxY0 = o.MaxY;
                    o.StaticReady = true;
                }
            }
            _anchor0 = _anchor1;
            _wrist0 = _wrist1;
            _anchor1 = s == steps ? newAnchor : Vec2d.Lerp(oldAnchor, newAnchor, t);
            _wrist1 = s == steps ? newWrist : Vec2d.Lerp(oldWrist, newWrist, t);
            Sweep();
            Settle();
        }
        _anchor = newAnchor;
        _wrist = newWrist;
        for (var i = 0; i < _bends.Count; i++)
        {
            var b = _bends[i];
            b.Last = b.Obstacle.V1[b.Corner];
            _bends[i] = b;
        }
        foreach (var o in obstacles)
        {
            o.CommitPose();
            if (!o.StaticReady)
            {
                // Next frame starts from this pose; a resting obstacle then skips its corner updates.
                Array.Copy(o.V1, o.V0, o.V1.Length);
                o.MinX0 = o.MinX; o.MinY0 = o.MinY; o.MaxX0 = o.MaxX; o.MaxY0 = o.MaxY;
                o.StaticReady = true;
            }
        }
    }

    // ---- positions within the current sub-step: 0 = its start, 1 = its end ----

    private Vec2d Start(int node)
    {
        if (node == 0) return _anchor0;
        if (node == _bends.Count + 1) return _wrist0;
        var b = _bends[node - 1];
        return b.Obstacle.Removed ? b.Last : b.Obstacle.V0[b.Corner];
    }

    private Vec2d End(int node)
    {
        if (node == 0) return _anchor1;
        if (node == _bends.Count + 1) return _wrist1;
        var b = _bends[node - 1];
        return b.Obstacle.Removed ? b.Last : b.Obstacle.V1[b.Corner];
    }

    private void ReleaseRemoved()
    {
        for (var j = 0; j < _bends.Count;)
        {
            if (!_bends[j].Obstacle.Removed) { j++; continue; }
            RemoveWithSlide(j, End(j), End(j + 1), End(j + 2));
            // The chain inserted here sits on live obstacles; look at the same index again.
        }
    }

    // ---- wrapping ----

    private void Sweep()
    {
        _from.Clear();
        for (var i = 0; i < _bends.Count + 1; i++) _from.Add(0);
        var inserts = 0;
        var i0 = 0;
        while (i0 < _bends.Count + 1)
        {
            if (_bends.Count >= MaxBends || inserts > 4 * MaxBends || !FindEarliest(i0, _from[i0], out var hit))
            {
                i0++;
                continue;
            }
            _bends.Insert(i0, new Bend { Obstacle = hit.Obstacle, Corner = hit.Corner, Side = hit.Side, Id = _nextId++, Last = hit.Position });
            Version++;
            _from[i0] = hit.Time;
            _from.Insert(i0 + 1, hit.Time);
            inserts++;
        }
    }

    private struct Hit
    {
        public WrapObstacle Obstacle;
        public int Corner;
        public int Side;
        public double Time;
        public double Along;
        public Vec2d Position;
    }

    /// <summary>The earliest corner crossing piece <paramref name="piece"/> (node piece to piece + 1) after <paramref name="from"/>.</summary>
    private bool FindEarliest(int piece, double from, out Hit best)
    {
        best = default;
        best.Time = double.MaxValue;
        var a0 = Start(piece);
        var a1 = End(piece);
        var b0 = Start(piece + 1);
        var b1 = End(piece + 1);
        var pieceStatic = a0 == a1 && b0 == b1;
        var minX = Math.Min(Math.Min(a0.X, a1.X), Math.Min(b0.X, b1.X)) - 1e-9;
        var maxX = Math.Max(Math.Max(a0.X, a1.X), Math.Max(b0.X, b1.X)) + 1e-9;
        var minY = Math.Min(Math.Min(a0.Y, a1.Y), Math.Min(b0.Y, b1.Y)) - 1e-9;
        var maxY = Math.Max(Math.Max(a0.Y, a1.Y), Math.Max(b0.Y, b1.Y)) + 1e-9;

        WrapObstacle? exA = null, exB = null;
        int kA = -1, kB = -1;
        if (piece > 0) { exA = _bends[piece - 1].Obstacle; kA = _bends[piece - 1].Corner; }
        if (piece < _bends.Count) { exB = _bends[piece].Obstacle; kB = _bends[piece].Corner; }

        var d0 = b0 - a0;
        var dD = (b1 - a1) - d0;
        var da = a1 - a0;
        var found = false;
        var obstacles = World.List;
        for (var oi = 0; oi < obstacles.Count; oi++)
        {
            var o = obstacles[oi];
            if (pieceStatic && !o.IsMoving) continue;
            if (Math.Max(o.MaxX, o.MaxX0) < minX || Math.Min(o.MinX, o.MinX0) > maxX ||
                Math.Max(o.MaxY, o.MaxY0) < minY || Math.Min(o.MinY, o.MinY0) > maxY) continue;
            var v0 = o.V0;
            var v1 = o.V1;
            for (var k = 0; k < v0.Length; k++)
            {
                if ((ReferenceEquals(o, exA) && k == kA) || (ReferenceEquals(o, exB) && k == kB)) continue;
                var e0 = v0[k] - a0;
                var dE = (v1[k] - v0[k]) - da;
                var c0 = Vec2d.Cross(d0, e0);
                var c1 = Vec2d.Cross(d0, dE) + Vec2d.Cross(dD, e0);
                var c2 = Vec2d.Cross(dD, dE);
                if (TryCorner(o, k, from, c0, c1, c2, a0, da, d0, dD, v0, v1, out var hit) &&
                    (hit.Time < best.Time - 1e-12 || (Math.Abs(hit.Time - best.Time) <= 1e-12 && hit.Along < best.Along)))
                {
                    best = hit;
                    found = true;
                }
            }
        }
        return found;
    }

    private static bool TryCorner(WrapObstacle o, int k, double from, double c0, double c1, double c2,
        Vec2d a0, Vec2d da, Vec2d d0, Vec2d dD, Vec2d[] v0, Vec2d[] v1, out Hit hit)
    {
        hit = default;
        // Corner already on the piece at the start (flush faces, aligned blocks): the side comes from the motion.
        var dFrom = d0 + dD * from;
        var lenFrom = dFrom.Length;
        var fFrom = c0 + from * (c1 + from * c2);
        if (lenFrom > 1e-12 && Math.Abs(fFrom) <= FlushTolerance * lenFrom)
        {
            var slope = c1 + 2 * c2 * from;
            var trend = slope != 0 ? slope : c2;
            if (trend != 0)
            {
                var side = trend > 0 ? -1 : 1;
                if (Accept(o, k, from, side, a0, da, d0, dD, v0, v1, ref hit)) return true;
            }
        }

        Span<double> roots = stackalloc double[2];
        var count = 0;
        var scale = Math.Abs(c0) + Math.Abs(c1);
        if (Math.Abs(c2) <= 1e-14 * scale || c2 == 0)
        {
            if (c1 != 0) roots[count++] = -c0 / c1;
        }
        else
        {
            var disc = c1 * c1 - 4 * c2 * c0;
            if (disc <= 0) return false; // no crossing, or a touch without a change of side
            var sq = Math.Sqrt(disc);
            var q = -0.5 * (c1 + (c1 >= 0 ? sq : -sq));
            var r1 = q / c2;
            var r2 = q != 0 ? c0 / q : r1;
            if (r1 > r2) (r1, r2) = (r2, r1);
            roots[count++] = r1;
            if (r2 != r1) roots[count++] = r2;
        }
        var prev = from;
        for (var i = 0; i < count; i++)
        {
            var r = roots[i];
            if (!(r > from) || !(r < 1)) continue;
            var next = i + 1 < count && roots[i + 1] < 1 ? roots[i + 1] : 1.0;
            var mb = 0.5 * (prev + r);
            var ma = 0.5 * (r + next);
            var before = Math.Sign(c0 + mb * (c1 + mb * c2));
            var after = Math.Sign(c0 + ma * (c1 + ma * c2));
            prev = r;
            if (before == 0 || before == after) continue;
            if (Accept(o, k, r, before, a0, da, d0, dD, v0, v1, ref hit)) return true;
        }
        return false;
    }

    /// <summary>The corner lies strictly inside the piece at time <paramref name="t"/> and its obstacle is ahead of the piece's motion.</summary>
    private static bool Accept(WrapObstacle o, int k, double t, int side, Vec2d a0, Vec2d da, Vec2d d0, Vec2d dD,
        Vec2d[] v0, Vec2d[] v1, ref Hit hit)
    {
        var a = a0 + da * t;
        var d = d0 + dD * t;
        var len2 = d.LengthSquared;
        if (len2 < 1e-24) return false;
        var w = Vec2d.Lerp(v0[k], v1[k], t);
        var along = Vec2d.Dot(w - a, d) / len2;
        var margin = 1e-9 / Math.Sqrt(len2);
        if (!(along > margin) || !(along < 1 - margin)) return false;
        var n = v0.Length;
        var prevIdx = k == 0 ? n - 1 : k - 1;
        var nextIdx = k == n - 1 ? 0 : k + 1;
        var e1 = Vec2d.Lerp(v0[prevIdx], v1[prevIdx], t) - w;
        var e2 = Vec2d.Lerp(v0[nextIdx], v1[nextIdx], t) - w;
        var dl = Math.Sqrt(len2);
        var ahead = side * Vec2d.Cross(d, e1) > 1e-12 * dl * e1.Length || side * Vec2d.Cross(d, e2) > 1e-12 * dl * e2.Length;
        if (!ahead) return false;
        hit = new Hit { Obstacle = o, Corner = k, Side = side, Time = t, Along = along, Position = w };
        return true;
    }

    // ---- unwrapping ----

    private void Settle()
    {
        var guard = 16 * (_bends.Count + 8) + 64;
        var j = 0;
        while (j < _bends.Count && guard-- > 0)
        {
            var p = End(j);
            var w = End(j + 1);
            var n = End(j + 2);
            if (ShouldRelease(_bends[j], p, w, n))
            {
                RemoveWithSlide(j, p, w, n);
                j = Math.Max(0, j - 1);
                continue;
            }
            j++;
        }
    }

    private static bool ShouldRelease(in Bend b, Vec2d p, Vec2d w, Vec2d n)
    {
        var d1 = w - p;
        var d2 = n - w;
        var l1 = d1.Length;
        var l2 = d2.Length;
        if (l1 < 1e-12 || l2 < 1e-12) return false; // an end sits on the corner: nothing to decide yet
        var sin = Vec2d.Cross(d1, d2) / (l1 * l2);
        if (b.Side * sin < -DeadBand) return true;
        var cos = Vec2d.Dot(d1, d2) / (l1 * l2);
        return cos < 0 && Math.Abs(sin) < FoldSin && !Holds(b.Obstacle, b.Corner, b.Side, p, w, n);
    }

    /// <summary>Both hull edges at the corner lie inside the turn p, w, n to <paramref name="side"/>.</summary>
    private static bool Holds(WrapObstacle o, int k, int side, Vec2d p, Vec2d w, Vec2d n)
    {
        var d1 = w - p;
        var d2 = n - w;
        var l1 = d1.Length;
        var l2 = d2.Length;
        if (l1 < 1e-12 || l2 < 1e-12) return true;
        d1 *= 1 / l1;
        d2 *= 1 / l2;
        var v = o.Removed ? null : o.V1;
        if (v is null) return false;
        var count = v.Length;
        var e1 = v[k == 0 ? count - 1 : k - 1] - v[k];
        var e2 = v[k == count - 1 ? 0 : k + 1] - v[k];
        var m1 = e1.Length;
        var m2 = e2.Length;
        if (m1 < 1e-15 || m2 < 1e-15) return true;
        e1 *= 1 / m1;
        e2 *= 1 / m2;
        return side * Vec2d.Cross(d1, e1) >= -HoldTolerance && side * Vec2d.Cross(d2, e1) >= -HoldTolerance &&
               side * Vec2d.Cross(d1, e2) >= -HoldTolerance && side * Vec2d.Cross(d2, e2) >= -HoldTolerance;
    }

    /// <summary>
    /// Removes bend <paramref name="index"/> (at <paramref name="w"/>, between <paramref name="p"/> and
    /// <paramref name="n"/>) and lets the arm slide across the triangle p, w, n: the convex chain of corners inside it
    /// that bulges toward w, each of which holds the arm, becomes the new bends, turning to orientation(p, w, n).
    /// </summary>
    private void RemoveWithSlide(int index, Vec2d p, Vec2d w, Vec2d n)
    {
        var removed = _bends[index];
        _bends.RemoveAt(index);
        Version++;
        var orient = Vec2d.Cross(w - p, n - w);
        if (orient == 0) return;
        var side = orient > 0 ? 1 : -1;
        var h = -side; // the side of w, seen along p -> n

        WrapObstacle? exP = index > 0 ? _bends[index - 1].Obstacle : null;
        var kP = index > 0 ? _bends[index - 1].Corner : -1;
        WrapObstacle? exN = index < _bends.Count ? _bends[index].Obstacle : null;
        var kN = index < _bends.Count ? _bends[index].Corner : -1;

        var pn = n - p;
        var pw = w - p;
        var wn = n - w;
        var lpn = pn.Length;
        var lpw = pw.Length;
        var lwn = wn.Length;
        var minX = Math.Min(p.X, Math.Min(w.X, n.X));
        var maxX = Math.Max(p.X, Math.Max(w.X, n.X));
        var minY = Math.Min(p.Y, Math.Min(w.Y, n.Y));
        var maxY = Math.Max(p.Y, Math.Max(w.Y, n.Y));
        _candidates.Clear();
        var obstacles = World.List;
        for (var oi = 0; oi < obstacles.Count; oi++)
        {
            var o = obstacles[oi];
            if (o.MaxX < minX || o.MinX > maxX || o.MaxY < minY || o.MinY > maxY) continue;
            var v = o.V1;
            for (var k = 0; k < v.Length; k++)
            {
                if ((ReferenceEquals(o, removed.Obstacle) && k == removed.Corner) ||
                    (ReferenceEquals(o, exP) && k == kP) || (ReferenceEquals(o, exN) && k == kN)) continue;
                var c = v[k];
                if (!(h * Vec2d.Cross(pn, c - p) > 1e-12 * lpn)) continue;
                if (h * Vec2d.Cross(pw, c - p) > 1e-12 * lpw) continue;
                if (h * Vec2d.Cross(wn, c - w) > 1e-12 * lwn) continue;
                if ((c - p).LengthSquared < 1e-18 || (c - w).LengthSquared < 1e-18 || (c - n).LengthSquared < 1e-18) continue;
                _candidates.Add(new Candidate { Obstacle = o, Corner = k, Position = c });
            }
        }
        if (_candidates.Count == 0) return;

        // Gift-wrap from p to n: each step takes the candidate farthest toward w's side.
        _chain.Clear();
        var cur = p;
        for (var guard = _candidates.Count + 1; guard > 0; guard--)
        {
            var bestIdx = -1;
            var best = n;
            for (var i = 0; i < _candidates.Count; i++)
            {
                var cand = _candidates[i];
                if (cand.Used) continue;
                var q = cand.Position;
                var bd = best - cur;
                var qd = q - cur;
                var o = h * Vec2d.Cross(bd, qd);
                var tol = 1e-12 * bd.Length * qd.Length;
                if (o > tol || (o >= -tol && qd.LengthSquared > bd.LengthSquared))
                {
                    best = q;
                    bestIdx = i;
                }
            }
            if (bestIdx < 0) break;
            var chosen = _candidates[bestIdx];
            chosen.Used = true;
            _candidates[bestIdx] = chosen;
            _chain.Add(bestIdx);
            cur = best;
        }

        var insertAt = index;
        for (var i = 0; i < _chain.Count; i++)
        {
            var c = _candidates[_chain[i]];
            var prev = i == 0 ? p : _candidates[_chain[i - 1]].Position;
            var next = i + 1 < _chain.Count ? _candidates[_chain[i + 1]].Position : n;
            if (!Holds(c.Obstacle, c.Corner, side, prev, c.Position, next)) continue;
            if (_bends.Count >= MaxBends) break;
            _bends.Insert(insertAt++, new Bend { Obstacle = c.Obstacle, Corner = c.Corner, Side = side, Id = _nextId++, Last = c.Position });
        }
    }

    private static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException("Position must be finite.", name);
    }
}
