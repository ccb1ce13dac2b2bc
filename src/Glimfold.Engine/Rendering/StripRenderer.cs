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

    private readonly StripBuffers _buffers = new();

    protected internal override void Draw(DrawContext context)
    {
        var count = _points.Count;
        if (count < 2) return;
        var color = PremultipliedColor.FromStraight(Color);
        if (color.A == 0) return;
        var b = _buffers;
        b.Ensure(count);
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var p = _points[i];
            if (n > 0 && Vector2.DistanceSquared(p, b.Points[n - 1]) < 1e-12f) continue;
            b.Points[n] = p;
            b.Widths[n] = MathF.Max(0f, _widths[i]);
            b.Colors[n] = color;
            n++;
        }
        if (n < 2) return;

        var texture = TextureRef.White;
        var aspect = 1f;
        if (Texture is { } tex)
        {
            texture = TextureRef.Of(tex);
            aspect = tex.Width / (float)tex.Height;
        }
        else if (Sprite is { } sprite)
        {
            texture = sprite.GetStandaloneRegion().Texture;
            aspect = sprite.Size.X / MathF.Max(1e-6f, sprite.Size.Y);
        }
        var tile = TileLength > 0 ? TileLength : MathF.Max(1e-3f, aspect * b.Widths[0]);

        var distance = 0f;
        for (var i = 0; i < n; i++)
        {
            if (i > 0) distance += Vector2.Distance(b.Points[i - 1], b.Points[i]);
            b.U[i] = (distance + TextureOffset) / tile;
        }
        StripMesh.Add(context.List, texture, SamplerMode.Wrap, b.Points.AsSpan(0, n), b.Widths.AsSpan(0, n),
            b.Colors.AsSpan(0, n), b.U.AsSpan(0, n), 0f, 1f);
    }
}
