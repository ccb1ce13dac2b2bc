/*
 * Adapts the workshop's level model to what the screen reads and edits. Each edit method wraps its
 * arguments in an edit object and passes it to Do, which runs it through the history and records
 * or clears the refusal. Reads go straight to the level and are turned into screen parts and panel
 * fields. Field values cross this boundary as text: Text turns stored JSON into a string, and
 * SetField builds JSON from the string according to the field's kind.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Glimfold.Engine.Diagnostics;

namespace Glimfold;

/// <summary>
/// The screen's document over the workshop model: a <see cref="WorkshopLevel"/> changed only through its
/// <see cref="EditHistory"/>, so every edit the screen makes is one undoable step. A refused edit changes nothing
/// and is logged with its reason. Main thread.
/// </summary>
public sealed class ModelDocument : IWorkshopDocument
{
    private readonly EditHistory _history;

    public ModelDocument(WorkshopLevel level) => _history = new EditHistory(level);

    /// <summary>
    /// Changing this object directly would bypass Do, leaving the history without a step to undo.
    /// </summary>
    public WorkshopLevel Level => _history.Level;

    /// <summary>The last refusal (for the screen's status line), or null.</summary>
    public string? LastRefusal { get; private set; }

    /// <summary>
    /// Built anew on each read, so a list obtained earlier does not follow later edits. Locked
    /// comes from the part's role, not its name.
    /// </summary>
    public IReadOnlyList<ScreenPart> Parts =>
        Level.Parts.Select(p => new ScreenPart(p.Id, p.Name, p.Prefab, p.Position, p.Rotation, p.Scale,
            Locked: p.Role is PartRole.Backdrop or PartRole.Helper or PartRole.HintLine)).ToList();

    public string Template() => Level.ToTemplate();
    public bool CanUndo => _history.CanUndo;
    public bool CanRedo => _history.CanRedo;
    public bool Undo() => _history.Undo();
    public bool Redo() => _history.Redo();
    public bool Changed => _history.IsChanged;
    public void MarkSaved() => _history.MarkSaved();
    public void MarkUnsaved() => _history.MarkUnsaved();

    /// <summary>
    /// The single way into the history for edits. A success clears LastRefusal, so the status line
    /// does not keep showing an old reason; calls that return before reaching here leave it as it
    /// was.
    /// </summary>
    private EditResult Do(WorkshopEdit edit)
    {
        var r = _history.Do(edit);
        LastRefusal = r.Done ? null : r.Refusal;
        if (!r.Done) Log.Info($"Workshop: {edit.Description} refused: {r.Refusal}");
        return r;
    }

    /// <summary>
    /// Returns the first created id. A refusal, or a result that created nothing, fails the pattern
    /// and gives null.
    /// </summary>
    public int? Place(PaletteEntry entry, Vector2 at) => Do(new PlacePart(entry, at)) is { Done: true, Created: [var id, ..] } ? id : null;

    public void Move(IReadOnlyCollection<int> ids, Vector2 delta)
    {
        if (ids.Count > 0) Do(new MoveParts(ids.ToList(), delta));
    }

    /// <summary>
    /// Makes edits only for values that differ by more than a small tolerance. Turning a part from
    /// 0 to 90 in place gives one RotatePart; moving it as well gives two edits, grouped so that a
    /// single undo reverts both. With no real difference, or an unknown id, the history is not
    /// touched.
    /// </summary>
    public void SetTransform(int id, Vector2 position, float rotation, Vector2 scale)
    {
        if (Level.Find(id) is not { } p) return;
        var edits = new List<WorkshopEdit>();
        if (Vector2.Distance(p.Position, position) > 1e-4f) edits.Add(new MovePart(id, position));
        if (MathF.Abs(p.Rotation - rotation) > 1e-3f) edits.Add(new RotatePart(id, rotation));
        if (Vector2.Distance(p.Scale, scale) > 1e-4f) edits.Add(new ScalePart(id, scale));
        if (edits.Count == 1) Do(edits[0]);
        else if (edits.Count > 1) Do(new EditGroup("Change part", edits));
    }

    public List<int> Duplicate(IReadOnlyCollection<int> ids, Vector2 offset) =>
        ids.Count == 0 ? [] : Do(new DuplicateParts(ids.ToList(), offset)).Created.ToList();

    public void Delete(IReadOnlyCollection<int> ids)
    {
        if (ids.Count > 0) Do(new DeleteParts(ids.ToList()));
    }

    public bool ChangeKind(int id, PaletteEntry entry) => Do(new ChangeKind(id, entry)).Done;

    public IReadOnlyList<Vector2> HintPoints => Level.HintPoints;

    public void SetHint(IReadOnlyList<Vector2> points) => Do(new SetHintPath(points));

    /// <summary>
    /// The hint list is filtered out because it has its own access through HintPoints and SetHint.
    /// An unknown id gives an empty list.
    /// </summary>
    public IReadOnlyList<(string List, IReadOnlyList<Vector2> Points)> PointsOf(int id)
    {
        if (Level.Find(id) is not { } p) return [];
        return p.PointListNames.Where(n => n != PointLists.Hint).Select(n => (n, p.GetPoints(n))).ToList();
    }

    public void SetPoint(int id, string list, int index, Vector2 at) => Do(new global::Glimfold.SetPoint(id, list, index, at));

    private static readonly IReadOnlyList<string> Animations = ["happy", "cheer", "cry", "laugh", "scared"];

    // The level's own fields; the outcome animations are lists, of which the panel sets the first (usually only) name.
    private static readonly (string Label, string Field, PanelFieldKind Kind, string Default)[] LevelRows =
    [
        ("Targets to strike", "nb_kill", PanelFieldKind.Whole, "1"),
        ("Win animation", "nameAnimWin", PanelFieldKind.Choice, "happy"),
        ("Lose animation", "nameAnimLose", PanelFieldKind.Choice, "cry"),
        ("Trap animation", "nameAnimLose2", PanelFieldKind.Choice, "cry"),
    ];

    public IReadOnlyList<PanelField> Fields(int? id)
    {
        // A level field that is unset, or that Text cannot read, shows the row's default; a part's
        // field in the same position shows an empty string.
        if (id is null)
            return LevelRows.Select(r => new PanelField(r.Label, WorkshopLevel.LevelComponent, r.Field,
                Text(Level.GetLevelField(r.Field)) ?? r.Default, r.Kind, r.Kind == PanelFieldKind.Choice ? Animations : null)).ToList();
        if (Level.Find(id.Value) is not { } part) return [];
        // A kit part's fields are the model's table; its point lists are handles on the view, not rows.
        return AuthorFields.Fields(part)
            .Where(r => r.Kind is FieldRowKind.Number or FieldRowKind.Whole or FieldRowKind.Flag or FieldRowKind.Choice)
            .Select(r => new PanelField(r.Label, r.Target, r.Field, Text(r.Value) ?? "", r.Kind switch
            {
                FieldRowKind.Whole => PanelFieldKind.Whole,
                FieldRowKind.Flag => PanelFieldKind.Bool,
                FieldRowKind.Choice => PanelFieldKind.Choice,
                _ => PanelFieldKind.Number,
            }, r.Options.Count > 0 ? r.Options : null)).ToList();
    }

    /// <summary>
    /// Reduces a value to one string, taking the first element of a list: ["happy", "cheer"] gives
    /// "happy" and 2.5 gives "2.5". An empty array, an object or null gives null, so that the
    /// caller picks the substitute.
    /// </summary>
    private static string? Text(JsonNode? value)
    {
        if (value is JsonArray { Count: > 0 } arr) value = arr[0];
        return value switch
        {
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            JsonValue v when v.TryGetValue<bool>(out var b) => b ? "true" : "false",
            JsonValue v when v.TryGetValue<double>(out var d) => d.ToString("0.###", CultureInfo.InvariantCulture),
            _ => null,
        };
    }

    /// <summary>
    /// The value must already suit the field's kind: "abc" for a Whole or Number field makes Parse
    /// throw before an edit exists, so the level stays unchanged. For Bool only the exact text
    /// "true" counts as true.
    /// </summary>
    public void SetField(int? id, PanelField field, string value)
    {
        JsonNode? node = field.Kind switch
        {
            PanelFieldKind.Whole => JsonValue.Create(int.Parse(value, CultureInfo.InvariantCulture)),
            PanelFieldKind.Number => JsonValue.Create(float.Parse(value, CultureInfo.InvariantCulture)),
            PanelFieldKind.Bool => JsonValue.Create(value == "true"),
            _ => JsonValue.Create(value),
        };
        // Animation fields hold lists, so "cry" is stored as ["cry"], and this replaces the whole
        // list, including names after the first.
        if (field.Field.StartsWith("nameAnim", StringComparison.Ordinal)) node = new JsonArray(node);
        // A null id addresses the level itself, through the reserved LevelId.
        Do(new global::Glimfold.SetField(id ?? WorkshopLevel.LevelId, field.Target, field.Field, node));
    }
}
