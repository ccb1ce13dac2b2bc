using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using static Glimfold.Optional;

namespace Glimfold;

/// <summary>
/// A solid wall or platform (not a trap) that slides through <see cref="points"/> at a steady <see cref="speed"/>:
/// there and back along the path, or round it when <see cref="loop"/> is set. It rests <see cref="timeDelay"/>
/// seconds at the path's ends (at the first point of a loop) and <see cref="timeDelayPoint"/> at the points between.
/// It begins at the first point, resting there as after an arrival.
/// Its collider stays on throughout, rests included: what is drawn is solid.
/// Runs in FixedUpdate and carries time left over at an arrival into the next leg, so its rhythm never drifts; a
/// kinematic <see cref="Rigidbody"/> on the moved object is moved by <see cref="Rigidbody.MovePosition"/>, which
/// pushes the hand instead of jumping into it. Stops where it is once the level is won or lost.
/// </summary>
public sealed class SlidingWall : Component
{
    /// <summary>The path, in order; the wall starts at the first point.</summary>
    public Transform[] points = [];

    /// <summary>The object that moves; this object when not set.</summary>
    public Transform? trapMove;

    /// <summary>World units per second.</summary>
    public float speed = 1f;

    /// <summary>Rest at each end of the path (at the first point of a loop), in seconds.</summary>
    public float timeDelay;

    /// <summary>Rest at every point between the ends, in seconds.</summary>
    public float timeDelayPoint;

    /// <summary>
    /// Optional: the rest at each point by index, in seconds, in place of <see cref="timeDelay"/> and
    /// <see cref="timeDelayPoint"/> (a door that rests 3 s shut and 1.5 s open: [3, 1.5]). Used when it has one value
    /// per point.
    /// </summary>
    public float[] rests = [];

    /// <summary>Go round the path (last point back to the first) instead of there and back.</summary>
    public bool loop;

    /// <summary>The wall is moving; clear it in a template to hold the wall at its first point.</summary>
    public bool contacMove = true;

    /// <summary>Optional: drawn through the points at start, so the player sees where the wall goes.</summary>
    public LineRenderer? pathLine;

    /// <summary>Optional, one per point (by index): shown exactly while the wall rests at that point.</summary>
    public GameObject?[] restShow = [];

    /// <summary>Optional: turns one full turn clockwise during every rest (the time left of the rest), upright otherwise.</summary>
    public Transform? restDial;

    /// <summary>True while the wall rests at a point.</summary>
    public bool Resting => _restLeft > 0f;

    /// <summary>The index of the point the wall rests at, or -1 while it moves.</summary>
    public int RestingAt => _restLeft > 0f ? _restAt : -1;

    /// <summary>The index of the point the wall heads for next.</summary>
    public int TargetIndex => _index;

    /// <summary>Seconds of one whole cycle (there and back, or once round), rests included.</summary>
    public float CycleSeconds
    {
        get
        {
            var n = ValidCount();
            if (n < 2 || !(speed > 0f)) return 0f;
            float length = 0f;
            for (var i = 1; i < n; i++) length += Vector2.Distance(points[i - 1].Position, points[i].Position);
            float resting = 0f;
            for (var i = 0; i < n; i++)
            {
                var once = RestAt(i, n);
                // There and back passes the points between twice and each end once.
                resting += loop || i == 0 || i == n - 1 ? once : 2f * once;
            }
            if (loop) return (length + Vector2.Distance(points[n - 1].Position, points[0].Position)) / speed + resting;
            return 2f * length / speed + resting;
        }
    }

    private Transform? _moved;
    private Rigidbody? _body;
    private Vector2 _position;
    private int _index;
    private int _step = 1;
    private float _restLeft;
    private float _restLength;
    private int _restAt = -1;
    private bool _stopped;
    private bool _broken;

