using System.Numerics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.UI;

/// <summary>One laid-out line: a slice of the source string and its width (trailing spaces excluded).</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a string into lines for a rectangle: hard breaks at '\n', word wrapping at spaces when asked (a word longer
/// than the line is broken between characters), and the best-fit shrink (the largest whole font size from max down
/// to min at which the text fits). Sizes and widths are in the units of the font size passed in (canvas units for
/// labels). Pure and reusable: keeps its line list between runs, so a steady label allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The font size the lines were laid out at (the best-fit result when shrinking).</summary>
    public float FontSize { get; private set; }

    /// <summary>Baseline-to-baseline distance.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Height of the block of lines: every line's step except the last, which counts ascent + descent.</summary>
    public float Height { get; private set; }

    public float Width { get; private set; }

    /// <summary>Lays out <paramref name="text"/> at a fixed size.</summary>
    public void Run(FontAsset font, string text, float fontSize, Vector2 box, bool wrap, float lineSpacing)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        FontSize = Math.Max(0f, fontSize);
        LineHeight = font.LineHeight(FontSize) * lineSpacing;
        _lines.Clear();
        BreakLines(font, text, FontSize, wrap ? box.X : float.PositiveInfinity);
        var width = 0f;
        foreach (var l in _lines) width = Math.Max(width, l.Width);
        Width = width;
        Height = _lines.Count == 0 ? 0 : (_lines.Count - 1) * LineHeight + font.Ascent(FontSize) + font.Descent(FontSize);
    }

    /// <summary>Lays out at the largest whole size in [min, max] at which the text fits the box (min when none does).</summary>
    public void RunBestFit(FontAsset font, string text, int minSize, int maxSize, Vector2 box, bool wrap, float lineSpacing)
    {
        minSize = Math.Max(1, minSize);
        maxSize = Math.Max(minSize, maxSize);
        int lo = minSize, hi = maxSize, best = minSize;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            Run(font, text, mid, box, wrap, lineSpacing);
            if (Fits(box)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        Run(font, text, best, box, wrap, lineSpacing);
    }

    private bool Fits(Vector2 box) => Height <= box.Y + 0.001f && Width <= box.X + 0.001f;

    private void BreakLines(FontAsset font, string text, float size, float maxWidth)
    {
        var paragraphStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var end = i > paragraphStart && text[i - 1] == '\r' ? i - 1 : i;
            WrapParagraph(font, text, paragraphStart, end, size, maxWidth);
            paragraphStart = i + 1;
        }
    }

    private void WrapParagraph(FontAsset font, string text, int start, int end, float size, float maxWidth)
    {
        if (start >= end) { _lines.Add(new TextLine(start, 0, 0)); return; }
        var lineStart = start;
        var lastSpace = -1;
        var acc = 0f; // width of [lineStart, i) with kerning between its characters
        for (var i = start; i < end; i++)
        {
            var c = text[i];
            var next = i + 1 < end ? text[i + 1] : '\0';
            var withThis = acc + font.GetAdvance(c, '\0', size);
            if (c != ' ' && withThis > maxWidth && i > lineStart)
            {
                int breakAt, resume;
                if (lastSpace > lineStart) { breakAt = lastSpace; resume = lastSpace + 1; }
                else { breakAt = i; resume = i; }
                AddLine(font, text, lineStart, breakAt, size);
                while (resume < i && text[resume] == ' ') resume++;
                lineStart = resume;
                lastSpace = -1;
                acc = 0;
                for (var k = lineStart; k < i; k++) acc += font.GetAdvance(text[k], text[k + 1], size);
            }
            if (c == ' ') lastSpace = i;
            acc += font.GetAdvance(c, next, size);
        }
        AddLine(font, text, lineStart, end, size);
    }

    private void AddLine(FontAsset font, string text, int start, int end, float size)
    {
        var trimmed = end;
        while (trimmed > start && text[trimmed - 1] == ' ') trimmed--;
        var width = font.MeasureString(text.AsSpan(start, trimmed - start), size);
        _lines.Add(new TextLine(start, trimmed - start, width));
    }
}
