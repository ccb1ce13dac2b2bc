using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Storage;
using Glimfold.Game.Tests.Gameplay;
using static Glimfold.Game.Tests.Gameplay.HandFixture;

namespace Glimfold.Game.Tests.Core;

/// <summary>
/// A level ends once: the first of the hand, a countdown or a second report decides, later reports are ignored with
/// a log line, one popup opens, and every way out of a popup leaves the level's place at full size and the hand
/// following the finger.
/// </summary>
public class OneOutcomeTests
{
    private const int Lv = 52; // not a tenth level: no gift box holds Next back
    private const int Next = Lv + 1;
    private static readonly Vector2 OnTarget = new(0, 1.9f);

    private static string Countdown(float seconds) =>
        $$"""{ "name": "Countdown", "components": [ { "type": "ReserveTime", "fields": { "time": {{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } } ] }""";

    /// <summary>Level 52 (a target straight above the hand, plus <paramref name="children"/>) in play; level 53 a copy.</summary>
    private sealed class Play : IDisposable
    {
        public Play(string children = "")
        {
            var json = LevelJson(Target(0, 2) + (children.Length > 0 ? "," + children : ""));
            var store = PreferenceStore.InMemory();
            store.SetInt("CurrentLevelKey", Lv);
            store.SetInt("LastLevelKey", Lv);
            Host = new GameTestHost(store, new Dictionary<int, string> { [Lv] = json, [Next] = json }).StartGame();
            Videos = new Screens.ScreenHost.Videos(Host);
            Host.Frames(8);
            _logCapture = Log.Capture(Lines);
        }

        private readonly IDisposable _logCapture;

        public void Dispose() => _logCapture.Dispose();

        public GameTestHost Host { get; }
        public Screens.ScreenHost.Videos Videos { get; }
        public MemoryLogSink Lines { get; } = new();
        public LevelContent Level => Host.Game.currentLevel!;
        public DragHand Hand => Level.GetComponentInChildren<DragHand>()!;
        public WinPopup Win => Host.UI.winPopup!;
        public LosePopup Lose => Host.UI.losePopup!;
        public int Ignored => Lines.Lines.Count(l => l.Message.Contains("ignored"));

        private Vector2 Screen(Vector2 world) => Host.Engine.MainCamera!.WorldToScreenPoint(world);

        public void Press(Vector2 at) { var s = Screen(at); Host.Engine.Input.PointerDown(s.X, s.Y); Host.Frames(1); }
        public void Move(Vector2 at, int frames = 1) { var s = Screen(at); Host.Engine.Input.PointerMove(s.X, s.Y); Host.Frames(frames); }
        public void Release(Vector2 at) { var s = Screen(at); Host.Engine.Input.PointerUp(s.X, s.Y); Host.Frames(1); }

        /// <summary>From the hand straight to <paramref name="to"/> at 0.1 unit a frame, then held for <paramref name="hold"/> frames.</summary>
        public void DragTo(Vector2 to, int hold = 20)
        {
            var from = Hand.Transform.Position;
            Press(from);
            var steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / 0.1f);
            for (var i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
            Move(to, hold);
        }

        /// <summary>Frames until both popups have had every chance to open, counting the frames each was shown in.</summary>
        public (int Win, int Lose) Settle(int frames = 240)
        {
            var (win, lose) = (0, 0);
            for (var i = 0; i < frames; i++)
            {
                Host.Frames(1);
                if (Win.GameObject.ActiveSelf) win++;
                if (Lose.GameObject.ActiveSelf) lose++;
            }
            return (win, lose);
        }

        /// <summary>The level's place is at rest and a drag moves the hand onto the finger.</summary>
        public void AssertPlayable()
        {
            var place = Host.Game.levelParent!;
            Assert.Equal(Vector2.One, place.LocalScale);
            Assert.Equal(Vector2.Zero, place.LocalPosition);
            Assert.False(Win.GameObject.ActiveSelf);
            Assert.False(Lose.GameObject.ActiveSelf);
            Assert.Equal(UIController.State.Play, Host.UI.currentState);
            var start = Hand.Transform.Position;
            DragTo(start + new Vector2(0.8f, 0.6f), hold: 30);
            Near(start + new Vector2(0.8f, 0.6f), Hand.Transform.Position, 0.05f);
            Release(Hand.Transform.Position);
        }
    }

