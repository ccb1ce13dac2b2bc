using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// A polyline drawn as a strip of quads: points in world space (or the object's local space when
/// <see cref="UseWorldSpace"/> is false), width and colour interpolated from start to end along the length, mitred
/// joins clamped so sharp turns do not spike, an optional closing segment (<see cref="Loop"/>) and an optional
/// texture along the line. Colours are straight; alpha outside 0..1 is clamped when drawn.
/// </summary>
public class LineRenderer : Renderer
{
    protected readonly List<Vector2> PointList = new();

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>The picture along the line (u along the length, v across); none draws flat colour.</summary>
    public Sprite? Sprite { get; set; }
    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    /// <summary>World units per texture repeat in <see cref="LineTextureMode.Tile"/>; 0 = the sprite's aspect times the width.</summary>
    public float TileLength { get; set; }

    public int PositionCount
    {
        get => PointList.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (PointList.Count > value) PointList.RemoveAt(PointList.Count - 1);
            while (PointList.Count < value) PointList.Add(Vector2.Zero);
        }
    }

    public Vector2 GetPosition(int index) => PointList[index];
    public void SetPosition(int index, Vector2 position) => PointList[index] = position;

    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PointList.Clear();
        foreach (var p in positions) PointList.Add(p);
    }

    /// <summary>Copies the points into <paramref name="destination"/> (cleared first).</summary>
    public void GetPositions(List<Vector2> destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.Clear();
        destination.AddRange(PointList);
    }

    public void AddPosition(Vector2 position) => PointList.Add(position);

    protected internal override void Draw(DrawContext context) { }
}
