using System.Globalization;
using System.Text.Json;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Loads materials by name from content/materials (NAME.json), cached: one shared <see cref="Material"/> per name.
/// A template names one like a sprite ("materials/outline_warm" or "outline_warm"). The file is a small object,
/// <c>{ "outlineColor": "#FFD166", "outlineWidth": 0.07 }</c> (width in world units; `//` comments allowed).
/// A missing or broken file logs one line and gives null: the renderer then draws plainly. Main thread.
/// </summary>
public sealed class MaterialRegistry
{
    private const string Prefix = "materials/";
    private readonly Dictionary<string, Material?> _byName = new(StringComparer.Ordinal);

    internal MaterialRegistry(string root) => Root = root;

    public string Root { get; }

    public Material? Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var key = name.StartsWith(Prefix, StringComparison.Ordinal) ? name[Prefix.Length..] : name;
        if (key.EndsWith(".json", StringComparison.Ordinal)) key = key[..^5];
        if (_byName.TryGetValue(key, out var m)) return m;
        m = Read(key);
        _byName[key] = m;
        return m;
    }

    private Material? Read(string name)
    {
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            Log.Error($"Material '{name}': not a name under content/materials; drawn without it");
            return null;
        }
        var path = Path.Combine(Root, name + ".json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var material = new Material { Name = name };
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name.ToLowerInvariant())
                {
                    case "outlinecolor":
                        if (!Color.TryParseHex(p.Value.GetString(), out var c)) throw new FormatException($"outlineColor: not a colour '{p.Value}'");
                        material.OutlineColor = c;
                        break;
                    case "outlinewidth":
                        var w = p.Value.GetSingle();
                        if (!float.IsFinite(w) || w < 0 || w > 1) throw new FormatException($"outlineWidth: {w.ToString(CultureInfo.InvariantCulture)} is not 0..1");
                        material.OutlineWidth = w;
                        break;
                    default:
                        throw new FormatException($"unknown key '{p.Name}'");
                }
            }
            return material;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"Material '{name}' could not be read ({path}): {e.Message}; drawn without it");
            return null;
        }
    }
}
