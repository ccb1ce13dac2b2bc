using System.Diagnostics;
using System.Globalization;
using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Storage;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Drills;

/// <summary>What a kill drill saw: kills by moment, and every broken promise of the save.</summary>
public sealed record KillDrillResult(int Kills, int DuringPlay, int DuringReward, int AfterReward, int Wins, IReadOnlyList<string> Faults)
{
    public override string ToString() =>
        $"{Kills} kills ({DuringPlay} during play, {DuringReward} during the win's reward, {AfterReward} right after it; {Wins} after a win), {Faults.Count} faults";
}

/// <summary>
/// The game killed (SIGKILL) at random moments while it plays levels on a save in a folder, and the save checked
/// after every kill: it opens without being set aside, the level reached and the coins are each either what they
/// were before the level or what its outcome makes them, and a level unlocked by a first win never lacks its
/// coins. <see cref="Child"/> is the game side (a child process: the benchmark tool, the tests' child program);
/// <see cref="Run"/> starts it, kills it and checks.
/// </summary>
public static class KillDrill
{
    // The child runs game time this many times faster than the wall clock, so kills land inside short moments
    // (the win's coins come 0.75 s of game time after the unlock) and a drill stays quick.
    public const float Speed = 4f;

    /// <summary>Seconds of game time the child waits after an outcome for its reward to be paid and shown.</summary>
    public const float RewardSeconds = 2f;

    /// <summary>Levels past this one are not played: the save starts over (the last levels are still being made).</summary>
    public const int LastDrillLevel = 90;

