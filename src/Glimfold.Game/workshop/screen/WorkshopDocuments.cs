using Glimfold.Engine.Diagnostics;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold;

/// <summary>A check's outcome as the screen shows it: green or not, the failures in words, the figures.</summary>
public sealed record WorkshopCheckView(bool Green, IReadOnlyList<string> Failures, string Figures, CheckResult? Result = null);

/// <summary>One row of "My levels": a saved level of the author's, or one of the game's (read-only).</summary>
public sealed record WorkshopFileView(string Name, string File, bool ReadOnly, bool Solvable, int? GameLevel = null);

/// <summary>
/// The screen's seam to the workshop's model: new documents, the palette, the check, the author's files and
/// playing a level. Everything that touches files or processes goes through here and answers in words, never
/// by throwing, so the screen only shows results. Main thread (the check's task completes on any thread).
/// </summary>
public static class WorkshopDocuments
{
    private static WorkshopContent Content(GameEngine engine) => new(engine.Options.ContentRoot);

    private static MyLevels Levels(GameEngine engine) => new(engine.Options.DataDirectory, Content(engine));

    /// <summary>A new level from scratch (backdrop, shoulder, hint line).</summary>
    public static IWorkshopDocument New(GameEngine engine) => new ModelDocument(WorkshopLevel.CreateNew(Content(engine), "New level"));

    public static IReadOnlyList<PaletteEntry> Palette(GameEngine engine)
    {
        try { return WorkshopPalette.Load(Content(engine)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Workshop: the palette could not be read ({e.Message}); it stays empty");
            return [];
        }
    }

    public static async Task<WorkshopCheckView> CheckAsync(GameEngine engine, string template, CancellationToken token)
    {
        var work = Path.Combine(engine.Options.CacheDirectory, "workshop");
        var r = await WorkshopCheck.ForThisProgram(work).CheckAsync(template, token).ConfigureAwait(false);
        return new WorkshopCheckView(r.Green, r.Failures, Figures(r.Figures), r);
    }

    private static string Figures(CheckFigures? f)
    {
        if (f is null) return "";
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var trap = f.ClosestTrap is { } t ? string.Format(ci, "{0:0.00}", t) : "none";
        var time = f.SecondsToWin is { } s ? string.Format(ci, "{0:0.0} s", s) : "-";
        return string.Format(ci, "Bends: {0}   Path length: {1:0.0}\nNearest trap: {2}   Time to win: {3}\nA straight drag: {4}",
            f.Bends, f.PathLength, trap, time, f.StraightDrag);
    }

    /// <summary>Plays the level with the HUD, outside the game's progress; <paramref name="onExit"/> runs when the player leaves.</summary>
    public static bool Play(GameEngine engine, string template, string title, Action onExit, Action<bool>? onOutcome)
    {
        if (GameController.instance is not { } game || !game) return false;
        return game.PlayCustom(template, title, new CustomLevelHooks(onExit, onOutcome));
    }

    public readonly record struct SaveResult(string? File, string? Error, string? Name);

    public static SaveResult Save(GameEngine engine, IWorkshopDocument doc, string name, bool replace, CheckResult? check)
    {
        if (doc is not ModelDocument m) return new(null, "This level cannot be saved.", null);
        var (entry, error) = Levels(engine).Save(m.Level, name, replace, check);
        return new(entry?.FilePath, error, entry?.Name);
    }

    public static IReadOnlyList<WorkshopFileView> List(GameEngine engine)
    {
        var rows = new List<WorkshopFileView>();
        foreach (var e in Levels(engine).List()) rows.Add(new WorkshopFileView(e.Name, e.FilePath, false, e.Solvable));
        for (var n = 1; n <= SectionSettings.TotalLevel; n++)
            rows.Add(new WorkshopFileView("Level " + n.ToString(System.Globalization.CultureInfo.InvariantCulture), "", true, true, n));
        return rows;
    }

    public readonly record struct OpenResult(IWorkshopDocument? Document, string? Error);

    public static OpenResult Open(GameEngine engine, WorkshopFileView row)
    {
        var load = row.GameLevel is { } n ? WorkshopLevel.OpenGameLevel(n, Content(engine)) : Levels(engine).Open(row.Name, engine);
        return load.Level is { } level ? new(new ModelDocument(row.ReadOnly ? level.Copy() : level), null) : new(null, load.Message);
    }

    /// <summary>A level file anywhere (the command line's): the document, or why it was refused.</summary>
    public static OpenResult OpenPath(GameEngine engine, string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(null, $"{path}: {e.Message}");
        }
        var load = WorkshopLevel.Load(text, path, Content(engine), engine);
        return load.Level is { } level ? new(new ModelDocument(level), null) : new(null, load.Message);
    }

