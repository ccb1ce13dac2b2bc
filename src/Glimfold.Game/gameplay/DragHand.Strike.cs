using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold;

// Contacts, strikes, the strike effect and losing the stroke. Contact call-ins arrive after a physics step
// (never inside it), so colliders may be switched off here.
public sealed partial class DragHand
{
    /// <summary>Name that marks a target's object (the name, not the tag).</summary>
    public const string TargetName = "target";
    public const string TrapTag = "Player";
    public const string TrapTag2 = "Player2";
    public const string WallTag = "Respawn";

    internal const float SnapSeconds = 0.1f;
    internal const float HitDelay = 0.3f;
    internal const float ReturnDelay = 0.3f;
    internal const float HandFadeSeconds = 0.15f;
    internal const float EffectSeconds = 0.35f;
    internal const float ImpactSeconds = 0.233f;
    internal const float LoseDelay = 0.5f;

    /// <summary>Squash of the hand's picture at the slap: shorter along the arm, wider across it.</summary>
    private static readonly Vector2 SquashScale = new(0.78f, 1.2f);

    // The hand carries several colliders; one object entering several of them in one step is one contact.
    private Collider? _lastEntry;
    private long _lastEntryFrame = -1;

    protected override void OnTriggerEnter(Collider other)
    {
        var frame = Time.FrameCount;
        if (ReferenceEquals(other, _lastEntry) && frame == _lastEntryFrame) return;
        _lastEntry = other;
        _lastEntryFrame = frame;
        // The cue is only a sound while aiming; the rules below still see the same entry.
        if (ChekTarget == 0) Sound().IfAlive()?.PlayTrueSound();
        var go = other.GameObject;
        if (go.Name == TargetName)
        {
            if (ChekTarget == 1) FirstStrike(other);
            else if (ChekTarget == 2) StrikeInPassing(other);
            return;
        }
        if (IsTrap(go) && MoveAgain) TouchTrap(other, null);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var go = collision.GameObject;
        if (IsTrap(go) && MoveAgain) TouchTrap(go.GetComponent<Collider>(), collision);
        else if (go.CompareTag(WallTag) && move && rdMe.IsAlive()) rdMe.Velocity = Vector2.Zero;
    }

    private static bool IsTrap(GameObject go) => go.CompareTag(TrapTag) || go.CompareTag(TrapTag2);

    private void TouchTrap(Collider? touched, Collision? collision)
    {
        SetEnabled(boxFind, false);
        SetEnabled(boxMoveAgain, false);
        SetEnabled(touched, false);
        var go = collision?.GameObject ?? touched.IfAlive()?.GameObject;
        if (go is not null)
        {
            if (go.CompareTag(TrapTag2) && Lvme.IsAlive()) Lvme.idModelClose = 1;
            go.GetComponent<TrapGame>().IfAlive()?.HitMe();
        }
        var contact = collision is { ContactPoints.Count: > 0 } ? collision.ContactPoints[0] : (Vector2?)null;
        // The flash goes where the hand is when it runs (a frame later), or where the bodies met.
        Utility.Delay(() =>
        {
            if (!this.IsAlive()) return;
            FlashImpact(contact ?? Transform.Position);
        }, 0f);
        Thua();
    }

    private void FirstStrike(Collider touched)
    {
        var target = touched.GameObject;
        Counttarget = 1;
        OtherKill = target;
        Sound().IfAlive()?.PlayRollBack(Lvme.IsAlive() && Lvme.checkKillItem);
        if (UIController.instance is { } ui) ui.currentState = UIController.State.None;
        if (Lvme.IsAlive()) Lvme.Hint(false);
        if (Tutorial.IsAlive()) Tutorial.SetActive(false);
        ChekTarget = 2;
        // From here the hand is moved by position; its solid circle would only report each later target twice.
        SetEnabled(_body, false);
        Snap(target);
        Utility.Delay(() =>
        {
            Utility.Delay(() => { if (this.IsAlive()) MoveAgaint(); }, ReturnDelay);
            HitTarget(target, touched);
        }, HitDelay);
    }

