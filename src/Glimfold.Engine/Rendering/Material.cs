using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// How a sprite renderer draws beyond its picture. Templates name materials; the only effect so far is an
/// outline: the sprite's silhouette widened by <see cref="OutlineWidth"/> world units in <see cref="OutlineColor"/>,
/// drawn under the sprite. A renderer with no material (or <see cref="OutlineWidth"/> 0) draws plainly.
/// </summary>
public sealed class Material
{
    public string Name { get; set; } = "Default";
    public Color OutlineColor { get; set; } = Color.White;

    /// <summary>World units (0.06 = the 6-pixel ink outline of the art).</summary>
    public float OutlineWidth { get; set; }

    public override string ToString() => $"Material '{Name}'";
}
