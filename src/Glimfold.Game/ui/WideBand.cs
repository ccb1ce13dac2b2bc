using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// Keeps a screen's edges near the level's view on a window wider than 9:16: the level stays a 9:16 view in the
/// middle, so a screen that stretches over the whole canvas narrows to a band of that view plus
/// <see cref="margin"/> on each side, and an element anchored to a side (the coin panel) moves in with the band's
/// edge. HUD buttons and corner buttons thus sit beside the view, not in the far corners. At 9:16 and narrower
/// nothing changes. Follows the window's size; main thread, on real time.
/// </summary>
public sealed class WideBand : Component
{
    /// <summary>Canvas units of room beside the view on each side.</summary>
    public float margin = 330f;

    private RectTransform? _rect;
    private (Vector2 Min, Vector2 Max, Vector2 Position, Vector2 Size)? _made;
    private Vector2 _canvasSize;

    /// <summary>The band's width in canvas units for a canvas of <paramref name="canvas"/> units, or null when the
    /// canvas is no wider than the band (9:16 and narrower windows).</summary>
    public static float? BandWidth(Vector2 canvas, float margin)
    {
        var band = canvas.Y * 9f / 16f + 2f * margin;
        return canvas.X > band + 0.5f ? band : null;
    }

    protected override void OnEnable() => Fit(force: true);

    protected override void Update() => Fit(force: false);

    private void Fit(bool force)
    {
        _rect ??= GetComponent<RectTransform>();
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (_rect is null || canvas is null) return;
        var size = canvas.RootCanvas.Size;
        if (!force && size == _canvasSize) return;
        _canvasSize = size;
        _made ??= (_rect.AnchorMin, _rect.AnchorMax, _rect.AnchoredPosition, _rect.SizeDelta);
        var (min, max, position, delta) = _made.Value;
        if (BandWidth(size, margin) is not { } band)
        {
            Set(min, max, position, delta);
            return;
        }
        var half = band / 2f;
        if (min.X <= 0f && max.X >= 1f) // stretched over the width: the band
            Set(new Vector2(0.5f, min.Y), new Vector2(0.5f, max.Y), position, new Vector2(band + delta.X, delta.Y));
        else if (min.X >= 1f) // on the right edge: the band's right edge
            Set(new Vector2(0.5f, min.Y), new Vector2(0.5f, max.Y), new Vector2(position.X + half, position.Y), delta);
        else if (max.X <= 0f) // on the left edge
            Set(new Vector2(0.5f, min.Y), new Vector2(0.5f, max.Y), new Vector2(position.X - half, position.Y), delta);
    }

    private void Set(Vector2 min, Vector2 max, Vector2 position, Vector2 delta)
    {
        _rect!.AnchorMin = min;
        _rect.AnchorMax = max;
        _rect.AnchoredPosition = position;
        _rect.SizeDelta = delta;
    }
}
