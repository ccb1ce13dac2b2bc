/*
 * Drives the hand in a HandFixture level and reads its public state between frames. A test
 * describes its level as JSON, feeds the pointer through the fixture, then steps 1/60 s frames by
 * count or until a flag changes. ChekTarget follows the phase: 0 while dragging, 1 after a release
 * that struck nothing, 2 once a strike begins. From then on, move is true while the hand travels
 * back and offMove pauses it. The level's blockLv is set when the hand is back or a trap is
 * touched, ahead of isWin or isLose.
 */
using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using static Glimfold.Game.Tests.Gameplay.HandFixture;

namespace Glimfold.Game.Tests.Gameplay;

/// <summary>The drag hand: steering, the contact rules, the strike timeline, the return along the arm, the sign.</summary>
public class DragHandTests
{
    private static readonly Vector2 Above = new(0, 1);

    /// <summary>
    /// Gives -1 when no strike begins within 10 frames, so a positive result is the proof that one
    /// did.
    /// </summary>
    private static int FramesUntilStrike(HandFixture f) => f.Host.FramesUntil(() => f.Hand.ChekTarget == 2, 10);

    /// <summary>
    /// The finger goes from (1, -1) to (2, -1), and the hand moves by that shift of (1, 0) from its
    /// rest position. The target at (0, 2) stays out of reach, so the release finds nothing to
    /// strike.
    /// </summary>
    [Fact]
    public void A_release_away_from_targets_only_changes_the_strike_mode_and_the_hand_can_drag_again()
    {
        var f = new HandFixture(LevelJson(Target(0, 2)));
        var hint = f.LevelRoot.objHint!;
        hint.SetActive(true);
        var rest = f.HandPosition;

        f.Press(new Vector2(1, -1)); // anywhere: the hand keeps its grab offset and never jumps to the finger
        Assert.True(f.Hand.Block);
        Assert.Equal(0, f.Hand.ChekTarget);
        Assert.True(f.Hand.boxFind!.Enabled);
        Assert.False(f.Hand.boxMoveAgain!.Enabled);
        Assert.Equal(rest, f.HandPosition, new ToleranceComparer(0.05f));
        f.MoveTo(new Vector2(2, -1), 60);
        Assert.Equal(rest + new Vector2(1, 0), f.HandPosition, new ToleranceComparer(0.05f));
        Assert.InRange(f.Hand.Transform.Rotation, -10f, 10f); // turned from pointing up to the way it was dragged
        f.Release(new Vector2(2, -1));

        Assert.False(f.Hand.Block);
        Assert.Equal(1, f.Hand.ChekTarget);
        Assert.False(f.Hand.boxFind.Enabled);
        Assert.True(f.Hand.boxMoveAgain.Enabled);
        Assert.Equal(Vector2.Zero, f.Hand.rdMe!.Velocity);
        f.Host.Frames(120);
        Assert.True(hint.ActiveSelf);
        Assert.False(f.LevelRoot.blockLv || f.LevelRoot.isWin || f.LevelRoot.isLose);

        f.Stroke(new Vector2(0, 2)); // a second drag, onto the target, strikes
        Assert.True(FramesUntilStrike(f) > 0);
    }

    [Fact]
    public void Walls_stop_the_dragged_hand()
    {
        var f = new HandFixture(LevelJson(Wall(0, 0, 4, 0.5f)));
        f.DragThrough(new Vector2(0, 3));
        // The wall's underside is at -0.25 and the hand stops with its centre about 0.34 below it,
        // near -0.59, though the finger goes on to 3.
        Assert.InRange(f.HandPosition.Y, -0.25f - 0.34f - 0.05f, -0.25f - 0.34f + 0.01f);
    }

