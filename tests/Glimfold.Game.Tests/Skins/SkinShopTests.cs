/*
 * Drives the skin shop through the handlers its buttons call and checks the result on the skins,
 * buttons, cards and preview. Every test builds its own SkinScreens, and many then call Select,
 * which opens the shop if needed, selects a carousel cell and runs one frame. Flags set on a skin
 * come before that call, so that the shop draws them. A video press only queues a request: nothing
 * reaches the skin until GrantRewards runs it in the next frame, and DropRewards discards it.
 * Timed behaviour is checked by stepping frames, with Seconds rounding up to whole ones.
 */
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Skins;

/// <summary>The skin shop: the actions a skin shows, buying with coins, unlocking by videos, equipping and the celebration.</summary>
public class SkinShopTests
{
    /// <summary>
    /// Comparing each distinct count with the number of skins shows that no two skins share an ID,
    /// a strike animation, a play sprite or a shop animation. An entry copied from another with one
    /// of these left unchanged fails here, even though its names exist in the rig.
    /// </summary>
    [Fact]
    public void The_shop_prefab_lists_eight_or_more_skins_each_with_its_own_hand_strike_and_shop_animations()
    {
        var screens = new SkinScreens();
        var skins = screens.Shop.skinItems;
        Assert.True(skins.Count >= 8);
        Assert.Equal("dao", skins[0].animWeapon);
        Assert.All(skins, s => Assert.True(s.sprPlayWeapon is not null && s.avatar is not null, s.ToString()));
        Assert.Equal(skins.Count, skins.Select(s => s.ID).Distinct().Count());
        Assert.Equal(skins.Count, skins.Select(s => s.animWeapon).Distinct().Count());
        Assert.Equal(skins.Count, skins.Select(s => s.sprPlayWeapon).Distinct().Count());
        Assert.Equal(skins.Count, skins.Select(s => s.nameAnimShop).Distinct().Count());
        // Every name is an animation of the strike rig, so the preview, the cards and the hand all play.
        var rig = screens.Shop.animShow!.Skeleton.Data;
        // StrikeRigSkin turns a skin's ID into the name of a rig skin, so a new shop skin needs a
        // matching skin in the rig as well as its three animations. The message names the skin
        // that fails.
        Assert.All(skins, s => Assert.True(rig.FindAnimation(s.animWeapon) is not null && rig.FindAnimation(s.nameAnimShop) is not null
            && rig.FindAnimation(s.nameAnimShopShow) is not null && rig.FindSkin(DragHand.StrikeRigSkin(s.ID)) is not null, s.ToString()));
    }

    /// <summary>
    /// Each row is one state: a worn skin offers nothing, an owned one offers equipping, and a
    /// locked one offers both ways to unlock it.
    /// </summary>
    [Theory]
    // index, owned, worn -> equip, video, coin
    [InlineData(0, true, true, false, false, false)]
    [InlineData(2, true, false, true, false, false)]
    [InlineData(3, false, false, false, true, true)]
    public void A_selected_skin_shows_the_actions_of_its_state(int index, bool owned, bool worn, bool equip, bool video, bool coin)
    {
        var screens = new SkinScreens();
        // Skin 0 is owned and worn from the start, so only the other owned row needs its flag. It
        // is set before Select so that the buttons are worked out from it.
        if (owned && index != 0) screens.Shop.skinItems[index].unlock = true;
        var skin = screens.Select(index);
        Assert.Equal((owned, worn), (skin.unlock, skin.use));
        Assert.Same(skin, screens.Shop.currentSelectedItem);
        Assert.Equal(equip, screens.Shown(screens.Shop.equipButton));
        Assert.Equal(video, screens.Shown(screens.Shop.watchVideoButton));
        Assert.Equal(coin, screens.Shown(screens.Shop.unlockCoinButton));
        Assert.Equal(skin.nameAnimShopShow, screens.Shop.animShow!.AnimationState.Current!.AnimationName);
    }

    /// <summary>
    /// The rows sit on both sides of the price: 249 is one short, 250 is just enough and leaves 0,
    /// and 1000 leaves 750.
    /// </summary>
    [Theory]
    [InlineData(249, 249, false)]
    [InlineData(250, 0, true)]
    [InlineData(1000, 750, true)]
    public void Coins_buy_the_selected_skin_for_250_only_when_the_balance_covers_it(int coins, int left, bool bought)
    {
        var screens = new SkinScreens();
        SectionSettings.Coin = coins;
        var skin = screens.Select(4);

        screens.Shop.OnCoinUnlockButtonClick();
        // With 1000 coins this press would leave 500 if an owned skin were charged again. The 250
        // row cannot show that, because its balance is already 0.
        screens.Shop.OnCoinUnlockButtonClick(); // a second press: already owned (or still short)

        Assert.Equal(left, SectionSettings.Coin);
        Assert.Equal(bought, skin.unlock);
        Assert.Equal(bought, skin.use);
        // Buying also equips: the worn item moves to the new skin, while a refused purchase leaves
        // skin 0 worn.
        Assert.Same(bought ? skin : screens.Shop.skinItems[0], screens.Shop.currentUsedItem);
        Assert.Equal(bought, screens.Shop.listFxUnlock.All(fx => fx.GameObject.ActiveSelf));
        Assert.Equal(!bought, screens.Shown(screens.Shop.unlockCoinButton));
    }

