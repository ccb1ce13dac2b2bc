using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Particles;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The skin shop: the skin records (<see cref="skinItems"/> in shop order, scene content; the worn skin
/// <see cref="currentUsedItem"/>; wearing a skin and drawing a random locked one), the carousel of skin cards, the
/// large preview of the selected skin and its three actions: equip, unlock for <see cref="UnlockPrice"/> coins, and
/// unlock by <see cref="SkinItem.MaxVideoCount"/> rewarded videos. Main thread.
/// A press on the price while the coins fall short shakes the price button and shows <see cref="shortOfCoinsNote"/>
/// for a moment; the coins and the skin stay as they were.
/// <para>
/// The shop object is inactive until first opened, yet the screen controller fills it at start-up
/// (<see cref="InitData"/>), so the arrows and the carousel are wired on first use as well as in Awake.
/// </para>
/// </summary>
public sealed class SkinPopup : UIScreen
{
    /// <summary>Coins a skin costs.</summary>
    public const int UnlockPrice = 250;

    /// <summary>How long the unlock celebration plays, in seconds.</summary>
    public const float UnlockFxSeconds = 3.5f;

    /// <summary>Added by the developer button <see cref="AddCoin"/>.</summary>
    public const int DeveloperCoins = 1000;

    internal const float ShakeSeconds = 0.4f;
    internal const float ShakeDistance = 16f;
    internal const int ShakeSwings = 4;
    internal const float NoteInSeconds = 0.2f;
    internal const float NoteSeconds = 1.6f;
    internal const float NoteOutSeconds = 0.3f;

    public List<SkinItem> skinItems = new();

    /// <summary>The shop's panel, put back at (0, 0) on open.</summary>
    public Transform? container;

    /// <summary>The unlock celebration; each is switched on and played, then stopped and switched off.</summary>
    public List<ParticleSystem> listFxUnlock = new();

    public ScrollView? scrollView;
    public Button? prevCellButton;
    public Button? nextCellButton;
    public Button? equipButton;
    public Button? unlockCoinButton;
    public Button? watchVideoButton;

    /// <summary>The selected skin's video progress: the count followed by "/3".</summary>
    public Text? videoCountText;

    /// <summary>Large preview of the selected skin (the strike rig).</summary>
    public SkeletonGraphic? animShow;

    /// <summary>Optional: shown instead of the actions while the selected skin is the worn one.</summary>
    public GameObject? usingLabel;

    /// <summary>Optional: the selected skin's display name.</summary>
    public Text? skinNameText;

    /// <summary>Optional: the short note by the price button ("Not enough coins!"), shown for a moment after a press
    /// that the coins do not cover; its <see cref="CanvasGroup"/>, when it has one, fades it.</summary>
    public GameObject? shortOfCoinsNote;

    /// <summary>The worn skin: the first record whose <c>use</c> is true; null until <see cref="InitData"/> (or with no skins).</summary>
    public SkinItem? currentUsedItem;

    /// <summary>The skin selected in the carousel.</summary>
    public SkinItem? currentSelectedItem;

    /// <summary>The shop has been opened once (only the first opening rebuilds the carousel).</summary>
    public bool hasOpen;

    /// <summary>The shop is open now (the win popup reads it).</summary>
    public bool opening;

    private Random? _random;

    /// <summary>Draws for <see cref="GetRandomUnlockSkinItem"/>: the engine's source unless a test hands in its own.</summary>
    internal Random random
    {
        get => _random ??= Engine.Random;
        set => _random = value;
    }

    /// <summary>Stands in for <see cref="Bridge.ShowReward"/> in tests; null in the game.</summary>
    internal Action<Action>? rewardOverride;

    private bool _wired;
    private bool _closing;
    private int _fxRun;
    private int _noteRun;
    private Vector2? _priceRest;

    protected override void Awake() => EnsureWired();

    private void EnsureWired()
    {
        if (_wired) return;
        _wired = true;
        if (scrollView is { } view && view.IsAlive())
        {
            if (prevCellButton is { } prev && prev.IsAlive()) prev.OnClick.AddListener(view.SelectPrevCell);
            if (nextCellButton is { } next && next.IsAlive()) next.OnClick.AddListener(view.SelectNextCell);
            view.onSelectionChanged.AddListener(OnSelectionChanged);
        }
    }

    /// <summary>Loads the worn skin, then the carousel (called once at start-up by the screen controller).</summary>
    public void InitData()
    {
        EnsureWired();
        FillCarousel();
        currentUsedItem = FirstUsed();
        SelectWorn();
    }

    /// <summary>Wears <paramref name="item"/>, unlocking it first when it is locked; every other owned skin is taken off.</summary>
    public void UseItem(SkinItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        foreach (var s in skinItems)
        {
            if (s is null) continue;
            if (!s.unlock && ReferenceEquals(s, item)) s.unlock = true;
            // Locked skins other than the chosen one keep their (false) use flag untouched.
            if (s.unlock) s.use = ReferenceEquals(s, item);
        }
        currentUsedItem = FirstUsed();
        ReloadScrollViewData();
    }

    /// <summary>A locked skin drawn uniformly at random, or null when every skin is owned.</summary>
    public SkinItem? GetRandomUnlockSkinItem()
    {
        var locked = skinItems.Where(s => s is not null && !s.unlock).ToList();
        return locked.Count == 0 ? null : locked[random.Next(locked.Count)];
    }

    /// <summary>Rebuilds the cards from the records and selects the worn skin's card.</summary>
    public void ReloadScrollViewData()
    {
        EnsureWired();
        FillCarousel();
        SelectWorn();
    }

    public override void OnOpen()
    {
        base.OnOpen();
        _closing = false;
        if (container is { } panel) panel.LocalPosition = System.Numerics.Vector2.Zero;
        if (!hasOpen)
        {
            ReloadScrollViewData();
            OnSelectionChanged(IndexOf(currentUsedItem));
        }
        hasOpen = true;
        opening = true;
    }

    /// <summary>Closes behind the fade; a second press while the fade runs is dropped.</summary>
    public override void OnClose()
    {
        if (_closing || !opening) return;
        _closing = true;
        Switch(() =>
        {
            _closing = false;
            opening = false;
            // A celebration cut short by closing must not replay when the shop opens again.
            _fxRun++;
            StopFx();
            HideShortOfCoins();
            GameObject.SetActive(false);
        });
    }

    public void OnBackButtonClick() => OnClose();

    /// <summary>Shows the actions that fit the skin at <paramref name="index"/>, its video progress and its preview.</summary>
    public void OnSelectionChanged(int index)
    {
        if (index < 0 || index >= skinItems.Count || skinItems[index] is not { } item) return;
        var worn = item.use;
        var owned = item.unlock;
        Show(equipButton, owned && !worn);
        Show(watchVideoButton, !owned);
        Show(unlockCoinButton, !owned);
        if (owned) HideShortOfCoins();
        if (usingLabel is { } inUse && inUse.IsAlive() && inUse.ActiveSelf != worn) inUse.SetActive(worn);
        if (videoCountText is { } label && label.IsAlive()) label.Value = item.videoCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/3";
        if (skinNameText is { } name && name.IsAlive()) name.Value = item.skinName;
        currentSelectedItem = item;
        if (animShow is { } show && show.IsAlive() && show.GameObject.ActiveInHierarchy && !string.IsNullOrEmpty(item.nameAnimShopShow))
        {
            // The strike rig's skins are named after the skin's ID, as the hand in play wears them.
            show.Skeleton.SetSkin(DragHand.StrikeRigSkin(item.ID));
            show.AnimationState.SetAnimation(0, item.nameAnimShopShow, true);
        }
    }

    public void OnEquipButtonClick()
    {
        if (currentSelectedItem is not { } item || !item.unlock) return;
        UseItem(item);
        OnSelectionChanged(IndexOf(item));
    }

    /// <summary>
    /// Buys the selected skin for <see cref="UnlockPrice"/> coins. Already owned: nothing. Short of coins: nothing
    /// changes, but the price button shakes and the short note says why.
    /// </summary>
    public void OnCoinUnlockButtonClick()
    {
        if (currentSelectedItem is not { } item || item.unlock) return;
        if (SectionSettings.Coin < UnlockPrice)
        {
            ShowShortOfCoins();
            return;
        }
        SectionSettings.Coin -= UnlockPrice;
        UseItem(item);
        OnSelectionChanged(IndexOf(item));
        AnimUnlockItem();
    }

    /// <summary>One rewarded video toward the selected locked skin; the third unlocks and wears it.</summary>
    public void OnWatchVideoButtonClick()
    {
        // The skin is taken now: the reward belongs to the skin the player asked for.
        if (currentSelectedItem is not { } item || item.unlock) return;
        ShowReward(() =>
        {
            if (!this.IsAlive()) return;
            item.videoCount = Math.Min(item.videoCount + 1, SkinItem.MaxVideoCount);
            if (item.videoCount == SkinItem.MaxVideoCount && !item.unlock)
            {
                UseItem(item);
                AnimUnlockItem();
            }
            OnSelectionChanged(IndexOf(item));
        });
    }

    /// <summary>Plays the celebration for <see cref="UnlockFxSeconds"/>; a new unlock meanwhile restarts the time.</summary>
    public void AnimUnlockItem()
    {
        var run = ++_fxRun;
        foreach (var fx in listFxUnlock)
        {
            if (!fx.IsAlive()) continue;
            fx.GameObject.SetActive(true);
            fx.Play(withChildren: true);
        }
        if (!GameObject.ActiveInHierarchy) return;
        TaskUtil.Delay(this, () =>
        {
            if (run == _fxRun) StopFx();
        }, UnlockFxSeconds);
    }

    /// <summary>The note is up after a press that the coins did not cover.</summary>
    internal bool ShortOfCoinsShown => shortOfCoinsNote is { } note && note.IsAlive() && note.ActiveSelf;

    private void ShowShortOfCoins()
    {
        ShakePrice();
        if (shortOfCoinsNote is not { } note || !note.IsAlive()) return;
        var run = ++_noteRun;
        Engine.Tweens.Kill(note.Transform);
        note.SetActive(true);
        note.Transform.LocalScale = new Vector2(0.6f, 0.6f);
        Engine.Tweens.Scale(note.Transform, 1f, NoteInSeconds, Ease.OutBack);
        var group = note.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            Engine.Tweens.Kill(group);
            group.Alpha = 1f;
        }
        // A new press keeps the note up for the full time again.
        TaskUtil.Delay(this, () =>
        {
            if (run != _noteRun || !note.IsAlive()) return;
            if (group is null) { HideShortOfCoins(); return; }
            Engine.Tweens.Fade(group, 0f, NoteOutSeconds).OnComplete(() => { if (run == _noteRun) HideShortOfCoins(); });
        }, NoteSeconds);
    }

    /// <summary>A short side-to-side shake of the price button that dies away, ending where it started.</summary>
    private void ShakePrice()
    {
        if (unlockCoinButton is not { } button || !button.IsAlive() || button.GameObject.GetComponent<RectTransform>() is not { } rect) return;
        var rest = _priceRest ??= rect.AnchoredPosition;
        Engine.Tweens.Kill(rect);
        rect.AnchoredPosition = rest;
        Engine.Tweens.Value(0f, 1f, ShakeSeconds, t =>
        {
            if (!rect.IsAlive()) return;
            var swing = MathF.Sin(t * ShakeSwings * 2f * MathF.PI) * ShakeDistance * (1f - t);
            rect.AnchoredPosition = rest + new Vector2(swing, 0f);
        }, Ease.Linear).SetTarget(rect).OnComplete(() => { if (rect.IsAlive()) rect.AnchoredPosition = rest; });
    }

    private void HideShortOfCoins()
    {
        _noteRun++;
        if (unlockCoinButton is { } button && button.IsAlive() && _priceRest is { } rest && button.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            Engine.Tweens.Kill(rect);
            rect.AnchoredPosition = rest;
        }
        if (shortOfCoinsNote is not { } note || !note.IsAlive()) return;
        Engine.Tweens.Kill(note.Transform);
        note.Transform.LocalScale = Vector2.One;
        if (note.GetComponent<CanvasGroup>() is { } group)
        {
            Engine.Tweens.Kill(group);
            group.Alpha = 1f;
        }
        note.SetActive(false);
    }

    /// <summary>Developer button: adds <see cref="DeveloperCoins"/> coins.</summary>
    public void AddCoin() => SectionSettings.Coin += DeveloperCoins;

    private void StopFx()
    {
        foreach (var fx in listFxUnlock)
        {
            if (!fx.IsAlive()) continue;
            fx.Stop(withChildren: true);
            fx.GameObject.SetActive(false);
        }
    }

    private void FillCarousel()
    {
        if (scrollView is not { } view || !view.IsAlive()) return;
        var data = new List<ItemData>(skinItems.Count);
        for (var i = 0; i < skinItems.Count; i++) data.Add(new ItemData(i, skinItems[i]));
        view.UpdateData(data);
    }

    private void SelectWorn()
    {
        if (scrollView is { } view && view.IsAlive()) view.SelectCell(IndexOf(currentUsedItem));
    }

    private void ShowReward(Action onReward)
    {
        if (rewardOverride is not null) rewardOverride(onReward);
        else if (Bridge.instance is { } bridge && bridge.IsAlive()) bridge.ShowReward(onReward);
        else Log.Warning("SkinPopup: no Bridge in the scene; no video");
    }

    private static void Show(Button? button, bool shown)
    {
        if (button.IsAlive() && button.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
    }

    internal int IndexOf(SkinItem? item) => item is null ? -1 : skinItems.IndexOf(item);

    private SkinItem? FirstUsed()
    {
        foreach (var s in skinItems)
            if (s is not null && s.use) return s;
        return null;
    }
}
