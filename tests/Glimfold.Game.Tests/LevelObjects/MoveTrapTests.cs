/*
 * Runs a MoveTrap between two points one unit apart and checks what it leaves switched on or off
 * at each end. A test gets a fresh door from Make inside its own LevelObjectFixture, then advances
 * time with Frames or FramesUntil. The flag contacMove is the signal to watch: true while the
 * panel travels, false during a pause.
 */
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>The sliding door: its shuttle with pauses, its door and colliders at each end, and its freeze after the outcome.</summary>
public class MoveTrapTests
{
    private sealed record Door(MoveTrap Trap, GameObject Button, Collider All, Collider Mep);

    /// <summary>
    /// The points are 1 unit apart, so at speed 2 a leg lasts 0.5 s, or 30 frames, and the 0.5 s
    /// pause lasts another 30. The expected frame counts depend on these values.
    /// </summary>
    private static Door Make(LevelObjectFixture f)
    {
        var a = f.Obj("Closed", 0);
        var b = f.Obj("Open", 1);
        var panel = f.Obj("Panel", 0);
        var button = f.Obj("Button");
        var trap = f.Obj("Door").AddComponent<MoveTrap>();
        trap.pos1 = a.Transform;
        trap.pos2 = b.Transform;
        trap.trapMove = panel.Transform;
        trap.speed = 2f;
        trap.timeDelay = 0.5f;
        trap.buttonDoor = button;
        trap.boxall = f.Obj("All").AddComponent<BoxCollider>();
        trap.boxMep = panel.AddComponent<BoxCollider>();
        return new Door(trap, button, trap.boxall, trap.boxMep);
    }

    [Fact]
    public void The_door_shuttles_with_a_pause_at_each_end_switching_its_button_and_colliders()
    {
        var f = new LevelObjectFixture(withSound: false);
        var d = Make(f);
        var panel = d.Trap.trapMove!;

        var atOpen = f.FramesUntil(() => !d.Trap.contacMove, 60);
        Assert.InRange(atOpen, 30, 32); // 1 unit at 2 units/s
        Assert.Equal(1f, panel.Position.X, 3);
        Assert.False(d.Button.ActiveSelf);
        Assert.False(d.All.Enabled);
        Assert.False(d.Mep.Enabled);
        Assert.Equal(d.Trap.pos1, d.Trap.target);

        var resumed = f.FramesUntil(() => d.Trap.contacMove, 60);
        Assert.InRange(resumed, 30, 31);
        Assert.True(d.Mep.Enabled);

        f.FramesUntil(() => !d.Trap.contacMove, 60);
        Assert.Equal(0f, panel.Position.X, 3);
        Assert.True(d.Button.ActiveSelf);
        Assert.True(d.All.Enabled);
        Assert.False(d.Mep.Enabled);
        Assert.Equal(d.Trap.pos2, d.Trap.target);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_door_that_arrives_after_the_outcome_stays_there_with_its_colliders_and_button_unchanged(bool won)
    {
        var f = new LevelObjectFixture(withSound: false);
        var level = f.WithLevel();
        var d = Make(f);
        // Ten frames bring the panel about 0.33 units out, so the outcome falls in mid-leg. Left
        // running, it would have gone there and back by frame 130; a position of 1 shows that it
        // stayed.
        f.Frames(10);
        if (won) level.isWin = true;
        else level.isLose = true;

        f.Frames(120);
        Assert.Equal(1f, d.Trap.trapMove!.Position.X, 3);
        Assert.True(d.Button.ActiveSelf);
        Assert.True(d.All.Enabled);
        Assert.True(d.Mep.Enabled);
        Assert.Equal(d.Trap.pos2, d.Trap.target);
    }

    [Fact]
    public void A_door_without_a_start_flag_waits_and_ignores_hits()
    {
        var f = new LevelObjectFixture(withSound: false);
        var d = Make(f);
        // Cleared before any frame has run, because the door would otherwise set off by itself.
        d.Trap.contacMove = false;
        f.Frames(30);
        d.Trap.HitMe();
        f.Frames(30);
        Assert.Null(d.Trap.target);
        Assert.Equal(0f, d.Trap.trapMove!.Position.X);
    }
}
