using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

/// <summary>
/// The root of an interface tree, drawn in the plane of its camera (<see cref="WorldCamera"/>, or the main camera
/// when unset). A root canvas places its own object: its transform sits at the camera's position and is scaled so
/// that one canvas unit is (camera world height / canvas height) world units, which puts every element's
/// <c>Transform.Position</c> in the same world space as the level. Its rectangle is the whole view: the surface's
/// pixel size divided by the <see cref="CanvasScaler"/> factor (pixels when there is none).
/// <para>
/// A canvas under another canvas is nested: it lays out and draws as part of its parent, in hierarchy order.
/// Root canvases draw (and receive touches) in increasing <see cref="SortingOrder"/>, ties in the order they were
/// enabled. A canvas whose camera draws into a texture is drawn into that texture and takes no touches.
/// </para>
/// <para>Placement follows the camera and the surface size (window resizes included) on every layout read.</para>
/// </summary>
public sealed class Canvas : Component, IDrawSource, IParentChangedListener
{
    private readonly UIDrawContext _drawContext = new();
    private RectTransform? _rect;
    private Camera? _appliedCamera;
    private Vector2 _appliedPixels;
    private float _appliedOrtho = float.NaN;
    private float _appliedScale = float.NaN;
    private Vector2 _appliedCameraPosition;
    private Vector2 _appliedParentScale;

    /// <summary>The camera this canvas is drawn by; null means the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Root canvases are drawn in increasing order (later ones on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Order of enabling, used to order equal <see cref="SortingOrder"/>s.</summary>
    internal long EnableSequence { get; set; }

    /// <summary>The camera in effect (the set one if alive, else the main camera), or null.</summary>
    public Camera? EffectiveCamera => WorldCamera is { } c && c.IsAlive() ? c : Engine.MainCamera;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The root canvas of this tree (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Size of the canvas in canvas units (reference units with a scaler).</summary>
    public Vector2 Size
    {
        get { Refresh(); return RectTransform.Rect.Size; }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get { Refresh(); return float.IsNaN(_appliedScale) ? 1f : _appliedScale; }
    }

    /// <summary>World units per canvas unit.</summary>
    public float WorldUnitsPerCanvasUnit
    {
        get
        {
            Refresh();
            var h = RectTransform.Rect.Height;
            return h > 0 ? 2f * (float.IsNaN(_appliedOrtho) ? 5f : _appliedOrtho) / h : 0f;
        }
    }

    /// <summary>The world point under a screen point of this canvas's camera surface.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var cam = EffectiveCamera;
        if (cam is not null) return cam.ScreenToWorldPoint(screen);
        var s = Engine.Screen;
        var unit = 10f / s.Height;
        return new Vector2((screen.X - s.Width / 2f) * unit, (screen.Y - s.Height / 2f) * unit);
    }

    /// <summary>
    /// Re-places a root canvas when its camera, the surface size, the camera's size or position, or the scaler
    /// changed; a handful of comparisons otherwise. Runs on every layout read below the canvas.
    /// </summary>
    public void Refresh()
    {
        if (GameObject is null || !IsRootCanvas) return;
        var cam = EffectiveCamera;
        Vector2 pixels;
        float ortho;
        Vector2 camPos;
        if (cam is not null)
        {
            pixels = new Vector2(cam.PixelWidth, cam.PixelHeight);
            ortho = cam.OrthographicSize;
            camPos = cam.Transform.Position;
        }
        else
        {
            pixels = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
            ortho = 5f;
            camPos = Vector2.Zero;
        }
        var scaler = GameObject.GetComponent<CanvasScaler>();
        var scale = scaler?.ComputeScaleFactor(pixels) ?? 1f;
        var parentScale = Transform.Parent?.LossyScale ?? Vector2.One;

        if (ReferenceEquals(cam, _appliedCamera) && pixels == _appliedPixels && ortho == _appliedOrtho &&
            scale == _appliedScale && camPos == _appliedCameraPosition && parentScale == _appliedParentScale &&
            Vector2.DistanceSquared(Transform.Position, camPos) < 1e-10f)
            return;

        _appliedCamera = cam;
        _appliedPixels = pixels;
        _appliedOrtho = ortho;
        _appliedScale = scale;
        _appliedCameraPosition = camPos;
        _appliedParentScale = parentScale;

        var size = pixels / scale;
        var unit = size.Y > 0 ? 2f * ortho / size.Y : 1f;
        var local = new Vector2(
            parentScale.X != 0 ? unit / parentScale.X : unit,
            parentScale.Y != 0 ? unit / parentScale.Y : unit);
        if (Transform.LocalScale != local) Transform.LocalScale = local;
        if (Vector2.DistanceSquared(Transform.Position, camPos) >= 1e-10f) Transform.Position = camPos;
        RectTransform.SetDrivenRect(size);
    }

    void IParentChangedListener.OnParentChanged()
    {
        // Becoming (or ceasing to be) a root canvas changes who places this object.
        RectTransform.ForgetDrivingCanvas();
        Refresh();
    }

    protected internal override void Awake()
    {
        RectTransform.ForgetDrivingCanvas();
        Refresh();
    }

    Camera? IDrawSource.DrawCamera => WorldCamera is { } c && c.IsAlive() ? c : null;

    int IDrawSource.DrawOrder => SortingOrder;

    bool IDrawSource.IsDrawable => IsActiveAndEnabled && IsRootCanvas;

    /// <summary>Render phase: lays the tree out, then emits it into the pass.</summary>
    void IDrawSource.Draw(DrawContext context)
    {
        Refresh();
        LayoutPass.Run(Transform);
        _drawContext.Draw = context;
        CanvasDrawing.Draw(this, _drawContext);
    }

    protected internal override void OnEnable()
    {
        Engine.UI.Register(this);
        Engine.Rendering.AddDrawSource(this);
        Refresh();
    }

    protected internal override void OnDisable()
    {
        Engine.UI.Unregister(this);
        Engine.Rendering.RemoveDrawSource(this);
    }
}
