using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The hint line: a thin line along a level's solution path, from the target back to the shoulder. The path is
/// the hint object's children, in child order, each child's position one point (world units). The level root
/// shows and hides the hint by activating its object.
/// <para>
/// Recording mode (<see cref="CheckHint"/> clear, used while building a level): the drag hand hands its return
/// line to <see cref="AddLine"/>, which draws it and stores it as children, and logs them as template JSON to
/// paste into the level. Main thread only.
/// </para>
/// </summary>
public class handHint : Component
{
    /// <summary>Width of the line at both ends, world units.</summary>
    public const float LineWidth = 0.04f;
    /// <summary>Drawing order used when <see cref="nblayer"/> is 0: behind ordinary sprites (order 0).</summary>
    public const int DefaultOrder = -4;

    /// <summary>The own line renderer, found before the first frame.</summary>
    public LineRenderer? lineme;

    /// <summary>Draw the stored path (the children) as the line.</summary>
    public bool CheckHint;

    /// <summary>The line's drawing order; 0 means <see cref="DefaultOrder"/>.</summary>
    public int nblayer;

    /// <summary>Recording mode: the target's point, where the recorded line starts.</summary>
    public Transform? PosTarGet;

    /// <summary><see cref="PosTarGet"/>'s position before the first frame (the target may move once struck).</summary>
    public Vector2 PosTarGetSave;

    private bool _started;
    private bool _targetSaved;
    private readonly List<Vector2> _points = new();

    /// <summary>Once, before the hint's first frame (the first time the level shows it): the stored path becomes the
    /// line, or, when recording, the target's point is kept.</summary>
    protected override void Start()
    {
        _started = true;
        lineme = GetComponent<LineRenderer>();
        if (!lineme.IsAlive()) Log.Error($"Hint line '{Transform.GetPath()}' has no LineRenderer; nothing is drawn.");

        if (CheckHint)
        {
            _points.Clear();
            foreach (var child in Transform.Children) _points.Add(child.Position);
            SetLine(_points);
        }
        else if (!SaveTarget())
        {
            Log.Error($"Hint line '{Transform.GetPath()}' records a path but has no PosTarGet; the line will start at the hand.");
        }

        if (lineme.IsAlive())
        {
            lineme.SortingOrder = nblayer == 0 ? DefaultOrder : nblayer;
            lineme.StartWidth = LineWidth;
            lineme.EndWidth = LineWidth;
        }
    }

    /// <summary>
    /// Records the solution path from the drag hand's return line <paramref name="pos"/> (shoulder first, wrist
    /// last): the line is drawn backwards from the wrist to the shoulder, its first point moved to the target, and
    /// each point becomes a new child of this object. Called 0.3 s after a strike in recording mode.
    /// </summary>
    public void AddLine(LineRenderer pos)
    {
        ArgumentNullException.ThrowIfNull(pos);
        // An inactive hint has not started yet: take what Start would have taken, so a recording is never lost.
        if (!_started)
        {
            lineme ??= GetComponent<LineRenderer>();
            if (!_targetSaved) SaveTarget();
        }

        var count = pos.PositionCount;
        _points.Clear();
        for (var i = 0; i < count; i++)
        {
            var p = pos.GetPosition(count - 1 - i);
            _points.Add(pos.UseWorldSpace ? p : pos.Transform.TransformPoint(p));
        }
        if (count > 0 && _targetSaved) _points[0] = PosTarGetSave;
        SetLine(_points);

        var first = Transform.ChildCount;
        for (var i = 0; i < _points.Count; i++)
        {
            var child = Engine.CreateObject(HintPathJson.PointName(first + i), Transform);
            child.Transform.Position = _points[i];
        }
        Log.Info($"Hint path recorded on '{Transform.GetPath()}' ({_points.Count} points); set CheckHint and keep these children: {HintPathJson.Children(Transform)}");
    }

    private bool SaveTarget()
    {
        if (!PosTarGet.IsAlive()) return false;
        PosTarGetSave = PosTarGet.Position;
        _targetSaved = true;
        return true;
    }

    /// <summary>Writes world points into the line, in whatever space the line keeps them.</summary>
    private void SetLine(List<Vector2> points)
    {
        if (!lineme.IsAlive()) return;
        lineme.PositionCount = points.Count;
        for (var i = 0; i < points.Count; i++)
            lineme.SetPosition(i, lineme.UseWorldSpace ? points[i] : lineme.Transform.InverseTransformPoint(points[i]));
    }
}
