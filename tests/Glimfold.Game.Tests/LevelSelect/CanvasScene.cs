using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.LevelSelect;

/// <summary>
/// A game host with a main camera and one scaled root canvas: at the default 1080 x 1920 window one canvas unit is
/// one pixel and canvas point (0, 0) is the window's centre.
/// </summary>
internal sealed class CanvasScene
{
    public CanvasScene()
    {
        Host = new GameTestHost();
        var camera = Engine.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var canvas = Engine.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>();
        Canvas = canvas.AddComponent<Canvas>();
    }

    public GameTestHost Host { get; }
    public Glimfold.Engine.Engine Engine => Host.Engine;
    public Canvas Canvas { get; }

    public RectTransform Element(string name, Vector2 size, Transform? parent = null, Vector2 anchor = default, Vector2 pivot = default, Vector2 position = default)
    {
        var rt = Engine.CreateObject(name, parent ?? Canvas.Transform).AddComponent<RectTransform>();
        var a = anchor == default ? new Vector2(0.5f) : anchor;
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        rt.Pivot = pivot == default ? new Vector2(0.5f) : pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A scroll view of <paramref name="viewSize"/> at the canvas centre whose content starts at its top-left corner.</summary>
    public ScrollRect View(Vector2 viewSize, Vector2 contentSize, bool horizontal, bool vertical, MovementType movement)
    {
        var view = Element("View", viewSize);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Element("Content", contentSize, view.Transform, anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        scroll.MovementType = movement;
        return scroll;
    }
}
