using System.Numerics;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Particles;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The win popup, opened by the level controller when a win sequence has ended. Opening advances the progress on
/// the first win of the furthest level (10 coins 0.75 s later), grows the gift bar by one step and, on every tenth
/// level, opens the gift box, which blocks the leaving buttons until 0.2 s after it opened. Offers next, replay,
/// the level list, sharing and two rewarded videos (40 and 100 coins). Main thread; delays are owned by the popup.
/// </summary>
public sealed class WinPopup : OutcomePopup
{
    public const string WinFinalLevelKey = "WinFinalLevel";
    public const int FirstWinCoins = 10;
    internal const int VideoCoins = 40;
    internal const int VideoCoinsX10 = 100;
    internal const float CoinsDelay = 0.75f;
    internal const float GiftGrowSeconds = 0.5f;
    internal const float GiftOpenDelay = 0.5f;
    internal const float GiftUnblockDelay = 0.2f;
    internal const float ShareDelay = 0.65f;
    internal const float AfterVideoCoinsDelay = 0.1f;
    internal const float StarsDelay = 0.5f;
    internal const float StarStep = 0.25f;
    internal const float StarPopSeconds = 0.35f;

    public Text? titleWin;
    public Transform? buttonWatchVideoTrans;
    public List<ParticleSystem> fxWin = new();
    public GameObject? winContainer;
    public GameObject? bonusContainer;

    /// <summary>The level's stars, left to right; the best result shows filled, a newly earned star pops in.</summary>
    public List<Image> stars = new();
    public Sprite? starFullSprite;
    public Sprite? starEmptySprite;
    public AudioClip? starClip;

    /// <summary>The stars this win earned and the level's best before it (read by tests and the stars' animation).</summary>
    internal (int Earned, int Before) LastStars { get; private set; }

    public List<string> tittleRandoms = new() { "Perfect", "Whoo-hoo", "Cheer up", "Congratulation", "Excellent", "Goal" };

    public bool firstWinLevel;
    public bool watchVideo;
    public bool canOpenGift;
    public bool canRunGiftPercent;
    public bool canClick;

    /// <summary>Set once the last level has been won for the first time; no later win of it is a first win.</summary>
    public static bool WinFinalLevel
    {
        get => PrefsBool.GetBool(WinFinalLevelKey);
        set => PrefsBool.SetBool(WinFinalLevelKey, value);
    }

    public override void OnOpen()
    {
        base.OnOpen();
        if (titleWin is { } title && title.IsAlive() && tittleRandoms.Count > 0)
            title.Value = tittleRandoms[Engine.Random.Next(tittleRandoms.Count)];
        ShowMenuBackground(true);
        Sound.IfAlive()?.PlayWin();
        DisplayButtons();

        var g = Game;
        var total = SectionSettings.TotalLevel;
        var last = SectionSettings.LastLevel;
        var played = g.IsAlive() ? g.currentLevelID : SectionSettings.CurrentLevel;
        firstWinLevel = false;
        if (played == last && !WinFinalLevel)
        {
            // The first win's coins are saved before the unlock that they come with: a game ended between the
            // two writes must never leave the next level open without them. They are shown arriving later.
            EarnFirstWinCoins();
            WinFinalLevel = last == total;
            SectionSettings.LastLevel = Math.Clamp(last + 1, 0, total);
            firstWinLevel = true;
        }
        watchVideo = false;
        var advanced = Math.Clamp(played + 1, 0, total);
        if (g.IsAlive()) g.currentLevelID = advanced;
        SectionSettings.CurrentLevel = advanced;

        ShowCoinPanel();
        last = SectionSettings.LastLevel;
        if (UI.IfAlive()?.listLevel is { } list && list.IsAlive())
        {
            list.UpdateCurrentLevel(last);
            list.UpdateCurrentLevel(Math.Clamp(last - 1, 0, last));
        }

        var won = WonLevel(advanced, g.IsAlive() && g.playBeforeLastLevel, last, total);
        ShowStars(won);
        if (firstWinLevel)
        {
            SetGiftBar(GiftboxProcess.BarValue(Step(won), levelToShowSkinUnlock) - 0.1f);
            canRunGiftPercent = true;
        }
        else
        {
            SetGiftBar(GiftboxProcess.BarValue(Step(GiftboxProcess.FurthestWon(last, total)), levelToShowSkinUnlock));
            canRunGiftPercent = false;
        }

        LockNextForASecond();
        canClick = true;
        FadeInContainer();
        ShowLevelPicture(() => SetEffects(true));
        CheckShowSurpriseAndGift(won);

        // The rating check belongs to the rating controller, which outlives the popup.
        if (RateController.instance is { } rater && rater.IsAlive()) TaskUtil.Delay(rater, rater.CheckRateStatus, CrossAdsDelay);
        TaskUtil.Delay(this, () => { if (UI.IfAlive()?.crossAdsWinPopup is { } ads && ads.IsAlive()) ads.ShowCrossAds(); }, CrossAdsDelay);
        TaskUtil.Delay(this, () =>
        {
            if (firstWinLevel) ShowFirstWinCoins();
            UpdateGiftPercent(won);
        }, CoinsDelay);

        if (winContainer is { } w && w.IsAlive()) w.SetActive(true);
        if (bonusContainer is { } b && b.IsAlive()) b.SetActive(false);
    }

