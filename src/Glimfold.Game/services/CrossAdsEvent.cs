using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// A screen's way to show the cross-promotion panel in its own container (revealed 0.5 s after the request).
/// Screens call <see cref="ShowCrossAds"/> and <see cref="HideCrossAds"/>; a slot placed in a screen's template
/// can instead set <see cref="showWhenOpened"/> to ask by itself when the screen opens (the first time after
/// <see cref="firstShowDelay"/>, later after <see cref="showDelay"/>) and to hide when it closes.
/// </summary>
public sealed class CrossAdsEvent : Component
{
    public const float RevealDelay = 0.5f;

    public RectTransform? container;

    public bool showWhenOpened;
    public float firstShowDelay = 0.1f;
    public float showDelay = 0.25f;

    private bool _openedBefore;

    public void ShowCrossAds()
    {
        if (!container.IsAlive()) return;
        Bridge.instance.IfAlive()?.ShowCrossAds(container, RevealDelay);
    }

    public void HideCrossAds() => Bridge.instance.IfAlive()?.HideCrossAds();

    protected override void OnEnable()
    {
        if (!showWhenOpened) return;
        TaskUtil.Delay(this, ShowCrossAds, _openedBefore ? showDelay : firstShowDelay);
        _openedBefore = true;
    }

    protected override void OnDisable()
    {
        if (showWhenOpened) HideCrossAds();
    }
}
