using System.Globalization;
using Glimfold.Engine.Diagnostics;

namespace Glimfold;

/// <summary>
/// The stars a level can earn and the best result kept for each level. One star for passing it (also by a skip),
/// two for a win without the hint or a skip, three for such a win at the first try of a visit: no loss and no
/// restart of the level since it was entered from a menu or the previous level. The best result is saved under
/// "LevelStars{N}"; a replay can raise it, never lower it. Main thread (the preference store).
/// </summary>
public static class LevelStars
{
    public const int Max = 3;
    public const string KeyPrefix = "LevelStars";

    public static string Key(int level) => KeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stars for one pass of a level: <paramref name="helped"/> = the hint or a skip was used.</summary>
    public static int Earned(bool helped, bool retried) => helped ? 1 : retried ? 2 : 3;

    /// <summary>The best result saved for <paramref name="level"/>, 0 when none; a damaged value reads as 0.</summary>
    public static int Best(int level)
    {
        var value = GamePrefs.Store.GetInt(Key(level), 0);
        if (value is >= 0 and <= Max) return value;
        Log.Warning($"Stars of level {level} read {value}, outside 0..{Max}; shown as none");
        return 0;
    }

    /// <summary>Keeps <paramref name="stars"/> for <paramref name="level"/> when it beats the saved best; returns the best before.</summary>
    public static int Record(int level, int stars)
    {
        var before = Best(level);
        var now = Math.Clamp(stars, 0, Max);
        if (now > before) GamePrefs.Store.SetInt(Key(level), now);
        return before;
    }
}
