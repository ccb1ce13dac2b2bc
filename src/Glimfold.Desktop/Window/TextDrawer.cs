using FontStashSharp;
using FontStashSharp.Interfaces;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Glimfold.Desktop.Window;

/// <summary>
/// Draws the engine's text runs with FontStashSharp, through the same <see cref="TriangleBatcher"/> as everything
/// else so text keeps its place in the drawing order. One <see cref="FontSystem"/> per <see cref="FontAsset"/>
/// (built from the same TTF bytes the engine measures with). A run is rasterised at the whole pixel size nearest to
/// what its world size gives on the target, so glyphs are crisp and the glyph cache holds few sizes; the small
/// remainder is scaled. FontStashSharp lays out in pixels with y down from the top of the line; each glyph quad is
/// moved so the baseline sits on the run's origin (top of line = baseline + ascent), rotated, and mapped to world
/// units. Main thread, render phase.
/// </summary>
public sealed class TextDrawer : IFontStashRenderer2, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly TriangleBatcher _batcher;
    private readonly Dictionary<int, FontSystem?> _systems = new();
    private readonly HashSet<int> _reported = new();
    private FontSystem? _fallback;
    private bool _fallbackTried;
    private readonly Func<FontAsset?> _defaultFont;

    // Per-run transform from FontStashSharp's line pixels to world units.
    private NVector2 _origin;
    private float _unitsPerFontPixel;
    private float _ascentPixels;
    private float _cos = 1, _sin;

    /// <param name="defaultFont">The engine's interface font, asked for on first need: it draws debug labels and
    /// stands in for fonts that failed to load.</param>
    public TextDrawer(GraphicsDevice device, TriangleBatcher batcher, Func<FontAsset?> defaultFont)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _batcher = batcher ?? throw new ArgumentNullException(nameof(batcher));
        _defaultFont = defaultFont ?? throw new ArgumentNullException(nameof(defaultFont));
    }

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>
    /// Queues one run: <paramref name="text"/>[start, start+length) with its baseline starting at
    /// <paramref name="origin"/> (world units), font size <paramref name="size"/> in world units (the font library's
    /// convention), rotated <paramref name="rotationDegrees"/> counter-clockwise, on a target with
    /// <paramref name="pixelsPerUnit"/>.
    /// </summary>
    public void Draw(FontAsset? font, string text, int start, int length, NVector2 origin, float size,
        float rotationDegrees, PremultipliedColor color, float pixelsPerUnit)
    {
        if (length <= 0 || size <= 0 || pixelsPerUnit <= 0 || !float.IsFinite(size)) return;
        var system = font is null ? Fallback() : SystemFor(font);
        if (system is null) return;

        var pixelSize = size * pixelsPerUnit;
        var whole = Math.Clamp(MathF.Round(pixelSize), 1f, 1024f);
        var spriteFont = system.GetFont(whole);
        _origin = origin;
        _unitsPerFontPixel = size / whole;
        _ascentPixels = Ascent(font, spriteFont, whole);
        var radians = rotationDegrees * (MathF.PI / 180f);
        (_sin, _cos) = MathF.SinCos(radians);
        var tint = new XnaColor(color.R, color.G, color.B, color.A);
        spriteFont.DrawText(this, new StringSegment(text, start, length), XnaVector2.Zero, tint);
    }

    /// <summary>A label with the fallback font: the top of its line at <paramref name="top"/>, sizes in pixels
    /// (the projection in force must be in pixels too).</summary>
    public void DrawFromTop(string text, NVector2 top, float pixelSize, PremultipliedColor color)
    {
        if (string.IsNullOrEmpty(text) || !(pixelSize > 0)) return;
        var system = Fallback();
        if (system is null) return;
        var whole = Math.Clamp(MathF.Round(pixelSize), 1f, 1024f);
        var spriteFont = system.GetFont(whole);
        _origin = top;
        _unitsPerFontPixel = pixelSize / whole;
        _ascentPixels = 0;
        (_sin, _cos) = (0, 1);
        spriteFont.DrawText(this, text, XnaVector2.Zero, new XnaColor(color.R, color.G, color.B, color.A));
    }

    /// <summary>Ascent in font pixels: the engine's metrics when the font loaded, else FontStashSharp's line height.</summary>
    private static float Ascent(FontAsset? font, DynamicSpriteFont spriteFont, float whole) =>
        font is { IsValid: true } ? font.Ascent(whole) : spriteFont.LineHeight * 0.8f;

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft,
        ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft,
        ref VertexPositionColorTexture bottomRight)
    {
        // Corners go round the quad: bottom-left, bottom-right, top-right, top-left.
        _batcher.Quad(texture, SamplerState.LinearClamp,
            ToWorld(bottomLeft), ToWorld(bottomRight), ToWorld(topRight), ToWorld(topLeft));
    }

    private HostVertex ToWorld(in VertexPositionColorTexture v) => new(
        GlyphToWorld(new NVector2(v.Position.X, v.Position.Y), _origin, _unitsPerFontPixel, _ascentPixels, _cos, _sin),
        new NVector2(v.TextureCoordinate.X, v.TextureCoordinate.Y), v.Color.PackedValue);

    /// <summary>
    /// A point of FontStashSharp's layout (pixels, y down from the top of the line) to world units: the line's top
    /// sits <paramref name="ascentPixels"/> above the baseline at <paramref name="origin"/>, then the run turns by the
    /// angle whose cosine and sine are given (counter-clockwise, y up).
    /// </summary>
    public static NVector2 GlyphToWorld(NVector2 layout, NVector2 origin, float unitsPerFontPixel, float ascentPixels, float cos, float sin)
    {
        var lx = layout.X * unitsPerFontPixel;
        var ly = (ascentPixels - layout.Y) * unitsPerFontPixel;
        return new NVector2(origin.X + lx * cos - ly * sin, origin.Y + lx * sin + ly * cos);
    }

    private FontSystem? SystemFor(FontAsset font)
    {
        if (_systems.TryGetValue(font.Id, out var system)) return system ?? Fallback();
        system = font.IsValid && !font.Data.IsEmpty ? Create(font.Data.ToArray(), font.Name) : null;
        _systems[font.Id] = system;
        if (system is null && _reported.Add(font.Id)) Log.Warning($"Text: font '{font.Name}' has no usable data; drawing with the fallback font");
        return system ?? Fallback();
    }

    /// <summary>The debug-label font: the engine's default font, else a system sans when that is missing too.</summary>
    public FontSystem? Fallback()
    {
        if (_fallbackTried) return _fallback;
        _fallbackTried = true;
        if (_defaultFont() is { IsValid: true } font) _fallback = Create(font.Data.ToArray(), font.Name);
        const string system = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (_fallback is null && File.Exists(system))
        {
            try { _fallback = Create(File.ReadAllBytes(system), system); }
            catch (IOException) { }
        }
        if (_fallback is null) Log.Warning("Text: no fallback font found; debug labels and broken fonts draw nothing");
        return _fallback;
    }

    private static FontSystem? Create(byte[] data, string name)
    {
        // FontStashSharp reads the file with unchecked pointers, as the engine's reader does.
        if (FontFileCheck.Problem(data) is { } problem)
        {
            Log.Warning($"Text: font {name} is damaged ({problem}); not drawing with it");
            return null;
        }
        try
        {
            var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, PremultiplyAlpha = true });
            system.AddFont(data);
            return system;
        }
        catch (Exception e)
        {
            Log.Warning($"Text: cannot read font {name}: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var s in _systems.Values) s?.Dispose();
        _systems.Clear();
        _fallback?.Dispose();
    }
}
