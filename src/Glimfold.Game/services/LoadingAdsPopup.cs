using System.Collections;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold;

/// <summary>
/// The waiting popup for a rewarded video that is not ready yet. The bridge always reports a video, so
/// <see cref="OnOpen"/> returns at once; the waiting behaviour below is kept for a provider that reports real
/// availability: checks at once and every second, shows <see cref="Novideo"/> after the fifth failed check,
/// and closes (0.25 s, then the panel fades) when a video is available. Main thread.
/// </summary>
public sealed class LoadingAdsPopup : Component
{
    public const float CheckInterval = 1f;
    public const int MaxChecks = 4;

    public GameObject? Loadding;
    public GameObject? Novideo;
    public int countCheck;
    public bool isOpen;

    private Coroutine? _checks;

    public void OnOpen()
    {
        var bridge = Bridge.instance;
        if (bridge is null || bridge.isAvailableVideoAds()) return;
        GameObject.SetActive(true);
        countCheck = 0;
        isOpen = true;
        Loadding.IfAlive()?.SetActive(true);
        Novideo.IfAlive()?.SetActive(false);
        bridge.ReloadVideo();
        UIController.instance.IfAlive()?.FadeInPanelForLoading();
        _checks = StartCoroutine(Checks(bridge));
    }

    private IEnumerator Checks(Bridge bridge)
    {
        var wait = new WaitForSeconds(CheckInterval);
        while (true)
        {
            countCheck++;
            if (countCheck > MaxChecks)
            {
                Loadding.IfAlive()?.SetActive(false);
                Novideo.IfAlive()?.SetActive(true);
                yield break;
            }
            // A video came: close, and stop checking (the repeat would only close again).
            if (bridge.isAvailableVideoAds())
            {
                Close();
                yield break;
            }
            yield return wait;
        }
    }

    /// <summary>Closes the popup (only while open): 0.25 s, then the dim fades out and the popup goes.</summary>
    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        TaskUtil.Delay(this, () =>
        {
            UIController.instance.IfAlive()?.FadeOutPanel();
            GameObject.SetActive(false);
        }, 0.25f);
    }

    protected override void OnDisable()
    {
        StopCoroutine(_checks);
        _checks = null;
    }
}
