using Glimfold.Drills;
using System.Diagnostics;

namespace Glimfold.Game.Tests.Core;

public class KillDrillTests
{
    /// <summary>
    /// The game killed 20 times while it plays, during a win's reward and right after it: the save always opens,
    /// the level reached and the coins are old or new, and no first win's unlock lacks its coins.
    /// </summary>
    [Fact]
    public void Killing_the_game_never_breaks_the_save()
    {
        var data = Directory.CreateTempSubdirectory("glimfold-kill-").FullName;
        try
        {
            var child = Path.Combine(AppContext.BaseDirectory, "Glimfold.PrefsWriter.dll");
            Assert.True(File.Exists(child), $"{child} is built with the tests");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var result = KillDrill.Run(() =>
            {
                var start = new ProcessStartInfo(dotnet);
                start.ArgumentList.Add(child);
                start.ArgumentList.Add("game");
                start.ArgumentList.Add(data);
                return start;
            }, data, kills: 20, seed: 42);
            Assert.True(result.Faults.Count == 0, result + "\n" + string.Join("\n", result.Faults));
            Assert.True(result.DuringReward > 0 && result.DuringPlay > 0 && result.AfterReward > 0, result.ToString());
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
