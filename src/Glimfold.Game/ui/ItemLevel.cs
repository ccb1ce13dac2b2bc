using static Glimfold.Optional;
using System.Globalization;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// One level of the level select: its number and one of three looks from the saved <c>LastLevel</c> (passed,
/// in progress, locked; locked ones cannot be pressed). Its content is hidden while it lies outside the list's
/// visible band. A passed item also shows the level's best stars (<see cref="LevelStars"/>). Main thread; refreshed
/// only by <see cref="Init"/> and <see cref="UpdateUI"/>.
/// </summary>
public sealed class ItemLevel : Component
{
    public int ID;
    public Button? button;
    public Text? idText;
    public Image? bgImage;
    public Sprite? bgImagePass;
    public Sprite? bgImageLock;
    public Sprite? bgImageProcessing;
    public GameObject? lockObj;
    public GameObject? passObj;
    public GameObject? processingObj;
    public GameObject? container;
    public bool showInUI = true;

    /// <summary>The level's best stars (shown on passed items only), left to right.</summary>
    public GameObject? starsObj;
    public List<Image> stars = new();
    public Sprite? starFullSprite;
    public Sprite? starEmptySprite;

    /// <summary>The three looks, in the order <see cref="LookOf"/> tests them.</summary>
    internal enum Look { Passed, Locked, InProgress }

    public void Init(int id)
    {
        ID = id;
        if (idText is { } t && t.IsAlive()) t.Value = id.ToString(CultureInfo.InvariantCulture);
        showInUI = true;
        UpdateItem();
    }

    public void UpdateUI() => UpdateItem();

    internal static Look LookOf(int id, int lastLevel, int totalLevel, bool playBeforeLastLevel)
    {
        if (id == lastLevel && lastLevel == totalLevel && !playBeforeLastLevel) return Look.Passed;
        if (id < lastLevel) return Look.Passed;
        if (id > lastLevel) return Look.Locked;
        return Look.InProgress;
    }

    internal Look CurrentLook { get; private set; }

    private void UpdateItem()
    {
        var g = GameController.instance;
        var look = LookOf(ID, SectionSettings.LastLevel, SectionSettings.TotalLevel, g.IsAlive() && g.playBeforeLastLevel);
        CurrentLook = look;
        var sprite = look switch { Look.Passed => bgImagePass, Look.Locked => bgImageLock, _ => bgImageProcessing };
        if (bgImage is { } bg && bg.IsAlive() && sprite is not null) bg.Sprite = sprite;
        SetActive(passObj, look == Look.Passed);
        SetActive(lockObj, look == Look.Locked);
        SetActive(processingObj, look == Look.InProgress);
        if (button is { } b && b.IsAlive()) b.Interactable = look != Look.Locked;
        // The number is drawn on passed and current tiles; the locked tile carries its padlock instead.
        if (idText is { } t && t.IsAlive()) t.GameObject.SetActive(look != Look.Locked);
        SetActive(starsObj, look == Look.Passed);
        if (look != Look.Passed) return;
        // A passed level was won or skipped at least once: that is one star, even when it was passed before stars
        // were kept.
        var best = Math.Max(1, LevelStars.Best(ID));
        for (var i = 0; i < stars.Count; i++)
            if (stars[i] is { } star && star.IsAlive()) star.Sprite = i < best ? starFullSprite : starEmptySprite;
    }

    public void ShowByOptimize()
    {
        if (showInUI) return;
        SetActive(container, true);
        showInUI = true;
    }

    public void HideByOptimize()
    {
        if (!showInUI) return;
        SetActive(container, false);
        showInUI = false;
    }

    /// <summary>Plays this level behind the full-screen fade; the saved current level stays until it is won.</summary>
    public void OnLevelButtonClick()
    {
        var list = UIController.instance.IfAlive()?.listLevel;
        if (!list.IsAlive() || ID < 1) return;
        list.PlayItem(ID);
    }

}
