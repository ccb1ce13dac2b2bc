using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Particles;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// Offers one random locked skin for one rewarded video (opened by the gift box). Opening picks the skin when none
/// is set, shows its avatar and name and fades the panel in; the decline button grows in after
/// <see cref="DeclineDelay"/> so that the offer is seen first. A granted reward wears the skin, plays the
/// celebration and closes <see cref="ClaimCloseDelay"/> later. Main thread.
/// </summary>
public sealed class SkinUnlockPopup : UIScreen
{
    public const float ClaimCloseDelay = 2f;
    public const float FadeSeconds = 0.2f;
    public const float DeclineDelay = 1.5f;
    public const float DeclineGrowSeconds = 0.25f;

    /// <summary>The panel; faded in on open and out on close.</summary>
    public CanvasGroup? container;

    /// <summary>The decline button ("No, thanks"), scaled to 0 while hidden.</summary>
    public Transform? btnLoseit;

    public Image? avatarImage;
    public Text? skinText;
    public List<ParticleSystem> listFxUnlock = new();

    /// <summary>The skin on offer; cleared on close.</summary>
    public SkinItem? unlockItem;

    /// <summary>Optional: the shop whose records are used; else the screen controller's.</summary>
    public SkinPopup? skinPopup;

    /// <summary>Stands in for <see cref="Bridge.ShowReward"/> in tests; null in the game.</summary>
    internal Action<Action>? rewardOverride;

    private bool _claimed;
    private bool _closing;

    private SkinPopup? Shop => skinPopup is { } own && own.IsAlive() ? own : UI.IfAlive()?.skinPopup is { } shop && shop.IsAlive() ? shop : null;

    /// <summary>Picks a locked skin when none is on offer and shows it; with every skin owned nothing opens. Returns at once.</summary>
    public override void OnOpen()
    {
        if (unlockItem is null) CalculateUnlockItem();
        if (unlockItem is not { } item)
        {
            Log.Info("SkinUnlockPopup: every skin is owned; nothing to offer");
            return;
        }
        base.OnOpen();
        _claimed = false;
        _closing = false;
        if (avatarImage is { } avatar && avatar.IsAlive() && item.avatar is not null) avatar.Sprite = item.avatar;
        if (skinText is { } label && label.IsAlive()) label.Value = item.skinName;
        StopFx();
        if (container is { } group && group.IsAlive())
        {
            Engine.Tweens.Kill(group);
            group.Alpha = 0f;
            Engine.Tweens.Fade(group, 1f, FadeSeconds);
        }
        if (btnLoseit is { } decline)
        {
            Engine.Tweens.Kill(decline);
            decline.LocalScale = Vector2.Zero;
            Engine.Tweens.Scale(decline, 1f, DeclineGrowSeconds, Ease.OutBack).SetDelay(DeclineDelay);
        }
    }

    /// <summary>Puts a random locked skin on offer; with every skin owned the current offer stays.</summary>
    public void CalculateUnlockItem()
    {
        if (Shop.IfAlive()?.GetRandomUnlockSkinItem() is { } item) unlockItem = item;
    }

    /// <summary>One rewarded video for the skin on offer; presses after a granted reward are dropped.</summary>
    public void OnClaimButtonClick()
    {
        if (unlockItem is not { } item || _claimed || _closing) return;
        ShowReward(() =>
        {
            if (!this.IsAlive() || _claimed || !ReferenceEquals(unlockItem, item)) return;
            _claimed = true;
            Shop.IfAlive()?.UseItem(item);
            foreach (var fx in listFxUnlock)
            {
                if (!fx.IsAlive()) continue;
                fx.GameObject.SetActive(true);
                fx.Play(withChildren: true);
            }
            TaskUtil.Delay(this, OnClose, ClaimCloseDelay);
        });
    }

    public void OnNoThankButtonCLick()
    {
        if (_claimed) return; // the claimed skin's celebration closes the popup itself
        OnClose();
    }

    /// <summary>Hides the decline button, drops the offer, stops the celebration and fades out (0.2 s), then deactivates.</summary>
    public override void OnClose()
    {
        if (_closing || !GameObject.ActiveSelf) return;
        _closing = true;
        if (btnLoseit is { } decline)
        {
            Engine.Tweens.Kill(decline);
            decline.LocalScale = Vector2.Zero;
        }
        unlockItem = null;
        StopFx();
        if (container is not { } group || !group.IsAlive())
        {
            Finish();
            return;
        }
        Engine.Tweens.Kill(group);
        Engine.Tweens.Fade(group, 0f, FadeSeconds).OnComplete(Finish);
    }

    private void Finish()
    {
        _closing = false;
        if (this.IsAlive()) GameObject.SetActive(false);
    }

    private void StopFx()
    {
        foreach (var fx in listFxUnlock)
        {
            if (!fx.IsAlive()) continue;
            fx.Stop(withChildren: true);
            fx.GameObject.SetActive(false);
        }
    }

    private void ShowReward(Action onReward)
    {
        if (rewardOverride is not null) rewardOverride(onReward);
        else if (Bridge.instance is { } bridge && bridge.IsAlive()) bridge.ShowReward(onReward);
        else Log.Warning("SkinUnlockPopup: no Bridge in the scene; no video");
    }
}
