using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Reads an SVG file's size from its root element without building the picture: <c>width</c>/<c>height</c> in
/// pixels (a bare number or "px"), else the <c>viewBox</c> size. The whole document is read through once so that
/// broken XML is found at load time (~20 µs for a small sprite), not when the first frame draws it.
/// </summary>
internal static class SvgHeader
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    /// <summary>The size in SVG pixels, or an error text for the log line.</summary>
    public static bool TryRead(Stream stream, out Vector2 size, out string error)
    {
        size = default;
        error = "";
        try
        {
            using var reader = XmlReader.Create(stream, Settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
            {
                error = "the root element is not <svg>";
                return false;
            }
            var w = ParseLength(reader.GetAttribute("width"));
            var h = ParseLength(reader.GetAttribute("height"));
            var viewBox = ParseViewBox(reader.GetAttribute("viewBox"));
            while (reader.Read()) { } // the rest of the document: malformed XML throws here
            if (w is null && viewBox is { } vb1) w = h is { } hh && vb1.Y > 0 ? hh * vb1.X / vb1.Y : vb1.X;
            if (h is null && viewBox is { } vb2) h = vb2.X > 0 ? w!.Value * vb2.Y / vb2.X : vb2.Y;
            if (w is not > 0 || h is not > 0)
            {
                error = "no usable width/height or viewBox";
                return false;
            }
            size = new Vector2(w.Value, h!.Value);
            return true;
        }
        catch (XmlException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static float? ParseLength(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var s = text.Trim();
        if (s.EndsWith('%')) return null; // relative to a viewport we do not have: fall back to the viewBox
        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2];
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v) ? v : null;
    }

    private static Vector2? ParseViewBox(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w) ||
            !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var h)) return null;
        return w > 0 && h > 0 ? new Vector2(w, h) : null;
    }
}
