using System.Numerics;
using Glimfold.Engine.Scene;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold;

/// <summary>
/// The game's half of the contact sheet (a development aid): plays through levels on a host's engine, one call of
/// <see cref="BeforeFrame"/> per frame, and says after which frames the host should keep the picture: each level at
/// its start, then at its hint path's wrapped pose (the finger resting on P0, before the release). The host draws,
/// captures and lays out the pictures. Main thread.
/// </summary>
public sealed class ContactSheetRun
{
    /// <summary>Frames a freshly loaded level runs before its start is kept and the stroke may begin: the hand takes
    /// its rest pose after 0.1 s, and a headless <see cref="LevelPlay.Start"/> begins its strokes at this age too.</summary>
    public const int SettleFrames = 8;

    private readonly GameEngine _engine;
    private readonly IReadOnlyList<int> _levels;
    private readonly IReadOnlyDictionary<int, float> _starts;
    private int _index = -1;
    private int _frame;
    private IEnumerator<LevelPlay.FingerFrame>? _finger;

    /// <param name="starts">Seconds after its load at which a level's stroke begins (its winning moment, see
    /// <see cref="WinningStarts"/>); a level not listed starts as soon as its start is kept.</param>
    public ContactSheetRun(GameEngine engine, IReadOnlyList<int> levels, IReadOnlyDictionary<int, float>? starts = null)
    {
        _engine = engine;
        _levels = levels;
        _starts = starts ?? new Dictionary<int, float>();
    }

    /// <summary>Each level's winning moment at the quick pace, found on headless engines of its own. Call before
    /// the game starts on the host's engine: it resets the game's statics.</summary>
    public static Dictionary<int, float> WinningStarts(IEnumerable<int> levels)
    {
        var starts = new Dictionary<int, float>();
        foreach (var n in levels)
        {
            try
            {
                var m = LevelPlay.FindWinningMoment(n, 0, LevelPlay.QuickPace);
                // Into the window: the host's load and the moment's engine differ by a few frames.
                if (m.Found && m.Start > 0) starts[n] = m.Start + LevelPlay.MomentStep;
            }
            catch (Exception e)
            {
                Glimfold.Engine.Diagnostics.Log.Warning($"Contact sheet: level {n} could not be tried headless ({e.Message}); it is dragged at once");
            }
        }
        // The host's own game starts next: no singleton of these engines may stay behind.
        GameStatics.Reset();
        return starts;
    }

    /// <summary>True once every level has been pictured.</summary>
    public bool Finished { get; private set; }

    /// <summary>Set by <see cref="BeforeFrame"/> when the coming frame is to be kept: the level and which pose
    /// (0 its start, 1 the wrapped pose).</summary>
    public (int Level, int Pose)? KeepAfterThisFrame { get; private set; }

    public void BeforeFrame()
    {
        KeepAfterThisFrame = null;
        if (Finished) return;
        if (_index < 0 || _frame >= int.MaxValue / 2)
        {
            NextLevel();
            return;
        }
        _frame++;
        if (_frame == 1 && _index > 0)
        {
            // The finger left on the last level's target lifts once that level is gone, so it strikes nothing.
            var s = _engine.MainCamera!.WorldToScreenPoint(new Vector2(0, 4.5f));
            _engine.Input.PointerUp(s.X, s.Y);
        }
        if (_finger is null)
        {
            var strokeFrame = SettleFrames + 1 + (int)MathF.Round(_starts.GetValueOrDefault(_levels[_index]) / LevelPlay.Dt);
            if (_frame == SettleFrames)
                KeepAfterThisFrame = (_levels[_index], 0);
            else if (_frame == strokeFrame)
                StartStroke();
            return;
        }
        if (_finger.MoveNext())
        {
            var f = _finger.Current;
            var s = _engine.MainCamera!.WorldToScreenPoint(f.World);
            if (f.Press) _engine.Input.PointerDown(s.X, s.Y);
            else _engine.Input.PointerMove(s.X, s.Y);
            return;
        }
        // The finger rests on P0: the frame after the last move shows the wrapped pose.
        _finger = null;
        KeepAfterThisFrame = (_levels[_index], 1);
        _frame = int.MaxValue / 2;
    }

    private void StartStroke()
    {
        var play = LevelPlay.Attach(_engine);
        var path = play?.HintPath() ?? [];
        if (play is null || path.Count == 0)
        {
            KeepAfterThisFrame = (_levels[_index], 1); // nothing to drag: the start again
            _frame = int.MaxValue / 2;
            return;
        }
        _finger = LevelPlay.FingerFrames(play.HandPosition, path, LevelPlay.QuickPace).GetEnumerator();
    }

    private void NextLevel()
    {
        _index++;
        _frame = 0;
        _finger = null;
        if (_index >= _levels.Count)
        {
            Finished = true;
            return;
        }
        // A stroke that lost (or won) opened a popup: it goes, as a replay would take it away.
        var ui = UIController.instance;
        var popupWasOpen = false;
        if (ui.IfAlive()?.losePopup is { } lose && lose.IsAlive() && lose.GameObject.ActiveSelf) { lose.OnClose(); popupWasOpen = true; }
        if (ui.IfAlive()?.winPopup is { } win && win.IsAlive() && win.GameObject.ActiveSelf) { win.OnClose(); popupWasOpen = true; }
        GameController.instance.IfAlive()?.LoadLevel(_levels[_index]);
        if (popupWasOpen && ui.IfAlive()?.gamePlay is { } hud && hud.IsAlive()) hud.OnOpen();
    }
}
