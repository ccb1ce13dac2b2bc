/*
 * Checks how collected coins are saved, shown and flown to the counter. Collect adds the whole
 * amount to SectionSettings.Coin at once and announces it in coinFake; each arriving piece lowers
 * coinFake and raises On_Coin_Changed with the balance shown so far, which FlyScene records with
 * its frame. The callback comes on a later frame than the call, once nothing is in flight. The
 * tests step a GameTestHost at 1/60 s, so waits and flights turn into frame counts.
 */
using System.Numerics;

namespace Glimfold.Game.Tests.Rewards;

public class FlyViewManagerTests
{
    private const int ScatterAndFlightFrames = 75; // 0.5 s + 0.75 s at 1/60 s

    [Fact]
    public void The_reward_is_saved_at_once_and_its_pieces_count_up_on_arrival()
    {
        var s = new FlyScene();
        SectionSettings.Coin = 5;
        // Setting the balance raised a change of its own; dropping it leaves only what Collect
        // causes.
        s.Changes.Clear();
        var calls = 0;
        var coinAtCallback = -1;
        var start = s.Host.Engine.Time.FrameCount;

        s.Manager.Collect(25, Vector2.Zero, true, ObjectFlyType.DiamondSmall, () => { calls++; coinAtCallback = SectionSettings.Coin; });
        Assert.Equal(25, s.Manager.coinFake);
        // Saved the moment it is earned: a game closed or killed mid-flight keeps the whole reward.
        Assert.Equal(30, SectionSettings.Coin);
        // Shown is the saved balance less the coins still announced: 30 − 25 = 5.
        Assert.Equal(5, FlyViewManager.ShownBalance);

        // 20 frames are 0.33 s, inside the 0.5 s scatter. Pieces start one after another, so the
        // number of icons out is given as a range.
        s.Host.Frames(20);
        Assert.InRange(s.IconsInFlight, 2, 10);
        // Still scattering: every icon is inside the half-unit box around the start point.
        Assert.All(s.Manager.listFlyObj, f => Assert.True(MathF.Abs(f.Position.X) <= 0.5f && MathF.Abs(f.Position.Y) <= 0.5f));

        var frames = s.Host.FramesUntil(() => calls > 0);
        Assert.True(frames > 0, "the callback never ran");

        // 25 splits into nine pieces of 2 and one of 7: 5 + 2 = 7 and so on up to 23, then 23 + 7
        // = 30. The save itself sends no change, or 30 would come first.
        Assert.Equal(new[] { 7, 9, 11, 13, 15, 17, 19, 21, 23, 30 }, s.Changes.Select(c => c.Coin));
        Assert.True(s.Changes[0].Frame - start >= ScatterAndFlightFrames, "a piece was credited before its icon landed");
        Assert.Equal(30, coinAtCallback);
        Assert.Equal(0, s.Manager.coinFake);
        Assert.Empty(s.Manager.listFlyObj);

        s.Host.Frames(2);
        Assert.Equal(0, s.IconsInFlight);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Coins_in_flight_when_the_flight_is_cut_short_stay_saved()
    {
        var s = new FlyScene();
        SectionSettings.Coin = 5;
        s.Manager.Collect(25, Vector2.Zero, true, ObjectFlyType.DiamondSmall, null);
        // Frame 20 lies before the 75 frames the first icon needs, so no piece has arrived when
        // the manager is destroyed.
        s.Host.Frames(20);
        s.Host.Engine.DestroyImmediate(s.Manager.GameObject);
        s.Host.Frames(120);
        Assert.Equal(30, SectionSettings.Coin);
        Assert.Equal(30, FlyViewManager.ShownBalance);
    }

    [Fact]
    public void Ten_coins_without_icons_credit_one_at_a_time_a_frame_after_each_start()
    {
        var s = new FlyScene();
        var start = s.Host.Engine.Time.FrameCount;

        s.Manager.CollectInCenter(10, false, ObjectFlyType.DiamondSmall, null);
        Assert.Empty(s.Changes); // never inside the call
        s.Host.Frames(1);
        Assert.True(s.Host.Engine.Tweens.IsTweening(s.Counter), "the counter did not pulse");
        // Ten credits two frames apart end on frame 19, well inside these 31.
        s.Host.Frames(30);

        Assert.Equal(Enumerable.Range(1, 10), s.Changes.Select(c => c.Coin));
        Assert.Equal(start + 1, s.Changes[0].Frame);
        // 0.03 s apart: two frames of 1/60 s between credits.
        Assert.All(s.Changes.Zip(s.Changes.Skip(1)), p => Assert.Equal(2, p.Second.Frame - p.First.Frame));
        Assert.Equal(0, s.IconsInFlight);
        Assert.Equal(0, s.Manager.coinFake);
    }

    public static TheoryData<string> ZeroCalls => new() { "center", "mouse" };

    [Theory]
    [MemberData(nameof(ZeroCalls))]
    public void Collecting_zero_from_the_centre_or_the_pointer_does_nothing(string call)
    {
        var s = new FlyScene();
        var called = false;

        // Both entry points drop the callback for zero, unlike Collect, which still calls it.
        if (call == "center") s.Manager.CollectInCenter(0, true, ObjectFlyType.DiamondSmall, () => called = true);
        else s.Manager.CollectFromMousePosition(0, ObjectFlyType.DiamondBig, () => called = true);
        s.Host.Frames(120);

        Assert.False(called);
        Assert.Empty(s.Changes);
        Assert.Equal(0, s.IconsInFlight);
    }

    [Fact]
    public void Collect_with_zero_calls_back_as_soon_as_nothing_flies()
    {
        var s = new FlyScene();
        var called = false;

        s.Manager.Collect(0, Vector2.Zero, true, ObjectFlyType.DiamondSmall, () => called = true);
        Assert.False(called);
        s.Host.Frames(1);

        Assert.True(called);
        Assert.Empty(s.Changes);
    }

    [Fact]
    public void A_callback_waits_for_the_icons_of_a_later_collection_too()
    {
        var s = new FlyScene();
        var firstCalledAt = -1;
        var secondDone = false;

        s.Manager.Collect(10, Vector2.Zero, true, ObjectFlyType.DiamondSmall, () => firstCalledAt = SectionSettings.Coin);
        // At frame 40 the first icons are still out, so the two collections overlap.
        s.Host.Frames(40);
        s.Manager.Collect(40, new Vector2(1, -1), true, ObjectFlyType.DiamondSmall, () => secondDone = true);
        Assert.True(s.Host.FramesUntil(() => secondDone) > 0);
        s.Host.Frames(1);

        Assert.Equal(50, firstCalledAt);
        Assert.Equal(50, SectionSettings.Coin);
        Assert.Equal(0, s.Manager.coinFake);
    }

    [Fact]
    public void ZoomIcon_pulses_to_one_point_two_and_back_in_a_quarter_second_each_way()
    {
        var s = new FlyScene();

        s.Manager.ZoomIcon();
        // 15 frames are 0.25 s, the top of the pulse; 7 more fall inside the way back, and the
        // last 8 complete 30 frames, or 0.5 s.
        s.Host.Frames(15);
        Assert.Equal(new Vector2(1.2f), s.Counter.LocalScale);
        s.Host.Frames(7);
        Assert.InRange(s.Counter.LocalScale.X, 1.0001f, 1.1999f);
        s.Host.Frames(8);
        Assert.Equal(Vector2.One, s.Counter.LocalScale);
        Assert.False(s.Host.Engine.Tweens.IsTweening(s.Counter));
    }

    [Fact]
    public void Icons_are_copies_of_the_template_under_the_container_at_full_scale()
    {
        var s = new FlyScene();
        // A scaled and moved container tells the cases apart: the icon's Position must come out as
        // asked for in spite of the offset, while its local scale is one.
        s.Container.LocalScale = new Vector2(2f);
        s.Container.Position = new Vector2(1, 1);

        var fly = s.Manager.GenerateFlyObj(new Vector2(-1, 3), ObjectFlyType.DiamondBig)!;

        Assert.NotSame(s.Manager.coinObj, fly);
        Assert.Same(s.Container, fly.Transform.Parent);
        Assert.True(fly.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector2(-1, 3), fly.Position);
        Assert.Equal(Vector2.One, fly.Transform.LocalScale);
        Assert.Contains(fly, s.Manager.listFlyObj);
    }

    [Fact]
    public void Without_an_icon_template_the_coins_still_arrive()
    {
        var s = new FlyScene();
        s.Manager.coinObj = null;
        var called = false;

        s.Manager.Collect(3, Vector2.Zero, true, ObjectFlyType.DiamondSmall, () => called = true);
        // Ten frames are far too short for a flight of 75, so the pieces must have been credited
        // without one.
        s.Host.Frames(10);

        Assert.True(called);
        Assert.Equal(3, SectionSettings.Coin);
    }

    [Fact]
    public void OnReceive_is_a_fresh_notification_that_lowers_the_announced_coins()
    {
        var s = new FlyScene();
        s.Manager.coinFake = 12;

        // Each read of the property yields a new delegate, so a second read can't stand for the
        // first one.
        var a = s.Manager.OnReceive;
        a(5);

        Assert.NotSame(a, s.Manager.OnReceive);
        Assert.Equal(7, s.Manager.coinFake);
        Assert.Same(s.Manager, FlyViewManager.instance);
    }
}
