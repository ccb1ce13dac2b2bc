namespace Glimfold.SoundGen.Dsp;

/// <summary>
/// Small deterministic generator (xorshift64*). Every sound owns one, seeded from a fixed number,
/// so a render produces the same bytes on every run regardless of threading.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        // Zero is a fixed point of xorshift; mix the seed so small seeds still give lively streams.
        _state = (seed ^ 0x9E3779B97F4A7C15UL) * 0xBF58476D1CE4E5B9UL;
        if (_state == 0) _state = 0x2545F4914F6CDD1DUL;
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float Noise() => (float)(NextDouble() * 2.0 - 1.0);

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>A fresh generator derived from this one, for a voice that needs its own stream.</summary>
    public Rng Fork() => new(NextULong());
}
