namespace Glimfold.Engine.Rendering;

/// <summary>
/// Something that adds its own commands to a camera's pass after the camera's world renderers: interface canvases.
/// Register with <see cref="RenderingSystem.AddDrawSource"/>. During <see cref="RenderingSystem.BuildFrame"/> (main
/// thread, render phase), for every pass, the sources whose <see cref="DrawCamera"/> is that pass's camera (null =
/// the main camera) are called in increasing <see cref="DrawOrder"/>, equal orders in registration order.
/// </summary>
public interface IDrawSource
{
    /// <summary>The camera whose pass draws this source; null for the main camera.</summary>
    Camera? DrawCamera { get; }

    /// <summary>Order among the sources of one camera (a canvas's sort order).</summary>
    int DrawOrder { get; }

    /// <summary>Whether to draw now (e.g. the canvas's object is active).</summary>
    bool IsDrawable { get; }

    /// <summary>Adds commands to <see cref="DrawContext.List"/> in drawing order.</summary>
    void Draw(DrawContext context);
}