    private void StrikeInPassing(Collider touched)
    {
        var target = touched.GameObject;
        if (!ReferenceEquals(target, OtherKill))
        {
            Counttarget += 1;
            OtherKill = target;
        }
        offMove = true;
        Sound().IfAlive()?.PlayRollBack(Lvme.IsAlive() && Lvme.checkKillItem);
        Engine.Tweens.Kill(Transform);
        Snap(target);
        Utility.Delay(() =>
        {
            HitTarget(target, touched);
            Utility.Delay(() => { if (this.IsAlive()) offMove = false; }, ReturnDelay);
        }, HitDelay);
    }

    /// <summary>The hand lands on the target's child 0 (or the target itself) and turns back to its rest angle.</summary>
    private void Snap(GameObject target)
    {
        if (!this.IsAlive()) return;
        var t = target.Transform;
        var landing = t.ChildCount > 0 ? t.GetChild(0).Position : t.Position;
        Engine.Tweens.Move(Transform, landing, SnapSeconds);
        Engine.Tweens.Rotate(Transform, gocStart, SnapSeconds).OnComplete(() => { if (this.IsAlive()) ShowEffectKill(); });
    }

    private static void HitTarget(GameObject target, Collider touched)
    {
        if (target.IsDestroyed) return;
        var trap = target.GetComponent<TrapGame>();
        if (trap is null) return;
        if (touched.IsAlive()) touched.Enabled = false;
        trap.HitMe();
    }

    /// <summary>The hand's picture fades out while the skin's weapon animation plays; back after 0.35 s.</summary>
    public void ShowEffectKill()
    {
        if (sprHandMe.IsAlive())
        {
            Engine.Tweens.Fade(sprHandMe, 0f, HandFadeSeconds);
            Squash(sprHandMe.Transform);
        }
        if (animDam.IsAlive())
        {
            animDam.GameObject.SetActive(true);
            animDam.AnimationState.SetAnimation(0, nameAnimWeapon, true);
        }
        Utility.Delay(() => { if (this.IsAlive()) OffEffectKill(); }, EffectSeconds);
    }

    /// <summary>The slap's squash: the picture flattens against the target and springs back as it fades (0.15 s).</summary>
    private Vector2? _pictureScale;

    private void Squash(Transform picture)
    {
        // The rest scale is taken before the first slap, so a second slap during the first cannot shrink the picture for good.
        _pictureScale ??= picture.LocalScale;
        var rest = _pictureScale.Value;
        Engine.Tweens.Kill(picture);
        Engine.Tweens.Scale(picture, rest * SquashScale, HandFadeSeconds / 2f, Ease.OutQuad)
            .OnComplete(() => { if (this.IsAlive()) Engine.Tweens.Scale(picture, rest, HandFadeSeconds / 2f, Ease.OutBack); });
    }

    public void OffEffectKill()
    {
        if (sprHandMe.IsAlive()) sprHandMe.Color = sprHandMe.Color with { A = 1f };
        if (animDam.IsAlive()) animDam.GameObject.SetActive(false);
    }

    /// <summary>Loses the stroke (once: a blocked level ignores it); the level's loss follows 0.5 s later.</summary>
    public void Thua()
    {
        if (Blocked) return;
        if (UIController.instance is { } ui) ui.currentState = UIController.State.None;
        if (Tutorial.IsAlive()) Tutorial.SetActive(false);
        if (Lvme.IsAlive())
        {
            Lvme.blockLv = true;
            Lvme.Hint(false);
        }
        if (GameObject.ActiveSelf) Engine.Tweens.Kill(Transform);
        GameOver = true;
        MoveAgain = false;
        move = false;
        Block = false;
        if (rdMe.IsAlive()) rdMe.Velocity = Vector2.Zero;
        // A hand whose level has gone meanwhile reports nothing.
        Utility.Delay(() => { if (this.IsAlive()) GameController.instance.IfAlive()?.DoLose(); }, LoseDelay);
    }

    private static void FlashImpact(Vector2 at)
    {
        var impact = UIController.instance.IfAlive()?.impact;
        if (!impact.IsAlive()) return;
        impact.Transform.Position = at;
        impact.SetActive(true);
        Utility.Delay(() => { if (impact.IsAlive()) impact.SetActive(false); }, ImpactSeconds);
    }
}
