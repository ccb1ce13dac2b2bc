using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// What the win and lose popups share: the live level (under <see cref="levelPlay"/>) shrinks into the popup's
/// frame while it is open, and the replay, next and home buttons leave behind the full-screen fade.
/// </summary>
public abstract class OutcomePopup : UIScreen
{
    /// <summary>Scale of the level inside the popup's frame, relative to its size in play.</summary>
    internal const float FrameScale = 0.55f;
    internal const float ShrinkSeconds = 0.3f;

    public Transform? levelPlay;

    /// <summary>Where the level sits inside the frame, in world units.</summary>
    public Vector2 framePosition = new(0f, 0.6f);

    private Vector2 _restScale;
    private Vector2 _restPosition;
    private bool _shrunk;

    public override void OnOpen()
    {
        base.OnOpen();
        ShowMenuBackground(true);
        if (levelPlay is { } lp && lp.GameObject && !_shrunk)
        {
            _restScale = levelPlay!.LocalScale;
            _restPosition = levelPlay.LocalPosition;
            _shrunk = true;
            Engine.Tweens.Scale(levelPlay, _restScale * FrameScale, ShrinkSeconds);
            Engine.Tweens.LocalMove(levelPlay, framePosition, ShrinkSeconds);
        }
    }

    public override void OnClose()
    {
        base.OnClose();
        if (levelPlay is { } lp && lp.GameObject && _shrunk)
        {
            Engine.Tweens.Kill(levelPlay!);
            levelPlay!.LocalScale = _restScale;
            levelPlay.LocalPosition = _restPosition;
        }
        _shrunk = false;
    }

    public void OnClickBtnReplay() => PlayLevel(ReplayLevel);

    public void OnClickBtnHome()
    {
        Switch(() =>
        {
            if (Game is { } g && g) g.DestroyLevel();
            OnClose();
            if (UI?.home is { } home && home) home.OnOpen();
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicMainMenu);
        });
    }

    /// <summary>The next level, or after the last one the level select with the current level back at 1.</summary>
    public void OnClickBtnNext()
    {
        var g = Game;
        if (g is null || !g) return;
        if (LevelRules.HasNextLevel(g.currentLevelID, g.playBeforeLastLevel, SectionSettings.TotalLevel))
        {
            PlayLevel(c => c.currentLevelID); // the level after the one won
            return;
        }
        Switch(() =>
        {
            g.currentLevelID = 1;
            g.DestroyLevel();
            SectionSettings.CurrentLevel = 1;
            OnClose();
            if (UI?.listLevel is { } list && list) list.OnOpen(false);
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicSelectLevel);
        });
    }

    /// <summary>The level the replay button loads.</summary>
    protected abstract int ReplayLevel(GameController game);
}
