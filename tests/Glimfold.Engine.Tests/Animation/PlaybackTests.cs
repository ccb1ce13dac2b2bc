/*
 * Checks the animation state of a figure over time: completion and event notifications, chaining,
 * mixing, time scale, and switching skins and attachments. The tests start a clip through the
 * fixture, attach handlers before stepping any frames, and then compare the pose or the collected
 * notifications with values worked out from the frame count at 60 frames a second. The "spin" clip
 * turns the arm 90 degrees in 1 s, and "raise" lifts it by 2 in 0.5 s. Unknown names are reported
 * in the log and leave the state as it was, but a wrong track number throws.
 */
using Glimfold.Engine.Animation;
using Glimfold.Engine.Tests.Rendering;

namespace Glimfold.Engine.Tests.Animation;

public sealed class PlaybackTests : IDisposable
{
    private readonly AnimationFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true, 150, 2)]   // 2.5 s of a 1 s loop: two cycles done
    [InlineData(false, 150, 1)]  // once: one notification, however long it holds the end
    [InlineData(false, 59, 0)]
    public void Complete_is_raised_once_per_cycle_with_the_name(bool loop, int frames, int expected)
    {
        var s = _f.Arm("spin", loop);
        var names = new List<string>();
        // Collecting names rather than a count lets one comparison check both how often the event
        // came and what it carried. 59 frames are 0.983 s, just short of the first completion.
        s.AnimationState.Complete += e => names.Add(e.AnimationName);
        _f.Frames(frames);
        Assert.Equal(Enumerable.Repeat("spin", expected), names);
    }

    [Fact]
    public void Event_keys_are_raised_once_per_cycle_and_on_the_entry()
    {
        var s = _f.Arm("spin", loop: true);
        var stateEvents = new List<(string, float)>();
        var entryEvents = 0;
        s.AnimationState.Event += (e, ev) => stateEvents.Add((ev.Name, e.AnimationTime));
        // Attached to the current entry, not the state. It also counts three, so a looping clip
        // keeps the same entry from cycle to cycle.
        s.AnimationState.Current!.Event += (_, _) => entryEvents++;
        // 155 frames are 2.58 s, five frames past the third key at 2.5 s, so rounding cannot drop
        // it.
        _f.Frames(155);
        Assert.Equal(3, stateEvents.Count); // at 0.5, 1.5 and 2.5 s
        Assert.All(stateEvents, e => Assert.Equal("half", e.Item1));
        // The time is measured within the cycle: the event at 2.5 s also reports about 0.5. A key
        // is noticed in the first frame that reaches it, hence up to one frame late.
        Assert.All(stateEvents, e => Assert.InRange(e.Item2, 0.5f, 0.5f + AnimationFixture.Dt));
        Assert.Equal(3, entryEvents);
    }

    [Fact]
    public void A_complete_handler_can_chain_the_next_animation()
    {
        var s = _f.Arm("raise", loop: false);
        s.AnimationState.Complete += e =>
        {
            // The new animation is set while the state is still raising the event for the old one.
            // The name check keeps a finished "spin" from starting itself again.
            if (e.AnimationName == "raise") s.AnimationState.SetAnimation(0, "spin", true);
        };
        _f.Frames(40);
        Assert.Equal("spin", s.AnimationState.Current?.AnimationName);
    }

    [Fact]
    public void Mixing_blends_then_ends_in_the_new_animation()
    {
        var s = _f.Arm("raise", loop: false);
        _f.Frames(40); // arm held at y = 2 (setup 0 + 2)
        var arm = _f.ArmBone(s);
        Assert.Equal(2f, s.Skeleton.Pose.Y[arm], 4);

        // Set before the switch, so the change to "spin" is spread over 0.2 s, which is 12 frames.
        s.MixDuration = 0.2f;
        s.AnimationState.SetAnimation(0, "spin", false);
        _f.Frames(6); // half of the mix
        var mid = s.Skeleton.Pose.Y[arm];
        // "spin" does not move the arm up or down, so y goes from the held 2 back to the setup
        // value 0 and is near 1 halfway. The wide range leaves room for a frame's difference in
        // the weight.
        Assert.InRange(mid, 0.5f, 1.5f);
        Assert.NotNull(s.AnimationState.MixingFrom);

        // 6 + 7 = 13 frames are 0.217 s, just past the mix, so the old entry must be gone.
        _f.Frames(7);
        Assert.Null(s.AnimationState.MixingFrom);
        Assert.Equal(0f, s.Skeleton.Pose.Y[arm], 4);
        // 90 x 13 / 60 = 19.5 degrees: the new clip's time runs from the moment it was set, not
        // from the end of the mix.
        Assert.Equal(90f * 13 / 60f, s.Skeleton.Pose.Rotation[arm], 2);
    }

    [Fact]
    public void Unknown_animation_logs_one_line_and_keeps_the_pose()
    {
        using var log = new LogCapture();
        var s = _f.Arm("spin", loop: false);
        _f.Frames(30);
        var arm = _f.ArmBone(s);
        var before = s.Skeleton.Pose.Rotation[arm];

        // An unknown name returns null instead of an entry, so callers that use the result must
        // check it.
        Assert.Null(s.AnimationState.SetAnimation(0, "dance", true));
        _f.Frames(1);

        Assert.Single(log.Mentioning("no animation 'dance'"));
        Assert.Equal("spin", s.AnimationState.Current?.AnimationName);
        // One frame of "spin" adds 1.5 degrees (45 to 46.5), which shows that the old clip went on
        // without a stop or a restart.
        Assert.Equal(before + 90f / 60f, s.Skeleton.Pose.Rotation[arm], 3);
    }

    [Fact]
    public void Time_scale_speeds_up_playback_and_zero_pauses()
    {
        var fast = _f.Arm("spin", loop: false);
        fast.TimeScale = 2f;
        var paused = _f.Arm("spin", loop: false);
        paused.TimeScale = 0f;
        _f.Frames(15);
        // 15 frames are 0.25 s; at double speed the clip stands at 0.5 s, so 45 degrees.
        Assert.Equal(45f, fast.Skeleton.Pose.Rotation[_f.ArmBone(fast)], 3);
        Assert.Equal(0f, paused.Skeleton.Pose.Rotation[_f.ArmBone(paused)], 3);
    }

    [Fact]
    public void Skins_and_attachments_switch_by_name_and_unknown_names_change_nothing()
    {
        using var log = new LogCapture();
        var s = _f.Arm();
        var hand = s.Skeleton.Data.FindSlotIndex("hand");
        Assert.Equal("parts/box", s.Skeleton.GetAttachment(hand)!.Sprite);

        Assert.True(s.Skeleton.SetSkin("gold"));
        // The slot keeps its attachment and the skin decides the picture behind it, so a change of
        // skin swaps the sprite at once, before a frame is run.
        Assert.Equal("parts/gold", s.Skeleton.GetAttachment(hand)!.Sprite);
        Assert.True(s.Skeleton.SetAttachment("hand", "fist")); // not in "gold": falls back to "default"
        _f.Frames(1);
        Assert.Equal("fist", s.Skeleton.GetAttachment(hand)!.Name);

        // A failed switch returns false and logs one line; the skin and attachment chosen before
        // stay in place.
        Assert.False(s.Skeleton.SetSkin("silver"));
        Assert.False(s.Skeleton.SetAttachment("hand", "claw"));
        Assert.Equal("gold", s.Skeleton.Skin.Name);
        Assert.Equal("fist", s.Skeleton.GetAttachment(hand)!.Name);
        Assert.Single(log.Mentioning("no skin 'silver'"));
        Assert.Single(log.Mentioning("no attachment 'claw'"));
    }

    [Fact]
    public void Only_track_zero_exists()
    {
        var s = _f.Arm();
        // A track number outside the range counts as a programming error and throws, unlike a
        // misspelt animation name, which is logged.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.AnimationState.SetAnimation(1, "spin", true));
    }
}
