namespace Glimfold;

/// <summary>
/// The paging rules of <see cref="EpisodesScroller"/> over the paged view's horizontal normalized position p
/// (0 = first page, 1 = last). Pure, so the thresholds are easy to check.
/// </summary>
public static class EpisodePaging
{
    /// <summary>How far p must move past the resting page's position before a release turns the page.</summary>
    public const float Threshold = 0.005f;

    /// <summary>
    /// The page a release would rest on: one page further in the direction p has moved past the resting page
    /// (more than <see cref="Threshold"/>), never past the first or last page.
    /// </summary>
    public static int NextIndex(float p, int itemIndex, float spaceBetween, int maxItems)
    {
        var s = spaceBetween * itemIndex;
        if (p > s + Threshold) return Math.Min(itemIndex + 1, maxItems - 1);
        if (p < s - Threshold) return Math.Max(itemIndex - 1, 0);
        return itemIndex;
    }

    /// <summary>p held within half a page's gap past either end.</summary>
    public static float Clamp(float p, float halfSpaceBetween) => Math.Clamp(p, -halfSpaceBetween, 1 + halfSpaceBetween);

    /// <summary>
    /// Whether a release at p must settle the view on page <paramref name="itemIndex"/>: p is neither the page's
    /// position nor, oddly but by long habit, the page number itself.
    /// </summary>
    public static bool NeedsSettle(float p, int itemIndex, float spaceBetween) =>
        p != itemIndex && p != spaceBetween * itemIndex;
}
