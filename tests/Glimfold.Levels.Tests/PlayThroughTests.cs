using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using Xunit.Abstractions;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Levels.Tests;

/// <summary>
/// The whole game from a fresh save, as a player goes through it: the first start opens level 1; each level is
/// won by its hint path and left through the win popup's Next button, pressed with the finger (a rating prompt or
/// a skin offer in front is turned down first, as a player would). After the last
/// level Next opens the level select with the current level back at 1. Levels 98 and 99 are also replayed from
/// the win popup: replay after 98 reloads 98, replay after 99 reloads 99. Headless, exactly 1/60 s a frame.
/// </summary>
[Collection(LevelCheckCollection.Name)]
public class PlayThroughTests(ITestOutputHelper output)
{
    private const float Dt = LevelPlay.Dt;
    private const int Total = 99;

    [Fact]
    public void A_fresh_save_is_won_level_by_level_through_the_next_button_and_goes_on_past_the_last()
    {
        var present = LevelCheckTests.LevelNumbers().ToHashSet();
        var run = 0;
        while (present.Contains(run + 1)) run++;
        Assert.True(run >= 1, "level 1 is missing");
        // Each level's winning moment, found on engines of its own before the game starts (statics are shared).
        var starts = Enumerable.Range(1, run).ToDictionary(n => n, n =>
        {
            var m = LevelPlay.FindWinningMoment(n, 0, LevelPlay.UsualPace);
            Assert.True(m.Found, $"level {n}: the hint path does not win ({m.AtWaitDetail})");
            return m.Start;
        });

        var engine = LevelPlay.StartGame();
        var game = new Flow(engine);
        game.Frames(8);
        Assert.True(game.LevelInPlay == 1, $"a fresh save's first start opens level 1, not {Describe(game)}");

        for (var n = 1; n <= run; n++)
        {
            Assert.True(game.LevelInPlay == n, $"level {n} should be in play, found {Describe(game)}");
            Assert.Equal(n == Total - 1, game.Game.playBeforeLastLevel);
            game.Win(n, starts[n]);
            if (n >= Total - 1)
            {
                // Replay from the win popup: 98 reloads 98 (it was loaded as the one before the last), 99 reloads 99.
                game.Press(game.UI.winPopup!, "BtnReplay", () => game.LevelInPlay == n && !game.UI.winPopup!.GameObject.ActiveSelf);
                game.Win(n, starts[n]);
            }
            if (n == Total) Assert.True(WinPopup.WinFinalLevel, "winning level 99 does not mark the final level won");
            if (n < run || n == Total)
                game.Press(game.UI.winPopup!, "BtnNext", () => game.LevelInPlay == n + 1 || game.InLevelSelect);
        }

        if (run == Total)
        {
            Assert.True(game.InLevelSelect, $"after level 99 Next should open the level select, found {Describe(game)}");
            Assert.Null(game.Game.currentLevelPrefab);
            Assert.Equal(1, game.Game.currentLevelID);
            Assert.Equal(1, SectionSettings.CurrentLevel);
            Assert.Equal(Total, SectionSettings.LastLevel);
        }
        else
        {
            Assert.Equal(run + 1, SectionSettings.CurrentLevel);
            Assert.Equal(run + 1, SectionSettings.LastLevel);
            output.WriteLine($"levels 1-{run} won in order; level {run + 1} is missing, so the checks of levels 98 and 99 " +
                             "(replay, the level select after the last, the final win) were left out");
        }
        Assert.Equal(0, engine.ExceptionCount);
    }

    private static string Describe(Flow f) =>
        f.LevelInPlay is { } n ? $"level {n}" : f.InLevelSelect ? "the level select" : "no level";

    /// <summary>The one game of the play-through and the finger that plays it.</summary>
    internal sealed class Flow(GameEngine engine)
    {
        public GameEngine Engine { get; } = engine;
        public GameController Game => GameController.instance!;
        public UIController UI => UIController.instance!;

        /// <summary>The number of the level on screen (from its template's name), or null.</summary>
        public int? LevelInPlay =>
            Game.currentLevel is { } l && l && l.GameObject.Name.StartsWith("lv", StringComparison.Ordinal) &&
            int.TryParse(l.GameObject.Name[2..].Split(' ', '(')[0], out var n) ? n : null;

