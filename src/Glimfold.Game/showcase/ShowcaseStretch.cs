using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: stretches the sliced <see cref="SpriteRenderer"/> on this object between widths
/// <see cref="FromWidth"/> and <see cref="ToWidth"/> (world units) with chained value tweens tied to this
/// component, so the corners can be seen keeping their size while the middle stretches.
/// </summary>
public sealed class ShowcaseStretch : Component
{
    public float FromWidth { get; set; } = 0.8f;
    public float ToWidth { get; set; } = 1.2f;
    public float Seconds { get; set; } = 1.2f;

    private SpriteRenderer? _sprite;
    private bool _out = true;

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        if (_sprite is null) return;
        _sprite.Size = _sprite.Size with { X = FromWidth };
        Leg();
    }

    private void Leg()
    {
        var (from, to) = _out ? (FromWidth, ToWidth) : (ToWidth, FromWidth);
        _out = !_out;
        Engine.Tweens.Value(from, to, Seconds, w => _sprite!.Size = _sprite.Size with { X = w }, Ease.InOutQuad)
            .SetTarget(this).OnComplete(Leg);
    }
}
