namespace Glimfold;

/// <summary>
/// The saved progress and basic settings, each a property over one preference key. Nothing is cached: every
/// read and write goes to the store. Setters store values unchanged; callers clamp level numbers. Getters clamp
/// what they read to its range (levels 1 to 99, coins from 0), so a damaged or edited store cannot break a screen.
/// </summary>
public static class SectionSettings
{
    public static readonly string SoundKey = "SoundKey";
    public static readonly string LastLevelKey = "LastLevelKey";
    public static readonly string CurrentLevelkey = "CurrentLevelKey";
    public static readonly string FirstOpenKey = "FirstOpenKey";
    public static readonly string CoinKey = "CoinKey";

    /// <summary>The number of levels; levels are numbered 1 to 99.</summary>
    public static int TotalLevel => 99;

    /// <summary>True until the game has been started once.</summary>
    public static bool FirstOpen
    {
        get => PrefsBool.GetBool(FirstOpenKey, true);
        set => PrefsBool.SetBool(FirstOpenKey, value);
    }

    /// <summary>The coin balance; every write dispatches "On_Coin_Changed" with the new value, even when unchanged.</summary>
    public static int Coin
    {
        get => Math.Max(0, GamePrefs.Store.GetInt(CoinKey, 0));
        set
        {
            GamePrefs.Store.SetInt(CoinKey, value);
            EventDispacher<int>.Dispatch(EventName.On_Coin_Changed, value);
        }
    }

    /// <summary>
    /// Saves the balance without telling the labels: a reward is kept the moment it is earned, while its flying
    /// icons tell the labels as they land (the coin flight dispatches "On_Coin_Changed" itself).
    /// </summary>
    internal static void StoreCoinQuietly(int value) => GamePrefs.Store.SetInt(CoinKey, Math.Max(0, value));

    public static bool SoundEnable
    {
        get => PrefsBool.GetBool(SoundKey, true);
        set => PrefsBool.SetBool(SoundKey, value);
    }

    /// <summary>The highest unlocked level.</summary>
    public static int LastLevel
    {
        get => Math.Clamp(GamePrefs.Store.GetInt(LastLevelKey, 1), 1, TotalLevel);
        set => GamePrefs.Store.SetInt(LastLevelKey, value);
    }

    /// <summary>The level the play button starts; falls back to <see cref="LastLevel"/> when never written.</summary>
    public static int CurrentLevel
    {
        get => Math.Clamp(GamePrefs.Store.GetInt(CurrentLevelkey, LastLevel), 1, TotalLevel);
        set => GamePrefs.Store.SetInt(CurrentLevelkey, value);
    }
}
