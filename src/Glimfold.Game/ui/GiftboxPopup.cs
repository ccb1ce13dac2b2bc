using Glimfold.Engine.Animation;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The gift box opening over the win popup: the full box shivers ("full_idle") for one cycle, then opens ("open");
/// when the opening ends the skin unlock popup opens and, <see cref="CloseDelay"/> later, this popup closes and the
/// cross-promotion panel comes back. Driven by the box's completion notifications; main thread.
/// </summary>
public sealed class GiftboxPopup : UIScreen
{
    public const string FullIdle = "full_idle";
    public const string Open = "open";
    public const float CloseDelay = 0.5f;
    public const float FadeSeconds = 0.2f;

    /// <summary>The panel, faded in on open.</summary>
    public CanvasGroup? container;

    /// <summary>The box being opened (giftbox rig).</summary>
    public SkeletonGraphic? giftboxSkeleton;

    /// <summary>Shown again when the popup closes.</summary>
    public CrossAdsEvent? crossAds;

    /// <summary>Optional: the popup that offers the skin; else the screen controller's.</summary>
    public SkinUnlockPopup? skinUnlockPopup;

    private AnimationState? _listened;
    private bool _opened;

    /// <summary>Shows the full box and starts its sequence; returns at once.</summary>
    public override void OnOpen()
    {
        base.OnOpen();
        _opened = false;
        if (container is { } group && group.IsAlive())
        {
            Engine.Tweens.Kill(group);
            group.Alpha = 0f;
            Engine.Tweens.Fade(group, 1f, FadeSeconds);
        }
        if (giftboxSkeleton is not { } box || !box.IsAlive()) return;
        var state = box.AnimationState;
        if (!ReferenceEquals(_listened, state))
        {
            if (_listened is not null) _listened.Complete -= OnAnimationCompleted;
            state.Complete += OnAnimationCompleted;
            _listened = state;
        }
        state.SetAnimation(0, FullIdle, true);
    }

    /// <summary>The box finished an animation: "full_idle" opens it, "open" hands over to the skin offer; others: nothing.</summary>
    public void OnAnimationCompleted(TrackEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!GameObject.ActiveInHierarchy) return;
        switch (entry.AnimationName)
        {
            case FullIdle when !_opened:
                _opened = true;
                if (giftboxSkeleton is { } box && box.IsAlive()) box.AnimationState.SetAnimation(0, Open, false);
                break;
            case Open:
                var offer = skinUnlockPopup is { } own && own.IsAlive() ? own : UI.IfAlive()?.skinUnlockPopup;
                if (offer.IsAlive()) offer.OnOpen();
                TaskUtil.Delay(this, OnClose, CloseDelay);
                break;
        }
    }

    public override void OnClose()
    {
        if (!GameObject.ActiveSelf) return;
        if (crossAds is { } ads && ads.IsAlive()) ads.ShowCrossAds();
        base.OnClose();
    }

    protected override void OnDestroy()
    {
        if (_listened is not null) _listened.Complete -= OnAnimationCompleted;
    }
}