    /// <summary>Records this win's stars for <paramref name="won"/> and shows them: the best before at once, new ones one by one.</summary>
    private void ShowStars(int won)
    {
        var hud = UI.IfAlive()?.gamePlay;
        var earned = hud.IsAlive() ? hud.StarsForWin : LevelStars.Max;
        var before = LevelStars.Record(won, earned);
        LastStars = (earned, before);
        if (UI.IfAlive()?.listLevel is { } list && list.IsAlive()) list.UpdateCurrentLevel(won);
        var best = Math.Max(before, earned);
        for (var i = 0; i < stars.Count; i++)
        {
            if (stars[i] is not { } star || !star.IsAlive()) continue;
            Engine.Tweens.Kill(star.Transform);
            star.Transform.LocalScale = Vector2.One;
            star.Sprite = i < before ? starFullSprite : starEmptySprite;
            if (i < before || i >= best) continue;
            var index = i;
            TaskUtil.Delay(this, () => PopStar(star), StarsDelay + StarStep * (index - before));
        }
    }

    private void PopStar(Image star)
    {
        if (!star.IsAlive()) return;
        star.Sprite = starFullSprite;
        star.Transform.LocalScale = new Vector2(1.4f, 1.4f);
        Engine.Tweens.Scale(star.Transform, 1f, StarPopSeconds, Ease.OutBack);
        if (Sound is { } s && starClip is not null) s.PlayAudioClip(starClip);
    }

    /// <summary>
    /// The level just won, read after the controller's number has been advanced: the one before it, or the furthest
    /// level when the last level was won without coming from level 98.
    /// </summary>
    internal static int WonLevel(int advancedId, bool playBeforeLastLevel, int lastLevel, int totalLevel) =>
        advancedId == totalLevel && !playBeforeLastLevel ? lastLevel : advancedId - 1;

    public void CheckShowSurpriseAndGift() => CheckShowSurpriseAndGift(CurrentWonLevel());

    private void CheckShowSurpriseAndGift(int won)
    {
        canOpenGift = firstWinLevel && levelToShowSkinUnlock > 0 && won % levelToShowSkinUnlock == 0;
    }

    public void UpdateGiftPercent() => UpdateGiftPercent(CurrentWonLevel());

    private void UpdateGiftPercent(int won)
    {
        if (!canRunGiftPercent) return;
        canRunGiftPercent = false;
        var target = GiftboxProcess.BarValue(Step(won), levelToShowSkinUnlock);
        if (giftPercentImage is { } bar && bar.IsAlive()) Engine.Tweens.Fill(bar, target, GiftGrowSeconds).OnComplete(OpenSurpriseAndGift);
        else OpenSurpriseAndGift();
    }

    public void OpenSurpriseAndGift()
    {
        if (!canOpenGift) return;
        TaskUtil.Delay(this, () =>
        {
            if (UI.IfAlive()?.giftboxPopup is { } gift && gift.IsAlive()) gift.OnOpen();
            TaskUtil.Delay(this, () => canOpenGift = false, GiftUnblockDelay);
        }, GiftOpenDelay);
    }

