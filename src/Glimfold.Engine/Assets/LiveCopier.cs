/*
 * Clones a game object tree in two passes. Copy first builds an inactive twin of each collected
 * object and its components, recording original-to-copy pairs in a map; only then does it fill in
 * component members, so a reference may point at an object that comes later in the tree. How a
 * member is copied is decided once from its declared type by CopierFor, and PlanFor keeps the
 * result per component type. The copiers do the work at run time and share one CopyContext, which
 * swaps mapped references. The root is parented and activated last.
 */
using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Assets;

/// <summary>
/// Deep-copies a live object tree: names, tags, layers, active flags, local poses and every component with the
/// CURRENT values of its serialized members (the members templates can set). References to objects, transforms
/// and components inside the copied tree are remapped to the copies; references outside it are kept. Lists,
/// arrays and plain records are copied; assets and other shared objects are kept by reference. Delegates and
/// other collections are not copied (the copy keeps its constructor's value). Like template instantiation, Awake runs only once all is wired.
/// Copy plans are cached per type and rebuilt when the asset resolvers change. Main thread.
/// </summary>
internal sealed class LiveCopier(AssetResolvers resolvers)
{
    /// <summary>
    /// Only NestedCopier tests this, since records are the one kind of value that can contain their
    /// own type. Lists and arrays on the way add to the depth too.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// A stored null is an answer as well: the type was examined and is not copied.
    /// </summary>
    private readonly Dictionary<Type, ValueCopier?> _copiers = new();
    private readonly Dictionary<Type, (SerializedMember Member, ValueCopier Copier)[]> _componentPlans = new();
    /// <summary>
    /// Resolver versions start at 0, so -1 never matches and the first Copy records the current
    /// version.
    /// </summary>
    private int _resolverVersion = -1;

