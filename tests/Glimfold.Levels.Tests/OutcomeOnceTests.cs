using System.Numerics;
using Glimfold.Engine;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Storage;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Levels.Tests;

/// <summary>
/// Every level ends once, whatever the finger does: seeded random drags (toward targets, along the hint path or
/// anywhere), releases, presses during the strike, the return and the outcome, and idle waits that let countdowns
/// run out, at random moments. Each attempt may give at most one outcome and one popup, never both popups, and the
/// popup's way out (replay, or a load as from the level list) gives a level at full size with no popup in front.
/// Headless, the real game, exactly 1/60 s a frame.
/// </summary>
[Collection("level check")]
public class OutcomeOnceTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Random strokes per level; an attempt is a run of strokes up to its outcome.</summary>
    private const int StrokesPerLevel = 32;

    public static TheoryData<int> Levels()
    {
        var dir = Path.Combine(EngineOptions.DefaultContentRoot(), "levels");
        var numbers = new List<int>();
        foreach (var file in Directory.EnumerateFiles(dir, "lv*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(file)[2..], out var n)) numbers.Add(n);
        numbers.Sort();
        return new TheoryData<int>(numbers);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_strokes_end_each_attempt_once_with_one_popup_and_a_full_size_level_after(int level)
    {
        var driver = new Driver(level, seed: 7919 * level);
        var attempts = driver.Run(StrokesPerLevel);
        Assert.True(attempts >= 1, $"level {level}: no attempt was decided");
        Assert.Equal(0, driver.Engine.ExceptionCount);
    }

    /// <summary>One game on a fresh engine and store, started straight into the level, and the random finger.</summary>
    private sealed class Driver
    {
        private readonly Random _random;
        private readonly int _level;
        private int _winOpenings;
        private int _loseOpenings;
        private bool _winShown;
        private bool _loseShown;
        private long _frame;

        public Driver(int level, int seed)
        {
            _level = level;
            _random = new Random(seed);
            Engine = new GameEngine(new EngineOptions { Headless = true }.WithTemporaryFolders("outcome"));
            Engine.Prefs = PreferenceStore.InMemory();
            GameStatics.Reset();
            Engine.Screen.SetSize(1080, 1920);
            GameStartup.Start(Engine, startLevel: level);
            Frames(8);
            // A start into the last level opens the level select instead: pick the level there, as LevelPlay does.
            if (GameController.instance?.currentLevel is null && UIController.instance?.listLevel is { } list && list)
            {
                list.PlayItem(level);
                for (var i = 0; i < 300 && GameController.instance?.currentLevel is null; i++) Frames(1);
                Frames(8);
            }
            Assert.True(Game.currentLevel is not null, $"level {level} did not load");
        }

        public GameEngine Engine { get; }

        private static GameController Game => GameController.instance!;
        private static UIController UI => UIController.instance!;
        private LevelContent Level => Game.currentLevel!;
        private DragHand Hand => Level.GetComponentInChildren<DragHand>()!;

        /// <summary>Plays <paramref name="strokes"/> random strokes; returns how many attempts were decided.</summary>
        public int Run(int strokes)
        {
            var decided = 0;
            for (var s = 0; s < strokes; s++)
            {
                Stroke();
                if (!Decided()) continue;
                decided++;
                FinishAttempt();
            }
            return decided;
        }

        private bool Decided() => Game.Outcome != GameController.LevelOutcome.None || Level.Ended;

        /// <summary>A press somewhere, a glide through one to four random points, and a release at a random moment.</summary>
        private void Stroke()
        {
            var hand = Hand.Transform.Position;
            // Mostly from the hand (as a player does), sometimes from anywhere: the grab offset follows.
            var at = _random.NextDouble() < 0.8 && !OnHud(hand) ? hand : RandomPoint();
            Pointer(at, PointerKind.Down);
            // A fifth of the strokes follow the level's solution, so wins race the clock and the traps too.
            var path = _random.NextDouble() < 0.2 ? HintPath() : [];
            var legs = path.Count > 0 ? path.Count : 1 + _random.Next(4);
            for (var l = 0; l < legs; l++)
            {
                var to = path.Count > 0 ? path[l] : NextAim();
                // From a crawl to several units a frame: fast drags wrap several corners in one frame.
                var speed = _random.NextDouble() < 0.25 ? 0.6f + (float)_random.NextDouble() * 3f : 0.04f + (float)_random.NextDouble() * 0.25f;
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(at, to) / speed));
                for (var i = 1; i <= steps; i++) Pointer(Vector2.Lerp(at, to, i / (float)steps), PointerKind.Move);
                at = to;
                Hold(_random.Next(0, 12));
            }
            Pointer(at, PointerKind.Up);
            // What happens next is left to chance: a press during the strike or the return, a long idle, or none.
            var roll = _random.NextDouble();
            if (roll < 0.3) Hold(_random.Next(0, 40));
            else if (roll < 0.45)
            {
                Hold(_random.Next(0, 30));
                var p = RandomPoint();
                Pointer(p, PointerKind.Down);
                Hold(_random.Next(0, 6));
                Pointer(p, PointerKind.Up);
            }
            else if (roll < 0.55) Hold(_random.Next(60, 300)); // countdowns run out
            else Hold(_random.Next(40, 100));
        }

        /// <summary>The stored hint path turned round: from the shoulder's first bend to the target (the shoulder dropped).</summary>
        private List<Vector2> HintPath()
        {
            var points = new List<Vector2>();
            if (Level.objHint is not { } hint) return points;
            var t = hint.Transform;
            for (var i = t.ChildCount - 2; i >= 0; i--) points.Add(t.GetChild(i).Position);
            return points;
        }

        /// <summary>Toward a target, a hint point, the hand's own rest or anywhere in the view.</summary>
        private Vector2 NextAim()
        {
            var roll = _random.NextDouble();
            var jitter = new Vector2((float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f) * 0.6f;
            if (roll < 0.35 && Targets() is { Count: > 0 } targets) return targets[_random.Next(targets.Count)] + jitter;
            if (roll < 0.6 && Level.objHint is { } hint && hint.Transform.ChildCount > 0)
                return hint.Transform.GetChild(_random.Next(hint.Transform.ChildCount)).Position + jitter;
            return RandomPoint();
        }

        private List<Vector2> Targets()
        {
            var list = new List<Vector2>();
            foreach (var t in Level.GetComponentsInChildren<TargetEffect>()) list.Add(t.Transform.Position);
            return list;
        }

        private bool OnHud(Vector2 world) => Engine.UI.IsPointerOverUI(Engine.MainCamera!.WorldToScreenPoint(world));

        /// <summary>Anywhere in the view but on the HUD's buttons (leaving the level is not what is tested here).</summary>
        private Vector2 RandomPoint()
        {
            var cam = Engine.MainCamera!;
            for (var tries = 0; tries < 20; tries++)
            {
                var s = new Vector2((float)_random.NextDouble() * 1080f, (float)_random.NextDouble() * 1920f);
                if (!Engine.UI.IsPointerOverUI(s)) return cam.ScreenToWorldPoint(s);
            }
            return Hand.Transform.Position;
        }

        /// <summary>Lets the decided attempt play out, checks its one popup, leaves it and checks the next load.</summary>
        private void FinishAttempt()
        {
            // The popup is due 1.5 s after the report (plus the hand's own delay); give it twice that.
            for (var i = 0; i < 300 && !_winShown && !_loseShown; i++) Frame();
            Assert.True(_winShown || _loseShown, $"level {_level}: the attempt was decided but no popup opened");
            // Random moments inside the popup: more reports must change nothing.
            Hold(_random.Next(0, 90));
            Assert.Equal(1, _winOpenings + _loseOpenings);

            var wayOut = _random.Next(3);
            if (wayOut == 2)
            {
                // As from the level list: the popup goes and the level loads directly.
                if (_winShown) UI.winPopup!.OnClose();
                else UI.losePopup!.OnClose();
                UI.gamePlay!.OnOpen();
                Game.LoadLevel(_level);
            }
            else if (_winShown)
            {
                var won = Game.currentLevelID;
                UI.winPopup!.OnClickReplayLevel();
                Hold(70);
                Assert.True(Game.currentLevelID <= won, $"level {_level}: replay loaded {Game.currentLevelID}");
                if (Game.currentLevelID != _level) Game.LoadLevel(_level);
            }
            else
            {
                UI.losePopup!.OnClickReplayLevel();
                Hold(70);
            }
            Hold(8);
            Assert.Equal(_level, Game.currentLevelID);
            Assert.False(UI.winPopup!.GameObject.ActiveSelf, $"level {_level}: the win popup stayed");
            Assert.False(UI.losePopup!.GameObject.ActiveSelf, $"level {_level}: the lose popup stayed");
            Assert.Equal(Vector2.One, Game.levelParent!.LocalScale);
            Assert.Equal(Vector2.Zero, Game.levelParent.LocalPosition);
            Assert.Equal(GameController.LevelOutcome.None, Game.Outcome);
            Assert.Equal(UIController.State.Play, UI.currentState);
            _winOpenings = _loseOpenings = 0;
            _winShown = _loseShown = false;
        }

        private enum PointerKind { Down, Move, Up }

        private void Pointer(Vector2 world, PointerKind kind)
        {
            var s = Engine.MainCamera!.WorldToScreenPoint(world);
            switch (kind)
            {
                case PointerKind.Down: Engine.Input.PointerDown(s.X, s.Y); break;
                case PointerKind.Move: Engine.Input.PointerMove(s.X, s.Y); break;
                case PointerKind.Up: Engine.Input.PointerUp(s.X, s.Y); break;
            }
            Frame();
        }

        private void Hold(int frames)
        {
            for (var i = 0; i < frames; i++) Frame();
        }

        private void Frames(int n)
        {
            for (var i = 0; i < n; i++) Engine.Frame(Dt);
        }

        /// <summary>One frame, then the invariants: never both popups, each opening counted, one outcome.</summary>
        private void Frame()
        {
            Engine.Frame(Dt);
            _frame++;
            var win = UI.winPopup!.GameObject.ActiveSelf;
            var lose = UI.losePopup!.GameObject.ActiveSelf;
            if (win && !_winShown) _winOpenings++;
            if (lose && !_loseShown) _loseOpenings++;
            _winShown = win;
            _loseShown = lose;
            Assert.False(win && lose, $"level {_level}, frame {_frame}: both popups are open");
            Assert.True(_winOpenings + _loseOpenings <= 1, $"level {_level}, frame {_frame}: a second popup opened");
            if (Game.currentLevel is { } l && l) Assert.False(l.isWin && l.isLose, $"level {_level}, frame {_frame}: won and lost");
        }
    }
}
