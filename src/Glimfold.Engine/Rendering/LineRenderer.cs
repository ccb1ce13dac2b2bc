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
    protected List<Vector2> PointList { get; } = new();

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

    private readonly StripBuffers _buffers = new();

    protected internal override void Draw(DrawContext context)
    {
        var count = PointList.Count;
        if (count < 2) return;
        var b = _buffers;
        b.Ensure(count + 1);

        // World points with consecutive duplicates dropped (they have no direction), then the closing point.
        var m = Transform.LocalToWorld;
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var p = UseWorldSpace ? PointList[i] : Vector2.Transform(PointList[i], m);
            if (n > 0 && Vector2.DistanceSquared(p, b.Points[n - 1]) < 1e-12f) continue;
            b.Points[n++] = p;
        }
        var closed = Loop && n > 2;
        if (closed) b.Points[n++] = b.Points[0];
        if (n < 2) return;

        b.Distances[0] = 0;
        for (var i = 1; i < n; i++) b.Distances[i] = b.Distances[i - 1] + Vector2.Distance(b.Points[i - 1], b.Points[i]);
        var total = b.Distances[n - 1];

        var texture = TextureRef.White;
        var sampler = SamplerMode.Clamp;
        float u0 = 0, u1 = 1, vLeft = 0, vRight = 1, tile = 0;
        if (Sprite is { } sprite)
        {
            if (TextureMode == LineTextureMode.Tile)
            {
                var region = sprite.GetStandaloneRegion();
                texture = region.Texture;
                sampler = SamplerMode.Wrap;
                tile = TileLength > 0 ? TileLength : MathF.Max(1e-3f, sprite.Size.X / MathF.Max(1e-6f, sprite.Size.Y) * MathF.Max(StartWidth, EndWidth));
            }
            else
            {
                var region = sprite.GetRegion();
                texture = region.Texture;
                (u0, u1, vLeft, vRight) = (region.U0, region.U1, region.V0, region.V1);
            }
        }

        for (var i = 0; i < n; i++)
        {
            var t = total > 0 ? b.Distances[i] / total : 0f;
            b.Widths[i] = MathF.Max(0f, StartWidth + (EndWidth - StartWidth) * t);
            b.Colors[i] = PremultipliedColor.FromStraight(Color.Lerp(StartColor, EndColor, t));
            b.U[i] = tile > 0 ? b.Distances[i] / tile : u0 + (u1 - u0) * t;
        }
        StripMesh.Add(context.List, texture, sampler, b.Points.AsSpan(0, n), b.Widths.AsSpan(0, n), b.Colors.AsSpan(0, n),
            b.U.AsSpan(0, n), vLeft, vRight, closed);
    }
}
