using Glimfold.Engine.Diagnostics;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold;

/// <summary>A check's outcome as the screen shows it: green or not, the failures in words, the figures.</summary>
public sealed record WorkshopCheckView(bool Green, IReadOnlyList<string> Failures, string Figures);

/// <summary>One row of "My levels": a saved level of the author's, or one of the game's (read-only).</summary>
public sealed record WorkshopFileView(string Name, string File, bool ReadOnly, bool Solvable);

/// <summary>
/// The screen's seam to the workshop's model: new documents, the palette, the check, the author's files and
/// playing a level. Everything that touches files or processes goes through here and answers in words, never
/// by throwing, so the screen only shows results. Main thread (the check's task completes on any thread).
/// </summary>
public static class WorkshopDocuments
{
    /// <summary>A new level to start from.</summary>
    public static IWorkshopDocument New(GameEngine engine, string fallbackLevel)
    {
        var file = Path.Combine(engine.Options.ContentRoot, fallbackLevel + ".json");
        return new DraftDocument(File.ReadAllText(file));
    }

    /// <summary>The palette: prefab path, display name, thumbnail sprite.</summary>
    public static IReadOnlyList<(string Prefab, string Name, string? Sprite)> Palette(GameEngine engine)
    {
        var root = engine.Options.ContentRoot;
        var kit = Path.Combine(root, "prefabs", "level");
        var list = new List<(string, string, string?)>();
        if (!Directory.Exists(kit)) return list;
        foreach (var f in Directory.GetFiles(kit, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, f).Replace('\\', '/')[..^5];
            var name = Path.GetFileNameWithoutExtension(f).Replace('_', ' ');
            list.Add((rel, name, WorkshopWidgets.FirstSprite(root, rel)));
        }
        return list;
    }

    public static Task<WorkshopCheckView> CheckAsync(GameEngine engine, string template) =>
        Task.FromResult(new WorkshopCheckView(false, ["The check is not available in this build."], ""));

    public static bool Play(GameEngine engine, string template, Action onExit)
    {
        Log.Warning("Workshop: playing a custom level is not available in this build");
        return false;
    }

    public readonly record struct SaveResult(string? File, string? Error);

    public static SaveResult Save(GameEngine engine, string name, string template, bool solvable, string? existing) =>
        new(null, "Saving is not available in this build.");

    public static IReadOnlyList<WorkshopFileView> List(GameEngine engine) => [];

    public readonly record struct OpenResult(IWorkshopDocument? Document, string? Error);

    public static OpenResult Open(GameEngine engine, WorkshopFileView row) => new(null, "Opening is not available in this build.");

    /// <summary>A level file anywhere (the command line's, an import): the document, or why it was refused.</summary>
    public static OpenResult OpenPath(GameEngine engine, string path)
    {
        try { return new(new DraftDocument(File.ReadAllText(path)), null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException or NotSupportedException)
        {
            return new(null, $"{path}: {e.Message}");
        }
    }

    public static string? Rename(GameEngine engine, WorkshopFileView row, string name) => "Renaming is not available in this build.";
    public static string? Delete(GameEngine engine, WorkshopFileView row) => "Deleting is not available in this build.";
    public static string ExportDefault(GameEngine engine, WorkshopFileView row) => Path.Combine(engine.Options.DataDirectory, "exports", row.Name + ".json");
    public static string? Export(GameEngine engine, WorkshopFileView row, string path) => "Exporting is not available in this build.";
    public static string ImportDefault(GameEngine engine) => Path.Combine(engine.Options.DataDirectory, "imports", "level.json");
    public static string? Import(GameEngine engine, string path) => "Importing is not available in this build.";
}
