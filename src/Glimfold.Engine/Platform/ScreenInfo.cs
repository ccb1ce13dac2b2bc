namespace Glimfold.Engine.Platform;

/// <summary>Size of the drawing surface in pixels, set by the host (and on every resize).</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;

    /// <summary>Raised on the main thread after the size changed.</summary>
    public event Action? Resized;

    /// <summary>Whether the host's window fills the monitor (the host reports it; false without a window).</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>Raised on the main thread when the game asks for fullscreen (true) or a window (false); a host with
    /// a window acts on it and reports the result through <see cref="SetFullscreen"/>.</summary>
    public event Action<bool>? FullscreenRequested;

    /// <summary>The game's request; nothing happens on a host that has no window.</summary>
    public void RequestFullscreen(bool fullscreen) => FullscreenRequested?.Invoke(fullscreen);

    /// <summary>The host's report of its window's state.</summary>
    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
