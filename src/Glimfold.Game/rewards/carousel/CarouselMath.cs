namespace Glimfold;

/// <summary>
/// Where cells sit along a carousel. Scroll positions are in cells (position 2 centres cell 2); a cell's placement
/// is a fraction of the view, 0 at one end, 1 at the other, <c>scrollOffset</c> for the centred cell. Pure.
/// </summary>
public static class CarouselMath
{
    private const float Epsilon = 1e-4f;

    /// <summary>The placement of cell <paramref name="index"/>: (index − scroll position) × interval + offset.</summary>
    public static float CellPosition(int index, float scrollPosition, float cellInterval, float scrollOffset) =>
        (index - scrollPosition) * cellInterval + scrollOffset;

    /// <summary>
    /// The cells whose placement lies within 0..1, as a first index and a count (0 when none).
    /// <paramref name="cellInterval"/> must be positive.
    /// </summary>
    public static (int First, int Count) VisibleRange(float scrollPosition, int itemCount, float cellInterval, float scrollOffset)
    {
        if (itemCount <= 0 || cellInterval <= 0 || !float.IsFinite(scrollPosition)) return (0, 0);
        var first = (int)MathF.Ceiling(scrollPosition - scrollOffset / cellInterval - Epsilon);
        var last = (int)MathF.Floor(scrollPosition + (1 - scrollOffset) / cellInterval + Epsilon);
        first = Math.Max(first, 0);
        last = Math.Min(last, itemCount - 1);
        return last < first ? (0, 0) : (first, last - first + 1);
    }

    /// <summary>The cell a scroll position settles on: the nearest one, within the list.</summary>
    public static int NearestIndex(float scrollPosition, int itemCount)
    {
        if (itemCount <= 0) return 0;
        var nearest = (int)MathF.Round(scrollPosition, MidpointRounding.AwayFromZero);
        return Math.Clamp(nearest, 0, itemCount - 1);
    }

    /// <summary>
    /// How far a drag of <paramref name="overshoot"/> cells past an end shows: less and less the further it goes,
    /// never more than <paramref name="limit"/> cells.
    /// </summary>
    public static float RubberBand(float overshoot, float limit)
    {
        if (limit <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overshoot) * 0.55f / limit + 1)) * limit * MathF.Sign(overshoot);
    }

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> towards <paramref name="target"/> that
    /// takes about <paramref name="smoothTime"/> seconds; <paramref name="velocity"/> carries over between steps.
    /// </summary>
    public static float Spring(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / MathF.Max(smoothTime, 0.0001f);
        var x = current - target;
        var decay = MathF.Exp(-omega * dt);
        var temp = (velocity + omega * x) * dt;
        velocity = (velocity - omega * temp) * decay;
        return target + (x + temp) * decay;
    }
}
