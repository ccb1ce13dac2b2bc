using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: on every collision enter (after the physics step) the sprite on this object flashes
/// <see cref="FlashColor"/> and eases back to its own colour, and <see cref="Marker"/> pops up at the first contact
/// point and shrinks away.
/// </summary>
public sealed class ShowcaseFlashOnHit : Component
{
    public Color FlashColor { get; set; } = Color.FromBytes(0xFF, 0xD1, 0x66);

    /// <summary>Seconds from the flash back to the resting colour.</summary>
    public float FadeBack { get; set; } = 0.45f;

    /// <summary>Shown at the contact point; hidden until the first hit.</summary>
    public Transform? Marker { get; set; }

    public int Hits { get; private set; }

    private SpriteRenderer? _sprite;
    private Color _rest;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _rest = _sprite.IfAlive()?.Color ?? Color.White;
        if (Marker is not null) Marker.LocalScale = System.Numerics.Vector2.Zero;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Hits++;
        if (_sprite is not null)
        {
            Engine.Tweens.Kill(_sprite);
            _sprite.Color = FlashColor;
            Engine.Tweens.Tint(_sprite, _rest, FadeBack, Ease.InQuad);
        }
        if (Marker is null || collision.ContactPoints.Count == 0) return;
        Engine.Tweens.Kill(Marker);
        Marker.Position = collision.ContactPoints[0];
        Marker.LocalScale = System.Numerics.Vector2.One;
        Engine.Tweens.Scale(Marker, 0f, 0.6f, Ease.InBack).SetDelay(0.3f);
    }
}
