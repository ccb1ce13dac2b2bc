using Glimfold.Engine.Animation;
using Glimfold.Engine.UI;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The lose popup, opened by the level controller when a lose sequence has ended: its figure plays "in", the failed
/// level shrinks into the frame, the gift bar shows the furthest level's progress, and the player can replay, go to
/// the level list or skip the level by a rewarded video. <see cref="checkNem"/>, set by the level's lose sequence
/// before opening, adds the extra lose picture. Main thread; delays are owned by the popup.
/// </summary>
public sealed class LosePopup : OutcomePopup
{
    internal const string InAnimation = "in";
    internal const string OutAnimation = "out";
    internal const float NemFadeSeconds = 0.2f;

    public SkeletonGraphic? oopsSkeleton;
    public Image? objNem;
    public SkeletonGraphic? ske_playerLose;
    public SkeletonGraphic? dabay;

    public bool checkNem;

    public override void OnOpen()
    {
        base.OnOpen();
        Sound.IfAlive()?.PlayLose(checkNem);
        DisplayButtons();
        LockNextForASecond();
        if (container is { } c && c.IsAlive())
        {
            Engine.Tweens.Fade(c, 1f, ShowSeconds).OnComplete(() =>
            {
                if (checkNem) ShowFadeEffectNem(true);
                PlayFigure(InAnimation);
            });
        }
        else
        {
            if (checkNem) ShowFadeEffectNem(true);
            PlayFigure(InAnimation);
        }
        ShowLevelPicture();
        SetGiftBar((float)Step(SectionSettings.LastLevel - 1) / Math.Max(1, levelToShowSkinUnlock));
        // The rating check belongs to the rating controller, which outlives the popup.
        if (RateController.instance is { } rater && rater.IsAlive()) TaskUtil.Delay(rater, rater.CheckRateStatus, CrossAdsDelay);
        TaskUtil.Delay(this, () => { if (UI.IfAlive()?.crossAdsLosePopup is { } ads && ads.IsAlive()) ads.ShowCrossAds(); }, CrossAdsDelay);
    }

    /// <summary>Shows (fading in over 0.2 s) or hides at once the extra lose picture.</summary>
    public void ShowFadeEffectNem(bool modeldata)
    {
        var to = modeldata ? 1f : 0f;
        var seconds = modeldata ? NemFadeSeconds : 0f;
        if (objNem is { } nem && nem.IsAlive())
        {
            Engine.Tweens.Kill(nem);
            if (seconds > 0f) Engine.Tweens.Fade(nem, to, seconds);
            else nem.Alpha = to;
        }
        if (ske_playerLose is { } player && player.IsAlive())
        {
            Engine.Tweens.Kill(player);
            if (seconds > 0f) Engine.Tweens.Fade(player, to, seconds);
            else ((Glimfold.Engine.Tweening.IAlphaTarget)player).Alpha = to;
        }
        if (dabay is { } d && d.IsAlive()) d.GameObject.SetActive(modeldata);
        if (objNem is { } n && n.IsAlive()) n.GameObject.SetActive(modeldata);
    }

    public void OnClickReplayLevel() => LeaveToReplay(g =>
    {
        // Trying again after a loss is no first try any more: the stars of this visit top out at two.
        if (UI.IfAlive()?.gamePlay is { } hud && hud.IsAlive()) hud.MarkRetry();
        g.RePlayOnLose();
    });

    public void OnClickHome()
    {
        Leave(() =>
        {
            if (Game is { } g && g.IsAlive()) g.DestroyLevel();
            OnClose();
            if (UI.IfAlive()?.listLevel is { } list && list.IsAlive()) list.OnOpen(false);
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicMainMenu);
        });
    }

    public void OnClickNextLevel()
    {
        if (Leaving) return;
        RequestReward(Skip);
    }

    /// <summary>Runs when the skip video has been earned: the level counts as passed (no coins, no gift step).</summary>
    private void Skip()
    {
        // A reward that arrives once the popup has gone, or while it is already leaving, changes nothing.
        if (!GameObject.ActiveInHierarchy || Leaving) return;
        var g = Game;
        var total = SectionSettings.TotalLevel;
        var played = g.IsAlive() ? g.currentLevelID : SectionSettings.CurrentLevel;
        if (played == SectionSettings.LastLevel) SectionSettings.LastLevel = Math.Clamp(played + 1, 0, total);
        // A skipped level counts as passed with help: one star, unless it had more already.
        LevelStars.Record(played, 1);
        var advanced = Math.Clamp(played + 1, 0, total);
        if (g.IsAlive()) g.currentLevelID = advanced;
        SectionSettings.CurrentLevel = advanced;
        var last = SectionSettings.LastLevel;
        if (UI.IfAlive()?.listLevel is { } list && list.IsAlive())
        {
            list.UpdateCurrentLevel(last);
            list.UpdateCurrentLevel(Math.Clamp(last - 1, 0, last));
            list.UpdateCurrentLevel(played);
        }
        LeaveToNextLevel();
    }

    private void PlayFigure(string animation)
    {
        if (oopsSkeleton is { } figure && figure.IsAlive()) figure.AnimationState.SetAnimation(0, animation, false);
    }

    public override void OnClose()
    {
        if (UI.IfAlive()?.crossAdsLosePopup is { } ads && ads.IsAlive()) ads.HideCrossAds();
        ShowMenuBackground(true);
        SetContainerAlpha(0f);
        HideButtons();
        PlayFigure(OutAnimation);
        checkNem = false;
        ShowFadeEffectNem(false);
        RestoreLevelPicture();
        base.OnClose();
    }
}
