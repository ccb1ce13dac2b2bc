using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: shows the smoothed frame time and rate through the engine's debug label in the window's top-left
/// corner. Updates the average every frame (weight 0.1 on the newest frame); the text changes at most 4 times a
/// second so it stays readable and allocates little.
/// </summary>
public sealed class ShowcaseFpsLabel : Component
{
    public Color Color { get; set; } = Color.FromBytes(0x2B, 0x2D, 0x42);

    /// <summary>Label height in window pixels at a 1920-pixel-high window; scales with the window.</summary>
    public float FontPixels { get; set; } = 34f;

    /// <summary>Frame rate asked of the host at Start (the window paces to it); 0 or less leaves the host's choice.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float SmoothedDeltaTime { get; private set; }

    public string Text { get; private set; } = "";

    private float _sinceText = float.MaxValue;

    protected override void Start()
    {
        if (TargetFrameRate > 0) Time.TargetFrameRate = TargetFrameRate;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        SmoothedDeltaTime = SmoothedDeltaTime == 0 ? dt : SmoothedDeltaTime + (dt - SmoothedDeltaTime) * 0.1f;
        _sinceText += dt;
        if (_sinceText >= 0.25f && SmoothedDeltaTime > 0)
        {
            _sinceText = 0;
            Text = $"{SmoothedDeltaTime * 1000f:0.0} ms ({1f / SmoothedDeltaTime:0.} fps)";
        }

        var scale = Engine.Screen.Height / 1920f;
        var size = MathF.Max(10f, FontPixels * scale);
        var margin = 16f * scale;
        // The text hangs from the rectangle's top-left corner. The rectangle reaches to the window's bottom-right on
        // purpose: the window host leaves the last label's scissor in force for the start of the next frame, and a
        // whole-window rectangle keeps that from cutting off the world.
        var rect = new Rect(margin, 0, Engine.Screen.Width - margin, Engine.Screen.Height - margin);
        Engine.Rendering.DrawDebugLabel(rect, Text, Color, size);
    }
}
