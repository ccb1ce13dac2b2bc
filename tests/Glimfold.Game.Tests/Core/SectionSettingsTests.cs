/*
 * Covers the static settings on top of GamePrefs.Store: defaults, clamping, the bool encoding and
 * the coin event. Tests of reading write raw integers to the store, past the property setters, and
 * then read through the properties, so it is the getters that must cope with bad values.
 */
namespace Glimfold.Game.Tests.Core;

public class SectionSettingsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this reset runs before
    /// every one and no stored value or listener carries over.
    /// </summary>
    public SectionSettingsTests() => GameStatics.Reset();

    [Fact]
    public void A_fresh_store_reads_the_defaults()
    {
        Assert.True(SectionSettings.FirstOpen);
        Assert.Equal(0, SectionSettings.Coin);
        Assert.True(SectionSettings.SoundEnable);
        Assert.Equal(1, SectionSettings.LastLevel);
        Assert.Equal(1, SectionSettings.CurrentLevel);
        Assert.Equal(99, SectionSettings.TotalLevel);
    }

    [Fact]
    public void Current_level_falls_back_to_the_last_level_until_written()
    {
        // Only the last level is stored, so CurrentLevel reads 17 too; once 5 is written, its own
        // key wins.
        GamePrefs.Store.SetInt("LastLevelKey", 17);
        Assert.Equal(17, SectionSettings.CurrentLevel);
        SectionSettings.CurrentLevel = 5;
        Assert.Equal(5, SectionSettings.CurrentLevel);
        Assert.Equal(5, GamePrefs.Store.GetInt("CurrentLevelKey"));
    }

    /// <summary>
    /// The default counts only for a missing key: a stored 2 or -1 reads false even when the
    /// default is true.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void Only_a_stored_one_reads_true(int stored, bool defaultValue, bool expected)
    {
        GamePrefs.Store.SetInt("b", stored);
        Assert.Equal(expected, PrefsBool.GetBool("b", defaultValue));
        Assert.Equal(expected, PrefsBool.GetBool("b"));
    }

    [Theory]
    [InlineData("LastLevelKey", -5, 1)]
    [InlineData("LastLevelKey", 1000, 99)]
    [InlineData("CurrentLevelKey", 0, 1)]
    [InlineData("CurrentLevelKey", int.MaxValue, 99)]
    [InlineData("CoinKey", -40, 0)]
    [InlineData("CROSS_TOTAL", int.MaxValue, 8)]
    [InlineData("CROSS_TOTAL", -1, 0)]
    public void Stored_values_out_of_range_read_as_the_nearest_sound_value(string key, int stored, int read)
    {
        GamePrefs.Store.SetInt(key, stored);
        var value = key switch
        {
            "LastLevelKey" => SectionSettings.LastLevel,
            "CurrentLevelKey" => SectionSettings.CurrentLevel,
            "CoinKey" => SectionSettings.Coin,
            _ => QBcrossinstall.CrossAdsTotal,
        };
        Assert.Equal(read, value);
    }

    [Fact]
    public void Missing_bool_reads_its_default_and_writes_one_or_zero()
    {
        Assert.False(PrefsBool.GetBool("missing"));
        Assert.True(PrefsBool.GetBool("missing", true));
        Assert.True(PrefsBool.SetBool("flag", true));
        Assert.Equal(1, GamePrefs.Store.GetInt("flag"));
        PrefsBool.SetBool("flag", false);
        Assert.Equal(0, GamePrefs.Store.GetInt("flag"));
    }

    [Fact]
    public void Every_coin_write_dispatches_the_new_balance_even_when_unchanged()
    {
        var seen = new List<int>();
        // The delegate is kept in a variable so that the very same one can be removed from the
        // static dispatcher at the end.
        Callback<int> onCoin = seen.Add;
        EventDispacher<int>.AddListener(EventName.On_Coin_Changed, onCoin);
        SectionSettings.Coin = 250;
        SectionSettings.Coin = 250;
        Assert.Equal(new[] { 250, 250 }, seen);
        Assert.Equal(250, SectionSettings.Coin);
        EventDispacher<int>.RemoveListener(EventName.On_Coin_Changed, onCoin);
    }
}
