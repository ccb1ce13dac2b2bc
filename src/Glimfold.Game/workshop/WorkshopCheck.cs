using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform;

namespace Glimfold;

/// <summary>The figures of a level's solution as the level report measures them: the arm's bends at the wrapped
/// pose, the hint line's length, the arm's closest approach to a trap (null: no trap), seconds from the press to
/// the win (null: no win), how a straight drag ends ("loses to a trap", "stops at a wall", "wins").</summary>
public sealed record CheckFigures(int Bends, float PathLength, float? ClosestTrap, float? SecondsToWin, string StraightDrag);

/// <summary>
/// A check's result: green when every rule holds; the failures in words; the figures (null when the level could
/// not be played at all, then <see cref="Error"/> says why); the hash of the template it was run on (a result
/// belongs to exactly that content).
/// </summary>
public sealed record CheckResult(bool Green, IReadOnlyList<string> Failures, CheckFigures? Figures, string TemplateHash, string? Error = null)
{
    public static CheckResult Failed(string templateHash, string error) => new(false, [error], null, templateHash, error);

    /// <summary>One line for the screen: "Solvable" or the first failure.</summary>
    public string Summary => Green ? "Solvable" : Failures.Count > 0 ? Failures[0] : Error ?? "not checked";

    public string ToJson()
    {
        var o = new JsonObject
        {
            ["green"] = Green,
            ["hash"] = TemplateHash,
            ["failures"] = new JsonArray(Failures.Select(f => (JsonNode?)JsonValue.Create(f)).ToArray()),
        };
        if (Error is not null) o["error"] = Error;
        if (Figures is { } f)
            o["figures"] = new JsonObject
            {
                ["bends"] = f.Bends,
                ["pathLength"] = WorkshopJson.Round(f.PathLength),
                ["closestTrap"] = f.ClosestTrap is { } c ? WorkshopJson.Round(c) : null,
                ["secondsToWin"] = f.SecondsToWin is { } s ? WorkshopJson.Round(s) : null,
                ["straightDrag"] = f.StraightDrag,
            };
        return WorkshopJson.Write(o);
    }

