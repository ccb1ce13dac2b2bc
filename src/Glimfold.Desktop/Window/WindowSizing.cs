namespace Glimfold.Desktop.Window;

/// <summary>
/// Picks the window's starting size: portrait 9:16, as tall as the display allows once room is left for panels
/// and the title bar. Pure arithmetic on pixel sizes, so it is testable without a display.
/// </summary>
public static class WindowSizing
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>Vertical pixels kept free for desktop panels and the window's title bar.</summary>
    public const int ReservedHeight = 120;

    /// <summary>Horizontal pixels kept free at the sides.</summary>
    public const int ReservedWidth = 40;

    /// <summary>Smallest window either way; below this the interface is unreadable.</summary>
    public const int MinimumSide = 90;

    /// <summary>The largest 9:16 window that fits a display of <paramref name="displayWidth"/> x
    /// <paramref name="displayHeight"/> pixels (height a multiple of 16, so the ratio is exact). Unknown (non-positive)
    /// displays get 540 x 960.</summary>
    public static (int Width, int Height) DefaultSize(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return (540, 960);
        var height = Math.Max(MinimumSide * AspectHeight / AspectWidth, displayHeight - ReservedHeight);
        var maxWidth = Math.Max(MinimumSide, displayWidth - ReservedWidth);
        if (height * AspectWidth / AspectHeight > maxWidth) height = maxWidth * AspectHeight / AspectWidth;
        // Multiples of 16 in height keep the 9:16 ratio exact (width = 9 * height / 16 is then whole).
        height = Math.Max(MinimumSide * AspectHeight / AspectWidth / 16 * 16, height / 16 * 16);
        return (height * AspectWidth / AspectHeight, height);
    }

    /// <summary>The size to open with: the requested <c>--window WxH</c> when given (clamped to sane bounds), else
    /// <see cref="DefaultSize"/>.</summary>
    public static (int Width, int Height) Choose((int Width, int Height)? requested, int displayWidth, int displayHeight)
    {
        if (requested is { } r) return (Math.Clamp(r.Width, MinimumSide, 16384), Math.Clamp(r.Height, MinimumSide, 16384));
        return DefaultSize(displayWidth, displayHeight);
    }
}
