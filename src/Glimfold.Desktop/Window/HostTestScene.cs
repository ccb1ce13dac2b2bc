using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop.Window;

/// <summary>
/// A fixed scene built in code for the window test and for measuring the drawer (hidden <c>--scene hosttest</c>).
/// Colours and places are constants so a screenshot can be checked pixel by pixel.
/// </summary>
public static class HostTestScene
{
    public const string Name = "hosttest";

    /// <summary>The main camera's clear colour (#BDE0FE, the sky blue).</summary>
    public static readonly Color Background = Color.FromBytes(0xBD, 0xE0, 0xFE);

    public static bool Matches(string scene) => string.Equals(scene, Name, StringComparison.OrdinalIgnoreCase);

    public static void Build(EngineInstance engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Background;
    }
}
