namespace Glimfold.Engine.Rendering;

public sealed partial class FontAsset
{
    // Stub metrics until the TrueType reader lands: half an em per character.
    internal FontAsset(string name, byte[] data)
    {
        Name = name;
        Data = data;
        IsValid = false;
    }

    /// <summary>Glyph units to the size's units.</summary>
    public float ScaleForSize(float size) => size;

    /// <summary>Distance from the baseline up to the top of the line box (positive).</summary>
    public float Ascent(float size) => size * 0.8f;

    /// <summary>Distance from the baseline down to the bottom of the line box (positive).</summary>
    public float Descent(float size) => size * 0.2f;

    public float LineGap(float size) => 0f;

    /// <summary>Baseline-to-baseline distance: ascent + descent + line gap.</summary>
    public float LineHeight(float size) => Ascent(size) + Descent(size) + LineGap(size);

    /// <summary>Advance of <paramref name="c"/> including kerning towards <paramref name="next"/> (0 for none).</summary>
    public float GetAdvance(char c, char next, float size) => size * 0.5f;

    /// <summary>Width of the run from the first glyph's origin to the last one's advance; 0 for empty text.</summary>
    public float MeasureString(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
}