        public bool InLevelSelect => UI.listLevel is { } list && list && list.GameObject.ActiveInHierarchy;

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) Frame();
        }

        private LevelContent? _seen;
        private int _age;

        /// <summary>One frame; counts the frames the level on screen has lived, so each stroke begins at the age its
        /// winning moment was found at (a level that turns or slides is where it was then).</summary>
        private void Frame()
        {
            Engine.Frame(Dt);
            var level = Game.currentLevel;
            if (!ReferenceEquals(level, _seen)) { _seen = level; _age = 0; }
            else _age++;
        }

        /// <summary>Wins level <paramref name="n"/> by its hint path, started at its winning moment, and waits for
        /// the win popup.</summary>
        public void Win(int n, float start)
        {
            // As on the moment's own engine: 8 frames after the load (the hand takes its rest pose at 0.1 s).
            while (_age < 8) Frame();
            var play = LevelPlay.Attach(Engine) ?? throw new Xunit.Sdk.XunitException($"level {n} has no hand");
            // Halfway into a watched moment's window: the loads here and on the moment's engine differ by frames.
            if (start > 0) play.Wait(start + LevelPlay.MomentStep);
            var outcome = play.Stroke(play.HintPath());
            Assert.True(outcome == LevelOutcome.Win, $"level {n}: the hint path ended in {play.Describe(outcome)} in the play-through");
            var popup = UI.winPopup!;
            for (var i = 0; i < 600 && !(popup.GameObject.ActiveInHierarchy && popup.canClick); i++) Frame();
            Assert.True(popup.GameObject.ActiveInHierarchy, $"level {n}: the win popup did not open");
        }

        /// <summary>What a player dismisses before going on: the rating prompt ("close") and the unlocked skin's offer
        /// ("no thanks", once it has popped in).</summary>
        private static readonly (Type Popup, string Button)[] Dismissed =
            [(typeof(RatePopup), "BtnClose"), (typeof(SkinUnlockPopup), "BtnNoThanks")];

        private RectTransform? InFront()
        {
            foreach (var (type, name) in Dismissed)
                foreach (var root in Engine.Scene.Roots)
                    foreach (var popup in root.GetComponentsInChildren<Component>())
                        if (popup.GetType() == type && popup.GameObject.ActiveInHierarchy &&
                            popup.Transform.FindDeep(name)?.GameObject is { ActiveInHierarchy: true } b &&
                            PoppedIn(b.Transform, popup.Transform) && b.GetComponent<RectTransform>() is { } rect)
                            return rect;
            return null;
        }

        /// <summary>Every object from the button up to its popup is at least half its size (popped in).</summary>
        private static bool PoppedIn(Transform t, Transform popup)
        {
            for (; t is not null && t != popup; t = t.Parent!)
                if (t.LocalScale.X < 0.5f || t.LocalScale.Y < 0.5f) return false;
            return true;
        }

        private void Tap(RectTransform button)
        {
            var at = Engine.MainCamera!.WorldToScreenPoint(button.WorldBounds.Center);
            Engine.Input.PointerDown(at.X, at.Y);
            Frame();
            Engine.Input.PointerUp(at.X, at.Y);
        }

        /// <summary>Taps the popup's button named <paramref name="button"/> with the finger, again every half second
        /// while the popup ignores it (its first second, a gift box opening), until <paramref name="done"/>.</summary>
        public void Press(Component popup, string button, Func<bool> done)
        {
            var target = popup.Transform.FindDeep(button)?.GameObject.GetComponent<RectTransform>()
                         ?? throw new Xunit.Sdk.XunitException($"the win popup has no button {button}");
            for (var tries = 0; tries < 40; tries++)
            {
                Tap(InFront() ?? target);
                for (var i = 0; i < 30; i++)
                {
                    Frame();
                    if (done()) return;
                }
            }
            var front = string.Join(", ", Engine.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<Component>())
                .Where(c => c is UIScreen or RatePopup or GiftboxPopup).Select(c => c.GameObject.Name).Distinct());
            throw new Xunit.Sdk.XunitException(
                $"pressing {button} on the win popup did not lead on (in play: {Describe(this)}; screens shown: {front})");
        }
    }
}
