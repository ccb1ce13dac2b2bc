using System.Reflection;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Assets;

/// <summary>
/// Finds component types by the names templates use: the simple name ("DragHand") or the full name
/// ("Glimfold.Game.Gameplay.DragHand"). Scans every loaded assembly that references the engine (and the engine
/// itself, and the not yet loaded assemblies such an assembly references) the first time a name is asked, and
/// again for assemblies loaded since, when a name is not found.
/// Process-wide on purpose: the map is a cache of reflection facts, the same for every engine instance.
/// Thread-safe; a lookup after the first scan is a dictionary read under a lock.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    private static readonly string EngineAssemblyName = typeof(Component).Assembly.GetName().Name!;

    /// <summary>Adds every concrete component type of <paramref name="assembly"/> (for assemblies loaded in unusual ways).</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate) ScanLocked(assembly);
    }

    /// <summary>Adds one component type (also a type of a dynamic or generated assembly).</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsComponentType(type)) throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        lock (Gate) AddLocked(type);
    }

    /// <summary>The component type named <paramref name="name"/>, or null with a reason (unknown or ambiguous).</summary>
    public static Type? Find(string name, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (TryFindLocked(name, out var type, out problem)) return type;
            if (ScanNewAssembliesLocked() && TryFindLocked(name, out type, out problem)) return type;
            return null;
        }
    }

    private static bool TryFindLocked(string name, out Type? type, out string? problem)
    {
        problem = null;
        if (ByFullName.TryGetValue(name, out type)) return true;
        if (BySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) { type = list[0]; return true; }
            problem = $"component type name '{name}' is ambiguous; use one of {string.Join(", ", list.Select(t => t.FullName))}";
            type = null;
            return false;
        }
        problem = $"unknown component type '{name}'";
        return false;
    }

    private static bool ScanNewAssembliesLocked()
    {
        var added = false;
        var candidates = AppDomain.CurrentDomain.GetAssemblies().ToList();
        if (Assembly.GetEntryAssembly() is { } entry) candidates.Add(entry);
        foreach (var a in candidates)
        {
            if (Scanned.Contains(a)) continue;
            ScanLocked(a);
            added = true;
        }
        return added;
    }

    private static void ScanLocked(Assembly assembly)
    {
        if (!Scanned.Add(assembly)) return;
        if (assembly.IsDynamic) return;
        var isEngine = assembly.GetName().Name == EngineAssemblyName;
        var references = assembly.GetReferencedAssemblies();
        if (!isEngine && !references.Any(r => r.Name == EngineAssemblyName)) return;
        if (!isEngine) LoadReferencesLocked(references);
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t is not null && IsComponentType(t)) AddLocked(t);
    }

    /// <summary>
    /// An assembly that uses the engine may reference another that has not been loaded yet (the game assembly,
    /// before any of its types was touched): load those so their components can be found by name.
    /// </summary>
    private static void LoadReferencesLocked(AssemblyName[] references)
    {
        foreach (var r in references)
        {
            var name = r.Name ?? "";
            if (name == EngineAssemblyName || IsFrameworkName(name)) continue;
            Assembly loaded;
            try { loaded = Assembly.Load(r); }
            catch (Exception e) when (e is IOException or BadImageFormatException) { continue; }
            ScanLocked(loaded);
        }
    }

    private static bool IsFrameworkName(string name) =>
        name is "mscorlib" or "netstandard" ||
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name.StartsWith("xunit", StringComparison.Ordinal) || name.StartsWith("MonoGame", StringComparison.Ordinal) ||
        name.StartsWith("SkiaSharp", StringComparison.Ordinal) || name.StartsWith("Svg", StringComparison.Ordinal);

    private static void AddLocked(Type type)
    {
        var full = type.FullName ?? type.Name;
        if (ByFullName.TryAdd(full, type))
        {
            // Nested types print as Outer+Inner; accept Outer.Inner as well.
            if (full.Contains('+')) ByFullName.TryAdd(full.Replace('+', '.'), type);
            if (!BySimpleName.TryGetValue(type.Name, out var list)) BySimpleName[type.Name] = list = new List<Type>(1);
            list.Add(type);
        }
    }

    private static bool IsComponentType(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters;
}
