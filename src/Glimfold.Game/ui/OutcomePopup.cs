using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// What the win and lose popups share: the live level (the first child of <see cref="levelPlay"/>) moves into the
/// popup's frame at <see cref="rootShowLevel"/> and shrinks, the buttons pop in by their "Display" animations, the
/// gift bar, and the way on to the next level. Every delayed step is owned by the popup and ends with its
/// deactivation. Main thread.
/// </summary>
public abstract class OutcomePopup : UIScreen
{
    internal const float FrameScale = 0.625f;
    internal const float ShowSeconds = 0.5f;
    internal const float NextLockSeconds = 1f;
    internal const float CrossAdsDelay = 0.25f;
    internal const string DisplayAnimation = "Display";

    public CanvasGroup? container;
    public Transform? levelPlay;
    public Transform? rootShowLevel;
    public Button? buttonNext;
    public List<Transform> listButton = new();
    public Image? giftPercentImage;
    public int levelToShowSkinUnlock = 10;

    private Transform? _shown;
    private Vector2 _restScale;
    private Vector2 _restPosition;

    /// <summary>
    /// Set when a leaving button has started the full-screen fade; every leaving button is dropped until the popup
    /// opens again, so a second click during the fade cannot load or close twice.
    /// </summary>
    internal bool Leaving { get; private set; }

    public override void OnOpen()
    {
        base.OnOpen();
        Leaving = false;
    }

    /// <summary>Restarts the buttons' "Display" animations.</summary>
    protected void DisplayButtons()
    {
        foreach (var button in listButton)
            if (button is { } b && b.GameObject.IsAlive()) TweenAnimation.RestartById(b.GameObject, DisplayAnimation);
    }

    /// <summary>Sets every button's scale to 0, ready for the next "Display".</summary>
    protected void HideButtons()
    {
        foreach (var button in listButton)
            if (button is { } b && b.GameObject.IsAlive()) b.LocalScale = Vector2.Zero;
    }

    /// <summary>Next stays dead for the first second so a tap meant for the level does not skip the popup.</summary>
    protected void LockNextForASecond()
    {
        if (buttonNext is not { } next || !next.IsAlive()) return;
        next.Interactable = false;
        TaskUtil.Delay(this, () => { if (next.IsAlive()) next.Interactable = true; }, NextLockSeconds);
    }

    protected void FadeInContainer()
    {
        if (container is { } c && c.IsAlive()) Engine.Tweens.Fade(c, 1f, ShowSeconds);
    }

    protected void SetContainerAlpha(float alpha)
    {
        if (container is not { } c || !c.IsAlive()) return;
        Engine.Tweens.Kill(c);
        c.Alpha = alpha;
    }

    /// <summary>Moves the level picture into the frame over 0.5 s; <paramref name="arrived"/> runs when the scaling ends.</summary>
    protected void ShowLevelPicture(Action? arrived = null)
    {
        if (levelPlay is not { } lp || !lp.GameObject.IsAlive() || lp.ChildCount == 0) return;
        var picture = lp.GetChild(0);
        if (_shown is null)
        {
            _shown = picture;
            // The level's place has a known rest pose; anything else is taken as it stands now.
            if (Game is { } g && g.IsAlive() && g.IsLevelPlace(picture, out var position, out var scale))
            {
                _restPosition = position;
                _restScale = scale;
            }
            else
            {
                _restScale = picture.LocalScale;
                _restPosition = picture.LocalPosition;
            }
        }
        Engine.Tweens.Kill(picture);
        if (rootShowLevel is { } root && root.GameObject.IsAlive()) Engine.Tweens.Move(picture, root.Position, ShowSeconds);
        Engine.Tweens.Scale(picture, FrameScale, ShowSeconds).OnComplete(arrived);
    }

    /// <summary>Puts the level picture back where play has it, so the next level loads at full size.</summary>
    protected void RestoreLevelPicture()
    {
        if (_shown is { } picture && picture.GameObject.IsAlive())
        {
            Engine.Tweens.Kill(picture);
            picture.LocalScale = _restScale;
            picture.LocalPosition = _restPosition;
        }
        _shown = null;
    }

    protected void SetGiftBar(float fill)
    {
        if (giftPercentImage is not { } bar || !bar.IsAlive()) return;
        Engine.Tweens.Kill(bar);
        bar.FillAmount = MathF.Max(0f, fill);
    }

    /// <summary>Starts a leaving fade unless one is already under way; false when this click is dropped.</summary>
    protected bool Leave(Action whenCovered)
    {
        if (Leaving) return false;
        Leaving = true;
        Switch(() => whenCovered());
        return true;
    }

    /// <summary>
    /// Behind the fade: closes the popup and plays the level after the one won or skipped, or after the last level
    /// sends the player to the level list, scrolled to its end, with the current level back at 1.
    /// </summary>
    protected void LeaveToNextLevel()
    {
        Leave(() =>
        {
            if (Game is not { } g || !g.IsAlive())
            {
                OnClose();
                return;
            }
            if (LevelRules.HasNextLevel(g.currentLevelID, g.playBeforeLastLevel, SectionSettings.TotalLevel))
            {
                // Only when no level at all can be loaded does the popup stay in front (the controller logs why).
                if (!g.TryLoadLevel(g.currentLevelID))
                {
                    Leaving = false;
                    StayAfterFailedLoad();
                    return;
                }
                OnClose();
                if (UI.IfAlive()?.gamePlay is { } hud && hud.IsAlive()) hud.OnOpen();
                return;
            }
            OnClose();
            g.currentLevelID = 1;
            g.DestroyLevel();
            SectionSettings.CurrentLevel = 1;
            if (UI.IfAlive()?.listLevel is { } list && list.IsAlive()) list.OnOpen(true);
        });
    }

    /// <summary>Runs when the next level could not be loaded and the popup stays.</summary>
    protected virtual void StayAfterFailedLoad() { }

    /// <summary>Behind the fade: closes the popup and reloads a level with <paramref name="replay"/>.</summary>
    protected void LeaveToReplay(Action<GameController> replay)
    {
        Leave(() =>
        {
            OnClose();
            if (Game is { } g && g.IsAlive()) replay(g);
            if (UI.IfAlive()?.gamePlay is { } hud && hud.IsAlive()) hud.OnOpen();
        });
    }

    /// <summary>The progress both popups use: the level's step within its box of <see cref="levelToShowSkinUnlock"/>.</summary>
    protected int Step(int level) => GiftboxProcess.Step(level, levelToShowSkinUnlock);
}
