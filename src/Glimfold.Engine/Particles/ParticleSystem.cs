using System.Numerics;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.Particles;

/// <summary>
/// A particle emitter and its particles. Emission runs for <see cref="Duration"/> seconds (again and again when
/// <see cref="Looping"/>): <see cref="EmissionRate"/> particles a second plus <see cref="Bursts"/>, each with a start
/// lifetime, speed, size, rotation and colour drawn from the ranges, then shaped over its life by the colour and
/// size keys, gravity and damping. Units are the emitter's local units (world units for a world object, canvas
/// units in a canvas) and seconds; angles in degrees.
/// <para>
/// Simulated in Update (frame phase 3) with the frame's delta time; drawn as one sprite quad per particle in the
/// world (sorted like any <see cref="Renderer"/>), or inside a canvas when the object also has a
/// <see cref="UIParticleRenderer"/>. The particle array is made once for <see cref="MaxParticles"/>: simulating and
/// drawing allocate nothing. Random values come from a seedable generator: a non-zero <see cref="RandomSeed"/>
/// gives the same particles on every play; otherwise each play is seeded from <see cref="Engine.Random"/>, so a
/// seeded engine replays its particles too.
/// </para>
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _emitAccumulator;
    private float _burstFloor;
    private bool _playing;
    private bool _emitting;
    private ParticleRandom _random;
    private Sprite? _sprite;
    private string? _loadedSpriteName;
    private RenderingSystem? _spriteOwner;
    internal UIParticleRenderer? UIRenderer;

    // Main
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Seconds after Play before the first emission.</summary>
    public float StartDelay { get; set; }
    public int MaxParticles { get; set; } = 200;
    /// <summary>0 draws a fresh seed at every play; any other value repeats the same particles.</summary>
    public uint RandomSeed { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    // Start values
    public MinMax StartLifetime { get; set; } = new(1f);
    public MinMax StartSpeed { get; set; } = new(2f);
    public MinMax StartSize { get; set; } = new(0.2f);
    public MinMax StartRotation { get; set; } = new(0f);
    /// <summary>Spin in degrees a second.</summary>
    public MinMax AngularVelocity { get; set; } = new(0f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When not empty, each particle takes one of these at random instead of <see cref="StartColor"/>.</summary>
    public List<Color> RandomColors { get; set; } = new();

    // Emission
    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();

    // Shape
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector2 ShapeBox { get; set; } = Vector2.One;

    // Over lifetime
    /// <summary>Acceleration in units a second squared (e.g. (0, -9.8)).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Fraction of velocity lost a second (0 = none).</summary>
    public float Damping { get; set; }
    /// <summary>Multiplied into the start colour; keys in time order, 0..1 over the life.</summary>
    public List<GradientKey> ColorOverLifetime { get; set; } = new();
    /// <summary>Multiplied into the start size; keys in time order, 0..1 over the life.</summary>
    public List<CurveKey> SizeOverLifetime { get; set; } = new();

    // Look
    /// <summary>Sprite path under content/sprites; empty uses <see cref="DefaultShape"/>.</summary>
    public string SpriteName { get; set; } = "";
    public ParticleDefaultShape DefaultShape { get; set; } = ParticleDefaultShape.SoftDot;

    /// <summary>A sprite set in code (wins over <see cref="SpriteName"/>).</summary>
    [DoNotSerialize]
    public Sprite? Sprite { get; set; }

    /// <summary>From Play until emission has ended and the last particle has died, or Stop.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle (after the start delay).</summary>
    public float PlaybackTime => _time;

    /// <summary>Starts emitting from the beginning of a cycle (no effect while already playing); children too.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren)) ps.PlayOwn();
    }

    /// <summary>Stops emitting; live particles run out unless <paramref name="clear"/>. Children too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps._playing = ps._emitting = false;
            if (clear) ps._count = 0;
        }
    }

    /// <summary>Removes every live particle at once (emission goes on if playing). Children too.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren)) ps._count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now (capped by <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (var i = 0; i < count; i++) Spawn();
    }

    protected internal override void OnEnable()
    {
        if (!PlayOnAwake) return;
        _count = 0;
        _playing = false;
        PlayOwn();
    }

    protected internal override void Update() => Simulate(Engine.Time.DeltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        EnsureCapacity();
        var gravity = SimulationSpace == SimulationSpace.World ? Gravity * UniformScale() : Gravity;
        var keep = Damping > 0 ? MathF.Max(0f, 1f - Damping * dt) : 1f;
        var particles = _particles;
        for (var i = 0; i < _count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count]; // order does not matter for additive-looking effects
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
        if (_emitting) EmitOverTime(dt);
        else if (_playing && _count == 0) _playing = false;
    }

    private void EmitOverTime(float dt)
    {
        var before = _time;
        var now = _time + dt;
        if (now < 0) { _time = now; return; } // still in the start delay
        var from = MathF.Max(before, 0f);
        var cycleEnd = MathF.Min(now, Duration);
        EmitSpan(from, cycleEnd);
        if (now >= Duration)
        {
            if (Looping && Duration > 0)
            {
                // Wrap into the next cycle (one wrap a frame is plenty: frames are clamped to 1/3 s).
                now -= Duration;
                if (now >= Duration) now %= Duration;
                _burstFloor = -1f;
                EmitSpan(0f, now);
            }
            else
            {
                _emitting = false;
            }
        }
        _time = now;
    }

    private void EmitSpan(float from, float to)
    {
        _emitAccumulator += EmissionRate * (to - from);
        var n = (int)_emitAccumulator;
        _emitAccumulator -= n;
        var bursts = Bursts;
        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b.Time > _burstFloor && b.Time <= to) n += b.Count;
        }
        _burstFloor = to;
        for (var i = 0; i < n; i++) Spawn();
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        ref var r = ref _random;
        Vector2 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                var angle = r.Next() * MathF.Tau;
                dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                pos = dir * (ShapeRadius * MathF.Sqrt(r.Next()));
                break;
            }
            case ParticleShape.Cone:
                pos = new Vector2(r.Range(-ShapeRadius, ShapeRadius), 0f);
                dir = MathUtil.Rotate(Vector2.UnitY, r.Range(-ShapeAngle, ShapeAngle));
                break;
            case ParticleShape.Box:
                pos = new Vector2(r.Range(-0.5f, 0.5f) * ShapeBox.X, r.Range(-0.5f, 0.5f) * ShapeBox.Y);
                dir = Vector2.UnitY;
                break;
            default:
            {
                var angle = r.Next() * MathF.Tau;
                pos = Vector2.Zero;
                dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                break;
            }
        }
        var velocity = dir * r.Range(StartSpeed);
        var size = r.Range(StartSize);
        if (SimulationSpace == SimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            velocity = Transform.TransformVector(velocity);
            size *= UniformScale();
        }
        ref var p = ref _particles[_count++];
        p.Position = pos;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, r.Range(StartLifetime));
        p.Size = size;
        p.Rotation = r.Range(StartRotation);
        p.AngularVelocity = r.Range(AngularVelocity);
        var colors = RandomColors;
        p.Color = colors.Count > 0 ? colors[Math.Min((int)(r.Next() * colors.Count), colors.Count - 1)] : StartColor;
    }

    private void PlayOwn()
    {
        if (_playing) return;
        EnsureCapacity();
        _playing = _emitting = true;
        _time = -MathF.Max(0f, StartDelay);
        _emitAccumulator = 0f;
        _burstFloor = -1f;
        _random = new ParticleRandom(RandomSeed != 0 ? RandomSeed : (uint)Engine.Random.Next());
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private float UniformScale()
    {
        var s = Transform.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
    }

    private ParticleSystem[] Systems(bool withChildren) =>
        withChildren ? GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];

    protected internal override void Draw(DrawContext context)
    {
        if (UIRenderer is { IsDestroyed: false, Enabled: true }) return;
        DrawParticles(context.List, context.Rendering, Color.White);
    }

    /// <summary>
    /// One quad per particle, oldest first, tinted by <paramref name="tint"/>: centred on the particle, the sprite's
    /// height = its size (width by the sprite's aspect), turned by its rotation. Render phase, main thread.
    /// </summary>
    internal void DrawParticles(DrawList list, RenderingSystem rendering, Color tint)
    {
        if (_count == 0) return;
        var sprite = ResolveSprite(rendering);
        var region = sprite.GetRegion();
        var aspect = sprite.Size.Y > 0 ? sprite.Size.X / sprite.Size.Y : 1f;
        var toWorld = SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorld : Matrix3x2.Identity;
        var uvBL = new Vector2(region.U0, region.V1);
        var uvBR = new Vector2(region.U1, region.V1);
        var uvTR = new Vector2(region.U1, region.V0);
        var uvTL = new Vector2(region.U0, region.V0);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var color = PremultipliedColor.FromStraight(p.Color * ParticleCurves.Sample(ColorOverLifetime, t) * tint);
            if (color.A == 0) continue;
            var h = p.Size * ParticleCurves.Sample(SizeOverLifetime, t) * 0.5f;
            if (h <= 0) continue;
            var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
            var ax = new Vector2(cos, sin) * (h * aspect);
            var ay = new Vector2(-sin, cos) * h;
            var c = p.Position;
            list.AddQuad(region.Texture,
                Vector2.Transform(c - ax - ay, toWorld), Vector2.Transform(c + ax - ay, toWorld),
                Vector2.Transform(c + ax + ay, toWorld), Vector2.Transform(c - ax + ay, toWorld),
                uvBL, uvBR, uvTR, uvTL, color);
        }
    }

    private Sprite ResolveSprite(RenderingSystem rendering)
    {
        if (Sprite is { } set) return set;
        var name = SpriteName.Length > 0 ? SpriteName : DefaultShape == ParticleDefaultShape.Star ? "fx/star" : "fx/dot";
        if (_sprite is null || !ReferenceEquals(_spriteOwner, rendering) || !string.Equals(_loadedSpriteName, name, StringComparison.Ordinal))
        {
            _sprite = rendering.Sprites.Load(name);
            _spriteOwner = rendering;
            _loadedSpriteName = name;
        }
        return _sprite;
    }
}
