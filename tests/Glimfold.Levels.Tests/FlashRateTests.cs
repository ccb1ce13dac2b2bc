namespace Glimfold.Levels.Tests;

/// <summary>
/// Nothing in a level flashes more than three times a second: a switching laser or a lamp changes at most every
/// third of a second (a flash is a change on and a change off).
/// </summary>
[Collection(LevelCheckCollection.Name)]
public class FlashRateTests
{
    private const float ShortestSwitch = 1f / 3f;

    [Fact]
    public void Lasers_and_lamps_switch_at_most_three_times_a_second_in_every_level()
    {
        var tooFast = new List<string>();
        foreach (var level in LevelCheckTests.LevelNumbers().Order())
        {
            var play = LevelPlay.Start(level);
            var root = play.Level.GameObject;
            foreach (var laser in root.GetComponentsInChildren<TrapGameEffect>(includeInactive: true))
                if (laser.trap_All == TRAP_ALL.ACTIVE && laser.speed_Move < ShortestSwitch)
                    tooFast.Add($"level {level}: {laser.GameObject.Name} switches every {laser.speed_Move} s");
            foreach (var lamp in root.GetComponentsInChildren<LampOnOff>(includeInactive: true))
                if (lamp.timeDelay < ShortestSwitch || lamp.timeDelayStart < 0)
                    tooFast.Add($"level {level}: {lamp.GameObject.Name} switches every {lamp.timeDelay} s");
        }
        Assert.True(tooFast.Count == 0, string.Join("\n", tooFast));
    }
}