    [Fact]
    public void A_price_the_coins_do_not_cover_shakes_the_button_and_says_so_for_a_moment()
    {
        var screens = new SkinScreens();
        SectionSettings.Coin = 249;
        var skin = screens.Select(4);
        var price = screens.Shop.unlockCoinButton!.GameObject.GetComponent<RectTransform>()!;
        // Read before the first press, so the later comparisons show that each shake returns the
        // button to exactly this position and does not drift.
        var rest = price.AnchoredPosition;
        Assert.False(screens.Shop.ShortOfCoinsShown);

        screens.Shop.OnCoinUnlockButtonClick();
        screens.Host.Frames(4);
        Assert.True(screens.Shop.ShortOfCoinsShown);
        Assert.NotEqual(rest, price.AnchoredPosition);
        // Four frames of the shake have already run, so a full ShakeSeconds more goes past its
        // end.
        screens.Seconds(SkinPopup.ShakeSeconds);
        Assert.Equal(rest, price.AnchoredPosition);

        // A second press keeps the note up for the full time again, and the shake starts from where the button rests.
        screens.Seconds(1f);
        screens.Shop.OnCoinUnlockButtonClick();
        // Both checks count from the second press: one 0.1 s before the note's time is up, the
        // other after its fade-out, with 0.05 s to spare.
        screens.Seconds(SkinPopup.NoteSeconds - 0.1f);
        Assert.True(screens.Shop.ShortOfCoinsShown);
        screens.Seconds(0.1f + SkinPopup.NoteOutSeconds + 0.05f);
        Assert.False(screens.Shop.ShortOfCoinsShown);
        Assert.Equal(rest, price.AnchoredPosition);

        // Nothing else changed.
        Assert.Equal(249, SectionSettings.Coin);
        Assert.False(skin.unlock || skin.use);
        Assert.Same(screens.Shop.skinItems[0], screens.Shop.currentUsedItem);
        Assert.True(screens.Shown(screens.Shop.unlockCoinButton));

        // Closing mid-shake leaves the shop as it was found.
        screens.Shop.OnCoinUnlockButtonClick();
        // The button was seen displaced after four frames above, so closing after three catches
        // the shake under way. The 1.2 s that follow outlast the one-second fade.
        screens.Host.Frames(3);
        screens.Shop.OnClose();
        screens.Seconds(1.2f);
        Assert.False(screens.Shop.ShortOfCoinsShown);
        Assert.Equal(rest, price.AnchoredPosition);
    }

    [Fact]
    public void Three_granted_videos_unlock_and_wear_the_skin_with_the_progress_shown_as_n_of_3()
    {
        var screens = new SkinScreens();
        var skin = screens.Select(5);
        var label = screens.Shop.videoCountText!;
        Assert.Equal("0/3", label.Value);

        screens.Shop.OnWatchVideoButtonClick();
        screens.DropRewards(); // closed early: nothing changes
        screens.Host.Frames(2);
        Assert.Equal("0/3", label.Value);
        Assert.Equal(0, skin.videoCount);

        screens.Shop.OnWatchVideoButtonClick();
        // Each video needs its own press, because the press queues one request and granting
        // empties the queue.
        screens.GrantRewards();
        screens.Shop.OnWatchVideoButtonClick();
        screens.GrantRewards();
        Assert.Equal("2/3", label.Value);
        Assert.False(skin.unlock);
        // Two of three videos give no ownership yet, and paying with coins stays possible.
        Assert.True(screens.Shown(screens.Shop.watchVideoButton) && screens.Shown(screens.Shop.unlockCoinButton));

        screens.Shop.OnWatchVideoButtonClick();
        screens.GrantRewards();
        Assert.Equal("3/3", label.Value);
        Assert.True(skin.unlock && skin.use);
        Assert.Same(skin, screens.Shop.currentUsedItem);
        Assert.False(screens.Shown(screens.Shop.equipButton) || screens.Shown(screens.Shop.watchVideoButton) || screens.Shown(screens.Shop.unlockCoinButton));

        // Owned now: the video button asks for nothing more, and the count never passes 3.
        screens.Shop.OnWatchVideoButtonClick();
        // The last grant left the queue empty, so a count of 0 means that this press requested no
        // video.
        Assert.Equal(0, screens.PendingRewards);
        Assert.Equal(3, skin.videoCount);
    }

