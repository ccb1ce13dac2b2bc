namespace Glimfold.Engine.Tweening;

/// <summary>
/// Easing curves. <see cref="Default"/> is zero so that a tween or a data field that names no curve gets
/// the library default, the quadratic ease-out.
/// </summary>
public enum Ease
{
    Default = 0,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    /// <summary>Penner's back ease-in, overshoot 1.70158: dips below the start before rising.</summary>
    InBack,
    /// <summary>Penner's back ease-out, overshoot 1.70158: passes the end before settling.</summary>
    OutBack,
    /// <summary>Penner's bounce ease-out.</summary>
    OutBounce,
}
