using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold.Showcase;

/// <summary>Demo only: turns on world gravity (units/s², y up) while the showcase is loaded; the game's world has none.</summary>
public sealed class ShowcaseGravity : Component
{
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    private Vector2 _previous;

    protected override void OnEnable()
    {
        _previous = Engine.Physics.Gravity;
        Engine.Physics.Gravity = Gravity;
    }

    protected override void OnDisable() => Engine.Physics.Gravity = _previous;
}