    [Fact]
    public void The_celebration_plays_for_3_5_seconds_and_a_second_unlock_restarts_its_time()
    {
        var screens = new SkinScreens();
        screens.Shop.OnOpen();
        var fx = screens.Shop.listFxUnlock;
        Assert.NotEmpty(fx);
        Assert.All(fx, f => Assert.False(f.GameObject.ActiveSelf));

        screens.Shop.AnimUnlockItem();
        Assert.All(fx, f => Assert.True(f.GameObject.ActiveSelf && f.IsPlaying));
        screens.Seconds(2f);
        screens.Shop.AnimUnlockItem();
        // Now 5.3 s have passed since the first unlock but only 3.3 s since the second. If the
        // first timer still counted, the effects would have gone at 3.5 s.
        screens.Seconds(3.3f);
        Assert.All(fx, f => Assert.True(f.GameObject.ActiveSelf));
        // This makes 3.6 s since the second unlock, just past its end.
        screens.Seconds(0.3f);
        Assert.All(fx, f => Assert.False(f.GameObject.ActiveSelf || f.IsPlaying));
    }

    [Fact]
    public void Equipping_an_owned_skin_wears_it_marks_its_card_and_dresses_the_preview()
    {
        var screens = new SkinScreens();
        screens.Shop.skinItems[2].unlock = true;
        var skin = screens.Select(2);

        screens.Shop.OnEquipButtonClick();

        Assert.Same(skin, screens.Shop.currentUsedItem);
        // Only one of these skins may be worn: skin 0 loses its flag as skin 2 gains it.
        Assert.Equal(new[] { false, false, true }, screens.Shop.skinItems.Take(3).Select(s => s.use));
        Assert.False(screens.Shown(screens.Shop.equipButton));
        Assert.True(screens.Shop.usingLabel!.ActiveSelf);
        // Inactive cells are left out, so a card is looked up by the index it shows now.
        // ToDictionary throws if two active cells carry the same index.
        var cards = screens.Shop.scrollView!.Cells.Where(c => c.GameObject.ActiveSelf).ToDictionary(c => c.Index);
        Assert.True(cards[2].usingObj!.ActiveSelf);
        Assert.False(cards[0].usingObj!.ActiveSelf);
        Assert.Equal("skin2", screens.Shop.animShow!.Skeleton.Skin?.Name);
    }

    [Fact]
    public void Cards_show_the_locked_or_owned_face_and_pressing_an_owned_card_wears_it()
    {
        var screens = new SkinScreens();
        // Skin 1 is owned and skin 2 stays locked, so one carousel shows both faces.
        screens.Shop.skinItems[1].unlock = true;
        screens.Select(1);
        var cards = screens.Shop.scrollView!.Cells.Where(c => c.GameObject.ActiveSelf).ToDictionary(c => c.Index);
        Assert.Equal("ui/card_skin_locked", cards[2].image!.Sprite!.Name);
        Assert.True(cards[2].lockObj!.ActiveSelf);
        Assert.Equal(cards[2].skinItem!.nameAnimShop, cards[2].avatarAnim!.AnimationState.Current!.AnimationName);

        cards[2].OnClick(); // locked: nothing
        Assert.Same(screens.Shop.skinItems[0], screens.Shop.currentUsedItem);

        // The card equips without the equip button, yet that button must go too, since it is
        // offered for a selected skin that is owned but not worn.
        cards[1].OnClick();
        Assert.Same(screens.Shop.skinItems[1], screens.Shop.currentUsedItem);
        Assert.False(screens.Shown(screens.Shop.equipButton)); // the shop's actions follow
        Assert.True(cards[1].usingObj!.ActiveSelf);
    }

    [Fact]
    public void Closing_goes_behind_the_fade_once_even_when_pressed_twice_and_reopening_keeps_the_carousel()
    {
        var screens = new SkinScreens();
        screens.Shop.OnOpen();
        Assert.True(screens.Shop.opening && screens.Shop.hasOpen);
        // The array is a snapshot. Keeping the collection itself could end in comparing it with
        // itself after reopening, which would prove nothing.
        var cells = screens.Shop.scrollView!.Cells.ToArray();

        screens.Shop.OnBackButtonClick();
        screens.Shop.OnClose();
        // The fade covers the screen 0.5 s after the first press, so 0.45 s is just before the
        // switch and the next 0.1 s goes past it.
        screens.Seconds(0.45f);
        Assert.True(screens.Shop.GameObject.ActiveSelf); // the switch waits until the fade covers the screen
        screens.Seconds(0.1f);
        Assert.False(screens.Shop.opening || screens.Shop.GameObject.ActiveSelf);

        screens.Shop.OnOpen();
        Assert.Equal(cells, screens.Shop.scrollView.Cells);
        Assert.Equal(System.Numerics.Vector2.Zero, screens.Shop.container!.LocalPosition);
    }
}
