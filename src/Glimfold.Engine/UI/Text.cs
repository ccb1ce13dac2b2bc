using System.Numerics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces to stay inside the rectangle.</summary>
    Wrap,
    /// <summary>Lines run past the rectangle's sides.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit entirely inside the rectangle are not drawn.</summary>
    Truncate,
    /// <summary>Lines run past the rectangle's top or bottom.</summary>
    Overflow,
}

/// <summary>
/// A text label laid out in its rectangle by the engine (<see cref="TextLayout"/>) and drawn as text runs, one per
/// line. <see cref="FontSize"/> is in canvas units (the font library's size convention: scale = size / (ascent -
/// descent)). Without a <see cref="Font"/> the label uses <see cref="UISystem.DefaultFont"/>, and draws nothing if
/// that is unset too. Layout is cached and redone only when the text, font, size, options or rectangle change.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private FontAsset? _laidFont;
    private string? _laidText;
    private float _laidSize = -1;
    private Vector2 _laidBox;
    private (bool, HorizontalWrapMode, int, int, float) _laidOptions;

    /// <summary>The string shown.</summary>
    public string Value { get; set; } = "";

    public FontAsset? Font { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Shrinks the size (whole steps, down to <see cref="ResizeTextMinSize"/>) until the text fits.</summary>
    public bool ResizeTextForBestFit { get; set; }
    public int ResizeTextMinSize { get; set; } = 10;
    public int ResizeTextMaxSize { get; set; } = 40;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public FontAsset? EffectiveFont => Font ?? Engine.UI.DefaultFont;

    /// <summary>The layout for the current values (laid out now if stale).</summary>
    public TextLayout Layout
    {
        get
        {
            Refresh();
            return _layout;
        }
    }

    /// <summary>The size the text was laid out at (differs from <see cref="FontSize"/> with best fit).</summary>
    public float LaidOutFontSize => Layout.FontSize;

    private void Refresh()
    {
        var font = EffectiveFont;
        var text = Value ?? "";
        var box = RectTransform.Rect.Size;
        var options = (ResizeTextForBestFit, HorizontalOverflow, ResizeTextMinSize, ResizeTextMaxSize, LineSpacing);
        if (font is null)
        {
            _laidFont = null;
            return;
        }
        if (ReferenceEquals(font, _laidFont) && ReferenceEquals(text, _laidText) && _laidSize == FontSize &&
            _laidBox == box && _laidOptions == options)
            return;
        _laidFont = font;
        _laidText = text;
        _laidSize = FontSize;
        _laidBox = box;
        _laidOptions = options;
        var wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        var spacing = float.IsFinite(LineSpacing) ? LineSpacing : 1f;
        if (ResizeTextForBestFit) _layout.RunBestFit(font, text, ResizeTextMinSize, ResizeTextMaxSize, box, wrap, spacing);
        else _layout.Run(font, text, float.IsFinite(FontSize) ? FontSize : 0f, box, wrap, spacing);
    }

    internal override void Populate(UIDrawContext context)
    {
        var color = context.ColorOf(this);
        if (color.A == 0 || string.IsNullOrEmpty(Value)) return;
        Refresh();
        var font = _laidFont;
        if (font is null || _layout.Lines.Count == 0) return;

        var rect = RectTransform.Rect;
        var size = _layout.FontSize;
        var ascent = font.Ascent(size);
        var descent = font.Descent(size);
        var v = Alignment.VerticalFromTop();
        // Top of the block: flush with the rectangle's top, centred, or flush with its bottom.
        var blockTop = rect.YMax - (rect.Height - _layout.Height) * v;
        var h = Alignment.Horizontal();
        var m = Transform.LocalToWorld;
        var scale = Transform.LossyScale.Y;
        var worldSize = size * MathF.Abs(scale);
        var rotation = Transform.Rotation;
        var truncate = VerticalOverflow == VerticalWrapMode.Truncate;

        for (var i = 0; i < _layout.Lines.Count; i++)
        {
            var line = _layout.Lines[i];
            var baseline = blockTop - ascent - i * _layout.LineHeight;
            if (truncate && (baseline + ascent > rect.YMax + 0.01f || baseline - descent < rect.YMin - 0.01f)) continue;
            if (line.Length == 0) continue;
            var x = rect.XMin + (rect.Width - line.Width) * h;
            var origin = Vector2.Transform(new Vector2(x, baseline), m);
            context.List.AddText(font, Value!, line.Start, line.Length, origin, worldSize, rotation, color);
        }
    }
}
