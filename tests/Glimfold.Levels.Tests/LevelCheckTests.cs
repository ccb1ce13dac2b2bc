using System.Numerics;
using Glimfold.Engine;
using Glimfold.Engine.Storage;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Levels.Tests;

/// <summary>
/// Every level is solvable and, from level 4 on, a puzzle: dragging from the hand along the level's hint path to
/// the target and letting go wins; a straight drag from the hand to the target does not. Headless, the real game
/// started straight into the level, exactly 1/60 s a frame, the finger moving 0.1 unit a frame.
/// </summary>
[Collection(LevelCheckCollection.Name)]
public class LevelCheckTests
{
    private const float Dt = 1f / 60f;
    private const int PuzzleFrom = 4;

    private static IEnumerable<int> LevelNumbers()
    {
        var dir = Path.Combine(EngineOptions.DefaultContentRoot(), "levels");
        foreach (var file in Directory.EnumerateFiles(dir, "lv*.json").Order(StringComparer.Ordinal))
            if (int.TryParse(Path.GetFileNameWithoutExtension(file)[2..], out var n)) yield return n;
    }

    public static TheoryData<int> Levels() => new(LevelNumbers());

    public static TheoryData<int> Puzzles() => new(LevelNumbers().Where(n => n >= PuzzleFrom));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_hint_path_wins(int level)
    {
        var play = new Play(level);
        var path = play.HintPath();
        Assert.True(path.Count >= 1, $"level {level} has no hint path");
        var outcome = play.Stroke(path);
        Assert.True(outcome == Outcome.Win, $"level {level}: the hint path ended in {outcome}");
    }

    [Theory]
    [MemberData(nameof(Puzzles))]
    public void A_straight_drag_to_the_target_does_not_win(int level)
    {
        var play = new Play(level);
        var outcome = play.Stroke([play.HintPath()[^1]]);
        Assert.NotEqual(Outcome.Win, outcome);
    }

    private enum Outcome { None, Win, Lose }

    /// <summary>One attempt at one level on a fresh engine and store.</summary>
    private sealed class Play
    {
        private readonly GameEngine _engine;
        private readonly LevelContent _level;
        private readonly DragHand _hand;

        public Play(int level)
        {
            _engine = new GameEngine(new EngineOptions { Headless = true });
            _engine.Prefs = PreferenceStore.InMemory();
            HandlerTables.ResetAll();
            GameController.ResetStatics();
            UIController.ResetStatics();
            SoundManager.ResetStatics();
            _engine.Screen.SetSize(1080, 1920);
            GameStartup.Start(_engine, startLevel: level);
            Frames(8);
            _level = GameController.instance!.currentLevel ?? throw new InvalidOperationException($"level {level} did not load");
            _hand = _level.GetComponentInChildren<DragHand>() ?? throw new InvalidOperationException($"level {level} has no hand");
        }

        /// <summary>The stored hint path turned round: from the shoulder's first bend to the target (the shoulder dropped).</summary>
        public List<Vector2> HintPath()
        {
            var hint = _level.objHint!.Transform;
            var points = new List<Vector2>();
            for (var i = hint.ChildCount - 2; i >= 0; i--) points.Add(hint.GetChild(i).Position);
            return points;
        }

        public Outcome Stroke(IReadOnlyList<Vector2> points)
        {
            var at = _hand.Transform.Position;
            Pointer(at, down: true);
            foreach (var p in points)
            {
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(at, p) / 0.1f));
                for (var i = 1; i <= steps; i++) Pointer(Vector2.Lerp(at, p, i / (float)steps));
                at = p;
            }
            for (var i = 0; i < 30; i++) Pointer(at);
            // A trap met on the way (or a cut arm) already decided the stroke.
            if (_level.isLose || _level.blockLv) return Finish();
            var s = _engine.MainCamera!.WorldToScreenPoint(at);
            _engine.Input.PointerUp(s.X, s.Y);
            return Finish();
        }

        private Outcome Finish()
        {
            for (var i = 0; i < 60 * 10; i++)
            {
                _engine.Frame(Dt);
                if (_level.isWin) return Outcome.Win;
                if (_level.isLose) return Outcome.Lose;
            }
            return Outcome.None;
        }

        private void Pointer(Vector2 world, bool down = false)
        {
            var s = _engine.MainCamera!.WorldToScreenPoint(world);
            if (down) _engine.Input.PointerDown(s.X, s.Y);
            else _engine.Input.PointerMove(s.X, s.Y);
            _engine.Frame(Dt);
        }

        private void Frames(int n)
        {
            for (var i = 0; i < n; i++) _engine.Frame(Dt);
        }
    }
}

/// <summary>The game's singletons are static: level checks run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LevelCheckCollection
{
    public const string Name = "level check";
}
