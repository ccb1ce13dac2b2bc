/*
 * Checks small level props by running them in a LevelObjectFixture at 60 frames a second and
 * reading their state after a counted number of frames. Props that act on being shown are built
 * inactive, given their fields and then activated, since the activation is what starts them. Fist
 * and Fish build the two props that several tests share. Sounds are judged by the clips the
 * fixture records as started, so tests without sound check only positions, flags and colliders.
 */
using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>The scripted props: countdown, spring fist, leaping fish, companions, fall-out clean-up and impact sounds.</summary>
public class PropTests
{
    [Fact]
    public void A_ten_second_countdown_ticks_eleven_times_and_loses_the_level_once()
    {
        var f = new LevelObjectFixture();
        var level = f.WithLevel();
        var go = f.Obj("Countdown", active: false); // fields are set before creation, as a template does
        var label = f.Obj("Label", parent: go).AddComponent<Text>();
        var countdown = go.AddComponent<ReserveTime>();
        countdown.time = 10f;
        countdown.text = label;
        countdown.timeSound = LevelObjectFixture.Clip("tick");
        countdown.overTimeSound = LevelObjectFixture.Clip("over");
        go.SetActive(true);
        f.Frames(1);
        // The tick for 10 belongs to the first frame, so the counter already names 9 as the next
        // number. The label drops the fraction: 9.98 s left reads 9.
        Assert.Equal(10, countdown.countTimeSound + 1);
        Assert.Equal("9", label.Value);

        // Frame 1 ran before the loop, so its tick is entered by hand and the loop has to find the
        // other ten.
        var tickFrames = new List<int> { 1 };
        // 660 frames are 11 s, a full second past the end, so that a surplus tick or a second
        // ending sound would show up.
        for (var frame = 2; frame <= 660; frame++)
        {
            var before = f.Sounds.Count("tick");
            f.Frames(1);
            if (f.Sounds.Count("tick") > before) tickFrames.Add(frame);
            if (frame == 270) Assert.Equal("5", label.Value); // 5.5 s left
        }

        Assert.Equal(11, tickFrames.Count);
        for (var i = 1; i <= 9; i++) Assert.InRange(tickFrames[i], 60 * i, 60 * i + 1); // passing 9, 8, ... 1
        // The last tick belongs to zero, at 10 s. The one-frame allowance, here and above, covers
        // rounding in the summed frame times.
        Assert.InRange(tickFrames[10], 600, 601);
        Assert.Equal(1, f.Sounds.Count("over"));
        Assert.Equal("0", label.Value);
        Assert.True(countdown.isLose);
        Assert.True(level.isLose);
    }

    [Fact]
    public void A_countdown_with_a_fractional_limit_first_ticks_when_it_passes_a_whole_second()
    {
        var f = new LevelObjectFixture();
        var go = f.Obj("Countdown", active: false);
        var countdown = go.AddComponent<ReserveTime>();
        // Frame 1 leaves 1.48 s, which passes no whole second. Frame 31 leaves 0.98 s and gives
        // the first tick; the second comes with zero, well before frame 91.
        countdown.time = 1.5f;
        countdown.timeSound = LevelObjectFixture.Clip("tick");
        go.SetActive(true);
        f.Frames(1);
        Assert.Equal(0, f.Sounds.Count("tick"));
        f.Frames(30); // no label and no level controller: it still counts and ends quietly
        Assert.Equal(1, f.Sounds.Count("tick"));
        f.Frames(60);
        Assert.Equal(2, f.Sounds.Count("tick"));
        Assert.True(countdown.isLose);
    }

    [Fact]
    public void A_countdown_that_runs_out_reports_to_no_level_controller_that_has_been_destroyed()
    {
        var f = new LevelObjectFixture();
        var level = f.WithLevel();
        // Kept in a local so that its Outcome can still be read after the object is destroyed.
        var gone = GameController.instance!;
        f.Engine.DestroyImmediate(gone); // the static still names it; its level still stands
        var go = f.Obj("Countdown", active: false);
        var countdown = go.AddComponent<ReserveTime>();
        countdown.time = 0.5f;
        go.SetActive(true);
        f.Frames(60);

        Assert.True(countdown.isLose);
        Assert.Equal(GameController.LevelOutcome.None, gone.Outcome);
        Assert.False(level.isLose);
    }

    /// <summary>
    /// The trigger stays on the fist's own object at the origin while a separate glove travels from
    /// height 0 to 2, so a punch is read from the glove's position.
    /// </summary>
    private static tayDamlv10 Fist(LevelObjectFixture f)
    {
        var go = f.Obj("Fist");
        go.AddComponent<BoxCollider>().IsTrigger = true;
        var fist = go.AddComponent<tayDamlv10>();
        fist.posDow = f.Obj("Down", 0, 0).Transform;
        fist.PosUp = f.Obj("Up", 0, 2).Transform;
        fist.TayDam = f.Obj("Glove", 0, 0).Transform;
        return fist;
    }

