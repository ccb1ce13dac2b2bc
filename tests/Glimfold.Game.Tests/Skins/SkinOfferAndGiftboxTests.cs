/*
 * Steps the gift box and the skin offer through SkinScreens in simulated time and checks what
 * shows at each moment. The box plays "full_idle", then "open", then shows the offer and closes
 * itself; the offer ends by a claim, which needs a granted reward, or by declining. Timings are
 * bracketed by looking shortly before and shortly after each expected change. Button presses are
 * repeated to prove that a second press has no further effect.
 */
using System.Numerics;

namespace Glimfold.Game.Tests.Skins;

/// <summary>The gift box opening and the skin offer it hands over to: sequence, timings and guards.</summary>
public class SkinOfferAndGiftboxTests
{
    [Fact]
    public void The_full_box_shivers_once_opens_then_offers_a_skin_and_closes_half_a_second_later()
    {
        var screens = new SkinScreens();
        var box = screens.Gift.giftboxSkeleton!;
        screens.Gift.OnOpen();
        Assert.Equal("full_idle", box.AnimationState.Current!.AnimationName);

        // 0.95 s is still inside the first cycle and the next step reaches 1.05 s, so the switch
        // to "open" is pinned to the end of one cycle.
        screens.Seconds(0.95f);
        Assert.Equal("full_idle", box.AnimationState.Current!.AnimationName);
        screens.Seconds(0.1f); // one 1 s cycle of "full_idle"
        Assert.Equal("open", box.AnimationState.Current!.AnimationName);
        Assert.False(box.AnimationState.Current.Loop);
        Assert.False(screens.Offer.GameObject.ActiveSelf);

        // At 60 frames a second 0.9 s is 54 frames, and about 3 of them passed in the step above.
        // Needing more than 50 shows that the offer waits for "open" to finish.
        Assert.True(screens.Host.FramesUntil(() => screens.Offer.GameObject.ActiveSelf, 70) > 50); // "open" is 0.9 s
        var offered = screens.Offer.unlockItem;
        Assert.NotNull(offered);
        Assert.False(offered!.unlock);
        Assert.Equal(offered.skinName, screens.Offer.skinText!.Value);
        Assert.Same(offered.avatar, screens.Offer.avatarImage!.Sprite);

        // The box is still there at 0.45 s and gone at 0.55 s, which brackets the half second; the
        // offer must outlive it.
        screens.Seconds(0.45f);
        Assert.True(screens.Gift.GameObject.ActiveSelf);
        screens.Seconds(0.1f);
        Assert.False(screens.Gift.GameObject.ActiveSelf);
        Assert.True(screens.Offer.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_animation_other_than_full_idle_or_open_completing_changes_nothing()
    {
        var screens = new SkinScreens();
        screens.Gift.OnOpen();
        var box = screens.Gift.giftboxSkeleton!;
        var idle = box.AnimationState.SetAnimation(0, "idle", false)!;
        // The handler is called directly with the "idle" entry, then a second passes so that a
        // delayed reaction would also be caught.
        screens.Gift.OnAnimationCompleted(idle);
        screens.Seconds(1f);
        Assert.Equal("idle", box.AnimationState.Current!.AnimationName);
        Assert.False(screens.Offer.GameObject.ActiveSelf);
        Assert.True(screens.Gift.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_claimed_offer_wears_the_skin_celebrates_and_closes_after_2_seconds_once_however_often_pressed()
    {
        var screens = new SkinScreens();
        screens.Offer.OnOpen();
        var skin = screens.Offer.unlockItem!;
        screens.Offer.OnClaimButtonClick();
        // A dropped reward must leave the skin locked and the offer open to another claim, which
        // the next presses rely on.
        screens.DropRewards(); // no video: nothing happens
        screens.Host.Frames(2);
        Assert.False(skin.unlock);

        screens.Offer.OnClaimButtonClick();
        screens.Offer.OnClaimButtonClick();
        screens.GrantRewards(); // both requests granted: the skin is worn once
        Assert.True(skin.unlock && skin.use);
        Assert.Same(skin, screens.Shop.currentUsedItem);
        Assert.All(screens.Offer.listFxUnlock, fx => Assert.True(fx.GameObject.ActiveSelf));
        // After the grant, neither button may act: no new reward request is made, and the decline
        // press must not cut the celebration short.
        screens.Offer.OnClaimButtonClick();
        screens.Offer.OnNoThankButtonCLick();
        Assert.Equal(0, screens.PendingRewards);

        // Counted from the grant, 1.9 s is before the close and 2.05 s after it. By then the
        // offered skin is already cleared and the effects are off, while the popup itself goes
        // only after its fade.
        screens.Seconds(1.9f);
        Assert.True(screens.Offer.GameObject.ActiveSelf);
        screens.Seconds(0.15f);
        Assert.Null(screens.Offer.unlockItem);
        Assert.Equal(Vector2.Zero, screens.Offer.btnLoseit!.LocalScale);
        Assert.All(screens.Offer.listFxUnlock, fx => Assert.False(fx.GameObject.ActiveSelf));
        screens.Seconds(0.25f); // the 0.2 s fade
        Assert.False(screens.Offer.GameObject.ActiveSelf);
        Assert.Equal(0f, screens.Offer.container!.Alpha);
    }

    [Fact]
    public void Declining_fades_out_and_the_decline_button_grows_in_only_after_the_offer_is_seen()
    {
        var screens = new SkinScreens();
        screens.Offer.OnOpen();
        Assert.Equal(Vector2.Zero, screens.Offer.btnLoseit!.LocalScale);
        // The wait is built from the popup's own constants plus a small margin, so the test
        // follows a change in the delay or growth time.
        screens.Seconds(SkinUnlockPopup.DeclineDelay + SkinUnlockPopup.DeclineGrowSeconds + 0.05f);
        Assert.Equal(Vector2.One, screens.Offer.btnLoseit.LocalScale);

        // The second press falls during the fade and must not disturb it.
        screens.Offer.OnNoThankButtonCLick();
        screens.Offer.OnNoThankButtonCLick();
        screens.Seconds(0.25f);
        Assert.False(screens.Offer.GameObject.ActiveSelf);
        Assert.Null(screens.Offer.unlockItem);
        Assert.Equal(0, screens.PendingRewards);
        // Declining must unlock nothing; the first item is left out of this check.
        Assert.All(screens.Shop.skinItems.Skip(1), s => Assert.False(s.unlock));
    }

    [Fact]
    public void With_every_skin_owned_the_offer_keeps_its_skin_and_opening_without_one_shows_nothing()
    {
        var screens = new SkinScreens();
        screens.Offer.CalculateUnlockItem();
        var first = screens.Offer.unlockItem;
        Assert.NotNull(first);
        // With no locked skin left to choose, the next calculation must keep the earlier pick and
        // not clear it.
        foreach (var s in screens.Shop.skinItems) s.unlock = true;
        screens.Offer.CalculateUnlockItem();
        Assert.Same(first, screens.Offer.unlockItem);

        // Clearing the pick by hand while every skin is owned leaves OnOpen with nothing to offer,
        // so the popup must stay hidden.
        screens.Offer.unlockItem = null;
        screens.Offer.OnOpen();
        Assert.False(screens.Offer.GameObject.ActiveSelf);
    }
}
