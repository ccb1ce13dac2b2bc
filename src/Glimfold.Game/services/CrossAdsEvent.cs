using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>A screen's way to show the cross-promotion panel in its own container (revealed 0.5 s after the request).</summary>
public sealed class CrossAdsEvent : Component
{
    public const float RevealDelay = 0.5f;

    public RectTransform? container;

    public void ShowCrossAds()
    {
        if (container is null || !container) return;
        Bridge.instance?.ShowCrossAds(container, RevealDelay);
    }

    public void HideCrossAds() => Bridge.instance?.HideCrossAds();
}