    // ---- the draft: the level on the view, kept after every change so a closed window or a crash loses nothing ----

    public const string DraftFile = "workshop-draft.json", DraftNameFile = "workshop-draft.name";

    /// <summary>Writes the level as it is now (and the name it was saved under, if any) over the last draft. A failure
    /// is logged and the editing goes on.</summary>
    public static void KeepDraft(GameEngine engine, string template, string? savedName)
    {
        var folder = engine.Options.DataDirectory;
        try
        {
            Directory.CreateDirectory(folder);
            MyLevels.WriteAtomically(Path.Combine(folder, DraftFile), template);
            MyLevels.WriteAtomically(Path.Combine(folder, DraftNameFile), savedName ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Workshop: the unsaved level could not be kept ({e.Message})");
        }
    }

    /// <summary>Forgets the draft (the level was saved, or its edits were given up).</summary>
    public static void DropDraft(GameEngine engine)
    {
        var folder = engine.Options.DataDirectory;
        try
        {
            File.Delete(Path.Combine(folder, DraftFile));
            File.Delete(Path.Combine(folder, DraftNameFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Workshop: the old unsaved level could not be removed ({e.Message})");
        }
    }

    /// <summary>The draft left by an earlier run, with the name it was saved under (null when never saved); null when
    /// there is none. A draft that no longer reads as a level is set aside as "workshop-draft.json.bad".</summary>
    public static (IWorkshopDocument Document, string? SavedName)? TakeDraft(GameEngine engine)
    {
        var path = Path.Combine(engine.Options.DataDirectory, DraftFile);
        if (!File.Exists(path)) return null;
        var loaded = OpenPath(engine, path);
        if (loaded.Document is null)
        {
            Log.Warning($"Workshop: the unsaved level from last time was refused ({loaded.Error}); it is kept as {DraftFile}.bad");
            try { File.Move(path, path + ".bad", overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Workshop: {e.Message}"); }
            return null;
        }
        string? name = null;
        try { name = File.ReadAllText(Path.Combine(engine.Options.DataDirectory, DraftNameFile)).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (loaded.Document, string.IsNullOrEmpty(name) ? null : name);
    }

    /// <summary>Renames a row's file; the name it got (made safe, " (2)" when taken) or what was wrong.</summary>
    public static (WorkshopFileView? Renamed, string? Error) Rename(GameEngine engine, WorkshopFileView row, string name)
    {
        var (entry, error) = Levels(engine).Rename(row.Name, name);
        return (entry is null ? null : row with { Name = entry.Name, File = entry.FilePath }, error);
    }

    public static string? Delete(GameEngine engine, WorkshopFileView row) => Levels(engine).Delete(row.Name);

    public static string ExportDefault(GameEngine engine, WorkshopFileView row) =>
        Path.Combine(engine.Options.DataDirectory, "exports", MyLevels.SafeName(row.Name) + ".json");

    public static string? Export(GameEngine engine, WorkshopFileView row, string path) => Levels(engine).Export(row.Name, path);

    public static string ImportDefault(GameEngine engine) => Path.Combine(engine.Options.DataDirectory, "exports") + Path.DirectorySeparatorChar;

    /// <summary>The .json files in a folder (for the import list); empty when it cannot be read.</summary>
    public static IReadOnlyList<string> JsonFilesIn(string folder)
    {
        try { return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToList() : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return []; }
    }

    /// <summary>Imports a file; null when it was taken in, else what was wrong and where.</summary>
    public static string? Import(GameEngine engine, string path)
    {
        var (entry, load) = Levels(engine).Import(path, engine);
        return entry is not null ? null : load.Message.Length > 0 ? load.Message : $"{path}: not imported";
    }
}
