using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold;

/// <summary>
/// The spring-loaded fist: anything whose name contains "Hand" entering its trigger makes it punch out to
/// <see cref="PosUp"/> (0.1 s, bouncing) and back to <see cref="posDow"/> (0.1 s); it is armed again 0.5 s later.
/// Main thread; the re-arm wait is on the tween clock, so it is guarded against the fist's destruction.
/// </summary>
public sealed class tayDamlv10 : TrapGame
{
    /// <summary>Seconds of each half of the punch.</summary>
    internal const float PunchSeconds = 0.1f;

    /// <summary>Seconds after the punch before the fist is armed again.</summary>
    internal const float RearmSeconds = 0.5f;

    private const string HandName = "Hand";

    public Transform? posDow;
    public Transform? PosUp;
    public Transform? TayDam;
    public Collider? boxme;
    public bool CheckVa;

    protected override void Start()
    {
        boxme = GameObject.GetComponent<Collider>() ?? boxme;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name.Contains(HandName, StringComparison.Ordinal)) HitMe();
    }

    public override void HitMe()
    {
        if (CheckVa) return;
        SetEnabled(false);
        CheckVa = true;
        if (!TayDam.IsAlive() || !PosUp.IsAlive())
        {
            NenLoxo();
            return;
        }
        Engine.Tweens.Move(TayDam, PosUp.Position, PunchSeconds, Ease.OutBounce).OnComplete(NenLoxo);
    }

    /// <summary>The fist goes back to its rest point.</summary>
    public void NenLoxo()
    {
        if (!TayDam.IsAlive() || !posDow.IsAlive())
        {
            BatLai();
            return;
        }
        Engine.Tweens.Move(TayDam, posDow.Position, PunchSeconds).OnComplete(BatLai);
    }

    /// <summary>Arms the fist again 0.5 s later.</summary>
    public void BatLai()
    {
        Utility.Delay(() =>
        {
            if (IsDestroyed) return;
            CheckVa = false;
            SetEnabled(true);
        }, RearmSeconds);
    }

    private void SetEnabled(bool value)
    {
        if (boxme.IsAlive()) boxme.Enabled = value;
    }
}
