using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimfold;

/// <summary>Reading and writing the template format's JSON: // comments and trailing commas allowed on reading,
/// two-space indentation on writing, numbers rounded to a thousandth (a tenth of an SVG pixel).</summary>
public static class WorkshopJson
{
    public static readonly JsonDocumentOptions Reading = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
        // A key given twice is refused where it stands: which of the two values counts is nobody's guess.
        AllowDuplicateProperties = false,
    };

    private static readonly JsonSerializerOptions Writing = new() { WriteIndented = true };

    /// <summary>Parses template text; throws <see cref="JsonException"/> (with line and position) when it is not JSON.</summary>
    public static JsonNode? Parse(string json)
    {
        var node = JsonNode.Parse(json, documentOptions: Reading);
        // Objects are filled on first use: fill them here, so a fault shows now and not in the middle of an edit.
        Touch(node);
        return node;
    }

    private static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o) Touch(v);
                break;
            case JsonArray a:
                foreach (var v in a) Touch(v);
                break;
        }
    }

    public static string Write(JsonNode node) => node.ToJsonString(Writing);

    public static float Round(float v) => MathF.Round(v, 3) is var r && r == 0 ? 0 : r;

    public static JsonArray Vector(Vector2 v) => new(JsonValue.Create(Round(v.X)), JsonValue.Create(Round(v.Y)));

    /// <summary>An [x, y] array (or a single number for both) as a vector; <paramref name="fallback"/> otherwise.</summary>
    public static Vector2 ReadVector(JsonNode? node, Vector2 fallback)
    {
        if (node is JsonArray { Count: 2 } a && Number(a[0]) is { } x && Number(a[1]) is { } y) return new Vector2(x, y);
        if (Number(node) is { } s) return new Vector2(s, s);
        return fallback;
    }

    public static float? Number(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue<double>(out var d)) return (float)d;
        if (v.TryGetValue<float>(out var f)) return f;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<decimal>(out var m)) return (float)m;
        if (v.GetValueKind() == JsonValueKind.Number &&
            float.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var p)) return p;
        return null;
    }

    public static string? Text(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>Structural equality of two trees, numbers compared by value (1 equals 1.0).</summary>
    public static bool Same(JsonNode? a, JsonNode? b)
    {
        if (a is null || b is null) return a is null && b is null;
        switch (a)
        {
            case JsonObject oa when b is JsonObject ob:
                if (oa.Count != ob.Count) return false;
                foreach (var (k, v) in oa)
                    if (!ob.TryGetPropertyValue(k, out var w) || !Same(v, w)) return false;
                return true;
            case JsonArray aa when b is JsonArray ab:
                if (aa.Count != ab.Count) return false;
                for (var i = 0; i < aa.Count; i++) if (!Same(aa[i], ab[i])) return false;
                return true;
            case JsonValue va when b is JsonValue vb:
                if (Number(va) is { } x && Number(vb) is { } y) return MathF.Abs(x - y) < 1e-5f;
                return JsonNode.DeepEquals(va, vb);
            default:
                return false;
        }
    }

    /// <summary>A stable 64-bit FNV-1a hash of text, as 16 hex digits: names a template's content without a
    /// cryptography library.</summary>
    public static string Hash(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(text))
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
