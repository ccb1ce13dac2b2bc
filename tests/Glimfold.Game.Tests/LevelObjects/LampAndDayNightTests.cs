/*
 * Builds a lamp and a day-night switch by hand in a bare scene and measures their rhythm by
 * counting frames until a flag flips. A frame is 1/60 s, so 3 s is 180 frames and 0.2 s is 12, and
 * the ranges leave a little room for rounding. Each wait starts where the last one stopped, so the
 * order of the steps matters. Null list entries must be passed over without an exception.
 */
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>The switching lamp's rhythm and collider step, and the day-night switch.</summary>
public class LampAndDayNightTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_lamp_switches_off_after_3_s_then_every_3_2_s_and_its_colliders_follow_0_2_s_later(bool modelFade, bool collidersOnWhileLit)
    {
        var f = new LevelObjectFixture(withSound: false);
        // Made inactive so that its lists and flags are filled before the lamp first wakes.
        var go = f.Obj("Lamp", active: false);
        var lamp = go.AddComponent<LampOnOff>();
        var glow = f.Obj("Glow", parent: go).AddComponent<SpriteRenderer>();
        var beam = f.Obj("Beam", parent: go).AddComponent<BoxCollider>();
        lamp.DenBao = [glow, null];
        lamp.boxEnable = [beam, null];
        lamp.modelFade = modelFade; // no figure and no shown collider: the lamp still switches
        beam.Enabled = collidersOnWhileLit; // the template shows the lit phase
        go.SetActive(true);

        var off = f.FramesUntil(() => !lamp.contac, 400);
        Assert.InRange(off, 180, 181);
        Assert.Equal(collidersOnWhileLit, beam.Enabled); // not yet stepped
        var stepped = f.FramesUntil(() => beam.Enabled != collidersOnWhileLit, 60);
        Assert.InRange(stepped, 12, 13);
        Assert.Equal(modelFade, lamp.daochieu);

        // Takes off the frames the collider step used, landing 60 after the switch; about 132 more
        // make the 192 of 3.2 s.
        f.Frames(60 - stepped);
        Assert.Equal(0f, glow.Color.A, 3); // faded out over 1 s
        var on = f.FramesUntil(() => lamp.contac, 400);
        Assert.InRange(stepped + (60 - stepped) + on, 191, 193); // 3.2 s after the first switch
        // 13 frames clear the 12-frame collider delay; the 47 below complete the 1 s fade in.
        f.Frames(13);
        Assert.Equal(collidersOnWhileLit, beam.Enabled);
        f.Frames(47);
        Assert.Equal(1f, glow.Color.A, 3);
    }

    [Fact]
    public void The_day_night_switch_changes_nothing_before_its_first_switch_then_alternates()
    {
        var f = new LevelObjectFixture(withSound: false);
        var moon = f.Obj("Moon");
        var sun = f.Obj("Sun");
        var bridge = f.Obj("Bridge").AddComponent<BoxCollider>();
        var picture = bridge.GameObject.AddComponent<SpriteRenderer>();
        var sw = f.Obj("Sky").AddComponent<MoonSunEnable>();
        sw.listMoonObj = [moon, null];
        sw.listSunObj = [sun];
        sw.box = bridge;
        sw.delay = 1f;

        f.Frames(55);
        Assert.True(moon.ActiveSelf && sun.ActiveSelf); // as the template shows it
        var night = f.FramesUntil(() => !sw.isSun, 30);
        // 55 frames have already run, so a switch at frame 60 counts as 5 here.
        Assert.InRange(55 + night, 60, 61);
        Assert.True(moon.ActiveSelf);
        Assert.False(sun.ActiveSelf);
        Assert.False(bridge.Enabled);
        Assert.Equal(MoonSunEnable.GhostAlpha, picture.Alpha); // drawn as a ghost while not solid
        var day = f.FramesUntil(() => sw.isSun, 90);
        Assert.InRange(day, 59, 61);
        Assert.False(moon.ActiveSelf);
        Assert.True(sun.ActiveSelf);
        Assert.True(bridge.Enabled);
        Assert.Equal(1f, picture.Alpha);
    }
}