    /// <summary>A result read back from <see cref="ToJson"/>; null when the text is not one.</summary>
    public static CheckResult? FromJson(string json)
    {
        try
        {
            if (WorkshopJson.Parse(json) is not JsonObject o) return null;
            var green = o["green"] is JsonValue g && g.TryGetValue<bool>(out var b) && b;
            var hash = WorkshopJson.Text(o["hash"]) ?? "";
            var failures = (o["failures"] as JsonArray)?.Select(WorkshopJson.Text).OfType<string>().ToList() ?? [];
            CheckFigures? figures = null;
            if (o["figures"] is JsonObject f)
                figures = new CheckFigures((int)(WorkshopJson.Number(f["bends"]) ?? 0), WorkshopJson.Number(f["pathLength"]) ?? 0,
                    WorkshopJson.Number(f["closestTrap"]), WorkshopJson.Number(f["secondsToWin"]), WorkshopJson.Text(f["straightDrag"]) ?? "");
            return new CheckResult(green && failures.Count == 0, failures, figures, hash, WorkshopJson.Text(o["error"]));
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>Which rules a check holds a level to: every rule for a level of one's own; the game's first three
/// levels (the lessons) may be won by a straight drag. Besides the paces and the straight drag: the solution wins
/// after waits (<see cref="LevelFairness.WaitFailures"/>) and nothing the player needs lies under the HUD or off the
/// view (<see cref="LevelFrame"/>).</summary>
public sealed record CheckRules(bool StraightDragMustNotWin = true, bool AfterWaits = true, bool InView = true)
{
    /// <summary>How long moving parts are watched for the view rule (one longest cycle).</summary>
    public const float WatchSeconds = 10f;

    public const int PuzzleFrom = 4;

    public static CheckRules ForGameLevel(int number) => new(number >= PuzzleFrom);
}

/// <summary>
/// The workshop's check: the level check's fairness rules (<see cref="LevelFairness"/>) on a template, with the
/// level report's figures. <see cref="Run"/> plays it on fresh headless games in this process, which only a
/// process without a running game may do (the game's singletons are static); the running game uses
/// <see cref="CheckAsync"/>, which runs the same in a child process (this program with <c>--check-level FILE
/// --check-report FILE</c>) and never blocks the caller.
/// </summary>
public sealed class WorkshopCheck
{
    /// <summary>The longest a check may take before its child is stopped (a level is checked in seconds).</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    private readonly Func<string, string, ProcessStartInfo> _child;
    private readonly string _workDirectory;

    /// <param name="child">The child process for a level file and a report file.</param>
    /// <param name="workDirectory">Where the level and report files of a run are kept while it runs.</param>
    public WorkshopCheck(Func<string, string, ProcessStartInfo> child, string workDirectory)
    {
        ArgumentNullException.ThrowIfNull(child);
        ArgumentNullException.ThrowIfNull(workDirectory);
        _child = child;
        _workDirectory = workDirectory;
    }

    /// <summary>Checks run by this program itself in its check mode; each run's files and the child's log in a
    /// folder of its own under <paramref name="workDirectory"/> (the game's cache folder), gone when it ends.</summary>
    public static WorkshopCheck ForThisProgram(string workDirectory) =>
        new((level, report) => ThisProgram.StartInfo(ChildArguments(level, report, LogBeside(level))), workDirectory);

    /// <summary>The child's log file in its run's folder.</summary>
    public static string LogBeside(string levelFile) => Path.Combine(Path.GetDirectoryName(levelFile) ?? ".", "check.log");

    /// <summary>The child's command line: the check and its report, its log apart from the game's.</summary>
    public static IReadOnlyList<string> ChildArguments(string levelFile, string reportFile, string logFile) =>
        ["--headless", "--check-level", levelFile, "--check-report", reportFile, "--log", logFile];

    /// <summary>Checks <paramref name="template"/> in a child process. Cancelling stops the child and throws
    /// <see cref="OperationCanceledException"/>; a child that fails gives a red result with the reason.</summary>
    public async Task<CheckResult> CheckAsync(string template, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(template);
        var hash = WorkshopJson.Hash(template);
        var dir = Path.Combine(_workDirectory, "check-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture)[..12]);
        var levelFile = Path.Combine(dir, "level.json");
        var reportFile = Path.Combine(dir, "report.json");
        try
        {
            Directory.CreateDirectory(dir);
            await File.WriteAllTextAsync(levelFile, template, cancellationToken).ConfigureAwait(false);
            var psi = _child(levelFile, reportFile);
            psi.UseShellExecute = false;
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using var process = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} did not start");
            var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
            var output = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            limit.CancelAfter(Limit);
            try
            {
                await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                try { process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                cancellationToken.ThrowIfCancellationRequested();
                return CheckResult.Failed(hash, $"the check took longer than {Limit.TotalMinutes} minutes and was stopped");
            }
            await Task.WhenAll(errors, output).ConfigureAwait(false);
            if (File.Exists(reportFile) &&
                CheckResult.FromJson(await File.ReadAllTextAsync(reportFile, CancellationToken.None).ConfigureAwait(false)) is { } result)
                return result;
            var why = (await errors.ConfigureAwait(false)).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim();
            if (why is null && File.Exists(LogBeside(levelFile)))
                why = (await File.ReadAllLinesAsync(LogBeside(levelFile), CancellationToken.None).ConfigureAwait(false))
                    .LastOrDefault(l => l.Contains("ERROR", StringComparison.Ordinal))?.Trim();
            return CheckResult.Failed(hash, $"the check ended without a result (exit {process.ExitCode}{(why is null ? "" : ": " + why)})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return CheckResult.Failed(hash, $"the check could not run: {e.Message}");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Checks a template here, on fresh headless games: the hint path wins at a calm and at a quick pace and after
    /// waits; nothing the player needs lies under the HUD or off the view; a straight drag to the target does not
    /// win (each unless <paramref name="rules"/> say otherwise); then the figures.
    /// Only in a process without a running game (the check mode, tools, tests).
    /// </summary>
    public static CheckResult Run(string template, CheckRules? rules = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        rules ??= new CheckRules();
        var hash = WorkshopJson.Hash(template);
        LevelPlay first;
        Func<LevelPlay> begin = () => LevelPlay.StartCustom(template);
        try { first = begin(); }
        catch (Exception e) when (e is TemplateException or InvalidOperationException)
        {
            return CheckResult.Failed(hash, $"the level cannot be played: {e.Message}");
        }
        if (first.HintPath().Count == 0)
            return CheckResult.Failed(hash, "the level has no solution yet: record one (the hint line needs a point after the shoulder)");

        var failures = LevelFairness.PaceFailures(begin).Select(f => "the solution does not win " + f).ToList();
        if (rules.AfterWaits) failures.AddRange(LevelFairness.WaitFailures(begin).Select(f => "the solution does not win " + f));
        if (rules.InView)
        {
            failures.AddRange(LevelFrame.FrameFaults(begin(), CheckRules.WatchSeconds).Select(f => "in view: " + f));
            failures.AddRange(LevelFrame.WrappedBendFaults(begin()).Select(f => "in view: " + f));
        }
        var (straight, straightPlay) = LevelFairness.StraightDrag(begin);
        if (rules.StraightDragMustNotWin && straight == LevelOutcome.Win)
            failures.Add("a straight drag from the hand to the target wins: put something in the way");

        var moment = LevelPlay.FindWinningMoment(begin, 0, LevelPlay.UsualPace);
        var s = LevelFairness.Measure(begin, moment.Found ? moment.Start : 0f);
        var drag = straight switch
        {
            LevelOutcome.Win => "wins",
            LevelOutcome.Lose when !straightPlay.LostToTheClock => "loses to a trap",
            _ => "stops at a wall",
        };
        var figures = new CheckFigures(s.Bends, s.PathLength, float.IsFinite(s.ClosestTrap) ? s.ClosestTrap : null,
            float.IsNaN(s.SecondsToWin) ? null : s.SecondsToWin, drag);
        return new CheckResult(failures.Count == 0, failures, figures, hash);
    }

    /// <summary>The check mode of the program: reads the level file, checks it, writes the report. Exit 0 when a
    /// report was written (green or not), 1 when the files could not be read or written.</summary>
    public static int RunChild(string levelFile, string reportFile)
    {
        ArgumentNullException.ThrowIfNull(levelFile);
        ArgumentNullException.ThrowIfNull(reportFile);
        string template;
        try { template = File.ReadAllText(levelFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Level check: cannot read {levelFile}: {e.Message}");
            return 1;
        }
        CheckResult result;
        var content = WorkshopContent.Default();
        var load = WorkshopLevel.Load(template, Path.GetFileName(levelFile), content);
        result = load.Level is null ? CheckResult.Failed(WorkshopJson.Hash(template), load.Message) : Run(template);
        try
        {
            File.WriteAllText(reportFile, result.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Level check: cannot write {reportFile}: {e.Message}");
            return 1;
        }
        Log.Info($"Level check of {levelFile}: {result.Summary}");
        return 0;
    }
}
