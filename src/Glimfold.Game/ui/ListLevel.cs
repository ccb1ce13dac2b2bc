using Glimfold.Engine.Assets;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The level select: a scrolling grid of one <see cref="ItemLevel"/> per level, built on the first opening (the
/// levels in order, the filler cells, then the cross-promotion panel), centred on the current level when it opens,
/// with only the items inside the band between <see cref="topPivot"/> and <see cref="bottomPivot"/> drawn.
/// Main thread.
/// </summary>
public sealed class ListLevel : UIScreen
{
    public ScrollRect? scrollRect;
    public Transform? levelUIContainer;
    public Template? itemLevelPrefab;
    public Template? itemLevelFakePrefab;
    public Template? crossAdsPrefab;
    public List<ItemLevel> listItemLevel = new();
    public Transform? topPivot;
    public Transform? bottomPivot;
    public GameObject? container;
    public bool isInit;
    public float height;
    public CrossAdsEvent? crossAdsSelectLevel;

    /// <summary>Set while a level or home choice waits for the fade; further choices are dropped until the next opening.</summary>
    private bool _leaving;

    /// <summary>Filler cells after the levels: one when the count fills whole rows of three, else enough to close the row plus one.</summary>
    internal static int FillerCount(int totalLevel) => totalLevel % 3 == 0 ? 1 : 4 - totalLevel % 3;

    public override void OnOpen() => OnOpen(false);

    /// <summary>Opens the screen centred on the current level, or on the filler after the last level when <paramref name="scrollToLast"/>.</summary>
    public void OnOpen(bool scrollToLast)
    {
        _leaving = false;
        GameObject.SetActive(true);
        if (container is { } c && c.IsAlive()) c.SetActive(true);
        Init();
        if (crossAdsSelectLevel is { } ads && ads.IsAlive()) ads.ShowCrossAds();
        ShowCoinPanel();
        ShowMenuBackground(true);
        OnChangeValue();
        SetState(UIController.State.None);
        Engine.UI.ForceUpdateCanvases();
        if (scrollRect is not { } view || !view.IsAlive() || levelUIContainer is not { } content) return;
        var g = Game;
        var current = g.IsAlive() ? g.currentLevelID : SectionSettings.CurrentLevel;
        var index = scrollToLast ? SectionSettings.TotalLevel : current - 1;
        if (index < 0 || index >= content.ChildCount) return;
        if (content.GetChild(index).GameObject.GetComponent<RectTransform>() is { } target) view.CenterOnItem(target);
        OnChangeValue();
    }

    public override void OnClose()
    {
        if (container is { } c && c.IsAlive()) c.SetActive(false);
        else GameObject.SetActive(false);
    }

    private void Init()
    {
        if (isInit) return;
        isInit = true;
        if (levelUIContainer is not { } content || itemLevelPrefab is null) return;
        for (var id = 1; id <= SectionSettings.TotalLevel; id++)
        {
            var go = Engine.Instantiate(itemLevelPrefab, content);
            go.Name = "Level " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (go.GetComponent<ItemLevel>() is not { } item) continue;
            item.Init(id);
            listItemLevel.Add(item);
        }
        if (itemLevelFakePrefab is not null)
            for (var i = 0; i < FillerCount(SectionSettings.TotalLevel); i++) Engine.Instantiate(itemLevelFakePrefab, content);
        if (crossAdsPrefab is not null)
            crossAdsSelectLevel = Engine.Instantiate(crossAdsPrefab, content).GetComponentInChildren<CrossAdsEvent>(includeInactive: true);
        UpdateUI();
        if (listItemLevel.Count > 0 && listItemLevel[0].GameObject.GetComponent<RectTransform>() is { } r) height = r.Rect.Height;
    }

    private void UpdateUI()
    {
        Engine.UI.ForceUpdateCanvases();
        foreach (var item in listItemLevel) item.UpdateUI();
    }

    /// <summary>Refreshes the look of level <paramref name="id"/>'s item; a number without an item does nothing.</summary>
    public void UpdateCurrentLevel(int id)
    {
        foreach (var item in listItemLevel)
            if (item.IsAlive() && item.ID == id) item.UpdateUI();
    }

    /// <summary>Shows the items inside the visible band and hides the others; runs on every scroll change.</summary>
    public void OnChangeValue()
    {
        if (topPivot is not { } top || bottomPivot is not { } bottom) return;
        var half = height / 2f;
        foreach (var item in listItemLevel)
        {
            if (!item.IsAlive()) continue;
            var y = Transform.InverseTransformPoint(item.Transform.Position).Y;
            if (top.LocalPosition.Y < y - half || bottom.LocalPosition.Y > y + half) item.HideByOptimize();
            else item.ShowByOptimize();
        }
    }

    public void OnBeginDrag() => Sound.IfAlive()?.PlayNextPageLevel();

    /// <summary>Starts level <paramref name="id"/> from its item, behind the fade.</summary>
    internal void PlayItem(int id)
    {
        if (_leaving) return;
        _leaving = true;
        var sm = Sound;
        if (sm is not null) sm.PlayAudioClip(sm.choiceLevel);
        HideCoinPanel();
        Switch(() =>
        {
            // Only when no level at all can be loaded does the list stay in front (the controller logs why).
            if (Game is not { } g || !g.IsAlive() || !g.TryLoadLevel(id))
            {
                _leaving = false;
                ShowCoinPanel();
                return;
            }
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicGamePlay);
            if (UI.IfAlive()?.gamePlay is { } hud && hud.IsAlive()) hud.OnOpen();
            OnClose();
        });
    }

    public void OnClickBackToHome()
    {
        if (_leaving) return;
        _leaving = true;
        Switch(() =>
        {
            OnClose();
            if (UI.IfAlive()?.home is { } home && home.IsAlive()) home.OnOpen();
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicMainMenu);
        });
    }
}
