using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// A thick textured strip through points in world space, each with its own width: the arm from the shoulder to
/// the wrist. The texture runs along the strip (u along, v across) and repeats every <see cref="TileLength"/>
/// world units, so a longer arm shows more repeats instead of a stretched picture. Joins are mitred and clamped.
/// </summary>
public class StripRenderer : Renderer
{
    private readonly List<Vector2> _points = new();
    private readonly List<float> _widths = new();

    /// <summary>Picture along the strip; none draws flat <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Stand-alone texture to use instead of <see cref="Sprite"/> (e.g. a generated one).</summary>
    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>World units per texture repeat; 0 = the picture's aspect times the first width.</summary>
    public float TileLength { get; set; }

    /// <summary>Shifts the texture along the strip, in world units (so the pattern can stay put at the hand end).</summary>
    public float TextureOffset { get; set; }

    public int PointCount => _points.Count;
    public Vector2 GetPoint(int index) => _points[index];
    public float GetWidth(int index) => _widths[index];

    public void ClearPoints()
    {
        _points.Clear();
        _widths.Clear();
    }

    /// <summary>Appends a point (world units) with the strip's full width there.</summary>
    public void AddPoint(Vector2 position, float width)
    {
        _points.Add(position);
        _widths.Add(width);
    }

    public void SetPoint(int index, Vector2 position, float width)
    {
        _points[index] = position;
        _widths[index] = width;
    }

    protected internal override void Draw(DrawContext context) { }
}
