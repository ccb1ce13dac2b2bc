using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Glimfold.Engine.Rendering;

public sealed partial class FontAsset
{
    // Latin text (the game's texts) measures from this table; other characters ask the font each time.
    private const int CachedChars = 0x250;

    private readonly stbtt_fontinfo? _info;
    private readonly int _ascent, _descent, _lineGap; // glyph units; descent negative, as stored in the font
    private readonly float[] _advances = new float[CachedChars];

    internal FontAsset(string name, byte[] data)
    {
        Name = name;
        if (data.Length > 0)
        {
            // StbTrueType follows the file's offsets unchecked: a damaged file must never reach it.
            Problem = FontFileCheck.Problem(data);
            if (Problem is null)
            {
                try { _info = StbTrueType.CreateFont(data, 0); }
                catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException)
                {
                    _info = null;
                }
                if (_info is null) Problem = "the font reader refused it";
            }
        }
        else Problem = "no data";
        IsValid = _info is not null;
        // The host builds its glyph atlas from these bytes: a refused file's bytes are not handed on.
        Data = IsValid ? data : ReadOnlyMemory<byte>.Empty;
        if (_info is null)
        {
            _ascent = 800;
            _descent = -200;
            _lineGap = 0;
            for (var c = 0; c < CachedChars; c++) _advances[c] = 500;
            return;
        }
        unsafe
        {
            int a, d, g;
            stbtt_GetFontVMetrics(_info, &a, &d, &g);
            (_ascent, _descent, _lineGap) = (a, d, g);
        }
        for (var c = 0; c < CachedChars; c++) _advances[c] = ReadAdvance(c);
    }

    /// <summary>Glyph units to the units of <paramref name="size"/>: size / (ascent - descent).</summary>
    public float ScaleForSize(float size) => size / Math.Max(1, _ascent - _descent);

    /// <summary>Distance from the baseline up to the top of the line box (positive).</summary>
    public float Ascent(float size) => _ascent * ScaleForSize(size);

    /// <summary>Distance from the baseline down to the bottom of the line box (positive).</summary>
    public float Descent(float size) => -_descent * ScaleForSize(size);

    public float LineGap(float size) => _lineGap * ScaleForSize(size);

    /// <summary>Baseline-to-baseline distance: ascent + descent + line gap.</summary>
    public float LineHeight(float size) => (_ascent - _descent + _lineGap) * ScaleForSize(size);

    /// <summary>Advance of <paramref name="c"/> plus kerning towards <paramref name="next"/> ('\0' for none), in the size's units.</summary>
    public float GetAdvance(char c, char next, float size) => (AdvanceUnits(c) + KernUnits(c, next)) * ScaleForSize(size);

    /// <summary>Width of one line from the first glyph's origin to the last one's advance; 0 for empty text.</summary>
    public float MeasureString(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return 0f;
        var units = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            units += AdvanceUnits(text[i]);
            if (i + 1 < text.Length) units += KernUnits(text[i], text[i + 1]);
        }
        return units * ScaleForSize(size);
    }

    public float MeasureString(string text, float size) => MeasureString(text.AsSpan(), size);

    /// <summary>Whether the font has a glyph for <paramref name="c"/> (else the host draws its fallback box).</summary>
    public bool HasGlyph(char c) => _info is not null && stbtt_FindGlyphIndex(_info, c) != 0;

    private float AdvanceUnits(char c) => c < CachedChars ? _advances[c] : ReadAdvance(c);

    private float KernUnits(char a, char b) => _info is null || b == '\0' ? 0 : stbtt_GetCodepointKernAdvance(_info, a, b);

    private unsafe float ReadAdvance(int codepoint)
    {
        if (_info is null) return 500;
        int advance, bearing;
        stbtt_GetCodepointHMetrics(_info, codepoint, &advance, &bearing);
        return advance;
    }
}
