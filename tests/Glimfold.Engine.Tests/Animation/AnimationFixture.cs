/*
 * Gives animation tests a small world of their own: a temporary content folder, a headless engine
 * reading from it and a tagged main camera. The constructor writes the rig and its two sprites
 * before it creates the engine on that folder. A test then calls Arm for a skeleton, steps time
 * with Frames and reads the pose through ArmBone. Disposing the fixture deletes the folder.
 */
using Glimfold.Engine.Animation;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Platform;

namespace Glimfold.Engine.Tests.Animation;

/// <summary>
/// A headless engine over a temporary content folder holding the small "arm" rig (a body and an arm bone one unit
/// to the right) and two 100 x 100 parts, with a main camera.
/// </summary>
public sealed class AnimationFixture : IDisposable
{
    /// <summary>
    /// Seconds per engine frame: 30 frames come to about 0.5 s, where spin has its event and fade
    /// swaps the hand for the fist, and 60 to about 1 s.
    /// </summary>
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The sprite names here must match the files the constructor writes under sprites, so
    /// "parts/box" needs sprites/parts/box.svg.
    /// </summary>
    public const string ArmRig = """
    {
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "x": 1, "length": 0.5 }
      ],
      "slots": [
        { "name": "body", "bone": "root", "attachment": "body" },
        { "name": "hand", "bone": "arm", "attachment": "hand", "color": "#FFFFFF" }
      ],
      "skins": {
        "default": {
          "body": { "body": { "sprite": "parts/box" } },
          "hand": { "hand": { "sprite": "parts/box", "x": 0.5 }, "fist": { "sprite": "parts/box", "scaleX": 0.5 } }
        },
        "gold": { "hand": { "hand": { "sprite": "parts/gold" } } }
      },
      "animations": {
        "spin":   { "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } },
                    "events": [ { "time": 0.5, "name": "half" } ] },
        "ease":   { "bones": { "arm": { "rotate": [ { "time": 0, "value": 0, "curve": [0.42, 0, 1, 1] }, { "time": 1, "value": 90 } ] } } },
        "step":   { "bones": { "arm": { "rotate": [ { "time": 0, "value": 0, "curve": "stepped" }, { "time": 1, "value": 90 } ] } } },
        "raise":  { "bones": { "arm": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 0, "y": 2 } ] } } },
        "fade":   { "slots": { "body": { "alpha": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0 } ] },
                               "hand": { "attachment": [ { "time": 0, "name": "hand" }, { "time": 0.5, "name": "fist" } ] } } }
      }
    }
    """;

    public AnimationFixture()
    {
        ContentRoot = TemporaryFolders.Create("anim");
        Write("skeletons/arm.json", ArmRig);
        Write("sprites/parts/box.svg", "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'><rect width='100' height='100' fill='#FF7F50'/></svg>");
        // Half the box's width and height, so the gold skin changes the hand's size as well as its
        // colour.
        Write("sprites/parts/gold.svg", "<svg xmlns='http://www.w3.org/2000/svg' width='50' height='50'><rect width='50' height='50' fill='#FFD166'/></svg>");
        Engine = new Engine(new EngineOptions { ContentRoot = ContentRoot, Headless = true });
        Engine.Screen.SetSize(540, 960);
        var cam = Engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
    }

    public string ContentRoot { get; }
    public Engine Engine { get; }

    public void Write(string file, string text)
    {
        // The file is relative to the content root; a rooted path would make Path.Combine drop the
        // root and write elsewhere. An existing file is overwritten.
        var path = Path.Combine(ContentRoot, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A world skeleton of the arm rig at the origin, optionally playing an animation from the start.</summary>
    public SkeletonAnimation Arm(string animation = "", bool loop = true)
    {
        // Each call adds another object, and no frame is run here.
        var go = Engine.CreateObject("arm");
        var s = go.AddComponent<SkeletonAnimation>();
        s.SkeletonName = "arm";
        s.AnimationName = animation;
        s.Loop = loop;
        return s;
    }

    public int ArmBone(SkeletonAnimation s) => s.Skeleton.FindBone("arm");

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Frame(Dt);
    }

    public void Dispose()
    {
        // An IOException, such as from a file still in use, leaves the folder behind rather than
        // failing the test; UnauthorizedAccessException still gets out.
        try { Directory.Delete(ContentRoot, recursive: true); } catch (IOException) { }
    }
}
