/*
 * Compiles template JSON into the flat arrays of a Template. Compile parses the text, checks its
 * strings and hands the root to Run, which drives both passes on one compiler instance. The first
 * pass appends to _nodes and _components, records ids in _ids and queues field objects in
 * _pending; the second compiles that queue, and Run then copies the lists into arrays. List
 * positions serve as identities for parents, owners and references, so entries are only appended,
 * not moved or removed. Prefabs are loaded as finished templates and copied in with their indices
 * shifted.
 */
using System.Numerics;
using System.Text.Json;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Assets;

/// <summary>
/// Turns one template file into a <see cref="Template"/>. First pass: the object tree (names, transforms,
/// component types, ids, prefab instances expanded from their own compiled templates). Second pass: field values,
/// now that every id and path can be resolved. Every problem is a <see cref="TemplateException"/> naming the file
/// and the place. Main thread; costs roughly tens of microseconds per object, once per file.
/// </summary>
internal sealed partial class TemplateCompiler
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// These lists are what CheckKeys accepts, so a misspelt key fails instead of being ignored. A
    /// new key must be added here as well as read; an object with "prefab" is checked against
    /// PrefabKeys, the only list with "overrides".
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "id", "tag", "layer", "active", "transform", "components", "children"];
    private static readonly string[] PrefabKeys = ["prefab", "name", "id", "tag", "layer", "active", "transform", "overrides", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "id", "enabled", "fields"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];

    private readonly Resources _resources;
    private readonly string _file;
    /// <summary>
    /// Passed on to LoadPrefab when a nested prefab is met.
    /// </summary>
    private readonly IReadOnlyList<string> _loading;
    private readonly List<BuildNode> _nodes = new();
    private readonly List<BuildComponent> _components = new();
    private readonly List<int> _roots = new();
    /// <summary>
    /// Holds ids written in this file only. Ids inside a prefab are not carried over, so two
    /// instances of it do not clash, and its inner objects are reached from here by path. Component
    /// is -1 when the id names an object.
    /// </summary>
    private readonly Dictionary<string, (int Node, int Component)> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Field objects waiting for the second pass, in file order. They are views into the JSON
    /// document, so they must be compiled before it is disposed.
    /// </summary>
    private readonly List<PendingFields> _pending = new();
    /// <summary>
    /// Changes how paths are read: with several roots the first segment names the root, otherwise
    /// paths start below the single root.
    /// </summary>
    private bool _multiRoot;

    private TemplateCompiler(Resources resources, string file, IReadOnlyList<string> loading)
    {
        _resources = resources;
        _file = file;
        _loading = loading;
    }

    /// <param name="file">The file's name relative to the content root, used in messages and as the cache key.</param>
    /// <param name="loading">Files being compiled further out (prefab nesting), to report cycles.</param>
    public static Template Compile(Resources resources, string file, string json, IReadOnlyList<string> loading)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from zero, hence the + 1.
            throw new TemplateException(file, "", $"invalid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {FirstSentence(e.Message)}");
        }
        // The document must stay open for the whole of Run, because _pending keeps elements that
        // read from it.
        using (doc)
        {
            // Runs before anything else reads the text, so later GetString and Name calls cannot
            // fail on a broken escape.
            CheckStrings(doc.RootElement, file, "");
            var compiler = new TemplateCompiler(resources, file, loading);
            return compiler.Run(doc.RootElement);
        }
    }

    /// <summary>
    /// The reader accepts escapes such as "\udc00" (half a character) that cannot become a string; they would throw
    /// later, from wherever the text is first read. Refuse them here, naming the place.
    /// </summary>
    private static void CheckStrings(JsonElement e, string file, string place)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    // Reading Name is what decodes the key, so the exception comes from here. The
                    // place reported is the enclosing object's, since the key itself cannot be
                    // printed.
                    try { name = p.Name; }
                    catch (InvalidOperationException) { throw new TemplateException(file, place, "a key holds an unpaired surrogate escape (half a character)"); }
                    CheckStrings(p.Value, file, place.Length == 0 ? name : place + "." + name);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray()) CheckStrings(item, file, $"{place}[{i++}]");
                break;
            case JsonValueKind.String:
                // The string is decoded only to see whether that throws; the result is dropped.
                try { _ = e.GetString(); }
                catch (InvalidOperationException) { throw new TemplateException(file, place, "the text holds an unpaired surrogate escape (half a character)"); }
                break;
        }
    }

    private Template Run(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error("", "a template must be a JSON object");
        // A "roots" key selects the scene form, where it must be the only key; without it the
        // whole document is the one root object.
        if (root.TryGetProperty("roots", out var roots))
        {
            foreach (var p in root.EnumerateObject())
                if (p.Name != "roots") throw Error("", $"unknown key '{p.Name}' beside 'roots'");
            if (roots.ValueKind != JsonValueKind.Array || roots.GetArrayLength() == 0)
                throw Error("roots", "'roots' must be a non-empty array of objects");
            _multiRoot = true;
            var i = 0;
            foreach (var r in roots.EnumerateArray()) _roots.Add(ParseObject(r, -1, "", $"roots[{i++}]"));
        }
        else
        {
            _roots.Add(ParseObject(root, -1, "", "root"));
        }

        // Starts only after the last root is parsed, so a field may refer to an object that
        // appears later in the file or under another root.
        foreach (var p in _pending) CompileFields(p);

        // Copied in list order, so the indices held by parents, components, roots and references
        // stay valid in the arrays.
        var nodes = new NodeData[_nodes.Count];
        for (var i = 0; i < nodes.Length; i++)
        {
            var n = _nodes[i];
            nodes[i] = new NodeData(n.Name, n.Tag, n.Layer, n.Active, n.Position, n.Rotation, n.Scale, n.Parent);
        }
        var components = new ComponentData[_components.Count];
        for (var i = 0; i < components.Length; i++)
        {
            var c = _components[i];
            components[i] = new ComponentData(c.Type, c.Factory, c.Enabled, c.Node, c.Assignments.ToArray());
        }
        return new Template(_file, nodes, components, _roots.ToArray());
    }

    // ---- first pass: the tree ----

    private int ParseObject(JsonElement e, int parent, string parentPlace, string fallbackName)
    {
        // Slot locates the object by position, such as "root/children[2]", for errors raised
        // before its name is known; place uses the name once there is one.
        var slot = parentPlace.Length == 0 ? fallbackName : $"{parentPlace}/{fallbackName}";
        if (e.ValueKind != JsonValueKind.Object) throw Error(slot, $"an object must be a JSON object, got {Describe(e)}");
        // Must come before CheckKeys, because a prefab instance allows other keys.
        if (e.TryGetProperty("prefab", out _)) return ParsePrefabInstance(e, parent, parentPlace, fallbackName);
        CheckKeys(e, ObjectKeys, slot);

        var name = GetString(e, "name", slot) ?? fallbackName;
        var place = parentPlace.Length == 0 ? name : $"{parentPlace}/{name}";
        // The node is added before its children are parsed, so a parent's index is lower than its
        // children's. A root with children A and B, where A has a child C, is stored as root 0, A
        // 1, C 2, B 3.
        var index = AddNode(new BuildNode(name, parent, place));
        var node = _nodes[index];
        ApplyObjectProperties(e, node, place);
        RegisterId(e, place, index, -1);

        if (e.TryGetProperty("components", out var comps)) ParseComponents(comps, index, place);
        ParseChildren(e, index, place);
        return index;
    }

    /// <summary>
    /// Expands a prefab in place: its nodes and components are appended to this compiler's lists,
    /// then the instance's own keys are applied on top. Returns the index of the copied root, which
    /// the caller treats like that of an ordinary object.
    /// </summary>
    private int ParsePrefabInstance(JsonElement e, int parent, string parentPlace, string fallbackName)
    {
        var slot = parentPlace.Length == 0 ? fallbackName : $"{parentPlace}/{fallbackName}";
        CheckKeys(e, PrefabKeys, slot);
        var prefabPath = GetString(e, "prefab", slot);
        if (string.IsNullOrWhiteSpace(prefabPath)) throw Error(slot, "'prefab' must be a prefab path such as \"prefabs/wall\"");
        var givenName = GetString(e, "name", slot);
        // Without a given name the place uses the slot name, while the node itself keeps the name
        // of the prefab's root.
        var place = parentPlace.Length == 0 ? givenName ?? fallbackName : $"{parentPlace}/{givenName ?? fallbackName}";
        var prefab = _resources.LoadPrefab(prefabPath, _loading, this, place);
        if (prefab.RootCount != 1) throw Error(place, $"prefab '{prefabPath}' has {prefab.RootCount} roots; a prefab must have one");

        // Copy the prefab's flat tree in; its references stay relative to it through the bases.
        var nodeBase = _nodes.Count;
        var componentBase = _components.Count;
        foreach (var n in prefab.Nodes)
        {
            // Shifts the parent by the base: with nodeBase 5, a prefab node whose parent is 0 gets
            // parent 5. The prefab's root, with parent -1, hangs under the instance's parent
            // instead. Parents precede children in the prefab's array, so _nodes[parentIndex]
            // already exists.
            var parentIndex = n.Parent < 0 ? parent : n.Parent + nodeBase;
            var nodePlace = n.Parent < 0 ? place : $"{_nodes[parentIndex].Place}/{n.Name}";
            AddNode(new BuildNode(n.Name, parentIndex, nodePlace)
            {
                Tag = n.Tag, Layer = n.Layer, Active = n.Active, Position = n.Position, Rotation = n.Rotation, Scale = n.Scale,
            });
        }
        foreach (var c in prefab.Components)
        {
            var bc = new BuildComponent(c.Type, c.Factory, c.Node + nodeBase, $"{_nodes[c.Node + nodeBase].Place}/components[{c.Type.Name}]")
            {
                Enabled = c.Enabled,
            };
            // Bases add up through nesting: an assignment already rebased by 2 nodes inside the
            // prefab and copied at nodeBase 5 ends with 7. Adding rather than replacing keeps
            // references in inner prefabs correct.
            foreach (var a in c.Assignments) bc.Assignments.Add(a.Rebase(nodeBase, componentBase));
            AddComponentToNode(bc);
        }

        // With one root and parents stored first, the prefab's node 0 is its root, now at
        // nodeBase.
        var root = _nodes[nodeBase];
        if (givenName is not null) root.Name = givenName;
        // Only keys present on the instance replace the prefab's values, down to single transform
        // parts: giving just a position keeps the prefab's rotation and scale.
        ApplyObjectProperties(e, root, place);
        RegisterId(e, place, nodeBase, -1);

        // Overrides are matched before the instance's own components and children are added, so
        // their paths and type names can hit only what came from the prefab.
        if (e.TryGetProperty("overrides", out var overrides)) ParseOverrides(overrides, nodeBase, prefabPath, place);
        if (e.TryGetProperty("components", out var comps)) ParseComponents(comps, nodeBase, place);
        ParseChildren(e, nodeBase, place);
        return nodeBase;
    }

    /// <summary>
    /// Shared by plain objects and prefab instances. An absent key leaves the node as it is, which
    /// means the BuildNode default for the former and the prefab's value for the latter.
    /// </summary>
    private void ApplyObjectProperties(JsonElement e, BuildNode node, string place)
    {
        if (e.TryGetProperty("tag", out var tag))
            node.Tag = tag.ValueKind == JsonValueKind.String && tag.GetString() is { Length: > 0 } t ? t : throw Error(place + ".tag", $"expected a tag name, got {Describe(tag)}");
        if (e.TryGetProperty("layer", out var layer)) node.Layer = ParseLayer(layer, place + ".layer");
        if (e.TryGetProperty("active", out var active))
            node.Active = active.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(place + ".active", $"expected true or false, got {Describe(active)}"),
            };
        if (e.TryGetProperty("transform", out var transform)) ParseTransform(transform, node, place + ".transform");
    }

    private void ParseTransform(JsonElement e, BuildNode node, string place)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(place, $"expected an object with position, rotation, scale, got {Describe(e)}");
        CheckKeys(e, TransformKeys, place);
        if (e.TryGetProperty("position", out var pos)) node.Position = ReadVector2(pos, place + ".position");
        if (e.TryGetProperty("rotation", out var rot)) node.Rotation = ReadFloat(rot, place + ".rotation");
        // A single number scales both axes: 2 becomes (2, 2).
        if (e.TryGetProperty("scale", out var scale))
            node.Scale = scale.ValueKind == JsonValueKind.Number ? new Vector2(ReadFloat(scale, place + ".scale")) : ReadVector2(scale, place + ".scale");
    }

    /// <summary>
    /// A negative result from NameToLayer is taken as an unknown name. Numbers must lie from 0 up
    /// to, but not including, Layers.Count.
    /// </summary>
    private int ParseLayer(JsonElement e, string place)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n is >= 0 and < Layers.Count) return n;
        if (e.ValueKind == JsonValueKind.String)
        {
            var layer = Layers.NameToLayer(e.GetString());
            if (layer >= 0) return layer;
            throw Error(place, $"unknown layer name '{e.GetString()}'");
        }
        throw Error(place, $"expected a layer number 0..31 or a layer name, got {Describe(e)}");
    }

    private void ParseComponents(JsonElement comps, int node, string place)
    {
        if (comps.ValueKind != JsonValueKind.Array) throw Error(place + ".components", $"expected an array of components, got {Describe(comps)}");
        var i = 0;
        foreach (var c in comps.EnumerateArray())
        {
            var slot = $"{place}/components[{i++}]";
            if (c.ValueKind != JsonValueKind.Object) throw Error(slot, $"a component must be a JSON object, got {Describe(c)}");
            CheckKeys(c, ComponentKeys, slot);
            var typeName = GetString(c, "type", slot);
            if (string.IsNullOrWhiteSpace(typeName)) throw Error(slot, "a component needs a \"type\"");
            // From here on errors name the type, as in "Door/components[Lock]", which is easier to
            // find in a file than a position.
            var cplace = $"{place}/components[{typeName}]";
            // Find returns null on failure and explains why through problem, which becomes the
            // error text.
            var type = ComponentTypes.Find(typeName, out var problem) ?? throw Error(cplace, problem!);
            var factory = SerializedType.For(type).Factory ?? throw Error(cplace, $"component type {type.Name} has no parameterless constructor");
            var bc = new BuildComponent(type, factory, node, cplace);
            if (c.TryGetProperty("enabled", out var enabled))
                bc.Enabled = enabled.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Error(cplace + ".enabled", $"expected true or false, got {Describe(enabled)}"),
                };
            // Must come before RegisterId and the pending entry, as both store this index.
            var index = AddComponentToNode(bc);
            RegisterId(c, cplace, node, index);
            // Fields are only queued: their references may point at objects not parsed yet.
            if (c.TryGetProperty("fields", out var fields)) _pending.Add(new PendingFields(index, fields, cplace));
        }
    }

    private void ParseOverrides(JsonElement overrides, int instanceRoot, string prefabPath, string place)
    {
        var oplace = place + ".overrides";
        if (overrides.ValueKind != JsonValueKind.Object)
            throw Error(oplace, $"expected an object of component type names to field values, got {Describe(overrides)}");
        foreach (var p in overrides.EnumerateObject())
        {
            // "Type" targets the instance root; "child/path:Type" a component further down the prefab.
            var key = p.Name;
            // Splits at the last colon: "arm/hand:Grip" gives path "arm/hand" and type "Grip", and
            // an object name in the path may itself hold a colon. A key without one gives an empty
            // path, which FindPath resolves to the instance root.
            var colon = key.LastIndexOf(':');
            var path = colon >= 0 ? key[..colon] : "";
            var typeName = colon >= 0 ? key[(colon + 1)..] : key;
            var target = FindPath(instanceRoot, path);
            if (target < 0) throw Error($"{oplace}[{key}]", $"prefab '{prefabPath}' has no object at path '{path}'");
            var component = -1;
            // When several components match, the first is overridden. TypeMatches accepts base
            // type names too, so the key may name a base of the prefab's component.
            foreach (var ci in _nodes[target].Components)
                if (TypeMatches(_components[ci].Type, typeName)) { component = ci; break; }
            if (component < 0) throw Error($"{oplace}[{key}]", $"prefab '{prefabPath}' has no component {typeName} on '{_nodes[target].Name}'");
            // CompileFields checks the value itself, including that it is an object, and appends
            // its assignments after the prefab's.
            _pending.Add(new PendingFields(component, p.Value, $"{_components[component].Place}"));
        }
    }

    /// <summary>
    /// Recurses through ParseObject, which links each child to its parent by way of AddNode. A
    /// missing key means no children, but an explicit null is an error.
    /// </summary>
    private void ParseChildren(JsonElement e, int node, string place)
    {
        if (!e.TryGetProperty("children", out var children)) return;
        if (children.ValueKind != JsonValueKind.Array) throw Error(place + ".children", $"expected an array of objects, got {Describe(children)}");
        var i = 0;
        foreach (var child in children.EnumerateArray()) ParseObject(child, node, place, $"children[{i++}]");
    }

    private void RegisterId(JsonElement e, string place, int node, int component)
    {
        if (!e.TryGetProperty("id", out var idElement)) return;
        if (idElement.ValueKind != JsonValueKind.String || idElement.GetString() is not { Length: > 0 } id)
            throw Error(place + ".id", $"expected an id string, got {Describe(idElement)}");
        // A leading # is optional in the definition, so "#door" and "door" are the same id and
        // collide as duplicates.
        if (id.StartsWith('#')) id = id[1..];
        if (!_ids.TryAdd(id, (node, component))) throw Error(place + ".id", $"duplicate id '{id}'");
    }

    /// <summary>
    /// The parent must already be in the list, since the new index is written into its Children.
    /// </summary>
    private int AddNode(BuildNode node)
    {
        _nodes.Add(node);
        var index = _nodes.Count - 1;
        if (node.Parent >= 0) _nodes[node.Parent].Children.Add(index);
        return index;
    }

    private int AddComponentToNode(BuildComponent c)
    {
        _components.Add(c);
        var index = _components.Count - 1;
        _nodes[c.Node].Components.Add(index);
        return index;
    }

    // ---- references by id or path ----

    /// <summary>Resolves "#id" or a path; returns (node, component or -1) or throws a dangling-reference error.</summary>
    private (int Node, int Component) ResolveTarget(string text, string place)
    {
        if (text.StartsWith('#'))
        {
            // A hit can be a component, with its owner as the node. Paths, handled below, lead to
            // objects only.
            if (_ids.TryGetValue(text[1..], out var hit)) return hit;
            throw Error(place, $"dangling reference: no object or component with id '{text[1..]}'");
        }
        int node;
        if (_multiRoot)
        {
            // Splits off just the root's name: "Player/arm/hand" searches for "arm/hand" below the
            // root Player, and "Player" alone gives that root. If two roots share a name, only the
            // first is searched.
            var parts = text.Split('/', 2);
            node = -1;
            foreach (var r in _roots)
                if (_nodes[r].Name == parts[0]) { node = FindPath(r, parts.Length > 1 ? parts[1] : ""); break; }
        }
        else node = FindPath(_roots[0], text);
        // Covers both an unknown root name and a path that breaks off further down.
        if (node < 0) throw Error(place, $"dangling reference: no object at path '{text}'");
        return (node, -1);
    }

    /// <summary>Walks child names from <paramref name="from"/>; "" or "." is the object itself; -1 when absent.</summary>
    private int FindPath(int from, string path)
    {
        var current = from;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" and "/a/b" lead to the same object as "a/b".
            if (part.Length == 0 || part == ".") continue;
            var next = -1;
            // The first child with the name is followed, with no return to a later namesake if the
            // rest of the path is missing under it.
            foreach (var child in _nodes[current].Children)
                if (_nodes[child].Name == part) { next = child; break; }
            if (next < 0) return -1;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Compares the short or full name, case-sensitively, against the type and its bases. With Boss
    /// derived from Enemy, "Enemy" matches a Boss. The walk stops before Component, so that name
    /// matches nothing.
    /// </summary>
    private static bool TypeMatches(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (t.Name == name || t.FullName == name) return true;
        return false;
    }

    // ---- helpers ----

    internal TemplateException Error(string place, string problem) => new(_file, place, problem);

    /// <summary>
    /// Key names are compared exactly, unlike field names, which SerializedType.Find also matches
    /// without regard to case.
    /// </summary>
    private void CheckKeys(JsonElement e, string[] allowed, string place)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Error(place, $"unknown key '{p.Name}' (expected one of {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Null means the key is absent; a key present with a JSON null is an error, so callers can
    /// fall back on null without hiding a wrong value.
    /// </summary>
    private string? GetString(JsonElement e, string key, string place)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Error($"{place}.{key}", $"expected a string, got {Describe(v)}");
    }

    /// <summary>
    /// Largest magnitude of a number in a template. A level is a few units across; far larger values (1e308, 3.4e38)
    /// would become infinite as floats, or on the first sum, and break every frame after.
    /// </summary>
    public const double MaxNumber = 1e6;

    /// <summary>
    /// The range is tested on the double before the cast, so 1e6 passes and 1000001 is refused.
    /// </summary>
    private float ReadFloat(JsonElement e, string place) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= MaxNumber
            ? (float)d
            : throw Error(place, e.ValueKind == JsonValueKind.Number
                ? $"expected a number between -{MaxNumber:0} and {MaxNumber:0}, got {Describe(e)}"
                : $"expected a number, got {Describe(e)}");

    private Vector2 ReadVector2(JsonElement e, string place)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
            return new Vector2(ReadFloat(e[0], place + "[0]"), ReadFloat(e[1], place + "[1]"));
        throw Error(place, $"expected [x, y], got {Describe(e)}");
    }

    internal static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        // Keeps messages short: 37 characters and three dots make 40. Longer raw JSON, such as a
        // whole nested object, would swamp the error.
        if (raw.Length > 40) raw = raw[..37] + "...";
        var kind = e.ValueKind switch
        {
            JsonValueKind.String => "string",
            JsonValueKind.Number => "number",
            JsonValueKind.True or JsonValueKind.False => "boolean",
            JsonValueKind.Array => "array",
            JsonValueKind.Object => "object",
            JsonValueKind.Null => "null",
            _ => "value",
        };
        return e.ValueKind == JsonValueKind.Null ? "null" : $"{kind} {raw}";
    }

    private static string FirstSentence(string message)
    {
        // Cuts the message from " Path:" on; text without that marker comes back whole.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }

    /// <summary>
    /// Mutable form of NodeData for the first pass, when a prefab's values may still be replaced by
    /// the instance's. Children and Components serve lookups during compilation and are not copied
    /// into the template, where parent and owner indices carry the structure.
    /// </summary>
    private sealed class BuildNode(string name, int parent, string place)
    {
        public string Name { get; set; } = name;
        public int Parent { get; } = parent;
        public string Place { get; } = place;
        public string Tag { get; set; } = GameObject.Untagged;
        public int Layer { get; set; }
        public bool Active { get; set; } = true;
        public Vector2 Position { get; set; }
        public float Rotation { get; set; }
        public Vector2 Scale { get; set; } = Vector2.One;
        public List<int> Children { get; } = new();
        public List<int> Components { get; } = new();
    }

    /// <summary>
    /// Mutable form of ComponentData. Assignments grows in two steps, first those copied from a
    /// prefab and then those compiled from pending fields, and that order decides which value wins.
    /// Place is kept so that overrides can report errors at the component they change.
    /// </summary>
    private sealed class BuildComponent(Type type, Func<object> factory, int node, string place)
    {
        public Type Type { get; } = type;
        public Func<object> Factory { get; } = factory;
        public int Node { get; } = node;
        public string Place { get; } = place;
        public bool Enabled { get; set; } = true;
        public List<Assignment> Assignments { get; } = new();
    }

    /// <summary>
    /// Component is an index into _components. One component can have several entries, for example
    /// when two override keys resolve to it; they are then compiled in the order they were queued.
    /// </summary>
    private readonly record struct PendingFields(int Component, JsonElement Fields, string Place);
}
