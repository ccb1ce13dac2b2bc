using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the view axis at its object's position. <see cref="OrthographicSize"/> is
/// half the visible height in world units. Screen points are pixels with y up from the bottom-left of the camera's
/// surface (the window, or <see cref="TargetTexture"/>); viewport points are 0..1.
/// The main camera is the enabled camera tagged "MainCamera" (the first one made).
/// </summary>
public class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Whether the camera clears its surface with <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>When set, the camera draws into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Engine.Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Engine.Screen.Height;
    public float Aspect => (float)PixelWidth / PixelHeight;

    public float HalfHeight => OrthographicSize;
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The visible world rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            var c = Transform.Position;
            return new Rect(c.X - HalfWidth, c.Y - HalfHeight, HalfWidth * 2, HalfHeight * 2);
        }
    }

    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var c = Transform.Position;
        return new Vector2((world.X - c.X) / (2 * HalfWidth) + 0.5f, (world.Y - c.Y) / (2 * HalfHeight) + 0.5f);
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        var c = Transform.Position;
        return new Vector2(c.X + (viewport.X - 0.5f) * 2 * HalfWidth, c.Y + (viewport.Y - 0.5f) * 2 * HalfHeight);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight);
    public Vector2 ViewportToScreenPoint(Vector2 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight);
    public Vector2 WorldToScreenPoint(Vector2 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector2 ScreenToWorldPoint(Vector2 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>World units per screen pixel.</summary>
    public float WorldUnitsPerPixel => 2 * HalfHeight / PixelHeight;

    /// <summary>
    /// Draws this camera once in the next built frame, even while it is disabled (a capture camera rendering into
    /// its <see cref="TargetTexture"/> on demand). Read the pixels with <see cref="RenderingSystem.RequestPixels"/>.
    /// </summary>
    public void Render() => Engine.Rendering.RenderOnce(this);

    protected internal override void OnEnable() => Engine.RegisterCamera(this);
    protected internal override void OnDisable() => Engine.UnregisterCamera(this);
}
