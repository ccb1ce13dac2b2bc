using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Scene;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: drops the dynamic body on this object again and again. Every <see cref="Period"/> seconds, or when it
/// falls below <see cref="FloorY"/> (world units), it is put back where it started, at rest.
/// Runs in FixedUpdate (main thread, 50 times a second); the moved transform carries the body with it.
/// </summary>
public sealed class ShowcaseDropper : Component
{
    public float Period { get; set; } = 2.5f;
    public float FloorY { get; set; } = -1.2f;

    /// <summary>How many times the body was put back (the first drop not counted).</summary>
    public int Drops { get; private set; }

    private Vector2 _start;
    private float _startRotation;
    private float _since;
    private Rigidbody? _body;

    protected override void Awake()
    {
        _start = Transform.Position;
        _startRotation = Transform.Rotation;
        _body = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        _since += Time.DeltaTime;
        if (_since < Period && Transform.Position.Y > FloorY) return;
        _since = 0;
        Drops++;
        Transform.Position = _start;
        Transform.Rotation = _startRotation;
        if (_body is null) return;
        _body.Velocity = Vector2.Zero;
        _body.AngularVelocity = 0;
    }
}
