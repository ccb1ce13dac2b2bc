using System.Numerics;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold;

/// <summary>
/// The rating prompt: its panel scales in over 0.5 s behind the screen controller's dim; the rate button opens the
/// store page. Tapping star k fills stars 1..k, one after another, as the win popup's stars pop in; the stars are
/// only the player's answer on screen: they neither rate nor close, and every opening starts with them empty.
/// </summary>
public sealed class RatePopup : Component
{
    public const float OpenSeconds = 0.5f;
    internal const float StarStep = 0.07f;
    internal const float StarPopSeconds = 0.3f;
    internal const float StarPopFrom = 1.4f;
    internal const float StarDropSeconds = 0.12f;

    public Transform? container;

    /// <summary>The filled pictures laid over the five star slots, left to right; shown while filled.</summary>
    public List<GameObject> starFills = new();
    public AudioClip? starClip;

    /// <summary>Stars the player has filled (0 until a star is tapped).</summary>
    public int FilledStars { get; private set; }

    // Each tap or opening starts a new run; a star still waiting from an older run stays as the new run left it.
    private int _starRun;

    public void Show() => OnOpen();

    public void OnOpen()
    {
        GameObject.SetActive(true);
        ClearStars();
        if (container.IsAlive())
        {
            Engine.Tweens.Kill(container);
            Engine.Tweens.Scale(container, Vector2.One, OpenSeconds, Ease.OutBack);
        }
        UIController.instance.IfAlive()?.FadeInPanel();
    }

    public void OnClose()
    {
        UIController.instance.IfAlive()?.FadeOutPanel();
        if (container.IsAlive())
        {
            Engine.Tweens.Kill(container);
            container.LocalScale = Vector2.Zero;
        }
        ClearStars();
        GameObject.SetActive(false);
    }

    public void OnRateButtonClick()
    {
        if (RateController.instance is { } rc && rc.IsAlive()) rc.HasRate = true;
        Bridge.instance.IfAlive()?.OpenRate();
        OnClose();
    }

    /// <summary>
    /// Star <paramref name="count"/> (1-based) was tapped: stars above it empty at once, the ones it adds pop in from
    /// left to right; tapping a star that is already the last filled one pops it again, so every tap answers.
    /// </summary>
    public void OnStarClick(int count)
    {
        if (starFills.Count == 0) return;
        count = Math.Clamp(count, 1, starFills.Count);
        var before = FilledStars;
        FilledStars = count;
        var run = ++_starRun;
        for (var i = count; i < starFills.Count; i++) Drop(starFills[i]);
        var first = Math.Min(before, count - 1);
        for (var i = first; i < count; i++)
        {
            var fill = starFills[i];
            var delay = StarStep * (i - first);
            if (delay <= 0f) Pop(fill);
            else TaskUtil.Delay(this, () => { if (run == _starRun) Pop(fill); }, delay);
        }
    }

    private void Pop(GameObject? fill)
    {
        if (!fill.IsAlive()) return;
        Engine.Tweens.Kill(fill.Transform);
        fill.SetActive(true);
        fill.Transform.LocalScale = new Vector2(StarPopFrom, StarPopFrom);
        Engine.Tweens.Scale(fill.Transform, 1f, StarPopSeconds, Ease.OutBack);
        if (SoundManager.instance is { } sound && sound.IsAlive() && starClip is not null) sound.PlayAudioClip(starClip);
    }

    private void Drop(GameObject? fill)
    {
        if (!fill.IsAlive() || !fill.ActiveSelf) return;
        Engine.Tweens.Kill(fill.Transform);
        Engine.Tweens.Scale(fill.Transform, 0f, StarDropSeconds, Ease.InBack).OnComplete(() =>
        {
            if (!fill.IsAlive()) return;
            fill.SetActive(false);
            fill.Transform.LocalScale = Vector2.One;
        });
    }

    private void ClearStars()
    {
        _starRun++;
        FilledStars = 0;
        foreach (var fill in starFills)
        {
            if (!fill.IsAlive()) continue;
            Engine.Tweens.Kill(fill.Transform);
            fill.Transform.LocalScale = Vector2.One;
            fill.SetActive(false);
        }
    }
}
