using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Particles;

/// <summary>Where new particles appear and which way they leave, in the emitter's local space.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, in every direction.</summary>
    Point,
    /// <summary>Anywhere in a disc of <see cref="ParticleSystem.ShapeRadius"/>, moving outwards.</summary>
    Circle,
    /// <summary>On a base line of half-width <see cref="ParticleSystem.ShapeRadius"/>, within <see cref="ParticleSystem.ShapeAngle"/> of local up.</summary>
    Cone,
    /// <summary>Anywhere in a box of <see cref="ParticleSystem.ShapeBox"/>, moving up.</summary>
    Box,
}

/// <summary>Which space particles live in once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>They move with the emitter (drawn through its transform).</summary>
    Local,
    /// <summary>They stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>The built-in pictures used when no sprite is set.</summary>
public enum ParticleDefaultShape { SoftDot, Star }

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> per particle (equal = constant).</summary>
public struct MinMax
{
    public float Min;
    public float Max;

    public MinMax(float min, float max) { Min = min; Max = max; }
    public MinMax(float value) : this(value, value) { }

    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>A colour key over a particle's life; <see cref="Time"/> is 0 (birth) to 1 (death).</summary>
public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color) { Time = time; Color = color; }
}

/// <summary>A multiplier key over a particle's life; <see cref="Time"/> is 0 (birth) to 1 (death).</summary>
public struct CurveKey
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value) { Time = time; Value = value; }
}

/// <summary>One live particle. Position and velocity are in the simulation space; rotation in degrees.</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color Color;
}

/// <summary>
/// A small seedable generator (xorshift32): the same seed gives the same particles on every machine and runtime,
/// which <see cref="Random"/> does not promise. No allocation.
/// </summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Next();
    public float Range(MinMax m) => m.Min + (m.Max - m.Min) * Next();
}
