using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: lays the <see cref="StripRenderer"/> on this object along a sine wave around the object (world units)
/// that thins towards its ends, and scrolls its texture along the strip every frame (Update, main thread).
/// </summary>
public sealed class ShowcaseWave : Component
{
    public int Points { get; set; } = 24;
    public float Length { get; set; } = 4.6f;
    public float Amplitude { get; set; } = 0.12f;
    public float Width { get; set; } = 0.32f;

    /// <summary>Texture scroll speed, world units per second.</summary>
    public float ScrollSpeed { get; set; } = 0.6f;

    private StripRenderer? _strip;

    protected override void Awake()
    {
        _strip = GetComponent<StripRenderer>();
        if (_strip is null) return;
        var n = Math.Max(2, Points);
        var origin = Transform.Position;
        _strip.ClearPoints();
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)(n - 1);
            var p = origin + new Vector2(-Length / 2 + Length * t, Amplitude * MathF.Sin(t * MathF.Tau * 1.5f));
            // Full width through the middle, two thirds at the ends.
            _strip.AddPoint(p, Width * (0.67f + 0.33f * MathF.Sin(t * MathF.PI)));
        }
    }

    protected override void Update()
    {
        if (_strip is not null) _strip.TextureOffset = -Time.TimeSinceStart * ScrollSpeed;
    }
}
