using System.Numerics;
using Glimfold.Engine;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Storage;
using Glimfold.Engine.Scene;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold;

/// <summary>How one stroke of a level ended.</summary>
public enum LevelOutcome { None, Win, Lose }

/// <summary>
/// Drives one level as a player would, for the level check, the level report and the contact sheet: the real
/// game on an engine, the finger pressed on the hand, moved along points at a pace, held, then lifted. Headless
/// by default (a fresh engine and an in-memory save, exactly 1/60 s a frame); <see cref="Attach"/> drives the level
/// already in play on a host's engine frame by frame through <see cref="FingerFrames"/>. Main thread only: the
/// game's singletons are static, so one headless play at a time.
/// </summary>
public sealed class LevelPlay
{
    public const float Dt = 1f / 60f;

    /// <summary>Paces in world units per second: a calm finger, the usual one and a quick one.</summary>
    public const float CalmPace = 3f, UsualPace = 6f, QuickPace = 8f;

    /// <summary>Frames the finger rests on the last point before it lifts (the arm settles).</summary>
    public const int HoldFrames = 30;

    /// <summary>The longest an outcome may take after the finger lifts (strike, return, the outcome's delay).</summary>
    public const float OutcomeSeconds = 10f;

    private LevelPlay(GameEngine engine, LevelContent level, DragHand hand)
    {
        Engine = engine;
        Level = level;
        Hand = hand;
        _countdowns = level.GetComponentsInChildren<ReserveTime>(includeInactive: true);
    }

    public GameEngine Engine { get; }
    public LevelContent Level { get; }
    public DragHand Hand { get; }

    /// <summary>Seconds of game time since the level was loaded.</summary>
    public float Time { get; private set; }

    /// <summary>Game time of the last stroke's press, and of its outcome (NaN while undecided).</summary>
    public float PressedAt { get; private set; } = float.NaN;
    public float DecidedAt { get; private set; } = float.NaN;

    /// <summary>Starts the game headless on a fresh engine and save, straight into <paramref name="level"/>.</summary>
    public static LevelPlay Start(int level)
    {
        var engine = StartGame(level);
        for (var i = 0; i < 8; i++) engine.Frame(Dt);
        // A start into the last level opens the level select instead (as a first start after the last level
        // does): pick the level there, as a player would.
        if (GameController.instance.IfAlive()?.currentLevel is null && UIController.instance.IfAlive()?.listLevel is { } list && list.IsAlive())
        {
            list.PlayItem(level);
            for (var i = 0; i < 300 && GameController.instance.IfAlive()?.currentLevel is null; i++) engine.Frame(Dt);
            for (var i = 0; i < 8; i++) engine.Frame(Dt);
        }
        var play = Attach(engine) ?? throw new InvalidOperationException($"level {level} did not load or has no hand");
        play.Time = 8 * Dt;
        return play;
    }

    /// <summary>Starts the game headless on a fresh engine and save and plays <paramref name="templateJson"/> as a
    /// custom level (<see cref="GameController.PlayCustom(string, string, CustomLevelHooks)"/>): a level that is not
    /// one of the numbered ones. Throws when the template does not compile or has no hand.</summary>
    public static LevelPlay StartCustom(string templateJson)
    {
        ArgumentNullException.ThrowIfNull(templateJson);
        var engine = StartGame(null);
        for (var i = 0; i < 8; i++) engine.Frame(Dt);
        var game = GameController.instance ?? throw new InvalidOperationException("the game has no level controller");
        var template = engine.Resources.Parse(templateJson, "custom level");
        if (!game.PlayCustom(template, "CUSTOM", new CustomLevelHooks(() => { }, _ => { })))
            throw new InvalidOperationException("the custom level did not load");
        for (var i = 0; i < 8; i++) engine.Frame(Dt);
        var play = Attach(engine) ?? throw new InvalidOperationException("the custom level has no hand");
        play.Time = 8 * Dt;
        return play;
    }

    /// <summary>The game on a fresh headless engine (1080x1920) and an in-memory save, as a first start: straight
    /// into <paramref name="level"/>, or into the saved current level (1 on a fresh save) when null. No frame run yet.
    /// Its data, cache and pictures folders are temporary: a check run never writes into the player's folders.</summary>
    public static GameEngine StartGame(int? level = null)
    {
        var engine = new GameEngine(new EngineOptions { Headless = true }.WithTemporaryFolders("play"));
        engine.Web.PicturesDirectory = Path.Combine(engine.Options.DataDirectory, "Pictures");
        engine.Prefs = PreferenceStore.InMemory();
        GameStatics.Reset();
        engine.Screen.SetSize(1080, 1920);
        GameStartup.Start(engine, startLevel: level);
        return engine;
    }

