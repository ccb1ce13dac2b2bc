using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Companions that follow this object: shown when it is enabled, hidden when it is disabled (unless
/// <see cref="chekNoHide"/>), and given its own active flag when it is destroyed. The engine disables a destroyed
/// object first, so destroying an active object leaves its companions shown.
/// </summary>
public sealed class ShowHideWithMe : Component
{
    public GameObject?[] withMe = [];
    public bool chekNoHide;

    protected override void OnEnable() => SetAll(true);

    protected override void OnDisable()
    {
        if (!chekNoHide) SetAll(false);
    }

    protected override void OnDestroy()
    {
        if (!chekNoHide) SetAll(GameObject.ActiveSelf);
    }

    private void SetAll(bool value)
    {
        foreach (var o in withMe) Optional.SetActive(o, value);
    }
}