    private static void Near(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_strike_released_after_the_countdown_ran_out_changes_nothing()
    {
        using var p = new Play(Countdown(1.5f));
        p.DragTo(OnTarget, hold: 0);
        p.Host.FramesUntil(() => p.Level.isLose, 120);
        Assert.True(p.Level.isLose);
        p.Release(OnTarget);
        var (win, lose) = p.Settle();
        Assert.Equal(0, win);
        Assert.True(lose > 0);
        Assert.False(p.Level.isWin);
        Assert.NotEqual(2, p.Hand.ChekTarget); // the release struck nothing
        Assert.Equal(Lv, SectionSettings.LastLevel);
        Assert.Equal(0, SectionSettings.Coin);
        Assert.Equal(Lv, p.Host.Game.currentLevelID);
    }

    [Theory]
    // The countdown runs out while the hand returns: the level is lost there and the hand stops.
    [InlineData(1.2f, false)]
    // It would run out after the hand is back: the stroke was in time, the clock stops and the win stands.
    [InlineData(2.5f, true)]
    public void A_strike_then_the_countdown_ends_the_level_once(float seconds, bool wins)
    {
        using var p = new Play(Countdown(seconds));
        p.DragTo(OnTarget, hold: 0);
        p.Release(OnTarget);
        var (win, lose) = p.Settle(300);
        Assert.Equal(wins, win > 0);
        Assert.Equal(!wins, lose > 0);
        Assert.Equal(wins, p.Level.isWin);
        Assert.Equal(!wins, p.Level.isLose);
        Assert.Equal(wins ? Next : Lv, SectionSettings.LastLevel);
    }

    [Fact]
    public void Two_traps_touched_in_one_frame_lose_once()
    {
        using var p = new Play(Trap(-0.3f, 0, 0.4f, 0.4f, name: "TrapA") + "," + Trap(0.3f, 0, 0.4f, 0.4f, "Player2", "TrapB"));
        p.DragTo(new Vector2(0, 0.6f));
        var (win, lose) = p.Settle();
        Assert.True(p.Level.isLose);
        Assert.Equal(0, win);
        Assert.True(lose > 0);
        // Whatever reports came after the first, the loss sequence ran once: the popup opened once and stays.
        Assert.Equal(GameController.LevelOutcome.Lost, p.Host.Game.Outcome);
    }

    [Fact]
    public void Reports_after_the_first_are_ignored_with_a_log_line_and_open_no_second_popup()
    {
        using var p = new Play();
        p.Host.Game.DoLose();
        p.Host.Frames(5);
        p.Host.Game.DoWin();
        p.Host.Game.DoLose();
        var (win, lose) = p.Settle();
        Assert.Equal(0, win);
        Assert.True(lose > 0);
        Assert.Equal(2, p.Ignored);
        Assert.False(p.Level.isWin);
        Assert.Equal(Lv, SectionSettings.LastLevel);
        Assert.Equal(Lv, SectionSettings.CurrentLevel);
    }

    [Fact]
    public void A_report_with_no_level_in_play_or_after_the_level_went_opens_nothing()
    {
        using var p = new Play();
        p.Host.Game.DoWin();
        p.Host.Frames(70); // the level's 1 s has passed: the controller's 0.5 s wait is running
        p.Host.Game.DestroyLevel();
        p.Host.Game.DoLose();
        var (win, lose) = p.Settle();
        Assert.Equal((0, 0), (win, lose));
        Assert.Equal(1, p.Ignored);
    }

    [Fact]
    public void A_loss_then_try_again_gives_a_full_size_level_that_follows_the_finger()
    {
        using var p = new Play(Countdown(1.5f));
        p.DragTo(OnTarget, hold: 0);
        Assert.True(p.Host.FramesUntil(() => p.Lose.GameObject.ActiveSelf, 300) > 0);
        p.Release(OnTarget);
        p.Host.Frames(40); // the level is in the frame
        Assert.Equal(OutcomePopup.FrameScale, p.Host.Game.levelParent!.LocalScale.X, 3);
        p.Lose.OnClickReplayLevel();
        p.Host.Frames(Screens.ScreenHost.ToCovered + 40);
        Assert.Equal(Lv, p.Host.Game.currentLevelID);
        Assert.Equal(GameController.LevelOutcome.None, p.Host.Game.Outcome);
        p.AssertPlayable();
    }

    public enum Way { WinNext, WinReplay, WinBack, LoseReplay, LoseHome, LoseSkip }

    [Theory]
    [InlineData(Way.WinNext)]
    [InlineData(Way.WinReplay)]
    [InlineData(Way.WinBack)]
    [InlineData(Way.LoseReplay)]
    [InlineData(Way.LoseHome)]
    [InlineData(Way.LoseSkip)]
    public void Every_way_out_of_a_popup_leaves_the_level_at_rest_and_the_hand_following(Way way)
    {
        using var p = new Play();
        var won = way is Way.WinNext or Way.WinReplay or Way.WinBack;
        if (won)
        {
            p.DragTo(OnTarget, hold: 0);
            p.Release(OnTarget);
        }
        else p.Host.Game.DoLose();
        OutcomePopup popup = won ? p.Win : p.Lose;
        Assert.True(p.Host.FramesUntil(() => popup.GameObject.ActiveSelf, 300) > 0);
        p.Host.Frames(70); // in the frame, Next unlocked, the first-win coins paid
        Assert.Equal(OutcomePopup.FrameScale, p.Host.Game.levelParent!.LocalScale.X, 3);

        switch (way)
        {
            case Way.WinNext: p.Win.OnClickNextLevel(); break;
            case Way.WinReplay: p.Win.OnClickReplayLevel(); break;
            case Way.WinBack: p.Win.OnClickBackButton(); break;
            case Way.LoseReplay: p.Lose.OnClickReplayLevel(); break;
            case Way.LoseHome: p.Lose.OnClickHome(); break;
            case Way.LoseSkip: p.Lose.OnClickNextLevel(); p.Host.Frames(1); p.Videos.Grant(); break;
        }
        p.Host.Frames(Screens.ScreenHost.ToCovered + 40);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(Vector2.One, p.Host.Game.levelParent!.LocalScale);
        Assert.Equal(0f, popup.container!.Alpha);

        if (way is Way.WinBack or Way.LoseHome)
        {
            Assert.Null(p.Host.Game.currentLevelPrefab);
            // From the level list the same level plays at full size.
            p.Host.UI.listLevel!.OnClose();
            p.Host.Game.LoadLevel(Lv);
            p.Host.UI.gamePlay!.OnOpen();
            p.Host.Frames(8);
        }
        var expected = way is Way.WinNext or Way.LoseSkip ? Next : Lv;
        Assert.Equal(expected, p.Host.Game.currentLevelID);
        p.AssertPlayable();
    }

    [Fact]
    public void An_arm_bent_round_a_wall_keeps_its_bends_when_the_level_shrinks_into_the_frame()
    {
        // The countdown ends the level while the arm lies round the wall's right end, the hand above it.
        using var p = new Play(Wall(-0.6f, -1, 2.6f, 0.4f) + "," + Countdown(3f));
        var path = new[] { new Vector2(1.3f, -2.4f), new Vector2(1.3f, 0), new Vector2(-0.8f, 0.2f) };
        var at = p.Hand.Transform.Position;
        p.Press(at);
        foreach (var to in path)
        {
            for (var i = 1; i <= 20; i++) p.Move(Vector2.Lerp(at, to, i / 20f));
            at = to;
        }
        Assert.True(p.Hand.hand!.PieceCount >= 2, "the arm did not bend round the wall");
        Assert.True(p.Host.FramesUntil(() => p.Lose.GameObject.ActiveSelf, 300) > 0);
        p.Host.Frames(40);
        Assert.Equal(OutcomePopup.FrameScale, p.Host.Game.levelParent!.LocalScale.X, 3);
        var line = p.Hand.handShow!;
        Assert.True(line.GameObject.ActiveInHierarchy);
        Assert.False(p.Hand.hand.GameObject.ActiveSelf);
        Assert.True(line.PositionCount >= 3);
        var walls = Glimfold.Engine.Scene.Layers.GetMask("Wall");
        for (var i = 0; i + 1 < line.PositionCount; i++)
            Assert.Null(p.Host.Engine.Physics.Linecast(p.Hand.ReturnPoint(i), p.Hand.ReturnPoint(i + 1), walls));
        Near(p.Hand.posCotay!.Position, p.Hand.ReturnPoint(line.PositionCount - 1), 0.01f);
    }

    [Fact]
    public void The_return_line_stays_on_the_hand_when_the_level_shrinks_into_the_frame()
    {
        using var p = new Play(Trap(3, -1, 0.3f, 0.3f, name: "Saw"));
        p.DragTo(OnTarget, hold: 0);
        p.Release(OnTarget);
        p.Host.FramesUntil(() => p.Hand.move, 80);
        p.Host.Frames(2);
        p.Level.Transform.Find("Saw")!.Position = new Vector2(0.1f, -1.5f); // across the returning arm
        Assert.True(p.Host.FramesUntil(() => p.Lose.GameObject.ActiveSelf, 200) > 0);
        p.Host.Frames(40);
        var line = p.Hand.handShow!;
        Assert.True(line.GameObject.ActiveInHierarchy);
        Assert.Equal(OutcomePopup.FrameScale, p.Host.Game.levelParent!.LocalScale.X, 3);
        // The line's last point is where the wrist is drawn now, inside the frame, not where it was in play.
        Near(p.Hand.posCotay!.Position, p.Hand.ReturnPoint(line.PositionCount - 1), 0.01f);
    }
}