    /// <summary>The level in play on <paramref name="engine"/>, or null when there is none or it has no hand.</summary>
    public static LevelPlay? Attach(GameEngine engine)
    {
        var level = GameController.instance.IfAlive()?.currentLevel;
        if (!level.IsAlive()) return null;
        var hand = level.GetComponentInChildren<DragHand>();
        return hand is null ? null : new LevelPlay(engine, level, hand);
    }

    /// <summary>Where the finger presses: the hand at rest.</summary>
    public Vector2 HandPosition => Hand.Transform.Position;

    /// <summary>The level's hint path in the order a finger follows it: from the first point after the shoulder to
    /// the target (the stored line runs from the target to the shoulder; the shoulder itself is dropped).</summary>
    public List<Vector2> HintPath() => HintPath(Level);

    public static List<Vector2> HintPath(LevelContent level)
    {
        var points = new List<Vector2>();
        var hint = level.objHint;
        if (!hint.IsAlive()) return points;
        var t = hint.Transform;
        for (var i = t.ChildCount - 2; i >= 0; i--) points.Add(t.GetChild(i).Position);
        return points;
    }

    /// <summary>The stored hint line as it is drawn, from the target (first) to the shoulder (last).</summary>
    public List<Vector2> HintLine()
    {
        var points = new List<Vector2>();
        var hint = Level.objHint;
        if (!hint.IsAlive()) return points;
        foreach (var c in hint.Transform.Children) points.Add(c.Position);
        return points;
    }

    public bool Decided => Level.isWin || Level.isLose;

    /// <summary>The level was lost because its countdown ran out, not to anything the hand met.</summary>
    public bool LostToTheClock => Level.isLose && _countdowns.Any(c => c.isLose);

    // Kept from the start: a level may destroy its countdown at the outcome.
    private readonly ReserveTime[] _countdowns;

    public LevelOutcome Outcome => Level.isWin ? LevelOutcome.Win : Level.isLose ? LevelOutcome.Lose : LevelOutcome.None;

