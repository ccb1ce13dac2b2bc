using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Animation;

/// <summary>
/// Loads rigs from content/skeletons/NAME.json once per engine and shares them between skeletons. A missing or
/// invalid file logs one line (the first time it is asked for) and yields null; callers then show nothing.
/// Main thread.
/// </summary>
public sealed class SkeletonLibrary
{
    private readonly Dictionary<string, SkeletonData?> _cache = new(StringComparer.Ordinal);

    internal SkeletonLibrary(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>The rig "NAME" (a path under content/skeletons without ".json"), or null after logging why.</summary>
    public SkeletonData? Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_cache.TryGetValue(name, out var known)) return known;
        var file = Path.Combine(Engine.Options.ContentRoot, "skeletons", name + ".json");
        SkeletonData? data = null;
        try
        {
            data = SkeletonJson.Parse(File.ReadAllText(file), name, "skeletons/" + name + ".json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Skeleton '{name}' could not be read: {e.Message}");
        }
        catch (SkeletonFormatException e)
        {
            Log.Error($"Skeleton '{name}' is invalid: {e.Message}");
        }
        _cache[name] = data;
        return data;
    }

    /// <summary>Adds a rig made in code (tests, tools) under <paramref name="data"/>'s name.</summary>
    public void Add(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _cache[data.Name] = data;
    }
}