    private int CurrentWonLevel()
    {
        var g = Game;
        var id = g.IsAlive() ? g.currentLevelID : SectionSettings.CurrentLevel;
        return WonLevel(id, g.IsAlive() && g.playBeforeLastLevel, SectionSettings.LastLevel, SectionSettings.TotalLevel);
    }

    private bool CanLeave => canClick && !canOpenGift;

    public void OnClickNextLevel()
    {
        if (!CanLeave || Leaving) return;
        HideCoinPanel();
        LeaveToNextLevel();
    }

    protected override void StayAfterFailedLoad() => ShowCoinPanel();

    public void OnLoseitButtonClick() => OnClickNextLevel();

    public void OnClickReplayLevel() => LeaveToReplay(g => g.RePlayOnWin());

    public void OnClickBackButton()
    {
        if (!CanLeave) return;
        Leave(() =>
        {
            if (Game is { } g && g.IsAlive()) g.DestroyLevel();
            if (UI.IfAlive()?.listLevel is { } list && list.IsAlive()) list.OnOpen(false);
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicMainMenu);
            OnClose();
        });
    }

    public void OnClickButtonShare()
    {
        if (UI.IfAlive()?.captureCanvasObj is { } capture && capture.IsAlive()) capture.SetActive(true);
        TaskUtil.Delay(this, () => { if (Game is { } g && g.IsAlive()) g.CaptureShare(); }, ShareDelay);
    }

    public void OnClickWatchVideo() => WatchVideo(VideoCoins);

    public void OnClickWatchVideoX10() => WatchVideo(VideoCoinsX10);

    private void WatchVideo(int coins)
    {
        if (watchVideo || canOpenGift || Leaving) return;
        RequestReward(() => VideoReward(coins));
    }

    /// <summary>Runs when a video has been earned: its coins fly from the video buttons, then the popup moves on.</summary>
    private void VideoReward(int coins)
    {
        // A reward that arrives after the popup closed (or a second one) pays nothing more.
        if (!GameObject.ActiveInHierarchy || watchVideo || Leaving) return;
        watchVideo = true;
        canClick = false;
        Callback landed = () => TaskUtil.Delay(this, () =>
        {
            canClick = true;
            if (!SkinShopOpen()) OnClickNextLevel();
        }, AfterVideoCoinsDelay);
        var from = buttonWatchVideoTrans is { } t && t.GameObject.IsAlive() ? t.Position : Transform.Position;
        if (FlyViewManager.instance is { } fly && fly.IsAlive()) fly.Collect(coins, from, true, ObjectFlyType.DiamondSmall, landed);
        else
        {
            SectionSettings.Coin += coins;
            landed();
        }
    }

    private static void EarnFirstWinCoins()
    {
        if (FlyViewManager.instance is { } fly && fly.IsAlive()) fly.Earn(FirstWinCoins);
        else SectionSettings.StoreCoinQuietly(SectionSettings.Coin + FirstWinCoins);
    }

    private static void ShowFirstWinCoins()
    {
        if (FlyViewManager.instance is { } fly && fly.IsAlive()) fly.ShowEarned(FirstWinCoins, fly.CenterUIPos, false, ObjectFlyType.DiamondSmall, null);
        else EventDispacher<int>.Dispatch(EventName.On_Coin_Changed, SectionSettings.Coin);
    }

    // The shop reports its opening through its own flag once it has one; an active shop counts as open meanwhile.
    private static bool SkinShopOpen() => UI.IfAlive()?.skinPopup is { } shop && shop.IsAlive() && shop.GameObject.ActiveInHierarchy;

    private void SetEffects(bool on)
    {
        foreach (var fx in fxWin)
            if (fx is { } f && f.IsAlive()) f.GameObject.SetActive(on);
    }

    public override void OnClose()
    {
        SetEffects(false);
        if (UI.IfAlive()?.captureCanvasObj is { } capture && capture.IsAlive()) capture.SetActive(false);
        if (UI.IfAlive()?.crossAdsWinPopup is { } ads && ads.IsAlive()) ads.HideCrossAds();
        SetContainerAlpha(0f);
        HideButtons();
        firstWinLevel = false;
        RestoreLevelPicture();
        base.OnClose();
    }
}
