using Glimfold.Engine.UI;

namespace Glimfold.Engine.Particles;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on the same object inside its canvas, in hierarchy order with the other
/// interface graphics and faded by canvas groups, instead of in the world pass. Sizes and speeds of that system
/// are then in canvas units (reference pixels). Never a touch target.
/// </summary>
public sealed class UIParticleRenderer : Graphic
{
    private ParticleSystem? _system;

    public UIParticleRenderer() => RaycastTarget = false;

    protected internal override void Awake()
    {
        base.Awake();
        Bind();
    }

    internal override void Populate(UIDrawContext context)
    {
        var system = Bind();
        if (system is null) return;
        var tint = DrawColor(context.GroupAlpha);
        if (tint.A <= 0) return;
        system.DrawParticles(context.List, context.Rendering, tint);
    }

    private ParticleSystem? Bind()
    {
        if (_system is null || _system.IsDestroyed)
        {
            _system = GameObject.GetComponent<ParticleSystem>();
            if (_system is not null) _system.UIRenderer = this;
        }
        return _system;
    }
}
