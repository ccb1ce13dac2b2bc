using Glimfold.Drills;
using System.Diagnostics;

namespace Glimfold.Bench;

/// <summary>
/// The game killed with SIGKILL 200 times at random moments of play, of a win's reward and right after it, the
/// save checked after every kill (<see cref="KillDrill"/>); the child is this tool in its kill-child mode.
/// Run: dotnet run -c Release --project tools/Glimfold.Bench -- kill
/// </summary>
public static class KillBench
{
    public const int Kills = 200;
    public const string ChildMode = "kill-child";

    public static void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("glimfold-kill-bench-").FullName;
        try
        {
            var watch = Stopwatch.StartNew();
            var result = KillDrill.Run(() =>
            {
                var start = new ProcessStartInfo(Environment.ProcessPath!);
                if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(KillBench).Assembly.Location);
                start.ArgumentList.Add(ChildMode);
                start.ArgumentList.Add(data);
                return start;
            }, data, Kills, seed: 2026);
            Console.WriteLine(result);
            foreach (var fault in result.Faults.Take(10)) Console.WriteLine("  " + fault);
            report.Add("kills", result.Kills, "count");
            report.Add("kills during play", result.DuringPlay, "count");
            report.Add("kills during the win's reward", result.DuringReward, "count");
            report.Add("kills right after the reward", result.AfterReward, "count");
            report.Add("kills after a decided win", result.Wins, "count");
            report.Add("kill faults", result.Faults.Count, "count");
            report.Add("kill run", watch.Elapsed.TotalSeconds, "s");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
