using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The pointing hand that acts out a level's gesture, over and over while its object is active: it appears at the
/// start of <see cref="posMove"/>, presses ("click"), glides along the points at <see cref="speednow"/>, lets go
/// ("release"), vanishes for a moment and starts again.
/// <para>
/// Runs on the main thread. Every wait is a <see cref="TaskUtil.Delay"/> owned by this component, so deactivating
/// the object (the drag hand does so while the player drags) drops the pending steps; activating it again starts
/// a fresh cycle from the first point. Units: world units, world units per second, seconds.
/// </para>
/// One cycle: <see cref="StartDelay"/> (first time only), <see cref="PressTime"/>, the glide,
/// <see cref="ReleaseTime"/>, <see cref="PauseTime"/>.
/// </summary>
public class Tutorial : Component
{
    public const string ClickAnimation = "click";
    public const string ReleaseAnimation = "release";

    /// <summary>From being shown to the first press.</summary>
    public const float StartDelay = 0.3f;
    /// <summary>From the press to the start of the glide.</summary>
    public const float PressTime = 0.85f;
    /// <summary>From the release to the pointer vanishing.</summary>
    public const float ReleaseTime = 0.6f;
    /// <summary>Hidden between the end of one cycle and the press of the next.</summary>
    public const float PauseTime = 1f;
    /// <summary>A point counts as reached within this distance (world units).</summary>
    public const float ArriveDistance = 0.05f;

    /// <summary>The path, in order; at least two points.</summary>
    public Transform[] posMove = [];

    /// <summary>Glide speed, world units per second.</summary>
    public float speednow = 4f;

    /// <summary>The pointing hand, on its own scene object (normally a child of this one).</summary>
    public SkeletonAnimation? animMe;

    /// <summary>Index of the next point to head for; 0 means the cycle starts over.</summary>
    public int idmove;

    /// <summary>The point now headed for.</summary>
    public Transform? target;

    /// <summary>The hand is gliding.</summary>
    public bool move;

    // Made once so a cycle schedules its steps without new closures.
    private readonly Action _setTarget;
    private readonly Action _startGlide;
    private readonly Action _endCycle;
    private bool _reportedBadPath;

    public Tutorial()
    {
        _setTarget = SetTarget;
        _startGlide = () => move = true;
        _endCycle = () =>
        {
            ShowHand(false);
            TaskUtil.Delay(this, _setTarget, PauseTime);
        };
    }

    /// <summary>Each time the object is shown: hidden hand at the first point, the press 0.3 s later.</summary>
    protected override void OnEnable()
    {
        ShowHand(false);
        idmove = 0;
        move = false;
        if (!HasPath()) return;
        Transform.Position = posMove[0].Position;
        TaskUtil.Delay(this, _setTarget, StartDelay);
    }

    /// <summary>Every frame while gliding: a straight step of at most <see cref="speednow"/> x frame time.</summary>
    protected override void Update()
    {
        if (!move) return;
        ShowHand(true);
        if (!target.IsAlive())
        {
            // A path point was destroyed under us: stop rather than chase a dead object.
            move = false;
            return;
        }
        var goal = target.Position;
        Transform.Position = MathUtil.MoveTowards(Transform.Position, goal, speednow * Time.DeltaTime);
        if (Vector2.Distance(Transform.Position, goal) < ArriveDistance) SetTarget();
    }

    /// <summary>
    /// Advances the cycle: at its start (<see cref="idmove"/> 0) the press at the first point; on the way the next
    /// point (the first arrival picks point 1 again, so the glide goes on a frame later); past the end the release,
    /// the hand vanishing 0.6 s later and the next cycle 1 s after that.
    /// </summary>
    public void SetTarget()
    {
        if (!HasPath()) return;
        if (idmove == 0)
        {
            ShowHand(true);
            Transform.Position = posMove[0].Position;
            target = posMove[1];
            move = false;
            Play(ClickAnimation);
            idmove = 1;
            TaskUtil.Delay(this, _startGlide, PressTime);
        }
        else if (idmove >= 1 && idmove < posMove.Length)
        {
            target = posMove[idmove];
            idmove++;
        }
        else
        {
            move = false;
            idmove = 0;
            Play(ReleaseAnimation);
            TaskUtil.Delay(this, _endCycle, ReleaseTime);
        }
    }

    private void Play(string animation) => animMe.IfAlive()?.AnimationState.SetAnimation(0, animation, false);

    private void ShowHand(bool visible)
    {
        if (!animMe.IsAlive()) return;
        // Hiding a hand that sits on this very object would switch the tutorial off for good; hide the drawing only.
        if (ReferenceEquals(animMe.GameObject, GameObject)) animMe.Enabled = visible;
        else animMe.GameObject.SetActive(visible);
    }

    /// <summary>False (logged once per tutorial) when the template gave fewer than two live points.</summary>
    private bool HasPath()
    {
        var ok = posMove is { Length: >= 2 };
        if (ok)
            foreach (var p in posMove)
                if (!p.IsAlive()) { ok = false; break; }
        if (!ok && !_reportedBadPath)
        {
            _reportedBadPath = true;
            Log.Error($"Tutorial '{GameObject.Transform.GetPath()}': posMove needs at least two points; the pointer stays hidden.");
        }
        return ok;
    }
}
