namespace Glimfold.Engine.Rendering;

/// <summary>
/// A TrueType font from content/fonts/NAME.ttf: the bytes (the host builds its glyph atlas from the same bytes, so
/// metrics match) and measurement for layout. Sizes are "font sizes" in the convention of the host's font
/// library: glyph units scale by <see cref="ScaleForSize"/> = size / (ascent - descent). Metrics are returned in
/// the same units as the size passed in (world units, canvas units or pixels). Read-only after load; thread-safe.
/// </summary>
public sealed partial class FontAsset
{
    private static int _nextId;

    /// <summary>Unique in the process; the host's cache key.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    public string Name { get; }

    /// <summary>The TTF file's bytes, checked by <see cref="FontFileCheck"/>; empty when the font is not valid.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>False when the file was missing, unreadable or damaged: measurement then uses fixed advances (half
    /// the size) and the host draws with its fallback font.</summary>
    public bool IsValid { get; }

    /// <summary>Why the font is not valid (null when it is).</summary>
    public string? Problem { get; }

    public override string ToString() => $"Font '{Name}'{(IsValid ? "" : " (fallback)")}";
}