    protected override void Start()
    {
        _moved = trapMove.IsAlive() ? trapMove : Transform;
        _body = _moved.GameObject.GetComponent<Rigidbody>();
        if (_body is not null && _body.BodyType != RigidbodyType.Kinematic) _body = null;
        var n = ValidCount();
        if (n < 2)
        {
            _broken = true;
            Log.Warning($"SlidingWall '{GameObject.Name}': needs two or more points, stays put.");
            return;
        }
        if (!(speed >= 0f))
        {
            Log.Warning($"SlidingWall '{GameObject.Name}': speed {speed} is not a speed; it moves at {MathF.Abs(speed)}.");
            speed = float.IsFinite(speed) ? MathF.Abs(speed) : 0f;
        }
        _position = points[0].Position;
        _moved.Position = _position;
        // The wall begins as if it had just arrived at its first point: the player first sees it rest there.
        _index = 0;
        _restLength = Advance(n);
        _restLeft = _restLength;
        if (pathLine.IsAlive())
        {
            pathLine.UseWorldSpace = true;
            pathLine.Loop = loop;
            var line = new Vector2[n];
            for (var i = 0; i < n; i++) line[i] = points[i].Position;
            pathLine.SetPositions(line);
        }
        ShowRest(_restLeft > 0f ? 0 : -1);
    }

    protected override void FixedUpdate()
    {
        if (_broken || _stopped || !contacMove || !_moved.IsAlive()) return;
        if (LevelObjectUtil.OutcomeDecided())
        {
            _stopped = true;
            return;
        }
        var left = Time.FixedDeltaTime;
        if (_restLeft > 0f)
        {
            _restLeft -= left;
            if (_restLeft > 0f)
            {
                TurnDial();
                return;
            }
            left = -_restLeft; // the rest ended inside this step: the rest of it is moving time
            _restLeft = 0f;
            ShowRest(-1);
        }
        var n = ValidCount();
        // Points in one place with no rests would arrive forever without using time: one round is the most a
        // step can use.
        var arrivals = 0;
        while (left > 0f && n >= 2 && arrivals++ <= 2 * n)
        {
            var goal = points[_index].Position;
            var distance = Vector2.Distance(_position, goal);
            var reach = speed * left;
            if (reach < distance)
            {
                _position += (goal - _position) * (reach / distance);
                break;
            }
            _position = goal;
            left -= speed > 0f ? distance / speed : left;
            var arrived = _index;
            var rest = Advance(n);
            if (rest > 0f)
            {
                _restLeft = rest - left;
                _restLength = rest;
                if (_restLeft > 0f)
                {
                    ShowRest(arrived);
                    break;
                }
                left = -_restLeft;
                _restLeft = 0f;
            }
        }
        Apply();
        TurnDial();
    }

    /// <summary>Picks the next point after arriving at <see cref="_index"/>; returns the rest there.</summary>
    private float Advance(int n)
    {
        var at = _index;
        if (loop) _index = (at + 1) % n;
        else
        {
            if (at == n - 1) _step = -1;
            else if (at == 0) _step = 1;
            _index = at + _step;
        }
        return RestAt(at, n);
    }

    /// <summary>Seconds of rest at point <paramref name="i"/> of <paramref name="n"/>.</summary>
    private float RestAt(int i, int n)
    {
        if (rests is { } r && r.Length == n) return MathF.Max(0f, r[i]);
        var end = i == 0 || (!loop && i == n - 1);
        return MathF.Max(0f, end ? timeDelay : timeDelayPoint);
    }

    private void Apply()
    {
        if (_body.IsAlive()) _body.MovePosition(_position);
        else _moved!.Position = _position;
    }

    private void ShowRest(int at)
    {
        _restAt = at;
        for (var i = 0; i < restShow.Length; i++) SetActive(restShow[i], i == at);
        TurnDial();
    }

    private void TurnDial()
    {
        if (!restDial.IsAlive()) return;
        restDial.LocalRotation = _restAt >= 0 && _restLength > 0f ? -360f * (1f - _restLeft / _restLength) : 0f;
    }

    private int ValidCount()
    {
        if (points is null) return 0;
        foreach (var p in points)
            if (!p.IsAlive()) return 0;
        return points.Length;
    }
}
