namespace Glimfold.Engine.Rendering;

/// <summary>How a line or strip maps its texture along its length.</summary>
public enum LineTextureMode
{
    /// <summary>The texture once over the whole length.</summary>
    Stretch,
    /// <summary>The texture repeats every <c>TileLength</c> world units (its width-to-height ratio by default).</summary>
    Tile,
}
