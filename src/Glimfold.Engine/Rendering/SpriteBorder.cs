namespace Glimfold.Engine.Rendering;

/// <summary>The fixed edges of a 9-slice sprite, in SVG pixels (100 to a world unit) from each side.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly SpriteBorder None;
    public bool IsEmpty => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
}
