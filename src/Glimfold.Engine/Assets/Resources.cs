using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Assets;

/// <summary>
/// Loads templates from the engine's content root by resource path (see <see cref="ContentPaths"/>), validates
/// them once and caches them by file: a second load of the same path returns the same <see cref="Template"/>.
/// Holds the engine's <see cref="AssetResolvers"/>. Main thread only.
/// </summary>
public sealed class Resources
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Template> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _compiling = new(StringComparer.Ordinal);

    internal Resources(Engine engine) => _engine = engine;

    public string ContentRoot => _engine.Options.ContentRoot;

    /// <summary>Asset lookups for fields of asset types (sprites, clips, fonts...), filled by the subsystems.</summary>
    public AssetResolvers AssetResolvers { get; } = new();

    /// <summary>
    /// The template at <paramref name="path"/> ("Level/lv7"), or null after one logged error line when it is
    /// missing or invalid; a missing level must not take the game down.
    /// </summary>
    public Template? Load(string path)
    {
        try { return LoadOrThrow(path); }
        catch (TemplateException e)
        {
            Log.Error($"Resources.Load(\"{path}\"): {e.Message}");
            return null;
        }
    }

    /// <summary>Like <see cref="Load"/> but throws the <see cref="TemplateException"/> (tools and the level checks).</summary>
    public Template LoadOrThrow(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = ContentPaths.ToFile(path) ?? throw new TemplateException(path, "", "not a usable resource path");
        return LoadFile(file, []);
    }

    /// <summary>Compiles template text that is not in a file (tools, tests); prefabs still come from the content root.</summary>
    public Template Parse(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(name);
        return TemplateCompiler.Compile(this, name, json, [name]);
    }

    /// <summary>Forgets every cached template (after content files changed on disk).</summary>
    public void ClearCache() => _cache.Clear();

    internal Template LoadFile(string file, IReadOnlyList<string> loading)
    {
        if (_cache.TryGetValue(file, out var cached)) return cached;
        var full = Path.Combine(ContentRoot, file);
        string json;
        try { json = File.ReadAllText(full); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new TemplateException(file, "", $"file not found ({full})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TemplateException(file, "", $"cannot read the file: {e.Message}");
        }
        // A template field naming a template that is still being compiled would recurse forever.
        if (!_compiling.Add(file)) throw new TemplateException(file, "", "the template refers to itself while loading");
        try
        {
            var template = TemplateCompiler.Compile(this, file, json, [.. loading, file]);
            _cache[file] = template;
            return template;
        }
        finally { _compiling.Remove(file); }
    }

    /// <summary>A prefab named inside another template; problems are reported at the instance's place.</summary>
    internal Template LoadPrefab(string prefabPath, IReadOnlyList<string> loading, TemplateCompiler from, string place)
    {
        var file = ContentPaths.ToFile(prefabPath) ?? throw from.Error(place, $"bad prefab path '{prefabPath}'");
        var cycleStart = -1;
        for (var i = 0; i < loading.Count; i++)
            if (loading[i] == file) { cycleStart = i; break; }
        if (cycleStart >= 0)
            throw from.Error(place, $"cyclic prefab: {string.Join(" -> ", loading.Skip(cycleStart))} -> {file}");
        if (_cache.TryGetValue(file, out var cached)) return cached;
        if (!File.Exists(Path.Combine(ContentRoot, file)))
            throw from.Error(place, $"bad prefab path '{prefabPath}': {file} not found");
        return LoadFile(file, loading);
    }
}
