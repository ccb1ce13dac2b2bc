/*
 * Compiles the "fields" objects set aside by the first pass into assignments on the components
 * collected there. CompileFields looks up each JSON key among the serialized members of the
 * component's type, and CompileValue picks a reader by the member's type, recursing through
 * arrays, lists and nested records. References become indices into _nodes and _components, so this
 * code must run after the whole tree is parsed. Asset paths are resolved here, once per compile
 * rather than per instantiation. Wrong values throw a TemplateException with their place; an asset
 * whose loading throws is logged and left null.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Assets;

/// <summary>Second pass: JSON field values checked against the member types and compiled into value makers.</summary>
internal sealed partial class TemplateCompiler
{
    /// <summary>
    /// Appends to the component's assignment list. For an overridden prefab component that list
    /// already holds the prefab's own assignments, so the override comes later and wins when
    /// assignments run in order.
    /// </summary>
    private void CompileFields(PendingFields pending)
    {
        var component = _components[pending.Component];
        if (pending.Fields.ValueKind != JsonValueKind.Object)
            throw Error(pending.Place, $"expected an object of field values, got {Describe(pending.Fields)}");
        var type = SerializedType.For(component.Type);
        foreach (var p in pending.Fields.EnumerateObject())
        {
            var place = $"{pending.Place}.{p.Name}";
            var member = type.Find(p.Name) ?? throw Error(place, $"unknown field '{p.Name}' on {component.Type.Name}");
            var value = CompileValue(member.Type, p.Value, place);
            // The bases are zero because references compiled here are indices into this compiler's
            // own lists. When the finished template is embedded in another, Rebase adds the
            // offsets.
            component.Assignments.Add(new Assignment(member, value, 0, 0, place));
        }
    }

    /// <summary>
    /// Chooses the value maker from the member type, not from the JSON. The order of the tests
    /// matters: engine references, arrays and lists come before asset resolvers, and resolvers
    /// before plain records, so a type with a resolver is read as a path even if it could be built
    /// from an object.
    /// </summary>
    private ValueMaker CompileValue(Type type, JsonElement e, string place)
    {
        // A nullable member takes null itself and otherwise behaves as its underlying type: for
        // int?, null gives a null constant and 5 goes on as an int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
            type = underlying;
        }

        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => new ConstantValue(true),
                JsonValueKind.False => new ConstantValue(false),
                _ => throw Bad(place, "true or false", e),
            };
        if (type == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => new ConstantValue(e.GetString()),
                JsonValueKind.Null => ConstantValue.Null,
                _ => throw Bad(place, "a string", e),
            };
        if (type.IsEnum) return new ConstantValue(ReadEnum(type, e, place));
        if (IsInteger(type)) return new ConstantValue(ReadInteger(type, e, place));
        if (type == typeof(float)) return new ConstantValue(ReadFloat(e, place));
        // Doubles obey the same MaxNumber limit as floats, although they could hold far more.
        if (type == typeof(double))
            return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && Math.Abs(d) <= MaxNumber ? new ConstantValue(d) : throw Bad(place, "a number", e);
        if (type == typeof(Vector2)) return new ConstantValue(ReadVector2(e, place));
        if (type == typeof(Color)) return new ConstantValue(ReadColor(e, place));
        if (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Transform)) return CompileReference(type, e, place);
        // Rank 1 only, since a JSON array maps to one dimension; nested JSON arrays still work for
        // arrays of arrays through the recursion.
        if (type.IsArray && type.GetArrayRank() == 1)
            return MakeCollection(typeof(ArrayValue<>), type.GetElementType()!, e, place);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return MakeCollection(typeof(ListValue<>), type.GetGenericArguments()[0], e, place);
        if (_resources.AssetResolvers.Find(type) is { } resolver) return CompileAsset(type, resolver, e, place);
        if (IsPlainRecord(type)) return CompileNested(type, e, place);
        throw Error(place, $"fields of type {type.Name} cannot be set from a template (no asset resolver for {type.Name})");
    }

    /// <summary>
    /// Compiles each item against the element type, then closes the generic maker over that type.
    /// Items carry their index in the place, so a bad third entry is reported at "...[2]". Null
    /// gives a null collection, while [] gives a maker with no items.
    /// </summary>
    private ValueMaker MakeCollection(Type makerDefinition, Type element, JsonElement e, string place)
    {
        if (e.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        if (e.ValueKind != JsonValueKind.Array) throw Bad(place, "an array", e);
        var items = new ValueMaker[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items[i] = CompileValue(element, item, $"{place}[{i}]");
            i++;
        }
        // The brackets wrap items as one constructor argument. Passed bare, the array would
        // convert to object[] and its entries would be spread out as separate arguments.
        return (ValueMaker)Activator.CreateInstance(makerDefinition.MakeGenericType(element), [items])!;
    }

    /// <summary>
    /// Builds a maker for a struct or class written as a JSON object, pairing only the members
    /// named there with their values. Null is accepted for a class; a struct cannot be null, so it
    /// falls through to the error.
    /// </summary>
    private ValueMaker CompileNested(Type type, JsonElement e, string place)
    {
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return ConstantValue.Null;
        if (e.ValueKind != JsonValueKind.Object) throw Bad(place, $"an object of {type.Name} fields", e);
        var serialized = SerializedType.For(type);
        var members = new List<(SerializedMember, ValueMaker)>();
        foreach (var p in e.EnumerateObject())
        {
            var mplace = $"{place}.{p.Name}";
            var member = serialized.Find(p.Name) ?? throw Error(mplace, $"unknown field '{p.Name}' on {type.Name}");
            members.Add((member, CompileValue(member.Type, p.Value, mplace)));
        }
        // Factory cannot be null here: IsPlainRecord lets through just the types for which
        // SerializedType makes one, concrete with either a value type or a public parameterless
        // constructor.
        return new RecordValue(serialized.Factory!, members.ToArray());
    }

    /// <summary>
    /// Loads the asset now and keeps the result as a constant. A resolver that throws is logged and
    /// gives null, but one that returns an object of the wrong type is a template error; a null
    /// result is kept as it is.
    /// </summary>
    private ConstantValue CompileAsset(Type type, Func<string, object?> resolver, JsonElement e, string place)
    {
        if (e.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 } path)
            throw Bad(place, $"an asset path for {type.Name}", e);
        object? asset;
        try { asset = resolver(path); }
        catch (Exception ex)
        {
            // An asset that fails to load is an outside-world problem: the field stays empty, the level loads.
            Log.Error($"{_file}: {place}: could not load {type.Name} '{path}': {ex.Message}");
            return ConstantValue.Null;
        }
        if (asset is not null && !type.IsInstanceOfType(asset))
            throw Error(place, $"the {type.Name} resolver returned a {asset.GetType().Name} for '{path}'");
        return new ConstantValue(asset);
    }

    /// <summary>
    /// Turns a reference into a node or component index. A string gives only the target; the object
    /// form may also name a component, which is needed when the target carries several that fit. A
    /// "ref" that is not a string lands in the default case.
    /// </summary>
    private ValueMaker CompileReference(Type type, JsonElement e, string place)
    {
        string text;
        string? componentName = null;
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return ConstantValue.Null;
            case JsonValueKind.String:
                text = e.GetString()!;
                break;
            case JsonValueKind.Object when e.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String:
                text = r.GetString()!;
                foreach (var p in e.EnumerateObject())
                    if (p.Name is not ("ref" or "component")) throw Error(place, $"unknown key '{p.Name}' in a reference");
                if (e.TryGetProperty("component", out var c))
                    componentName = c.ValueKind == JsonValueKind.String ? c.GetString() : throw Bad(place + ".component", "a component type name", c);
                break;
            default:
                throw Bad(place, "a reference (\"#id\", \"path/to/object\" or {\"ref\": ..., \"component\": ...})", e);
        }

        var (node, component) = ResolveTarget(text, place);
        if (componentName is not null)
        {
            // An id may name a component, so the search for componentName starts again from the
            // object that component sits on.
            node = component >= 0 ? _components[component].Node : node;
            component = FirstComponent(node, t => TypeMatches(t, componentName));
            if (component < 0) throw Error(place, $"dangling reference: '{text}' has no component {componentName}");
        }

        // Object and transform members accept an id that names a component, and then point at its
        // owner.
        if (type == typeof(GameObject)) return new ObjectRefValue(component >= 0 ? _components[component].Node : node);
        if (type == typeof(Transform)) return new TransformRefValue(component >= 0 ? _components[component].Node : node);
        if (component >= 0)
        {
            if (!type.IsAssignableFrom(_components[component].Type))
                throw Error(place, $"'{text}' is a {_components[component].Type.Name}, not a {type.Name}");
            return new ComponentRefValue(component);
        }
        // The target is an object and no component was named, so the first one on it that fits the
        // member type is taken.
        component = FirstComponent(node, type.IsAssignableFrom);
        if (component < 0) throw Error(place, $"dangling reference: '{text}' has no component {type.Name}");
        return new ComponentRefValue(component);
    }

    /// <summary>
    /// Searches in the order the components were added, which for a prefab instance means the
    /// prefab's own before those the instance adds. Returns -1 when none matches.
    /// </summary>
    private int FirstComponent(int node, Func<Type, bool> match)
    {
        foreach (var ci in _nodes[node].Components)
            if (match(_components[ci].Type)) return ci;
        return -1;
    }

    private object ReadEnum(Type type, JsonElement e, string place)
    {
        // Enum.TryParse would also accept numeric text such as "7", so strings starting with a
        // digit or minus are refused; numbers must be written as JSON numbers, which need not
        // match a named member.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s && !char.IsDigit(s[0]) && s[0] != '-'
            && Enum.TryParse(type, s, ignoreCase: true, out var value))
            return value!;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        throw Bad(place, $"one of {string.Join(", ", Enum.GetNames(type))}", e);
    }

    private object ReadInteger(Type type, JsonElement e, string place)
    {
        // An int field can also take a list of layer names, making a layer mask.
        if (type == typeof(int) && e.ValueKind == JsonValueKind.Array)
        {
            // Each named layer sets one bit: layers 0 and 3 give 1 | 8 = 9. An empty list gives 0.
            var mask = 0;
            foreach (var item in e.EnumerateArray())
            {
                var layer = item.ValueKind == JsonValueKind.String ? Layers.NameToLayer(item.GetString()) : -1;
                if (layer < 0) throw Bad(place, "an integer or a list of layer names", item);
                mask |= 1 << layer;
            }
            return mask;
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            // The value is read as a long and then narrowed with a range check, so 300 for a byte
            // or -1 for a uint is an error instead of wrapping round.
            try { return Convert.ChangeType(n, type, System.Globalization.CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw Error(place, $"{n} is out of range for {type.Name}"); }
        }
        throw Bad(place, "an integer", e);
    }

    private Color ReadColor(JsonElement e, string place)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) return c;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            // Three components mean an opaque colour, with alpha 1.
            var a = e.GetArrayLength() == 4 ? ReadFloat(e[3], place + "[3]") : 1f;
            return new Color(ReadFloat(e[0], place + "[0]"), ReadFloat(e[1], place + "[1]"), ReadFloat(e[2], place + "[2]"), a);
        }
        throw Bad(place, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]", e);
    }

    private TemplateException Bad(string place, string expected, JsonElement got) => Error(place, $"expected {expected}, got {Describe(got)}");

    /// <summary>
    /// Exact types only. A char is not listed, so it is not read as a number.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(ulong);

    /// <summary>
    /// A plain record of data: a struct or a concrete class with a parameterless constructor that is not an
    /// engine object, delegate, collection or framework type. Such values are built from JSON objects and
    /// deep-copied by live instantiation.
    /// </summary>
    internal static bool IsPlainRecord(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type.IsInterface || type.IsAbstract || type.IsArray) return false;
        if (type == typeof(object) || type == typeof(string) || type == typeof(Transform)) return false;
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (typeof(IEnumerable).IsAssignableFrom(type)) return false;
        // The dot in the prefix keeps a namespace that merely begins with the letters "System"
        // from being excluded. Vector2 is refused here too, but CompileValue has handled it
        // earlier.
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        if (type.ContainsGenericParameters) return false;
        // Keep in step with the factory condition in SerializedType, because CompileNested relies
        // on the factory being there.
        return type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null;
    }
}
