using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using Glimfold.Engine.Platform;

namespace Glimfold.Engine.Tests.UI;

/// <summary>
/// An engine with a main camera (half-height 5 at the origin) and one scaled root canvas. At the default 1080 x 1920
/// window one canvas unit is one pixel, and canvas point (0, 0) is the window's centre.
/// </summary>
internal sealed class UIFixture
{
    public const float Dt = 1f / 60f;

    public UIFixture(int width = 1080, int height = 1920, float match = 0f)
    {
        ContentRoot = TemporaryFolders.Create("ui");
        Directory.CreateDirectory(Path.Combine(ContentRoot, "sprites"));
        Engine = new Engine(new EngineOptions { Headless = true, ContentRoot = ContentRoot });
        Engine.Screen.SetSize(width, height);
        var camGo = Engine.CreateObject("Main Camera");
        camGo.Tag = Camera.MainCameraTag;
        Camera = camGo.AddComponent<Camera>();
        var canvasGo = Engine.CreateObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        Scaler = canvasGo.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = match;
        Canvas = canvasGo.AddComponent<Canvas>();
    }

    public string ContentRoot { get; }
    public Engine Engine { get; }
    public Camera Camera { get; }

    /// <summary>Writes a plain rectangle sprite (optionally with a slice border) and loads it.</summary>
    public Sprite Sprite(string name, int width, int height, string? sidecar = null)
    {
        var path = Path.Combine(ContentRoot, "sprites", name + ".svg");
        File.WriteAllText(path, $"<svg xmlns='http://www.w3.org/2000/svg' width='{width}' height='{height}'><rect width='{width}' height='{height}' fill='#ffffff'/></svg>");
        if (sidecar is not null) File.WriteAllText(path + ".json", sidecar);
        return Engine.Rendering.Sprites.Load(name);
    }

    /// <summary>The interface font of the repository's content folder.</summary>
    public static FontAsset InterfaceFont()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        return engine.Rendering.Fonts.Load(FontRegistry.InterfaceFont);
    }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }

    /// <summary>A centred element of the given size at a canvas position, under <paramref name="parent"/> (the canvas).</summary>
    public RectTransform Element(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var go = Engine.CreateObject(name, parent ?? Canvas.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public Image ImageElement(string name, Vector2 size, Vector2 position = default, Transform? parent = null) =>
        Element(name, size, position, parent).GameObject.AddComponent<Image>();

    /// <summary>Window pixel of a canvas point (valid for the default 1080 x 1920 fixture).</summary>
    public static Vector2 Screen(Vector2 canvasPoint) => new(540 + canvasPoint.X, 960 + canvasPoint.Y);
    public static Vector2 Screen(float x, float y) => Screen(new Vector2(x, y));

    public void Frame() => Engine.Frame(Dt);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Frame(Dt);
    }

    public void Tap(Vector2 down, Vector2 up)
    {
        Engine.Input.PointerDown(down.X, down.Y);
        Frame();
        Engine.Input.PointerUp(up.X, up.Y);
        Frame();
    }

    /// <summary>Press, move in <paramref name="steps"/> frames to <paramref name="to"/>, and (optionally) release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Engine.Input.PointerDown(from.X, from.Y);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Engine.Input.PointerMove(p.X, p.Y);
            Frame();
        }
        if (!release) return;
        Engine.Input.PointerUp(to.X, to.Y);
        Frame();
    }

    /// <summary>Builds the frame and returns the main camera's pass.</summary>
    public RenderPass Build()
    {
        foreach (var p in Engine.Rendering.BuildFrame().Passes)
            if (p.Camera == Camera) return p;
        throw new InvalidOperationException("No pass for the main camera.");
    }
}

/// <summary>Counts calls for event bindings by method name.</summary>
public sealed class ClickCounter : Component
{
    public int Clicks;
    public int LastInt;
    public string? LastString;
    public bool LastBool;
    public Vector2 LastVector;

    public void Clicked() => Clicks++;
    private void Hidden() => Clicks += 100;
    public void TakeInt(int v) => LastInt = v;
    public void TakeString(string s) => LastString = s;
    public void TakeBool(bool b) => LastBool = b;
    public void TakeVector(Vector2 v) => LastVector = v;
    public void Throw() => throw new InvalidOperationException("handler failed");
}