    /// <summary>Runs frames for <paramref name="seconds"/> of game time without touching anything.</summary>
    public void Wait(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>One whole stroke: press on the hand, follow <paramref name="points"/> at <paramref name="pace"/>,
    /// hold, lift, and wait for the outcome.</summary>
    public LevelOutcome Stroke(IReadOnlyList<Vector2> points, float pace = UsualPace)
    {
        if (!Drag(points, pace)) return FinishOutcome();
        Release();
        return FinishOutcome();
    }

    /// <summary>Presses and drags along the points, then holds: the arm is at its wrapped pose. False when the
    /// stroke was already decided on the way (a trap met, a cut arm). <paramref name="eachFrame"/> looks at the
    /// level after every frame of the finger.</summary>
    public bool Drag(IReadOnlyList<Vector2> points, float pace = UsualPace, Action<LevelPlay>? eachFrame = null)
    {
        PressedAt = Time;
        DecidedAt = float.NaN;
        foreach (var f in FingerFrames(HandPosition, points, pace))
        {
            Pointer(f);
            eachFrame?.Invoke(this);
            if (Level.isLose || (Level.blockLv && !Level.isWin)) return false;
        }
        return true;
    }

    /// <summary>Lifts the finger where it rests.</summary>
    public void Release()
    {
        var s = Engine.MainCamera!.WorldToScreenPoint(_finger);
        Engine.Input.PointerUp(s.X, s.Y);
    }

    /// <summary>Runs frames until the level is decided or <see cref="OutcomeSeconds"/> have passed.</summary>
    public LevelOutcome FinishOutcome()
    {
        for (var i = 0; i < (int)(OutcomeSeconds / Dt) && !Decided; i++) Frame();
        if (Decided && float.IsNaN(DecidedAt)) DecidedAt = Time;
        return Outcome;
    }

    /// <summary>One frame of the finger: where it is and whether it presses in this frame.</summary>
    public readonly record struct FingerFrame(Vector2 World, bool Press);

    /// <summary>The finger's frames for a stroke: a press on <paramref name="from"/>, then a move of
    /// <paramref name="pace"/> x <see cref="Dt"/> a frame through every point, then <see cref="HoldFrames"/> at rest.</summary>
    public static IEnumerable<FingerFrame> FingerFrames(Vector2 from, IReadOnlyList<Vector2> points, float pace)
    {
        var step = pace * Dt;
        var at = from;
        yield return new FingerFrame(at, true);
        foreach (var p in points)
        {
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(at, p) / step));
            for (var i = 1; i <= steps; i++) yield return new FingerFrame(Vector2.Lerp(at, p, i / (float)steps), false);
            at = p;
        }
        for (var i = 0; i < HoldFrames; i++) yield return new FingerFrame(at, false);
    }

    /// <summary>Starts looked at after a wait: every half second of one longest cycle.</summary>
    public const float MomentStep = 0.5f, LongestCycle = 10f;

    /// <summary>Consecutive winning starts that make a moment: a window of at least a second, found by watching.</summary>
    public const int MomentStarts = 3;

    /// <summary>Whether a winning moment was found, when it starts (seconds after the level opened), and how the
    /// stroke started right at the wait ended.</summary>
    public readonly record struct Moment(bool Found, float Start, LevelOutcome AtWait, string AtWaitDetail);

    /// <summary>
    /// Whether a player who arrives <paramref name="wait"/> seconds after the level opens wins by following
    /// <paramref name="points"/> (the hint path when null): at once, or (a level that moves in cycles) by starting
    /// at some moment within <see cref="LongestCycle"/> after the wait where the starts half a second and a second
    /// later win too. Each start is played on a fresh engine.
    /// </summary>
    /// <param name="prepare">Changes each fresh level before its wait (a test's fixture).</param>
    public static Moment FindWinningMoment(int level, float wait, float pace, IReadOnlyList<Vector2>? points = null,
        Action<LevelPlay>? prepare = null) => FindWinningMoment(() => Start(level), wait, pace, points, prepare);

    /// <summary><see cref="FindWinningMoment(int, float, float, IReadOnlyList{Vector2}?, Action{LevelPlay}?)"/> for any
    /// level: <paramref name="begin"/> makes each fresh play (<see cref="Start"/>, <see cref="StartCustom"/>).</summary>
    public static Moment FindWinningMoment(Func<LevelPlay> begin, float wait, float pace, IReadOnlyList<Vector2>? points = null,
        Action<LevelPlay>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(begin);
        var level = begin;
        var (first, detail) = StrokeAt(level, wait, pace, points, prepare);
        if (first == LevelOutcome.Win) return new Moment(true, wait, first, detail);
        var run = 0;
        for (var k = 1; k * MomentStep < LongestCycle + (MomentStarts - 1) * MomentStep; k++)
        {
            var start = wait + k * MomentStep;
            if (run == 0 && start >= wait + LongestCycle) break;
            run = StrokeAt(level, start, pace, points, prepare).Outcome == LevelOutcome.Win ? run + 1 : 0;
            if (run == MomentStarts) return new Moment(true, start - (MomentStarts - 1) * MomentStep, first, detail);
        }
        return new Moment(false, float.NaN, first, detail);
    }

    /// <summary>One stroke on a fresh engine, started <paramref name="start"/> seconds after the level opened.</summary>
    public static (LevelOutcome Outcome, string Detail) StrokeAt(int level, float start, float pace,
        IReadOnlyList<Vector2>? points = null, Action<LevelPlay>? prepare = null) =>
        StrokeAt(() => Start(level), start, pace, points, prepare);

    /// <summary>One stroke on a fresh play made by <paramref name="begin"/>, started <paramref name="start"/> seconds after the level opened.</summary>
    public static (LevelOutcome Outcome, string Detail) StrokeAt(Func<LevelPlay> begin, float start, float pace,
        IReadOnlyList<Vector2>? points = null, Action<LevelPlay>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(begin);
        var play = begin();
        prepare?.Invoke(play);
        var path = points ?? play.HintPath();
        if (path.Count == 0) return (LevelOutcome.None, "no hint path");
        play.Wait(start);
        var outcome = play.Stroke(path, pace);
        return (outcome, play.Describe(outcome));
    }

    /// <summary>How a stroke ended, in words for a failure message.</summary>
    public string Describe(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Lose => $"a loss {DecidedAt - PressedAt:0.0} s after the press",
        LevelOutcome.None => $"no outcome (the hand ended at ({HandPosition.X:0.00}, {HandPosition.Y:0.00}))",
        _ => "a win",
    };

    private Vector2 _finger;

    private void Pointer(FingerFrame f)
    {
        _finger = f.World;
        var s = Engine.MainCamera!.WorldToScreenPoint(f.World);
        if (f.Press) Engine.Input.PointerDown(s.X, s.Y);
        else Engine.Input.PointerMove(s.X, s.Y);
        Frame();
    }

    /// <summary>One engine frame of <see cref="Dt"/>.</summary>
    public void Frame()
    {
        Engine.Frame(Dt);
        Time += Dt;
        if (Decided && float.IsNaN(DecidedAt) && !float.IsNaN(PressedAt)) DecidedAt = Time;
    }
}
