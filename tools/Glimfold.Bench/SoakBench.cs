/*
 * Plays the levels over and over in one headless engine and reports whether live counts and
 * managed memory creep upwards. Run loads a level, lets Frames settle it, takes a Count, then
 * plays it through LevelPlay or forces a loss, and moves on with the same engine and game. Counts
 * from round 2 become the baseline for each level and kind of play, and later rounds are compared
 * with them. The results are only reported: nothing here fails the run when a figure is too high.
 */
using System.Diagnostics;
using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Storage;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Bench;

/// <summary>
/// Soak: every level present (1 to 99) played along its hint path and then replayed and lost, ten rounds in one
/// process, unpaced at 1/60 s a frame. Before each play, with the level loaded and settled, it counts live objects,
/// tweens, routines, bodies, sounds and the draw items of a built frame: each must come back to what the same play
/// counted in the second round (the first warms up, and its first level starts from a fresh start's screens).
/// After each round a full collection gives the managed heap; it must grow less than 5 % from the second round
/// to the last. The game's log is silenced for the run.
/// Run: dotnet run -c Release --project tools/Glimfold.Bench -- soak
/// </summary>
public static class SoakBench
{
    /// <summary>
    /// At least 3 are needed for any comparison, as round 1 is ignored and round 2 sets the
    /// baseline. The heap figures read the second entry, so they need 2.
    /// </summary>
    public const int Rounds = 10;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A value type whose default is all zeros, which serves as "no difference" when compared with
    /// Equals.
    /// </summary>
    private readonly record struct Counts(int Objects, int Tweens, int Routines, int Bodies, int Sounds, int DrawItems)
    {
        /// <summary>
        /// A field is negative when this play held less than the baseline.
        /// </summary>
        public Counts Minus(Counts o) => new(Objects - o.Objects, Tweens - o.Tweens, Routines - o.Routines, Bodies - o.Bodies, Sounds - o.Sounds, DrawItems - o.DrawItems);

        /// <summary>
        /// Works field by field, so the result can mix the objects of one play with the tweens of
        /// another.
        /// </summary>
        public static Counts Max(Counts a, Counts b) => new(Math.Max(a.Objects, b.Objects), Math.Max(a.Tweens, b.Tweens),
            Math.Max(a.Routines, b.Routines), Math.Max(a.Bodies, b.Bodies), Math.Max(a.Sounds, b.Sounds), Math.Max(a.DrawItems, b.DrawItems));

        public override string ToString() =>
            $"objects {Objects}, tweens {Tweens}, routines {Routines}, bodies {Bodies}, sounds {Sounds}, draw items {DrawItems}";
    }