    [Fact]
    public void A_first_strike_snaps_hits_at_0_3_s_returns_at_0_6_s_and_wins_1_s_after_the_hand_is_back()
    {
        var f = new HandFixture(LevelJson(Target(0, 1)));
        var target = f.Find("target");
        var effect = target.GetComponent<TargetEffect>()!;
        var sprite = f.Hand.sprHandMe!;
        var strike = f.Hand.animDam!;
        var rest = f.Hand.posStart;
        Assert.Equal(new Vector2(0, -3.1f), rest, new ToleranceComparer(0.001f));

        f.Stroke(new Vector2(0, 0.9f));
        Assert.True(FramesUntilStrike(f) > 0);
        Assert.Equal(1, f.Hand.Counttarget);
        Assert.Same(target, f.Hand.OtherKill);
        Assert.Equal(UIController.State.None, f.Host.UI.currentState);

        // The steps below add up from the strike: 7, 16, 19, 21, 29 and 38 frames. Each check sits
        // slightly past the moment it is about, and changing one count shifts the checks after it.
        f.Host.Frames(7); // 0.117 s: landed on child 0, the effect runs
        Assert.Equal(new Vector2(0, 1), f.HandPosition, new ToleranceComparer(0.001f));
        Assert.True(strike.GameObject.ActiveSelf);
        Assert.Equal("dao", strike.AnimationState.Current?.Animation.Name);
        f.Host.Frames(9); // 0.267 s: faded out, not hit yet
        Assert.Equal(0f, sprite.Color.A, 3);
        Assert.True(target.GetComponent<BoxCollider>()!.Enabled);
        f.Host.Frames(3); // 0.317 s: hit, collider off
        Assert.False(target.GetComponent<BoxCollider>()!.Enabled);
        f.Host.Frames(2);
        Assert.Equal(0f, effect.ske_Me!.Alpha);
        f.Host.Frames(8); // 0.45 s: the effect is over
        Assert.False(strike.GameObject.ActiveSelf);
        Assert.Equal(1f, sprite.Color.A);
        Assert.False(f.Hand.move);
        f.Host.Frames(9); // 0.6 s: the return begins
        Assert.True(f.Hand.move);
        Assert.False(f.Hand.hand!.GameObject.ActiveSelf);
        Assert.True(f.Hand.handShow!.GameObject.ActiveSelf);

        // 4.1 units at 10 units a second: back after about 25 frames.
        var back = f.Host.FramesUntil(() => f.LevelRoot.blockLv, 40);
        Assert.InRange(back, 22, 28);
        Assert.Equal(rest, f.HandPosition, new ToleranceComparer(0.011f));
        Assert.True(f.Hand.hand.GameObject.ActiveSelf);
        Assert.False(f.Hand.handShow.GameObject.ActiveSelf);
        // The win is due 60 frames after blockLv: 59 must not show it and 61 must, which leaves
        // one frame of play on either side.
        f.Host.Frames(59);
        Assert.False(f.LevelRoot.isWin);
        f.Host.Frames(2);
        Assert.True(f.LevelRoot.isWin);
    }

    [Fact]
    public void Presses_while_striking_returning_or_blocked_are_ignored()
    {
        var f = new HandFixture(LevelJson(Target(0, 1)));
        f.Stroke(new Vector2(0, 0.9f));
        FramesUntilStrike(f);
        f.Press(new Vector2(1, 1)); // striking
        Assert.False(f.Hand.Block);
        f.Release(new Vector2(1, 1));
        f.Host.FramesUntil(() => f.Hand.move, 60);
        f.Press(new Vector2(1, 1)); // returning
        Assert.False(f.Hand.Block);
        Assert.Equal(2, f.Hand.ChekTarget);
        f.Release(new Vector2(1, 1));
        // blockLv is set as the hand arrives, about a second before the win, so the ten frames
        // below run in the blocked state.
        f.Host.FramesUntil(() => f.LevelRoot.blockLv, 60);
        var at = f.HandPosition;
        f.Press(at + Above); // blocked
        f.MoveTo(at + Above * 2, 10);
        Assert.False(f.Hand.Block);
        Assert.Equal(at, f.HandPosition);
    }

