/*
 * Checks skin ownership and wearing as stored in the preference store. SkinItem keeps no copy:
 * unlock, use and videoCount go to keys made of a prefix and the ID, where 1 stands for true in
 * the two flags. SkinPopup works over its skinItems list: InitData finds the worn skin, UseItem
 * moves the wearing to another, and GetRandomUnlockSkinItem picks one not yet owned.
 */
using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Rewards;

/// <summary>The skin records over the preference store: skin 0's defaults, wearing, unlocking and the random draw.</summary>
public class SkinRecordTests
{
    /// <summary>
    /// IDs run from 0 to skins − 1, matching list positions, and the store comes from the shop's
    /// own host, so tests can check keys directly.
    /// </summary>
    private static (PreferenceStore Store, SkinPopup Shop) Shop(int skins)
    {
        var host = new GameTestHost();
        var go = host.Engine.CreateObject("Shop", null);
        var shop = go.AddComponent<SkinPopup>();
        for (var i = 0; i < skins; i++) shop.skinItems.Add(new SkinItem { ID = i });
        return (host.Engine.Prefs, shop);
    }

    [Fact]
    public void A_fresh_install_owns_and_wears_skin_0_and_stores_its_use_on_the_first_read()
    {
        var (store, shop) = Shop(3);
        // Absent, not 0: reading the use of skin 0 for the first time is what writes the 1.
        Assert.False(store.HasKey("SkinItemUse0"));
        shop.InitData();
        Assert.Same(shop.skinItems[0], shop.currentUsedItem);
        Assert.Equal(1, store.GetInt("SkinItemUse0"));
        Assert.False(store.HasKey("SkinItemUnlock0")); // skin 0 is never looked up
        Assert.True(shop.skinItems[0].unlock);
        Assert.All(shop.skinItems.Skip(1), s => Assert.False(s.unlock || s.use || s.videoCount != 0));
    }

    [Fact]
    public void Skin_0_stays_owned_even_when_its_key_says_otherwise_and_a_stored_use_of_0_is_kept()
    {
        var (store, shop) = Shop(1);
        store.SetInt("SkinItemUnlock0", 0);
        // A stored 0 counts as an answer, so the default of 1 does not replace it, while the
        // unlock key has no say for skin 0.
        store.SetInt("SkinItemUse0", 0);
        Assert.True(shop.skinItems[0].unlock);
        Assert.False(shop.skinItems[0].use);
    }

    [Fact]
    public void Each_property_reads_and_writes_its_own_key_on_every_access()
    {
        var (store, shop) = Shop(13);
        var skin = shop.skinItems[12];
        skin.unlock = true;
        skin.videoCount = 3;
        Assert.Equal(1, store.GetInt("SkinItemUnlock12"));
        Assert.Equal(3, store.GetInt("SkinItemVideoCount12"));
        store.SetInt("SkinItemUse12", 1);
        Assert.True(skin.use);
        store.SetInt("SkinItemUse12", 2); // only a stored 1 reads true
        Assert.False(skin.use);
    }

    [Fact]
    public void Wearing_a_locked_skin_unlocks_it_and_takes_off_every_other_owned_one()
    {
        var (_, shop) = Shop(4);
        shop.skinItems[1].unlock = true;
        shop.UseItem(shop.skinItems[1]);
        shop.UseItem(shop.skinItems[3]);
        Assert.True(shop.skinItems[3].unlock);
        Assert.Same(shop.skinItems[3], shop.currentUsedItem);
        Assert.Equal(new[] { false, false, false, true }, shop.skinItems.Select(s => s.use));
        Assert.False(shop.skinItems[2].unlock); // other locked skins are left alone
        shop.UseItem(shop.skinItems[0]);
        Assert.Equal(new[] { true, false, false, false }, shop.skinItems.Select(s => s.use));
    }

    [Fact]
    public void The_random_draw_picks_only_locked_skins_uniformly_and_none_when_all_are_owned()
    {
        var (_, shop) = Shop(4);
        shop.skinItems[2].unlock = true;
        shop.random = new Random(7);
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < 3000; i++)
        {
            // Drawing does not unlock, so both candidates stay in for all 3000 rounds.
            var id = shop.GetRandomUnlockSkinItem()!.ID;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        Assert.Equal(new[] { 1, 3 }, counts.Keys.Order());
        // Two candidates give 1500 each on average; the margin is 10 %, and the fixed seed makes
        // the run repeatable.
        Assert.All(counts.Values, c => Assert.InRange(c, 1350, 1650));

        shop.skinItems[1].unlock = true;
        shop.skinItems[3].unlock = true;
        Assert.Null(shop.GetRandomUnlockSkinItem());
    }
}
