using Glimfold.Engine.Storage;

namespace Glimfold.Desktop.Window;

/// <summary>
/// The window's size, position and fullscreen state as the preference store keeps them between runs. A stored value
/// that makes no sense (a size below <see cref="MinimumWidth"/> x <see cref="MinimumHeight"/> or above 16384, a
/// flag other than 0 or 1, a value of another kind) reads as absent, so the window opens at its default. Pure apart
/// from the store; main thread.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>The smallest window the player can make: below it buttons and text stop being usable.</summary>
    public const int MinimumWidth = 270, MinimumHeight = 480;

    private const int MaximumSide = 16384;

    /// <summary>The stored placement, or null when no usable size is stored.</summary>
    public static WindowPlacement? Read(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var w = ReadInt(store, WidthKey);
        var h = ReadInt(store, HeightKey);
        if (w is not (>= MinimumWidth and <= MaximumSide) || h is not (>= MinimumHeight and <= MaximumSide)) return null;
        var x = ReadInt(store, XKey);
        var y = ReadInt(store, YKey);
        if (x is not { } || y is not { } || Math.Abs(x.Value) > MaximumSide || Math.Abs(y.Value) > MaximumSide) x = y = null;
        return new WindowPlacement(w.Value, h.Value, x, y, ReadInt(store, FullscreenKey) == 1);
    }

    public void Write(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        if (X is { } x && Y is { } y)
        {
            store.SetInt(XKey, x);
            store.SetInt(YKey, y);
        }
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>A windowed size the player may have: at least the usable minimum, at most the display (when known).</summary>
    public static (int Width, int Height) Usable(int width, int height, int displayWidth, int displayHeight)
    {
        var w = Math.Max(MinimumWidth, width);
        var h = Math.Max(MinimumHeight, height);
        if (displayWidth > 0) w = Math.Min(w, Math.Max(MinimumWidth, displayWidth));
        if (displayHeight > 0) h = Math.Min(h, Math.Max(MinimumHeight, displayHeight));
        return (w, h);
    }

    private static int? ReadInt(PreferenceStore store, string key) =>
        store.HasKey(key) && store.KindOf(key) == PreferenceKind.Int ? store.GetInt(key) : null;
}
