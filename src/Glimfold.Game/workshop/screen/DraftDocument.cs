/*
 * Edits a level held as a JSON tree, pairing each child of the root with an integer id kept at the
 * same index in a separate list. An edit first calls Snapshot, which stores the whole tree as text
 * with a copy of the ids, and then alters the nodes in place. Undo and redo swap the live state
 * for a stored one through Step, so a JsonObject taken before that no longer belongs to the tree.
 * Code that adds or removes a child must do the same to the id list, or parts end up under the
 * wrong ids.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimfold;

/// <summary>
/// A plain level document over the template's JSON: the level root's children are the parts. Every edit keeps a
/// snapshot (the tree and the ids), so undo and redo give back exactly the text there was. Main thread.
/// </summary>
public sealed class DraftDocument : IWorkshopDocument
{
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions Writing = new() { WriteIndented = true };

    private JsonObject _root;
    private List<int> _ids = new();
    /// <summary>
    /// Not part of a snapshot, so undo leaves it alone: if Place hands out 5 and is undone, the
    /// next Place returns 6.
    /// </summary>
    private int _nextId = 1;
    private readonly Stack<(string Json, List<int> Ids)> _undo = new();
    private readonly Stack<(string Json, List<int> Ids)> _redo = new();
    /// <summary>
    /// The value of _depth at the last save. Save at depth 3, undo to 2, then edit: the depth is 3
    /// again but the content differs, so Snapshot sets this to -1, which _depth cannot reach
    /// because it equals the undo count.
    /// </summary>
    private int _savedDepth;
    private int _depth;

    public DraftDocument(string template)
    {
        _root = JsonNode.Parse(template, documentOptions: Reading) as JsonObject ?? throw new JsonException("not a level object");
        // Reading Children also creates a missing "children" array, so the snapshots taken later
        // contain one.
        foreach (var _ in Children) _ids.Add(_nextId++);
    }

    private JsonArray Children
    {
        get
        {
            if (_root["children"] is JsonArray a) return a;
            var made = new JsonArray();
            _root["children"] = made;
            return made;
        }
    }

    public IReadOnlyList<ScreenPart> Parts
    {
        get
        {
            var list = new List<ScreenPart>();
            var children = Children;
            for (var i = 0; i < children.Count; i++)
            {
                // A child that is not an object is left out but still uses up its index, which
                // keeps _ids[i] matched to the children after it.
                if (children[i] is not JsonObject o) continue;
                var t = o["transform"] as JsonObject;
                var name = o["name"]?.GetValue<string>() ?? "part";
                var prefab = o["prefab"]?.GetValue<string>();
                list.Add(new ScreenPart(_ids[i], name, prefab, Vec(t?["position"], Vector2.Zero),
                    Num(t?["rotation"]) ?? 0f, Vec(t?["scale"], Vector2.One), Locked: prefab is null && name == "Backdrop"));
            }
            return list;
        }
    }

    public string Template() => _root.ToJsonString(Writing);

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public bool Changed => _depth != _savedDepth;
    public void MarkSaved() => _savedDepth = _depth;

    public bool Undo() => Step(_undo, _redo, -1);
    public bool Redo() => Step(_redo, _undo, +1);

    private bool Step(Stack<(string, List<int>)> from, Stack<(string, List<int>)> to, int d)
    {
        if (from.Count == 0) return false;
        // The present state goes onto the opposite stack before it is replaced, which makes the
        // step reversible. The ids are copied because edits change the live list in place.
        to.Push((Template(), new List<int>(_ids)));
        var (json, ids) = from.Pop();
        _root = (JsonObject)JsonNode.Parse(json)!;
        _ids = ids;
        _depth += d;
        return true;
    }

    /// <summary>
    /// Callers run this before touching the tree, since undo returns to the state captured here.
    /// </summary>
    private void Snapshot()
    {
        _undo.Push((Template(), new List<int>(_ids)));
        _redo.Clear();
        _depth++;
        // A redo branch dropped by a new edit can never come back to the saved state.
        if (_savedDepth >= _depth) _savedDepth = -1;
    }

    private int IndexOf(int id) => _ids.IndexOf(id);

    public int Place(string prefab, Vector2 at)
    {
        Snapshot();
        // Keeps what follows the last slash, so "kit/saw" gives "saw". Without a slash LastIndexOf
        // returns -1, the range starts at 0 and the whole string is kept.
        var name = prefab[(prefab.LastIndexOf('/') + 1)..];
        var node = new JsonObject
        {
            ["prefab"] = prefab,
            ["name"] = UniqueName(name),
            ["transform"] = new JsonObject { ["position"] = Arr(at) },
        };
        Children.Add(node);
        var id = _nextId++;
        _ids.Add(id);
        return id;
    }

    /// <summary>
    /// Tries the wanted name, then adds numbers from 2: with "saw" and "saw2" taken it returns
    /// "saw3". Names are read from the tree on each call, so a new node must be added before the
    /// next name is requested.
    /// </summary>
    private string UniqueName(string wanted)
    {
        var names = Children.OfType<JsonObject>().Select(c => c["name"]?.GetValue<string>()).ToHashSet();
        if (!names.Contains(wanted)) return wanted;
        for (var n = 2; ; n++)
            if (!names.Contains(wanted + n.ToString(CultureInfo.InvariantCulture))) return wanted + n.ToString(CultureInfo.InvariantCulture);
    }

    public void Move(IReadOnlyCollection<int> ids, Vector2 delta)
    {
        if (ids.Count == 0) return;
        Snapshot();
        foreach (var id in ids)
            if (Node(id) is { } o) Transform(o)["position"] = Arr(Vec(Transform(o)["position"], Vector2.Zero) + delta);
    }

    public void SetTransform(int id, Vector2 position, float rotation, Vector2 scale)
    {
        if (Node(id) is not { } o) return;
        Snapshot();
        var t = Transform(o);
        t["position"] = Arr(position);
        // A rotation within 1e-4 of zero is stored by leaving the key out, which Parts reads as 0.
        if (MathF.Abs(rotation) > 1e-4f) t["rotation"] = Round(rotation); else t.Remove("rotation");
        // Equal axes are written as one number, (2, 2) as 2, while (2, 1) becomes [2, 1]. A scale
        // within 1e-4 of (1, 1) is left out, as Parts falls back to one.
        if (Vector2.Distance(scale, Vector2.One) > 1e-4f) t["scale"] = scale.X == scale.Y ? JsonValue.Create(Round(scale.X)) : Arr(scale);
        else t.Remove("scale");
    }

    public List<int> Duplicate(IReadOnlyCollection<int> ids, Vector2 offset)
    {
        var made = new List<int>();
        if (ids.Count == 0) return made;
        Snapshot();
        foreach (var id in ids)
        {
            if (Node(id) is not { } o) continue;
            // A JsonNode can have only one parent, so the source node cannot be added a second
            // time and is cloned.
            var copy = (JsonObject)o.DeepClone();
            copy["name"] = UniqueName(o["name"]?.GetValue<string>() ?? "part");
            Transform(copy)["position"] = Arr(Vec(Transform(copy)["position"], Vector2.Zero) + offset);
            Children.Add(copy);
            var nid = _nextId++;
            _ids.Add(nid);
            made.Add(nid);
        }
        return made;
    }

    public void Delete(IReadOnlyCollection<int> ids)
    {
        if (ids.Count == 0) return;
        Snapshot();
        // The index is looked up afresh for each id because a removal shifts the later ones:
        // deleting 1 and 3 from ids 1, 2, 3 finds 3 at index 1.
        foreach (var id in ids)
        {
            var i = IndexOf(id);
            if (i < 0) continue;
            Children.RemoveAt(i);
            _ids.RemoveAt(i);
        }
    }

    private JsonObject? HintNode => Children.OfType<JsonObject>().FirstOrDefault(c => c["name"]?.GetValue<string>() == "HintLine");

    public IReadOnlyList<Vector2> HintPoints =>
        HintNode?["children"] is JsonArray pts
            ? pts.OfType<JsonObject>().Select(p => Vec((p["transform"] as JsonObject)?["position"], Vector2.Zero)).ToList()
            : [];

    /// <summary>
    /// Replaces the whole point list, naming the points P0, P1 and so on in order. Without a child
    /// named "HintLine" it returns before the snapshot, so no undo step appears.
    /// </summary>
    public void SetHint(IReadOnlyList<Vector2> points)
    {
        if (HintNode is not { } hint) return;
        Snapshot();
        var arr = new JsonArray();
        for (var i = 0; i < points.Count; i++)
            arr.Add(new JsonObject { ["name"] = "P" + i.ToString(CultureInfo.InvariantCulture), ["transform"] = new JsonObject { ["position"] = Arr(points[i]) } });
        hint["children"] = arr;
    }

    public IReadOnlyList<InspectorField> Fields(int? id) => [];

    public void SetField(int? id, InspectorField field, string value) { }

    private JsonObject? Node(int id) => IndexOf(id) is var i and >= 0 ? Children[i] as JsonObject : null;

    /// <summary>
    /// May add an empty transform to the node, so on a node in the tree it is called after
    /// Snapshot.
    /// </summary>
    private static JsonObject Transform(JsonObject o)
    {
        if (o["transform"] is JsonObject t) return t;
        var made = new JsonObject();
        o["transform"] = made;
        return made;
    }

    /// <summary>
    /// Rounds to three decimals, 1.23456 to 1.235. The zero test also catches negative zero, so
    /// -0.0002 is written as 0 and not -0.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 3) is var r && r == 0 ? 0 : r;
    private static JsonArray Arr(Vector2 v) => new(JsonValue.Create(Round(v.X)), JsonValue.Create(Round(v.Y)));

    /// <summary>
    /// Null means missing or not available as a double, which leaves the choice of default to the
    /// caller.
    /// </summary>
    private static float? Num(JsonNode? n) => n is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : null;

    /// <summary>
    /// Accepts a pair or a single number used for both axes; an array of another length, or one
    /// with an unreadable element, gives the fallback.
    /// </summary>
    private static Vector2 Vec(JsonNode? n, Vector2 fallback) => n switch
    {
        JsonArray { Count: 2 } a when Num(a[0]) is { } x && Num(a[1]) is { } y => new Vector2(x, y),
        JsonValue when Num(n) is { } s => new Vector2(s, s),
        _ => fallback,
    };
}
