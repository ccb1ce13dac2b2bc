using System.Globalization;
using System.Numerics;

namespace Glimfold;

/// <summary>
/// The engine-independent rules of the services: the level-number text of the analytics and log lines, the
/// rating points, and the cross-promotion container's scale. Pure functions; any thread.
/// </summary>
public static class ServiceRules
{
    /// <summary>The levels at which the rating prompt may open (the level in play after the popup's update).</summary>
    public static readonly int[] RatePoints = [6, 16, 51];

    /// <summary>"0" + digits for 9 or less ("05"), the digits alone otherwise ("12", "120").</summary>
    public static string LevelText(int lv) =>
        lv <= 9
            ? "0" + lv.ToString(CultureInfo.InvariantCulture)
            : lv.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether to prompt for a rating at level <paramref name="level"/>: only at a rate point, only when the prompt
    /// was last shown below this point (<paramref name="rateLevel"/> is that level minus 1), and never once rated.
    /// </summary>
    public static bool ShouldPromptRating(int level, int rateLevel, bool hasRate) =>
        Array.IndexOf(RatePoints, level) >= 0 && rateLevel < level - 1 && !hasRate;

    /// <summary>
    /// The cross-promotion container's uniform scale under a canvas scaler: 1 without a screen-size scaler;
    /// otherwise the reference width over 1280 for a landscape reference, over 720 for portrait or square.
    /// </summary>
    public static float ContainerScale(bool scalesWithScreenSize, Vector2 referenceResolution)
    {
        if (!scalesWithScreenSize) return 1f;
        var landscape = referenceResolution.X / referenceResolution.Y > 1f;
        return referenceResolution.X / (landscape ? 1280f : 720f);
    }
}
