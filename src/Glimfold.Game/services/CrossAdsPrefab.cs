using Glimfold.Engine.Assets;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The cross-promotion panel (the template "prefabs/services/CrossAds"): the name label, the video screen, the
/// part shown with the video, the video screen's scale-in easing, and the tap action. The panel's button binds
/// <see cref="ClickCross"/> by name.
/// </summary>
public sealed class CrossAdsPrefab : Component
{
    public Text? txtShowName;
    public GameObject? tv;
    public GameObject? obcrossinstall;
    public Ease curveIn = Ease.OutBack;

    /// <summary>What a tap does; empty until the manager attaches its link action.</summary>
    [DoNotSerialize]
    public Action? OnClickCross;

    public void ClickCross() => OnClickCross?.Invoke();
}
