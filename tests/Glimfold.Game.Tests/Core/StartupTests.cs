/*
 * Starts the game directly through GameStartup: the main scene must run for 600 frames, 10 s of
 * play, without a counted exception, and a missing scene must throw from Start itself.
 */
using Glimfold.Engine.Rendering;

namespace Glimfold.Game.Tests.Core;

public class StartupTests
{
    [Fact]
    public void The_main_scene_loads_and_runs()
    {
        var host = new GameTestHost();
        GameStartup.Start(host.Engine);
        host.Frames(600);
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.NotNull(host.Engine.MainCamera);
    }

    [Fact]
    public void A_missing_scene_is_a_failed_start_naming_the_file()
    {
        var host = new GameTestHost();
        var e = Assert.ThrowsAny<Exception>(() => GameStartup.Start(host.Engine, "no-such-scene"));
        Assert.Contains("no-such-scene", e.Message);
    }
}