    public static void Run(BenchReport report)
    {
        // Drops the "lv" and parses the rest: "lv12" gives 12, while a name that is not a number
        // gives 0 and is filtered out. At least one level must remain, because levels[0] is read
        // below.
        var levels = Directory.EnumerateFiles(Path.Combine(EngineOptions.DefaultContentRoot(), "levels"), "lv*.json")
            .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f)[2..], out var n) ? n : 0)
            .Where(n => n is >= 1 and <= 99).Order().ToList();
        Log.ClearSinks();
        var fallback = Log.ConsoleFallback;
        Log.ConsoleFallback = false;
        var engine = new GameEngine(new EngineOptions { Headless = true });
        // Preferences go in memory before the game starts, so the game runs on a store that begins
        // empty and is not kept on disk.
        engine.Prefs = PreferenceStore.InMemory();
        engine.Screen.SetSize(1080, 1920);
        GameStartup.Start(engine, startLevel: levels[0]);
        Frames(engine, 10);
        var game = GameController.instance!;

        // Keyed by level and by whether the play is the replay, since the two are counted after
        // different histories.
        var baseline = new Dictionary<(int, bool), Counts>();
        // A set, so a level that stalls in every round is listed once per reason, while stalls
        // counts each play.
        var stalled = new SortedSet<string>();
        var worst = new Counts();
        var worstAt = "";
        var heap = new List<double>();
        int wins = 0, losses = 0, stalls = 0;
        var total = Stopwatch.StartNew();
        for (var round = 1; round <= Rounds; round++)
        {
            var watch = Stopwatch.StartNew();
            // Starts at zero, so the maximum never goes below it: a play with 2 objects fewer than
            // its baseline leaves 0 here, one with 3 more gives 3.
            var roundWorst = new Counts();
            foreach (var n in levels)
            {
                foreach (var replay in new[] { false, true })
                {
                    // The count comes 20 frames, a third of a second, after loading and before any
                    // play, so what it sees beyond the level itself is left over from earlier
                    // plays.
                    game.LoadLevel(n);
                    Frames(engine, 20);
                    var counts = Count(engine);
                    // In round 2 TryAdd succeeds and stores the baseline, so the body is skipped;
                    // from round 3 the key exists, TryAdd returns false and the comparison runs.
                    if (round >= 2 && !baseline.TryAdd((n, replay), counts))
                    {
                        var over = counts.Minus(baseline[(n, replay)]);
                        roundWorst = Counts.Max(roundWorst, over);
                        if (!over.Equals(default(Counts)) && worstAt.Length == 0) worstAt = $"level {n}{(replay ? " replay" : "")}, round {round}: {over}";
                    }
                    var play = LevelPlay.Attach(engine);
                    // Without a play object there is nothing to stroke or lose, so the next load
                    // follows at once, without the 180 frames.
                    if (play is null) { stalls++; stalled.Add($"{n} (no hand)"); continue; }
                    if (!replay)
                    {
                        var outcome = play.Stroke(play.HintPath(), LevelPlay.QuickPace);
                        if (outcome == LevelOutcome.Win) wins++;
                        else if (outcome == LevelOutcome.Lose) losses++;
                        else { stalls++; stalled.Add($"{n} (undecided)"); }
                    }
                    else
                    {
                        // The replay is lost by a direct call, so its result does not depend on
                        // the hint path.
                        game.DoLose();
                        losses++;
                    }
                    Frames(engine, 180); // the popup, its reward and effects
                }
            }
            worst = Counts.Max(worst, roundWorst);
            // The first collection finds dead objects that have finalizers, the wait lets those
            // run, and the second frees what they held. Without this the heap reading would
            // include garbage.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            var mb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
            heap.Add(mb);
            var ws = Environment.WorkingSet / (1024.0 * 1024.0);
            Console.WriteLine($"round {round}: {watch.Elapsed.TotalSeconds:0.0} s, managed heap {mb:0.0} MB, working set {ws:0} MB, " +
                              $"most above the second round: {roundWorst}");
        }

        report.Add("soak levels", levels.Count, "count");
        // Each play adds to exactly one of wins, losses and stalls, so those three sum to this
        // number.
        report.Add("soak plays", levels.Count * 2 * Rounds, "count");
        report.Add("soak wins", wins, "count");
        report.Add("soak losses", losses, "count");
        report.Add("soak plays without a level or outcome", stalls, "count");
        report.Add("soak objects above baseline (most)", worst.Objects, "count");
        report.Add("soak tweens above baseline (most)", worst.Tweens, "count");
        report.Add("soak routines above baseline (most)", worst.Routines, "count");
        report.Add("soak bodies above baseline (most)", worst.Bodies, "count");
        report.Add("soak sounds above baseline (most)", worst.Sounds, "count");
        report.Add("soak draw items above baseline (most)", worst.DrawItems, "count");
        if (worstAt.Length > 0) Console.WriteLine("first count above baseline: " + worstAt);
        if (stalled.Count > 0) Console.WriteLine("levels whose hint stroke decided nothing: " + string.Join(", ", stalled));
        // The list is indexed from 0, so heap[1] is round 2. Going from 40 MB there to 41 MB at
        // the end reports 2.5 %.
        report.Add("soak managed heap after round 2", heap[1], "MB");
        report.Add($"soak managed heap after round {Rounds}", heap[^1], "MB");
        report.Add("soak heap growth from round 2", (heap[^1] - heap[1]) / heap[1] * 100, "%");
        report.Add("soak exceptions", engine.ExceptionCount, "count");
        report.Add("soak run", total.Elapsed.TotalSeconds, "s");
        Log.ConsoleFallback = fallback;
    }

    /// <summary>
    /// Builds a frame without advancing the game, and sums the commands of its passes plus its
    /// debug labels as the draw items.
    /// </summary>
    private static Counts Count(GameEngine engine)
    {
        var frame = engine.Rendering.BuildFrame();
        var items = 0;
        foreach (var pass in frame.Passes) items += pass.Commands.CommandCount;
        items += frame.DebugLabels.Length;
        return new Counts(engine.Scene.AllObjects().Count(), engine.Tweens.Count, engine.Routines.Count,
            engine.Physics.BodyCount, engine.Audio.ActiveVoiceCount, items);
    }

    /// <summary>
    /// Advances game time by n sixtieths of a second without waiting: 180 frames are 3 s of play.
    /// </summary>
    private static void Frames(GameEngine engine, int n)
    {
        for (var i = 0; i < n; i++) engine.Frame(Dt);
    }
}
