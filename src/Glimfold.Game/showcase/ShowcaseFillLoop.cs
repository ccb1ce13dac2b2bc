using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: fills the <see cref="Image"/> on this object from 0 to 1 with a fill tween, holds, empties it quickly,
/// and starts over; <see cref="Label"/> (optional) shows the percentage, refreshed in LateUpdate.
/// </summary>
public sealed class ShowcaseFillLoop : Component
{
    public float FillSeconds { get; set; } = 2.4f;
    public float HoldSeconds { get; set; } = 0.6f;
    public Ease Ease { get; set; } = Ease.InOutQuad;
    public Text? Label { get; set; }

    /// <summary>Times the image reached full.</summary>
    public int Fills { get; private set; }

    private Image? _image;
    private int _shownPercent = -1;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        if (_image is null) return;
        _image.FillAmount = 0;
        Cycle();
    }

    private void Cycle()
    {
        Engine.Tweens.Fill(_image!, 1f, FillSeconds, Ease).OnComplete(() =>
        {
            Fills++;
            Engine.Tweens.Fill(_image!, 0f, 0.35f, Ease.InQuad).SetDelay(HoldSeconds).OnComplete(Cycle);
        });
    }

    protected override void LateUpdate()
    {
        if (_image is null || Label is null) return;
        // Only a changed number makes a new string.
        var percent = (int)MathF.Round(Math.Clamp(_image.FillAmount, 0f, 1f) * 100f);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        Label.Value = percent + "%";
    }
}
