/*
 * Starts level 2 with and without devKeys, presses F1 and reads the level's own win flag a few
 * frames later, so a shortcut that worked in a normal start would fail the false case.
 */
using Glimfold.Engine.Input;

namespace Glimfold.Game.Tests.Diagnostics;

public class DevKeysTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void F1_wins_the_level_only_in_a_development_start(bool dev, bool wins)
    {
        var host = new GameTestHost();
        host.Engine.Screen.SetSize(1080, 1920);
        GameStartup.Start(host.Engine, startLevel: 2, devKeys: dev);
        host.Frames(10);
        var level = host.Game.currentLevel!;
        host.Engine.Input.KeyPressed(Key.F1);
        host.Frames(5);
        Assert.Equal(wins, level.isWin);
        Assert.False(level.isLose);
    }
}
