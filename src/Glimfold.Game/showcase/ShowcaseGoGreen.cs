using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: the sprite on this object turns <see cref="EnterColor"/> when a trigger starts to overlap it (trigger
/// enter, after the physics step), holds for <see cref="Hold"/> seconds, then eases back to its own colour.
/// </summary>
public sealed class ShowcaseGoGreen : Component
{
    public Color EnterColor { get; set; } = Color.FromBytes(0x06, 0xD6, 0xA0);
    public float Hold { get; set; } = 0.5f;

    public int Entries { get; private set; }

    private SpriteRenderer? _sprite;
    private Color _rest;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _rest = _sprite.IfAlive()?.Color ?? Color.White;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Entries++;
        if (_sprite is null) return;
        Engine.Tweens.Kill(_sprite);
        _sprite.Color = EnterColor;
        Engine.Tweens.Tint(_sprite, _rest, 0.35f, Ease.InOutQuad).SetDelay(Hold);
        Engine.Tweens.Kill(Transform);
        Transform.LocalScale = new System.Numerics.Vector2(1.15f);
        Engine.Tweens.Scale(Transform, 1f, 0.3f, Ease.OutBack);
    }
}
