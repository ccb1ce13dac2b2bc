/*
 * Tests the two ways to run an action later, TaskUtil.Delay with an owning component and
 * Utility.Delay without one, by counting the host's frames until each action has run.
 */
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.Core;

public class DelayTests
{
    private sealed class Owner : Component { }

    /// <summary>
    /// At 60 frames a second, 0.5 s is frame 30. A delay of zero still waits for frame 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void Both_delays_run_after_the_scheduling_call_at_the_right_frame(float seconds, int frame)
    {
        var host = new GameTestHost();
        var owner = host.Engine.CreateObject("o").AddComponent<Owner>();
        var owned = false;
        var free = false;
        TaskUtil.Delay(owner, () => owned = true, seconds);
        Utility.Delay(() => free = true, seconds);
        Assert.False(owned || free);
        Assert.Equal(frame, host.FramesUntil(() => owned));
        Assert.True(free);
    }

    [Fact]
    public void An_owned_delay_dies_with_its_owner_while_an_ownerless_one_runs_on()
    {
        var host = new GameTestHost();
        var go = host.Engine.CreateObject("o");
        var owner = go.AddComponent<Owner>();
        var owned = false;
        var free = false;
        TaskUtil.Delay(owner, () => owned = true, 0.5f);
        Utility.Delay(() => free = true, 0.5f);
        // The owner goes after 2 frames, well before the delay is due at frame 30; the next 60
        // frames run past that point.
        host.Frames(2);
        Component.Destroy(go);
        host.Frames(60);
        Assert.False(owned);
        Assert.True(free);
    }
}
