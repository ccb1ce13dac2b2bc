namespace Glimfold.Engine.Rendering;

/// <summary>
/// Handed to renderers and draw sources while a pass is built: the list to add to, the pass (view, pixel size)
/// and the rendering system (sprites, fonts). Reused; valid only during the call.
/// </summary>
public sealed class DrawContext
{
    internal DrawContext(RenderingSystem rendering) => Rendering = rendering;

    public RenderingSystem Rendering { get; }
    public RenderPass Pass { get; internal set; } = null!;
    public DrawList List => Pass.Commands;

    /// <summary>Target pixels per world unit of the pass (for choosing detail, e.g. how finely to split curves).</summary>
    public float PixelsPerUnit => Pass.PixelsPerUnit;
}