    public GameObject Copy(Engine engine, GameObject original, Transform? parent)
    {
        if (_resolverVersion != resolvers.Version)
        {
            // Whether a type counts as an asset decides between sharing and copying it, and the
            // component plans hold copiers chosen that way, so both caches must go together.
            _copiers.Clear();
            _componentPlans.Clear();
            _resolverVersion = resolvers.Version;
        }

        var sources = new List<GameObject>();
        Collect(original, sources);
        var map = new Dictionary<EngineObject, EngineObject>(sources.Count * 3);
        var copies = new GameObject[sources.Count];
        var componentPairs = new List<(Component From, Component To)>();
        for (var i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            var go = new GameObject(engine, src.Name) { Tag = src.Tag, Layer = src.Layer };
            // The root starts inactive whatever its source's state, which keeps the whole copy
            // inactive in the hierarchy until its members are set.
            if (i == 0 || !src.ActiveSelf) go.SetActive(false);
            var t = go.Transform;
            t.LocalPosition = src.Transform.LocalPosition;
            t.LocalRotation = src.Transform.LocalRotation;
            t.LocalScale = src.Transform.LocalScale;
            // Collect lists parents before children, so the parent's copy is already in the map.
            // Keeping the local pose preserves the values assigned just above.
            if (i > 0) t.SetParent(((GameObject)map[src.Transform.Parent!.GameObject]).Transform, worldPositionStays: false);
            map[src] = go;
            copies[i] = go;
            foreach (var c in src.Components)
            {
                if (c.IsDestroyed) continue;
                var factory = SerializedType.For(c.GetType()).Factory;
                if (factory is null)
                {
                    Log.Error($"Instantiate: {c.GetType().Name} on '{src.Transform.GetPath()}' has no parameterless constructor; not copied");
                    continue;
                }
                var copy = (Component)factory();
                // Set before the component is attached, so it is never on the object in the wrong
                // state.
                if (!c.Enabled) copy.Enabled = false;
                go.AddComponent(copy);
                map[c] = copy;
                componentPairs.Add((c, copy));
            }
        }

        var ctx = new CopyContext(map);
        foreach (var (from, to) in componentPairs)
        {
            foreach (var (member, copier) in PlanFor(from.GetType()))
            {
                // A failure costs one member, not the whole copy: if reading or copying throws,
                // the new component keeps its constructor's value and the loop goes on.
                try { member.Set(to, copier.Copy(member.Get(from), ctx, 0)); }
                catch (Exception e)
                {
                    Log.Error($"Instantiate: copying {from.GetType().Name}.{member.Name} on '{from.Transform.GetPath()}' failed: {e.Message}");
                }
            }
        }

        var root = copies[0];
        // Without a parent argument the copy becomes a scene root, even if the original sits under
        // another object.
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        else engine.Scene.AddRoot(root);
        if (original.ActiveSelf) root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Depth-first, parent before children, siblings in order; Copy relies on this. A destroyed
    /// child is left out with its whole subtree.
    /// </summary>
    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children)
            if (!child.GameObject.IsDestroyed) Collect(child.GameObject, into);
    }

    /// <summary>
    /// Members without a copier are dropped here, so Copy never touches them.
    /// </summary>
    private (SerializedMember, ValueCopier)[] PlanFor(Type componentType)
    {
        if (_componentPlans.TryGetValue(componentType, out var plan)) return plan;
        var list = new List<(SerializedMember, ValueCopier)>();
        foreach (var m in SerializedType.For(componentType).Members)
            if (CopierFor(m.Type) is { } copier) list.Add((m, copier));
        return _componentPlans[componentType] = list.ToArray();
    }

    /// <summary>How to copy a value of <paramref name="type"/>; null for types that are not copied.</summary>
    private ValueCopier? CopierFor(Type type)
    {
        if (_copiers.TryGetValue(type, out var known)) return known;
        ValueCopier? copier;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        // The order of these tests matters: engine objects come before assets, so a reference
        // inside the tree is remapped even if its type has a resolver, and assets come before
        // records, so they are shared and not cloned.
        if (underlying.IsPrimitive || underlying.IsEnum || underlying == typeof(string) || underlying == typeof(Vector2) ||
            underlying == typeof(Color) || underlying == typeof(decimal))
            copier = ValueCopier.Identity;
        else if (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Transform))
            copier = ValueCopier.Reference;
        else if (type.IsArray && type.GetArrayRank() == 1)
            copier = MakeCollection(typeof(ArrayCopier<>), type.GetElementType()!);
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            copier = MakeCollection(typeof(ListCopier<>), type.GetGenericArguments()[0]);
        else if (resolvers.IsAssetType(type))
            copier = ValueCopier.Identity;
        else if (TemplateCompiler.IsPlainRecord(type))
        {
            var nested = new NestedCopier(SerializedType.For(type));
            _copiers[type] = nested; // before the members: a record may refer to its own type
            // For a record with a field of its own type, the inner CopierFor call returns this
            // same instance while Members is still empty; it works because the finished array is
            // in place before any value is copied.
            nested.Members = SerializedType.For(type).Members
                .Select(m => (m, CopierFor(m.Type)))
                .Where(p => p.Item2 is not null)
                .Select(p => (p.m, p.Item2!))
                .ToArray();
            // A struct of plain values copies by assignment.
            copier = type.IsValueType && nested.Members.All(m => m.Copier == ValueCopier.Identity) ? ValueCopier.Identity : nested;
        }
        else if (!type.IsValueType && !typeof(Delegate).IsAssignableFrom(type) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
            // Other objects (render textures, interfaces, shared services) are shared, or remapped when the value
            // turns out to be an engine object inside the copied tree.
            copier = ValueCopier.Reference;
        else copier = null;
        // Replaces the provisional nested copier with Identity when a struct turned out to hold
        // only plain values.
        _copiers[type] = copier;
        return copier;
    }

    /// <summary>
    /// If the element type cannot be copied, neither can the collection: a list of delegates gives
    /// null, and the member is skipped instead of receiving an empty list.
    /// </summary>
    private ValueCopier? MakeCollection(Type definition, Type element) =>
        CopierFor(element) is { } elementCopier
            ? (ValueCopier)Activator.CreateInstance(definition.MakeGenericType(element), [elementCopier])!
            : null;

    private sealed class CopyContext(Dictionary<EngineObject, EngineObject> map)
    {
        /// <summary>
        /// Transforms are found through their game object, as the map has no entries for them. A
        /// component that could not be created has no entry either, so references to it still lead
        /// to the original.
        /// </summary>
        public object? Remap(object? value) => value switch
        {
            EngineObject o when map.TryGetValue(o, out var copy) => copy,
            Transform t when map.TryGetValue(t.GameObject, out var copy) => ((GameObject)copy).Transform,
            _ => value,
        };
    }

    private abstract class ValueCopier
    {
        /// <summary>
        /// Shared single instances, because CopierFor compares against Identity to recognise plain
        /// members.
        /// </summary>
        public static readonly ValueCopier Identity = new IdentityCopier();
        public static readonly ValueCopier Reference = new ReferenceCopier();

        public abstract object? Copy(object? value, CopyContext ctx, int depth);

        private sealed class IdentityCopier : ValueCopier
        {
            public override object? Copy(object? value, CopyContext ctx, int depth) => value;
        }

        private sealed class ReferenceCopier : ValueCopier
        {
            public override object? Copy(object? value, CopyContext ctx, int depth) => ctx.Remap(value);
        }
    }

    private sealed class ListCopier<T>(ValueCopier element) : ValueCopier
    {
        public override object? Copy(object? value, CopyContext ctx, int depth)
        {
            // A null source list overwrites whatever list the constructor made, so the copy
            // matches the source.
            if (value is not List<T> list) return null;
            var copy = new List<T>(list.Count);
            foreach (var item in list) copy.Add((T)element.Copy(item, ctx, depth + 1)!);
            return copy;
        }
    }

    private sealed class ArrayCopier<T>(ValueCopier element) : ValueCopier
    {
        public override object? Copy(object? value, CopyContext ctx, int depth)
        {
            if (value is not T[] array) return null;
            var copy = new T[array.Length];
            for (var i = 0; i < array.Length; i++) copy[i] = (T)element.Copy(array[i], ctx, depth + 1)!;
            return copy;
        }
    }

    /// <summary>
    /// Records are not tracked in the map: two members sharing one record end up with two separate
    /// copies.
    /// </summary>
    private sealed class NestedCopier(SerializedType type) : ValueCopier
    {
        public (SerializedMember Member, ValueCopier Copier)[] Members { get; set; } = [];

        public override object? Copy(object? value, CopyContext ctx, int depth)
        {
            if (value is null) return null;
            // A member's own value has depth 0, so a chain of records linked directly is copied
            // for depths 0 to 64 and cut at 65; linked through lists, each record uses two levels
            // and the cut comes after about half as many. A class is cut to null, while a struct,
            // which cannot be null, is passed on as it is.
            if (depth > MaxDepth)
            {
                Log.Error($"Instantiate: {type.Type.Name} values nest deeper than {MaxDepth} levels (a cycle?); cut off");
                return type.Type.IsValueType ? value : null;
            }
            var copy = type.Factory!();
            foreach (var (member, copier) in Members) member.Set(copy, copier.Copy(member.Get(value), ctx, depth + 1));
            return copy;
        }
    }
}
