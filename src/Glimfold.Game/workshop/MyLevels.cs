using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimfold.Engine.Diagnostics;

namespace Glimfold;

/// <summary>One of the player's own levels: its name (the file's), where it lies, when it was last saved, and
/// whether its check passed for exactly the content it has now.</summary>
public sealed record MyLevelEntry(string Name, string FilePath, DateTime SavedUtc, bool Solvable);

/// <summary>
/// The player's own levels: templates in the game's format under <c>&lt;data dir&gt;/levels/</c>, one file each,
/// named by the author (made safe for a file name). Beside each, a small "<c>name.check</c>" file records the hash
/// of the content its check passed for, so "solvable" is shown only while the file still holds exactly that.
/// Nothing here touches the saved progress. A failure reads as a message, never as an exception: files are the
/// player's and the disk may refuse.
/// </summary>
public sealed class MyLevels
{
    public const string FolderName = "levels", Extension = ".json", CheckExtension = ".check";

    /// <summary>The longest file name (without the extension) a level gets.</summary>
    public const int MaxNameLength = 60;

    private readonly WorkshopContent _content;

    public MyLevels(string dataDirectory, WorkshopContent content)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(content);
        Folder = Path.Combine(dataDirectory, FolderName);
        _content = content;
    }

    public string Folder { get; }

    /// <summary>The levels, newest first.</summary>
    public IReadOnlyList<MyLevelEntry> List()
    {
        if (!Directory.Exists(Folder)) return [];
        var list = new List<MyLevelEntry>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension))
                if (Entry(Path.GetFileNameWithoutExtension(file)) is { } e) list.Add(e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"My levels: cannot list {Folder}: {e.Message}");
        }
        return list.OrderByDescending(e => e.SavedUtc).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();
    }

    public MyLevelEntry? Entry(string name)
    {
        var path = PathOf(name);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            return new MyLevelEntry(name, path, File.GetLastWriteTimeUtc(path), IsSolvable(name, File.ReadAllText(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new MyLevelEntry(name, path, DateTime.MinValue, false);
        }
    }

    /// <summary>
    /// A name made safe for a file: trimmed; path separators, characters file systems refuse and control characters
    /// become "_"; no ".." and no leading dot; at most <see cref="MaxNameLength"/> characters; "level" when nothing
    /// is left.
    /// </summary>
    public static string SafeName(string? wanted)
    {
        var sb = new StringBuilder();
        foreach (var c in (wanted ?? "").Trim())
            sb.Append(char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' ? '_' : c);
        var s = sb.ToString();
        while (s.Contains("..", StringComparison.Ordinal)) s = s.Replace("..", ".", StringComparison.Ordinal);
        s = s.TrimStart('.', ' ');
        if (s.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)) s = s[..^Extension.Length];
        if (s.Length > MaxNameLength) s = s[..MaxNameLength];
        s = s.TrimEnd('.', ' ');
        return s.Length == 0 ? "level" : s;
    }

    /// <summary>A safe name no level has yet: the name, else "name (2)", "name (3)", ...</summary>
    public string FreeName(string wanted)
    {
        var safe = SafeName(wanted);
        if (!File.Exists(PathOf(safe)!)) return safe;
        for (var n = 2; ; n++)
        {
            var suffix = $" ({n})";
            var stem = safe.Length + suffix.Length > MaxNameLength ? safe[..(MaxNameLength - suffix.Length)] : safe;
            var candidate = stem + suffix;
            if (!File.Exists(PathOf(candidate)!)) return candidate;
        }
    }

    private string? PathOf(string name) => SafeName(name) == name ? Path.Combine(Folder, name + Extension) : null;

    private string CheckPathOf(string name) => Path.Combine(Folder, name + CheckExtension);

    /// <summary>
    /// Saves <paramref name="level"/> under <paramref name="name"/> (made safe). With <paramref name="replace"/> an
    /// existing level of that name is overwritten (saving the level one has open); otherwise a colliding name gets a
    /// suffix. A game level is always saved as a copy in this folder. <paramref name="check"/>, when it belongs to
    /// this content, marks the level solvable; any older mark goes.
    /// </summary>
    public (MyLevelEntry? Entry, string? Error) Save(WorkshopLevel level, string name, bool replace = false, CheckResult? check = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var final = replace ? SafeName(name) : FreeName(name);
        var text = level.ToTemplate();
        try
        {
            Directory.CreateDirectory(Folder);
            WriteAtomically(PathOf(final)!, text);
            WriteCheck(final, text, check);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"The level could not be saved as '{final}': {e.Message}");
        }
        Log.Info($"My levels: saved '{final}' ({text.Length} characters{(check is { Green: true } ? ", solvable" : "")})");
        return (Entry(final), null);
    }

    /// <summary>Records a check of the level saved as <paramref name="name"/> (only kept while it holds that content).</summary>
    public string? RecordCheck(string name, CheckResult check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var path = PathOf(name);
        if (path is null || !File.Exists(path)) return $"There is no level '{name}'.";
        try
        {
            WriteCheck(name, File.ReadAllText(path), check);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The check of '{name}' could not be recorded: {e.Message}";
        }
    }

    private void WriteCheck(string name, string text, CheckResult? check)
    {
        var path = CheckPathOf(name);
        if (check is null || check.TemplateHash != WorkshopJson.Hash(text))
        {
            if (File.Exists(path)) File.Delete(path);
            return;
        }
        var stamp = new JsonObject { ["hash"] = check.TemplateHash, ["green"] = check.Green };
        WriteAtomically(path, stamp.ToJsonString());
    }

    private bool IsSolvable(string name, string text)
    {
        var path = CheckPathOf(name);
        if (!File.Exists(path)) return false;
        try
        {
            var stamp = WorkshopJson.Parse(File.ReadAllText(path)) as JsonObject;
            return stamp?["green"] is JsonValue g && g.TryGetValue<bool>(out var green) && green &&
                   WorkshopJson.Text(stamp["hash"]) == WorkshopJson.Hash(text);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Opens a saved level; a broken or missing file gives its problems.</summary>
    public WorkshopLoad Open(string name, Glimfold.Engine.Engine? engine = null)
    {
        var path = PathOf(name);
        var label = $"{FolderName}/{name}{Extension}";
        if (path is null || !File.Exists(path)) return new WorkshopLoad(null, [$"{label}: there is no such level"]);
        return ReadFile(path, label, engine);
    }

    private WorkshopLoad ReadFile(string path, string label, Glimfold.Engine.Engine? engine) =>
        WorkshopLevel.LoadFile(path, _content, engine, label);

    /// <summary>Renames a level (and its check); the new name is made safe and gets a suffix if it is taken.</summary>
    public (MyLevelEntry? Entry, string? Error) Rename(string name, string newName)
    {
        var from = PathOf(name);
        if (from is null || !File.Exists(from)) return (null, $"There is no level '{name}'.");
        var safe = SafeName(newName);
        if (safe == name) return (Entry(name), null);
        var final = FreeName(safe);
        try
        {
            File.Move(from, PathOf(final)!);
            if (File.Exists(CheckPathOf(name))) File.Move(CheckPathOf(name), CheckPathOf(final), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"'{name}' could not be renamed: {e.Message}");
        }
        return (Entry(final), null);
    }

    public string? Delete(string name)
    {
        var path = PathOf(name);
        if (path is null || !File.Exists(path)) return $"There is no level '{name}'.";
        try
        {
            File.Delete(path);
            if (File.Exists(CheckPathOf(name))) File.Delete(CheckPathOf(name));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{name}' could not be deleted: {e.Message}";
        }
    }

    /// <summary>Copies an outside level file in after checking it, named after the file (with a suffix when the
    /// name is taken). A file the game could not play is refused with its problems, and nothing is written.</summary>
    public (MyLevelEntry? Entry, WorkshopLoad Load) Import(string outsidePath, Glimfold.Engine.Engine? engine = null)
    {
        ArgumentNullException.ThrowIfNull(outsidePath);
        var label = Path.GetFileName(outsidePath);
        if (!File.Exists(outsidePath)) return (null, new WorkshopLoad(null, [$"{label}: there is no such file"]));
        var load = ReadFile(outsidePath, label, engine);
        if (load.Level is null) return (null, load);
        var (entry, error) = Save(load.Level, Path.GetFileNameWithoutExtension(outsidePath));
        return error is null ? (entry, load) : (null, new WorkshopLoad(null, [error]));
    }

    /// <summary>Writes a level as one .json file at <paramref name="destination"/> (the extension added when it
    /// has none); an error in words, or null.</summary>
    public string? Export(string name, string destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var path = PathOf(name);
        if (path is null || !File.Exists(path)) return $"There is no level '{name}'.";
        var target = Path.HasExtension(destination) ? destination : destination + Extension;
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(target)) is { } dir) Directory.CreateDirectory(dir);
            WriteAtomically(target, File.ReadAllText(path));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{name}' could not be exported to {target}: {e.Message}";
        }
    }

    // A crash mid-write leaves the old file or the new one, never half of one.
    internal static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}
