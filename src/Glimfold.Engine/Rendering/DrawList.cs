using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// The ordered commands of one pass with their shared vertex and index storage. Built on the main thread during
/// <see cref="RenderingSystem.BuildFrame"/>, read by the host until the next build. Storage grows by doubling and
/// is kept between frames, so a steady scene allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[64];
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int[] _indices = new int[1536];
    private int _commandCount, _vertexCount, _indexCount;
    private Rect[] _clipStack = new Rect[8];
    private int _clipDepth;

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _commandCount);
    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices
    {
        get
        {
            FlushRebase();
            return _indices.AsSpan(0, _indexCount);
        }
    }

    public int CommandCount => _commandCount;
    public int VertexCount => _vertexCount;
    public int IndexCount => _indexCount;

    /// <summary>The clip in force for commands added now, or null when unclipped.</summary>
    public Rect? CurrentClip => _clipDepth > 0 ? _clipStack[_clipDepth - 1] : null;

    public void Clear()
    {
        // References in old commands (fonts, strings, textures) are left for the next frame to overwrite: clearing
        // them would cost a pass over the array every frame.
        _commandCount = _vertexCount = _indexCount = 0;
        _clipDepth = 0;
    }

    /// <summary>
    /// A textured quad from four world corners (bottom-left, bottom-right, top-right, top-left of the picture)
    /// and the matching UVs (u right, v down).
    /// </summary>
    public void AddQuad(TextureRef texture, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft,
        Vector2 uvBottomLeft, Vector2 uvBottomRight, Vector2 uvTopRight, Vector2 uvTopLeft, PremultipliedColor color,
        SamplerMode sampler = SamplerMode.Clamp)
    {
        if (color.A == 0 && color.R == 0 && color.G == 0 && color.B == 0) return; // invisible: skip the fill cost
        AddMesh(texture, sampler, 4, 6, out var v, out var i);
        v[0] = new DrawVertex(bottomLeft, uvBottomLeft, color);
        v[1] = new DrawVertex(bottomRight, uvBottomRight, color);
        v[2] = new DrawVertex(topRight, uvTopRight, color);
        v[3] = new DrawVertex(topLeft, uvTopLeft, color);
        i[0] = 0; i[1] = 1; i[2] = 2; i[3] = 0; i[4] = 2; i[5] = 3;
    }

    /// <summary>
    /// A quad covering <paramref name="local"/> (a rectangle in the space of <paramref name="localToWorld"/>), with
    /// the UV rectangle (u0, v0) top-left to (u1, v1) bottom-right.
    /// </summary>
    public void AddQuad(TextureRef texture, in Matrix3x2 localToWorld, Rect local, float u0, float v0, float u1, float v1,
        PremultipliedColor color, SamplerMode sampler = SamplerMode.Clamp)
    {
        AddQuad(texture,
            Vector2.Transform(new Vector2(local.XMin, local.YMin), localToWorld),
            Vector2.Transform(new Vector2(local.XMax, local.YMin), localToWorld),
            Vector2.Transform(new Vector2(local.XMax, local.YMax), localToWorld),
            Vector2.Transform(new Vector2(local.XMin, local.YMax), localToWorld),
            new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0), color, sampler);
    }

    /// <summary>
    /// Reserves a triangle mesh and returns its storage to fill: <paramref name="vertices"/> (world positions) and
    /// <paramref name="indices"/> (triangle list, counted from the mesh's first vertex). The spans are valid until
    /// the next call on this list. Merges into the previous command when texture and sampler match.
    /// </summary>
    public void AddMesh(TextureRef texture, SamplerMode sampler, int vertexCount, int indexCount,
        out Span<DrawVertex> vertices, out Span<int> indices)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        FlushRebase();
        EnsureVertices(vertexCount);
        EnsureIndices(indexCount);
        var vStart = _vertexCount;
        var iStart = _indexCount;
        vertices = _vertices.AsSpan(vStart, vertexCount);
        indices = _indices.AsSpan(iStart, indexCount);
        _vertexCount += vertexCount;
        _indexCount += indexCount;

        if (_commandCount > 0)
        {
            ref var last = ref _commands[_commandCount - 1];
            if (last.Kind == DrawCommandKind.Triangles && last.Texture == texture && last.Sampler == sampler)
            {
                // Merged into the previous command: the caller writes indices local to this mesh after we return,
                // so they are shifted to the command's first vertex at the next call on the list (or when read).
                _pendingRebase = last.VertexCount;
                _pendingRebaseStart = iStart;
                _pendingRebaseCount = indexCount;
                last.VertexCount += vertexCount;
                last.IndexCount += indexCount;
                return;
            }
        }
        ref var c = ref NextCommand();
        c.Kind = DrawCommandKind.Triangles;
        c.Texture = texture;
        c.Sampler = sampler;
        c.VertexStart = vStart;
        c.VertexCount = vertexCount;
        c.IndexStart = iStart;
        c.IndexCount = indexCount;
    }

    private int _pendingRebase, _pendingRebaseStart, _pendingRebaseCount;

    private void FlushRebase()
    {
        if (_pendingRebaseCount == 0) return;
        var span = _indices.AsSpan(_pendingRebaseStart, _pendingRebaseCount);
        for (var k = 0; k < span.Length; k++) span[k] += _pendingRebase;
        _pendingRebaseCount = 0;
    }

    /// <summary>One line of laid-out text; see <see cref="DrawCommand"/> for the fields.</summary>
    public void AddText(FontAsset font, string text, int start, int length, Vector2 baselineOrigin, float fontSize,
        float rotationDegrees, PremultipliedColor color)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        if ((uint)start > (uint)text.Length || (uint)length > (uint)(text.Length - start))
            throw new ArgumentOutOfRangeException(nameof(length));
        if (length == 0 || color.A == 0 || fontSize <= 0) return;
        FlushRebase();
        ref var c = ref NextCommand();
        c.Kind = DrawCommandKind.Text;
        c.Font = font;
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.Origin = baselineOrigin;
        c.FontSize = fontSize;
        c.Rotation = rotationDegrees;
        c.Color = color;
    }

    public void AddText(FontAsset font, string text, Vector2 baselineOrigin, float fontSize, PremultipliedColor color) =>
        AddText(font, text, 0, text.Length, baselineOrigin, fontSize, 0f, color);

    /// <summary>Starts a clip; the rect is intersected with the enclosing clip. Pair with <see cref="PopClip"/>.</summary>
    public void PushClip(Rect worldRect)
    {
        if (_clipDepth > 0) worldRect = Intersect(_clipStack[_clipDepth - 1], worldRect);
        if (_clipDepth == _clipStack.Length) Array.Resize(ref _clipStack, _clipDepth * 2);
        _clipStack[_clipDepth++] = worldRect;
        FlushRebase();
        ref var c = ref NextCommand();
        c.Kind = DrawCommandKind.ClipBegin;
        c.Clip = worldRect;
    }

    public void PopClip()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clipDepth--;
        FlushRebase();
        ref var c = ref NextCommand();
        c.Kind = DrawCommandKind.ClipEnd;
    }

    /// <summary>Finishes the list for reading (closes clips left open, applies pending index shifts).</summary>
    internal void Finish()
    {
        FlushRebase();
        while (_clipDepth > 0) PopClip();
    }

    private ref DrawCommand NextCommand()
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_commandCount++];
        c = default;
        return ref c;
    }

    private void EnsureVertices(int more)
    {
        if (_vertexCount + more <= _vertices.Length) return;
        Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + more));
    }

    private void EnsureIndices(int more)
    {
        if (_indexCount + more <= _indices.Length) return;
        Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + more));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var minX = MathF.Max(a.XMin, b.XMin);
        var minY = MathF.Max(a.YMin, b.YMin);
        var maxX = MathF.Max(minX, MathF.Min(a.XMax, b.XMax));
        var maxY = MathF.Max(minY, MathF.Min(a.YMax, b.YMax));
        return Rect.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));
    }
}