    [Fact]
    public void A_press_and_a_release_in_one_frame_are_both_handled()
    {
        var f = new HandFixture(LevelJson(""));
        var s = f.Host.Engine.MainCamera!.WorldToScreenPoint(new Vector2(1, 1));
        // Press and Release step a frame each, so both events go straight to the input here to
        // land in the same frame.
        f.Host.Engine.Input.PointerDown(s.X, s.Y);
        f.Host.Engine.Input.PointerUp(s.X, s.Y);
        f.Host.Frames(1);
        Assert.False(f.Hand.Block);
        Assert.Equal(1, f.Hand.ChekTarget);
        Assert.True(f.Hand.boxMoveAgain!.Enabled);
    }

    [Theory]
    [InlineData(true, true)]   // the second target lies on the way back
    [InlineData(false, false)] // the second target is off the path: too few strikes
    public void With_nb_kill_2_the_returning_hand_must_pass_a_second_target(bool onPath, bool wins)
    {
        var second = onPath ? Target(0, -1, "target") : Target(2, -1, "target");
        // The detour runs at x = -1.2, clear of a second target whose box spans -0.4 to 0.4. The
        // straight return from (0, 2) to (0, -3.1) passes through (0, -1) but misses a target
        // centred at x = 2.
        var f = new HandFixture(LevelJson(Target(0, 2) + "," + second, "\"nb_kill\": 2"));
        // Around the second target on the way out, so only the return can strike it.
        f.Stroke(new Vector2(-1.2f, -2.4f), new Vector2(-1.2f, 1.4f), new Vector2(0, 1.9f));
        f.Host.FramesUntil(() => f.LevelRoot.isWin || f.LevelRoot.isLose, 400);
        Assert.Equal(onPath ? 2 : 1, f.Hand.Counttarget);
        Assert.Equal(wins, f.LevelRoot.isWin);
        Assert.Equal(!wins, f.LevelRoot.isLose);
    }

