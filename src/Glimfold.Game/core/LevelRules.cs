namespace Glimfold;

/// <summary>
/// The level numbering rules of the outcome screens, as pure functions over plain numbers so that the table of
/// wins and replays is easy to check. Levels run from 1 to <see cref="SectionSettings.TotalLevel"/>.
/// </summary>
public static class LevelRules
{
    /// <summary>The resource path of a level's template ("Level/lv7").</summary>
    public const string LevelPath = "Level/lv";

    public static string TemplatePath(int level) => LevelPath + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level in play after a win or a skip: the next one, but never past the last.</summary>
    public static int Advance(int currentLevelId, int totalLevel) => Math.Min(currentLevelId + 1, totalLevel);

    /// <summary>The highest unlocked level after finishing <paramref name="finished"/>: raised by one only for the furthest level.</summary>
    public static int UnlockAfter(int finished, int lastLevel, int totalLevel) =>
        finished == lastLevel ? Math.Min(lastLevel + 1, totalLevel) : lastLevel;

    /// <summary>Whether a next button plays the next level (true) or, after the last level, opens the level select.</summary>
    public static bool HasNextLevel(int currentLevelId, bool playBeforeLastLevel, int totalLevel) =>
        currentLevelId != totalLevel || playBeforeLastLevel;

    /// <summary>The level a replay on the win popup loads (the one just won).</summary>
    public static int ReplayAfterWin(int currentLevelId, bool playBeforeLastLevel, int totalLevel) =>
        HasNextLevel(currentLevelId, playBeforeLastLevel, totalLevel) ? currentLevelId - 1 : currentLevelId;

    /// <summary>
    /// The level to play when <paramref name="wanted"/> is asked for: itself (clamped to 1..<paramref name="totalLevel"/>)
    /// when it can be played, else the nearest playable level below it (one the player has been through), else the
    /// nearest above; null when none can be played.
    /// </summary>
    public static int? NearestPlayable(int wanted, int totalLevel, Func<int, bool> playable)
    {
        if (totalLevel < 1) return null;
        wanted = Math.Clamp(wanted, 1, totalLevel);
        if (playable(wanted)) return wanted;
        for (var id = wanted - 1; id >= 1; id--) if (playable(id)) return id;
        for (var id = wanted + 1; id <= totalLevel; id++) if (playable(id)) return id;
        return null;
    }

    /// <summary>
    /// Rounds half to even at <paramref name="digits"/> decimals, computed as the game always has: the scaled value
    /// in single precision, split in double precision (so 0.565 rounds to 0.56 and 0.575 to 0.58).
    /// </summary>
    public static float Round(float value, int digits)
    {
        var p = MathF.Pow(10f, digits);
        var v = value * p;
        double dv = v;
        var whole = Math.Truncate(dv);
        var fraction = dv - whole;
        double r;
        if (v >= 0)
        {
            r = fraction == 0.5 ? (IsOdd(whole) ? whole + 1 : whole) : Math.Floor(dv + 0.5);
        }
        else
        {
            r = fraction == -0.5 ? (IsOdd(whole) ? whole - 1 : whole) : Math.Ceiling(dv - 0.5);
        }
        return (float)r / p;

        static bool IsOdd(double w) => Math.Abs(w % 2) == 1;
    }

    /// <summary>
    /// The canvas scalers' match value for a screen aspect (width / height) rounded to two decimals: match width (0)
    /// below 0.56, match height (1) above, and null (keep the editor's value) at exactly 0.56.
    /// </summary>
    public static float? MatchForAspect(float roundedAspect)
    {
        if (roundedAspect < 0.56f) return 0f;
        if (roundedAspect > 0.56f) return 1f;
        return null;
    }
}
