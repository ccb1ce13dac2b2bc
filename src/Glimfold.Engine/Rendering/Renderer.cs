using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Base of the world renderers. Every active and enabled renderer whose object's layer is in a camera's culling
/// mask is drawn by that camera, ordered by <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>, then
/// hierarchy order (depth-first through the scene; stable). <see cref="Draw"/> runs on the main thread during
/// <see cref="RenderingSystem.BuildFrame"/> once per pass that shows it.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>A value of <see cref="SortingLayers"/>; lower draws first.</summary>
    public int SortingLayer { get; set; } = SortingLayers.Default;

    /// <summary>Order within the sorting layer; lower draws first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Optional effects (an outline); null draws plainly.</summary>
    public Material? Material { get; set; }

    /// <summary>Sets <see cref="SortingLayer"/> by name ("Background", "Default", "Foreground", "Effects", "Overlay").</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.TryGetValue(value, out var v) ? v : SortingLayers.Default;
    }

    /// <summary>World-space bounds used to skip renderers outside a camera's view; null means always draw.</summary>
    public virtual Rect? WorldBounds => null;

    /// <summary>Adds this renderer's commands to the pass being built.</summary>
    protected internal abstract void Draw(DrawContext context);
}
