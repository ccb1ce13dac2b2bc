using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold;

/// <summary>The rating prompt: its panel scales in over 0.5 s behind the screen controller's dim; the rate button opens the store page.</summary>
public sealed class RatePopup : Component
{
    public const float OpenSeconds = 0.5f;

    public Transform? container;

    public void Show() => OnOpen();

    public void OnOpen()
    {
        GameObject.SetActive(true);
        if (container is not null && container.GameObject)
        {
            Engine.Tweens.Kill(container);
            Engine.Tweens.Scale(container, Vector2.One, OpenSeconds, Ease.OutBack);
        }
        UIController.instance?.FadeInPanel();
    }

    public void OnClose()
    {
        UIController.instance?.FadeOutPanel();
        if (container is not null && container.GameObject)
        {
            Engine.Tweens.Kill(container);
            container.LocalScale = Vector2.Zero;
        }
        GameObject.SetActive(false);
    }

    public void OnRateButtonClick()
    {
        if (RateController.instance is { } rc && rc) rc.HasRate = true;
        Bridge.instance?.OpenRate();
        OnClose();
    }
}