    /// <summary>The game side: plays level after level on the save in <paramref name="dataDirectory"/> until killed,
    /// announcing on standard output "state LAST CURRENT COINS FINAL", "stroke", "decided win|lose|none", "rewarded".</summary>
    public static int Child(string dataDirectory)
    {
        Log.ClearSinks();
        Log.ConsoleFallback = false;
        var store = PreferenceStore.OpenInDirectory(dataDirectory);
        GamePrefs.Store = store;
        var wall = Stopwatch.StartNew();
        long frames = 0;
        void Pace()
        {
            frames++;
            var due = TimeSpan.FromSeconds(frames * LevelPlay.Dt / Speed);
            var wait = due - wall.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        var output = Console.Out;
        void Say(string line)
        {
            output.WriteLine(line);
            output.Flush();
        }

        while (true)
        {
            var level = Math.Min(SectionSettings.CurrentLevel, LastDrillLevel);
            var engine = new GameEngine(new EngineOptions
            {
                Headless = true,
                DataDirectory = dataDirectory,
                CacheDirectory = Path.Combine(dataDirectory, "cache"),
            });
            engine.Prefs = store;
            GameStatics.Reset();
            engine.Screen.SetSize(1080, 1920);
            GameStartup.Start(engine, startLevel: level);
            for (var i = 0; i < 8; i++) { engine.Frame(LevelPlay.Dt); Pace(); }
            var play = LevelPlay.Attach(engine);
            if (play is null) return 3;
            Say(string.Create(CultureInfo.InvariantCulture,
                $"state {SectionSettings.LastLevel} {SectionSettings.CurrentLevel} {SectionSettings.Coin} {(WinPopup.WinFinalLevel ? 1 : 0)}"));
            Say("stroke");
            if (play.Drag(play.HintPath(), LevelPlay.UsualPace, _ => Pace())) play.Release();
            for (var i = 0; i < (int)(LevelPlay.OutcomeSeconds / LevelPlay.Dt) && !play.Decided; i++) { play.Frame(); Pace(); }
            Say("decided " + (play.Outcome switch { LevelOutcome.Win => "win", LevelOutcome.Lose => "lose", _ => "none" }));
            for (var i = 0; i < (int)(RewardSeconds / LevelPlay.Dt); i++) { play.Frame(); Pace(); }
            Say("rewarded");
        }
    }

    private enum Moment { Play, Reward, After }

    /// <summary>
    /// Kills the child <paramref name="kills"/> times, each at a moment drawn from the seed, and checks the save
    /// in <paramref name="dataDirectory"/> after each. <paramref name="child"/> starts the game side on that folder.
    /// </summary>
    public static KillDrillResult Run(Func<ProcessStartInfo> child, string dataDirectory, int kills, int seed)
    {
        var random = new Random(seed);
        var faults = new List<string>();
        int play = 0, reward = 0, after = 0, wins = 0;
        var database = Path.Combine(dataDirectory, PreferenceStore.FileName);
        for (var k = 0; k < kills; k++)
        {
            var moment = (Moment)random.Next(3);
            var start = child();
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.UseShellExecute = false;
            using var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            // A child that stops announcing (stuck) is ended, so the drill itself cannot hang.
            using var watchdog = new Timer(_ =>
            {
                try { process.Kill(); }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            }, null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
            (int Last, int Current, int Coins, bool Final)? state = null;
            string? decided = null;
            // The child runs levels until the chosen moment comes round; a stroke lost on the way counts as play.
            var waitFor = moment switch { Moment.Play => "stroke", Moment.Reward => "decided", _ => "rewarded" };
            void Read(string announced)
            {
                // A line cut short by the kill is not an announcement.
                if (announced.StartsWith("state ", StringComparison.Ordinal) && announced.Split(' ') is { Length: 5 } p)
                {
                    state = (int.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture),
                        int.Parse(p[3], CultureInfo.InvariantCulture), p[4] == "1");
                    decided = null;
                }
                else if (announced.StartsWith("decided ", StringComparison.Ordinal)) decided = announced[8..];
            }
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                Read(line);
                if (line.StartsWith(waitFor, StringComparison.Ordinal) && (moment != Moment.Reward || decided == "win" || random.Next(3) == 0)) break;
            }
            if (line is null)
            {
                process.WaitForExit();
                faults.Add($"kill {k}: the game ended (exit {process.ExitCode}) or went silent for 60 s before the kill");
                continue;
            }
            // Within the moment: up to 1 s of game time into a stroke, through the coins' delay, just after.
            var delayMs = moment switch { Moment.Play => random.Next(250), Moment.Reward => random.Next(300), _ => random.Next(60) };
            Thread.Sleep(delayMs);
            watchdog.Dispose();
            process.Kill();
            process.WaitForExit();
            // Lines written before the kill may still sit in the pipe: on a loaded machine the child can be a level or
            // more ahead of this reader, so its last announced state is read from them too.
            while (process.StandardOutput.ReadLine() is { } rest) Read(rest);
            switch (moment) { case Moment.Play: play++; break; case Moment.Reward: reward++; break; default: after++; break; }
            if (decided == "win") wins++;
            Check(k, database, state, decided, faults);
            using (var store = PreferenceStore.Open(database))
                if (store.GetInt(SectionSettings.LastLevelKey, 1) >= LastDrillLevel)
                {
                    store.DeleteAll();
                }
        }
        return new KillDrillResult(kills, play, reward, after, wins, faults);
    }

    private static void Check(int k, string database, (int Last, int Current, int Coins, bool Final)? state, string? decided, List<string> faults)
    {
        using var store = PreferenceStore.Open(database);
        if (store.MovedAsidePath is not null || !store.IsPersistent)
        {
            faults.Add($"kill {k}: the save did not open (moved to {store.MovedAsidePath})");
            return;
        }
        if (state is not { } s) return; // killed before the first level was in play
        int last = store.GetInt(SectionSettings.LastLevelKey, 1), coins = store.GetInt(SectionSettings.CoinKey, 0);
        var firstWin = decided == "win" && s.Current == s.Last && !s.Final;
        var unlocks = s.Current == s.Last && !s.Final && decided is "win" or "lose";
        var newLast = unlocks ? Math.Min(s.Last + 1, SectionSettings.TotalLevel) : s.Last;
        var newCoins = firstWin ? s.Coins + WinPopup.FirstWinCoins : s.Coins;
        if (last != s.Last && last != newLast) faults.Add($"kill {k}: level reached {last}, neither {s.Last} nor {newLast}");
        if (coins != s.Coins && coins != newCoins) faults.Add($"kill {k}: coins {coins}, neither {s.Coins} nor {newCoins}");
        if (firstWin && last == newLast && newLast != s.Last && coins == s.Coins)
            faults.Add($"kill {k}: level {newLast} unlocked by a first win without its {WinPopup.FirstWinCoins} coins");
    }
}