    [Fact]
    public void The_fist_punches_out_and_back_and_ignores_touches_until_it_is_armed_again()
    {
        var f = new LevelObjectFixture(withSound: false);
        var fist = Fist(f);
        f.Frames(1);

        fist.HitMe();
        Assert.True(fist.CheckVa);
        // The collider is off during a punch, but the later HitMe calls do not pass through it, so
        // they check that the fist itself turns hits away.
        Assert.False(fist.boxme!.Enabled);
        // Six frames, 0.1 s, take the glove out and six more bring it back.
        f.Frames(6);
        Assert.Equal(2f, fist.TayDam!.Position.Y, 3);
        fist.HitMe(); // during the punch
        f.Frames(6);
        Assert.Equal(0f, fist.TayDam.Position.Y, 3);
        fist.HitMe(); // during the pause
        f.Frames(10);
        Assert.Equal(0f, fist.TayDam.Position.Y, 3);
        Assert.True(fist.CheckVa);

        var armed = f.FramesUntil(() => !fist.CheckVa, 60);
        // Counted from the first hit: 12 frames of punch, 10 already spent in the pause, then the
        // wait. With armed at 20 the sum is 42, which is 12 plus the 30 frames of the pause.
        Assert.InRange(12 + 10 + armed, 12 + 29, 12 + 31); // 0.5 s after the return
        Assert.True(fist.boxme.Enabled);
        fist.HitMe();
        f.Frames(6);
        Assert.Equal(2f, fist.TayDam.Position.Y, 3);
    }

    /// <summary>
    /// The name test is a case-sensitive substring match: LeftHand2 passes, hand does not.
    /// </summary>
    [Theory]
    [InlineData("Hand", true)]
    [InlineData("LeftHand2", true)]
    [InlineData("hand", false)]
    [InlineData("Wall", false)]
    public void The_fist_reacts_to_any_object_whose_name_contains_Hand(string name, bool punches)
    {
        var f = new LevelObjectFixture(withSound: false);
        var fist = Fist(f);
        // It starts clear of the trigger and moves onto it only after three frames, so the touch
        // is an entry and not an overlap from the start. Being kinematic, it does not fall in the
        // meantime.
        var other = f.Obj(name, 5, 5);
        other.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        other.AddComponent<CircleCollider>();
        f.Frames(3);
        other.Transform.Position = Vector2.Zero;
        f.Frames(4);
        Assert.Equal(punches, fist.CheckVa);
    }

    /// <summary>
    /// The fish hangs under a parent at height -1, so its heights are local: a yStart of 0 is the
    /// water's level, not the world's. The delays set here add up to the times expected before the
    /// leap.
    /// </summary>
    private static CaLv2 Fish(LevelObjectFixture f, bool contac)
    {
        var water = f.Obj("Water", 0, -1);
        var go = f.Obj("Fish", parent: water);
        go.Transform.LocalPosition = Vector2.Zero;
        var fish = go.AddComponent<CaLv2>();
        fish.y = 2f;
        fish.delaymove = 0.5f;
        fish.delaymoveUp = 1f;
        fish.timeMoveFish = 0.75f;
        fish.contac = contac;
        fish.sprme = go.AddComponent<SpriteRenderer>();
        return fish;
    }

    /// <summary>
    /// The sums are 0.5 + 0.75 + 1 = 2.25 s with the drop and 0.5 + 1 = 1.5 s without it.
    /// </summary>
    [Theory]
    [InlineData(false, 2.25f)] // after the wait, a drop to where it is (0.75 s), then the rest before the leap
    [InlineData(true, 1.5f)] // after the wait, the rest at the bottom, then the leap
    public void After_its_first_wait_the_fish_rests_before_its_first_leap(bool contac, float secondsBeforeLeap)
    {
        var f = new LevelObjectFixture(withSound: false);
        var fish = Fish(f, contac);
        var leap = f.FramesUntil(() => fish.Transform.LocalPosition.Y > 0.01f, 300);
        Assert.InRange(leap / 60f, secondsBeforeLeap, secondsBeforeLeap + 0.05f);
        Assert.Equal(1f, fish.Transform.LocalScale.Y);
        Assert.Equal(0f, fish.yStart);
    }

