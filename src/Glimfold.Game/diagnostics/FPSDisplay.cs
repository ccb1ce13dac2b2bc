using System.Globalization;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// A frame-time overlay: asks for 60 frames per second, keeps an exponential moving average of the frame time
/// (weight 0.1 on the newest frame) and draws it as a one-line label in the top-left corner, in a fully
/// transparent colour (present, not seen). Main thread; one label string a frame.
/// </summary>
public sealed class FPSDisplay : Component
{
    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    protected override void Start()
    {
        // The game has a single scene, so nothing needs marking to survive a scene load.
        Time.TargetFrameRate = 60;
    }

    protected override void Update()
    {
        deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;
    }

    protected override void LateUpdate()
    {
        var h = LabelHeight(Engine.Screen.Height);
        var rect = new Rect(0, Engine.Screen.Height - h, Engine.Screen.Width, h);
        Engine.Rendering.DrawDebugLabel(rect, Format(deltaTime), new Color(0, 0, 0, 0), h);
    }

    /// <summary>2 % of the screen height in whole pixels (toward zero).</summary>
    internal static int LabelHeight(int screenHeight) => screenHeight * 2 / 100;

    internal static string Format(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
}
