using System.Numerics;

namespace Glimfold;

/// <summary>One part as the screen shows it: the document's id (stable across edits and undo), what it is, where.</summary>
public readonly record struct ScreenPart(int Id, string Name, string? Prefab, Vector2 Position, float Rotation, Vector2 Scale, bool Locked);

/// <summary>
/// What the workshop screen needs of the level it edits. Part <c>i</c> of <see cref="Parts"/> is child <c>i</c> of
/// the level's root once <see cref="Template"/> is instantiated, so the screen finds a part's live object by its
/// place. Every change is one undoable step. Main thread.
/// </summary>
public interface IWorkshopDocument
{
    IReadOnlyList<ScreenPart> Parts { get; }

    /// <summary>The level's template text in the game's format.</summary>
    string Template();

    bool CanUndo { get; }
    bool CanRedo { get; }
    bool Undo();
    bool Redo();

    /// <summary>True when there are edits since the last save.</summary>
    bool Changed { get; }
    void MarkSaved();

    /// <summary>Its file is gone: <see cref="Changed"/> holds until the next save.</summary>
    void MarkUnsaved();

    /// <summary>Places a palette entry at a world point; its id, or null when it was refused.</summary>
    int? Place(PaletteEntry entry, Vector2 at);

    void Move(IReadOnlyCollection<int> ids, Vector2 delta);
    void SetTransform(int id, Vector2 position, float rotation, Vector2 scale);
    List<int> Duplicate(IReadOnlyCollection<int> ids, Vector2 offset);
    void Delete(IReadOnlyCollection<int> ids);

    /// <summary>Turns a kit part into another of the palette's (same place); false when refused.</summary>
    bool ChangeKind(int id, PaletteEntry entry);

    /// <summary>The hint line's points (target first, shoulder last), world units.</summary>
    IReadOnlyList<Vector2> HintPoints { get; }
    void SetHint(IReadOnlyList<Vector2> points);

    /// <summary>A part's own point lists (a sliding wall's or a spike ball's path, a guard's two ends), world units.</summary>
    IReadOnlyList<(string List, IReadOnlyList<Vector2> Points)> PointsOf(int id);
    void SetPoint(int id, string list, int index, Vector2 at);

    /// <summary>The fields the field panel shows for a part (or the level's own with <paramref name="id"/> null).</summary>
    IReadOnlyList<PanelField> Fields(int? id);
    void SetField(int? id, PanelField field, string value);
}

/// <summary>An author field: where it lives ("Child:Component" and field), how it reads now, and its kind.</summary>
public sealed record PanelField(string Label, string Target, string Field, string Value, PanelFieldKind Kind, IReadOnlyList<string>? Choices = null);

public enum PanelFieldKind { Number, Whole, Text, Choice, Bool }