    [Fact]
    public void The_fish_switches_its_colliders_above_their_heights_and_flips_its_frames_every_half_second()
    {
        var f = new LevelObjectFixture(withSound: false);
        var fish = Fish(f, contac: true);
        var low = fish.GameObject.AddComponent<CircleCollider>();
        var high = fish.GameObject.AddComponent<BoxCollider>();
        // Both start off, so finding one on proves that the fish switched it.
        low.Enabled = high.Enabled = false;
        fish.boxx = [low, high];
        fish.mocShowUp = [0.5f, 1.5f];
        // Heights pair with colliders by index, and each falls off 0.1 below where it came on: the
        // low one is on from 0.5 rising to 0.4 falling, the high one from 1.5 to 1.4. The heights
        // awaited below lie just past these marks.
        fish.mocShowDow = [0.4f, 1.4f];
        fish.piranha1 = f.Engine.Rendering.Sprites.Load("level/fish_1");
        fish.piranha2 = f.Engine.Rendering.Sprites.Load("level/fish_2");

        f.Frames(1);
        var first = fish.sprme!.Sprite;
        // Half a second holds one flip; waiting for two would bring the first sprite back.
        f.Frames(30);
        Assert.NotSame(first, fish.sprme.Sprite);

        f.FramesUntil(() => fish.Transform.LocalPosition.Y >= 0.6f, 300);
        Assert.True(low.Enabled);
        Assert.False(high.Enabled);
        f.FramesUntil(() => fish.Transform.LocalScale.Y == -1f, 300); // at the top it turns to drop
        Assert.True(high.Enabled);
        f.FramesUntil(() => fish.Transform.LocalPosition.Y <= 1.3f, 300);
        Assert.False(high.Enabled);
        Assert.True(low.Enabled);
        f.FramesUntil(() => fish.Transform.LocalPosition.Y <= 0.3f, 300);
        Assert.False(low.Enabled);
    }

    [Fact]
    public void Companions_follow_their_object_and_stay_shown_when_it_is_destroyed_while_active()
    {
        var f = new LevelObjectFixture(withSound: false);
        var a = f.Obj("A", active: false);
        var b = f.Obj("B", active: false);
        var owner = f.Obj("Owner", active: false);
        // The null entry checks that a gap in the list is skipped and that b, after it, is still
        // switched.
        owner.AddComponent<ShowHideWithMe>().withMe = [a, null, b];

        owner.SetActive(true);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        owner.SetActive(false);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        owner.SetActive(true);
        // Destroying an active owner must not count as hiding it, so the companions, shown again
        // just before, have to remain on.
        Component.Destroy(owner);
        f.Frames(1);
        Assert.True(a.ActiveSelf && b.ActiveSelf);

        var keeper = f.Obj("Keeper");
        keeper.AddComponent<ShowHideWithMe>().chekNoHide = true;
        // Object a is still on from the first half, so it only has to survive the keeper being
        // hidden.
        keeper.GetComponent<ShowHideWithMe>()!.withMe = [a];
        keeper.SetActive(false);
        Assert.True(a.ActiveSelf);
    }

    /// <summary>
    /// The limit itself is still inside the world: at -200 the prop stays, and only below that is
    /// it removed.
    /// </summary>
    [Theory]
    [InlineData(-199f, false)]
    [InlineData(-200f, false)]
    [InlineData(-200.5f, true)]
    public void A_prop_below_the_world_is_removed(float height, bool removed)
    {
        var f = new LevelObjectFixture(withSound: false);
        var prop = f.Obj("Crate", 0, height).AddComponent<OutDestroyer>();
        f.Frames(1);
        Assert.Equal(removed, prop.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_falling_prop_is_removed_once_it_drops_below_the_world()
    {
        var f = new LevelObjectFixture(withSound: false);
        // With this pull the 50 units from -150 to -200 take 0.5 s, far less than the 300 frames
        // allowed.
        f.Engine.Physics.Gravity = new Vector2(0, -400f);
        var crate = f.Obj("Crate", 0, -150);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<CircleCollider>();
        crate.AddComponent<OutDestroyer>();
        var frames = f.FramesUntil(() => crate.IsDestroyed, 300);
        Assert.True(frames > 0);
    }

    /// <summary>
    /// Model 0 plays the shared touch clip, 1 plays the prop's own soundPlay, and 2 plays nothing,
    /// written as a null clip.
    /// </summary>
    [Theory]
    [InlineData(0, "touch")]
    [InlineData(1, "own")]
    [InlineData(2, null)]
    public void An_impact_prop_plays_its_sound_each_time_it_is_shown(int model, string? clip)
    {
        var f = new LevelObjectFixture();
        var go = f.Obj("Impact", active: false);
        var impact = go.AddComponent<ImpactPlayAudio>();
        impact.idModel = model;
        impact.soundPlay = LevelObjectFixture.Clip("own");
        // Two showings with a hiding between them must give exactly two starts, so hiding adds no
        // sound.
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        f.Frames(1);
        if (clip is null) Assert.Empty(f.Sounds.Started);
        else Assert.Equal([clip, clip], f.Sounds.Started);
    }
}