    [Fact]
    public void A_strike_in_passing_pauses_the_return_once_for_0_6_s_and_counts_once()
    {
        var f = new HandFixture(LevelJson(Target(0, 2) + "," + Target(0, -1, "target"), "\"nb_kill\": 2"));
        f.Stroke(new Vector2(-1.2f, -2.4f), new Vector2(-1.2f, 1.4f), new Vector2(0, 1.9f));
        f.Host.FramesUntil(() => f.Hand.move, 80);
        var pauses = 0;
        var paused = 0;
        var was = false;
        // FramesUntil calls the condition once after each frame, so it doubles as a probe: a
        // change of offMove from false to true counts a pause, and each frame with it set adds to
        // the length. 0.6 s is 36 frames, hence 35 to 37.
        f.Host.FramesUntil(() =>
        {
            if (f.Hand.offMove && !was) pauses++;
            if (f.Hand.offMove) paused++;
            was = f.Hand.offMove;
            return f.LevelRoot.blockLv;
        }, 300);
        Assert.Equal(1, pauses);
        Assert.InRange(paused, 35, 37);
        Assert.Equal(2, f.Hand.Counttarget);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_icegun_that_is_not_the_true_one_loses_when_the_hand_is_back(bool trueOne, bool wins)
    {
        var gun = Target(0, 1, kind: "ICEGUN", extra: $", \"targetIceTrue\": {(trueOne ? "true" : "false")}, \"handLvMe\": \"HandRig/Hand\"");
        var f = new HandFixture(LevelJson(gun));
        f.Stroke(new Vector2(0, 0.9f));
        f.Host.FramesUntil(() => f.LevelRoot.isWin || f.LevelRoot.isLose, 300);
        // The strike counts either way; what differs is GameOver, which turns the hand's arrival
        // into a loss although nb_kill is met.
        Assert.Equal(1, f.Hand.Counttarget);
        Assert.Equal(!trueOne, f.Hand.GameOver);
        Assert.Equal(wins, f.LevelRoot.isWin);
    }

    [Theory]
    [InlineData("Player", 0)]
    [InlineData("Player2", 1)]
    public void Touching_a_trap_loses_the_stroke_with_a_flash_and_its_kind_of_ending(string tag, int ending)
    {
        var f = new HandFixture(LevelJson(Trap(0, -1, 2, 0.4f, tag)));
        var impact = f.Host.UI.impact!;
        f.DragThrough(new Vector2(0, 0));
        Assert.True(f.LevelRoot.blockLv);
        Assert.True(f.Hand.GameOver);
        Assert.False(f.Hand.MoveAgain || f.Hand.Block || f.Hand.move);
        Assert.False(f.Find("Trap").GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(ending, f.LevelRoot.idModelClose);
        Assert.Equal(UIController.State.None, f.Host.UI.currentState);
        // The loss comes 0.5 s after the touch; the drag above held for 40 frames, so it has come.
        Assert.True(f.LevelRoot.isLose);
        Assert.False(impact.ActiveSelf);
    }

    [Fact]
    public void The_impact_flash_shows_a_frame_after_the_touch_for_0_233_s_and_a_second_loss_changes_nothing()
    {
        var f = new HandFixture(LevelJson(Trap(0, -2.2f, 2, 0.2f) + "," + Trap(3, 3, 0.5f, 0.5f, name: "Later")));
        var impact = f.Host.UI.impact!;
        f.Press(f.HandPosition);
        var frames = f.Host.FramesUntil(() =>
        {
            // With 0 frames MoveTo only feeds the pointer position; FramesUntil does the stepping,
            // so the flash is caught on the first frame it shows.
            f.MoveTo(new Vector2(0, 0), 0);
            return impact.ActiveSelf;
        }, 60);
        Assert.True(frames > 0);
        Assert.True(f.LevelRoot.blockLv);
        Assert.Equal(f.HandPosition, impact.Transform.Position, new ToleranceComparer(0.2f));
        // 0.233 s is 14 frames: the flash must still show after 13 more and be gone after 15.
        f.Host.Frames(13);
        Assert.True(impact.ActiveSelf);
        f.Host.Frames(2);
        Assert.False(impact.ActiveSelf);

        f.Find("Later").Transform.Position = f.HandPosition; // a trap touched after the loss: no flash
        f.Host.Frames(3);
        Assert.False(impact.ActiveSelf);
        // A trap that takes effect has its collider turned off, so one still on shows that this
        // touch was passed over.
        Assert.True(f.Find("Later").GetComponent<BoxCollider>()!.Enabled);
        f.Host.Frames(37);
        Assert.True(f.LevelRoot.isLose);
        // Clearing the flag by hand lets a second loss show itself: the 60 frames below are twice
        // the 0.5 s a loss takes.
        f.LevelRoot.isLose = false;
        f.Hand.Thua();
        f.Host.Frames(60);
        Assert.False(f.LevelRoot.isLose); // the level was already blocked: no second loss
    }

    [Fact]
    public void The_return_visits_the_bend_points_in_reverse_then_the_rest_position()
    {
        var f = new HandFixture(LevelJson(Wall(-0.5f, -1, 1, 0.4f) + "," + Target(-1.6f, 1)));
        // Out to the right of the wall, over it and back left to the target: the arm bends at the wall's corners.
        f.Stroke(new Vector2(0.8f, -2.2f), new Vector2(0.8f, 0.2f), new Vector2(-1.6f, 1));
        FramesUntilStrike(f);
        f.Host.FramesUntil(() => f.Hand.move, 60);
        var line = f.Hand.handShow!;
        // The first and last positions are the shoulder and the wrist, so only those between are
        // bends. They are read before the return goes on, because the line loses a point each time
        // the hand passes a bend.
        var path = new List<Vector2>();
        for (var i = 1; i < line.PositionCount - 1; i++) path.Add(f.Hand.ReturnPoint(i));
        Assert.NotEmpty(path);
        Assert.All(path, p => Assert.True(p.X > 0f && p.Y > -1.4f && p.Y < -0.6f)); // the wall's right-hand corners
        var counts = new List<int> { line.PositionCount };
        var visited = new List<Vector2>();
        f.Host.FramesUntil(() =>
        {
            // A change in the point count marks the arrival at a bend, so the hand's position is
            // noted on that frame. At 10 units a second it covers about 0.167 in one frame, which
            // is why positions are compared within 0.2.
            if (line.PositionCount != counts[^1]) { counts.Add(line.PositionCount); visited.Add(f.HandPosition); }
            return f.LevelRoot.blockLv;
        }, 200);
        path.Reverse();
        Assert.Equal(path.Count, visited.Count);
        for (var i = 0; i < path.Count; i++) Assert.Equal(path[i], visited[i], new ToleranceComparer(0.2f));
        Assert.Equal(f.Hand.posStart, f.HandPosition, new ToleranceComparer(0.011f));
        Assert.True(counts.SequenceEqual(counts.OrderDescending()));
    }

    [Fact]
    public void A_trap_moved_across_the_returning_arm_cuts_it_and_flashes_at_the_crossing()
    {
        var f = new HandFixture(LevelJson(Target(0, 2) + "," + Trap(3, -1, 0.3f, 0.3f, name: "Saw")));
        f.Stroke(new Vector2(0, 1.9f));
        f.Host.FramesUntil(() => f.Hand.move, 80);
        f.Host.Frames(2);
        Assert.True(f.Hand.move);
        // The saw now covers x from -0.05 to 0.25 and y from -1.65 to -1.35, so it straddles the
        // arm at x = 0. The flash is expected there and not at the hand, which is still far above.
        f.Find("Saw").Transform.Position = new Vector2(0.1f, -1.5f); // across the arm's only piece, below the hand
        f.Host.Frames(1);
        Assert.False(f.Hand.move);
        Assert.True(f.LevelRoot.blockLv && f.Hand.GameOver);
        var impact = f.Host.UI.impact!;
        Assert.True(impact.ActiveSelf);
        Assert.Equal(0f, impact.Transform.Position.X, 1);
        Assert.InRange(impact.Transform.Position.Y, -1.7f, -1.3f);
        f.Host.Frames(31);
        Assert.True(f.LevelRoot.isLose);
    }

    [Fact]
    public void The_sign_hides_after_a_5_s_hold_and_grows_back_3_s_after_the_release()
    {
        var f = new HandFixture(LevelJson(""));
        var sign = f.Find("Sign").Transform;
        f.Host.Frames(30);
        Assert.Equal(1f, sign.LocalScale.X);

        f.Press(f.HandPosition);
        f.Host.Frames(60 * 4);
        f.Release(f.HandPosition); // a release during the 5-s wait cancels it
        f.Host.Frames(120);
        Assert.Equal(1f, sign.LocalScale.X);

        f.Press(f.HandPosition);
        // The wait is 300 frames; the 31 more leave about half a second for the scale to get to 0.
        f.Host.Frames(5 * 60 + 31);
        Assert.Equal(0f, sign.LocalScale.X);
        Assert.False(f.Hand.contacStt);
        f.Release(f.HandPosition);
        f.Host.Frames(2 * 60);
        f.Press(f.HandPosition); // a press during the 3-s wait cancels it (and the sign is not at 1, so no new wait)
        f.Release(f.HandPosition);
        // By the end of this step 120 + 2 + 60 = 182 frames have passed since the earlier release,
        // so its 3 s would be over; a scale still at 0 shows that the press cancelled that wait.
        // The later release starts a new one.
        f.Host.Frames(60);
        Assert.Equal(0f, sign.LocalScale.X);
        f.Host.Frames(3 * 60 + 31);
        Assert.Equal(1f, sign.LocalScale.X);
    }

    [Fact]
    public void The_worn_skin_dresses_the_hand_at_start()
    {
        // The fixture calls this after the game is started but before its first frame, so the skin
        // is already worn when the level's hand starts.
        var f = new HandFixture(LevelJson(""), beforeLevel: h =>
        {
            var shop = h.UI.skinPopup!;
            shop.UseItem(shop.skinItems[3]);
        });
        Assert.Equal("skins/skin3_hand", f.Hand.sprHandMe!.Sprite!.Name);
        Assert.Equal("chop", f.Hand.nameAnimWeapon);
        Assert.Equal("skin3", f.Hand.animDam!.SkinName);
    }

    [Fact]
    public void The_screenshot_copy_does_nothing_at_start()
    {
        var f = new HandFixture(LevelJson(""));
        var copy = f.Host.Game.currentLevelPrefabForCapture!;
        Assert.True(copy.GetComponent<LevelContent>()!.isCaptureLevel);
        // The copy's parent's parent is switched on to give the copy the chance to start. A live
        // hand would have taken (0, -3.1) as posStart and grown the sign to 1; the copy leaves
        // both at zero.
        copy.Transform.Parent!.Parent!.GameObject.SetActive(true);
        f.Host.Frames(30);
        var hand = copy.Transform.Find("HandRig/Hand")!.GameObject.GetComponent<DragHand>()!;
        Assert.Equal(Vector2.Zero, hand.posStart);
        Assert.Equal(0f, copy.Transform.Find("Sign")!.LocalScale.X);
    }

    [Fact]
    public void In_authoring_mode_the_hand_stays_where_it_struck_and_the_level_never_ends()
    {
        var f = new HandFixture(LevelJson(Target(0, 1) + "," + """
            { "prefab": "prefabs/gameplay/hint_line", "name": "Record", "active": true,
              "overrides": { "handHint": { "CheckHint": false, "PosTarGet": "target/Landing" } } }
            """, handFields: ", \"CreatHint\": true, \"ObjectHint\": \"Record\""));
        f.Stroke(new Vector2(0, 0.9f));
        // A normal level would be won by now: 0.6 s of strike, 0.41 s of return and 1 s of waiting
        // are about 121 frames.
        f.Host.Frames(300);
        // The recorded path runs from the target back to the shoulder.
        var record = f.Find("Record").Transform;
        Assert.Equal(2, record.ChildCount);
        Assert.Equal(new Vector2(0, 1), record.GetChild(0).Position);
        Assert.Equal(new Vector2(0, -4), record.GetChild(1).Position, new ToleranceComparer(0.001f));
        Assert.False(f.Hand.move);
        Assert.True(f.Hand.handShow!.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(0, 1), f.HandPosition, new ToleranceComparer(0.01f));
        Assert.False(f.LevelRoot.blockLv || f.LevelRoot.isWin || f.LevelRoot.isLose);
    }

    /// <summary>
    /// From 170 to -170 the short way is 20 degrees through 180, so half of it gives 180, where a
    /// plain mix would give 0. With t = 1.5 the result stays at 80 and does not run on to 115.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(170f, -170f, 0.5f, 180f)] // the short way round
    [InlineData(10f, 80f, 1.5f, 80f)]     // clamped to the wanted angle
    [InlineData(30f, 30f, 0.3f, 30f)]
    public void Facing_blends_toward_the_wanted_angle_the_short_way(float from, float to, float t, float expected)
    {
        var got = HandFacing.Blend(from, to, t);
        // Folds the difference into the range around 0 first, so that 180 and -180 count as the
        // same direction: a gap of 360 gives 0.
        var diff = MathF.Abs(((got - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(diff < 0.01f, $"{got} vs {expected}");
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors up to the given distance apart, the limit included. The
    /// hash is constant because two vectors that count as equal must share one.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
