using Glimfold.Engine.Rendering;

namespace Glimfold.Engine;

public sealed partial class Engine
{
    private RenderingSystem? _rendering;

    /// <summary>Sprites, fonts and the frame's draw list (made on first use, so headless runs that never draw pay nothing).</summary>
    public RenderingSystem Rendering => _rendering ??= new RenderingSystem(this);
}
