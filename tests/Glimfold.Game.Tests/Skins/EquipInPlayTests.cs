using Glimfold.Game.Tests.Gameplay;

namespace Glimfold.Game.Tests.Skins;

/// <summary>A skin equipped in the shop of the game's scene is the one the hand wears and strikes with in the next level.</summary>
public class EquipInPlayTests
{
    [Fact]
    public void Equipping_in_the_shop_changes_the_hand_sprite_and_strike_of_the_next_level()
    {
        SkinItem? equipped = null;
        var f = new HandFixture(HandFixture.LevelJson(""), beforeLevel: h =>
        {
            var shop = h.UI.skinPopup!;
            equipped = shop.skinItems[2];
            equipped.unlock = true;
            shop.OnSelectionChanged(2);
            shop.OnEquipButtonClick();
        });
        Assert.Same(equipped, f.Host.UI.skinPopup!.currentUsedItem);
        Assert.Same(equipped!.sprPlayWeapon, f.Hand.sprHandMe!.Sprite);
        Assert.Equal(equipped.animWeapon, f.Hand.nameAnimWeapon);
    }
}
