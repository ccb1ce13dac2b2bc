using System.Numerics;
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
    /// <summary>Frames a freshly loaded level runs before its start is kept (the hand takes its rest pose after 0.1 s).</summary>
    public const int SettleFrames = 20;

    private readonly GameEngine _engine;
    private readonly IReadOnlyList<int> _levels;
    private int _index = -1;
    private int _frame;
    private IEnumerator<LevelPlay.FingerFrame>? _finger;

    public ContactSheetRun(GameEngine engine, IReadOnlyList<int> levels)
    {
        _engine = engine;
        _levels = levels;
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
        if (_index < 0 || (_finger is null && _frame > SettleFrames))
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
            if (_frame == SettleFrames)
                KeepAfterThisFrame = (_levels[_index], 0);
            else if (_frame == SettleFrames + 1)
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
        _frame = SettleFrames + 1;
    }

    private void StartStroke()
    {
        var play = LevelPlay.Attach(_engine);
        var path = play?.HintPath() ?? [];
        if (play is null || path.Count == 0)
        {
            KeepAfterThisFrame = (_levels[_index], 1); // nothing to drag: the start again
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
        GameController.instance?.LoadLevel(_levels[_index]);
    }
}
