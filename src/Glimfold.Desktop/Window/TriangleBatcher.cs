using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Glimfold.Desktop.Window;

/// <summary>
/// Collects textured, vertex-coloured triangles and draws them in as few calls as possible: consecutive
/// geometry with the same texture and sampler joins one draw call, any change flushes. The software
/// renderer pays ~15 microseconds per switch, so callers keep atlas pages together.
/// Positions are in the space of the projection given to <see cref="Begin"/> (world units for a camera pass);
/// colours are premultiplied (the blend state is premultiplied alpha). Main thread; arrays are reused, so
/// steady-state drawing allocates nothing.
/// </summary>
public sealed class TriangleBatcher : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[8192];
    private int[] _indices = new int[12288];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private SamplerState _sampler = SamplerState.LinearClamp;

    public TriangleBatcher(GraphicsDevice device)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    /// <summary>Draw calls issued since the last <see cref="ResetStatistics"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn since the last <see cref="ResetStatistics"/>.</summary>
    public int Triangles { get; private set; }

    public void ResetStatistics() => (DrawCalls, Triangles) = (0, 0);

    /// <summary>Starts a run of geometry under <paramref name="projection"/>; flushes what was pending first.</summary>
    public void Begin(Matrix projection)
    {
        Flush();
        _effect.Projection = projection;
    }

    /// <summary>
    /// Room for <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices drawn with
    /// <paramref name="texture"/>. Fill both spans; indices are relative to the first vertex of this piece
    /// and are rebased here, after the caller has written them, by <see cref="Commit"/>.
    /// </summary>
    public void Reserve(Texture2D texture, SamplerState sampler, int vertexCount, int indexCount,
        out Span<VertexPositionColorTexture> vertices, out Span<int> indices)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        if (!ReferenceEquals(texture, _texture) || !ReferenceEquals(sampler, _sampler))
        {
            Flush();
            _texture = texture;
            _sampler = sampler;
        }
        Grow(ref _vertices, _vertexCount + vertexCount);
        Grow(ref _indices, _indexCount + indexCount);
        vertices = _vertices.AsSpan(_vertexCount, vertexCount);
        indices = _indices.AsSpan(_indexCount, indexCount);
        _pendingVertices = vertexCount;
        _pendingIndices = indexCount;
    }

    private int _pendingVertices;
    private int _pendingIndices;

    /// <summary>Accepts the piece last reserved, rebasing its indices onto the batch.</summary>
    public void Commit()
    {
        var baseVertex = _vertexCount;
        if (baseVertex != 0)
        {
            var span = _indices.AsSpan(_indexCount, _pendingIndices);
            for (var i = 0; i < span.Length; i++) span[i] += baseVertex;
        }
        _vertexCount += _pendingVertices;
        _indexCount += _pendingIndices;
        _pendingVertices = _pendingIndices = 0;
    }

    /// <summary>One quad: corners in order bottom-left, bottom-right, top-right, top-left (any winding draws).</summary>
    public void Quad(Texture2D texture, SamplerState sampler,
        in VertexPositionColorTexture a, in VertexPositionColorTexture b,
        in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        Reserve(texture, sampler, 4, 6, out var v, out var i);
        v[0] = a; v[1] = b; v[2] = c; v[3] = d;
        i[0] = 0; i[1] = 1; i[2] = 2; i[3] = 0; i[4] = 2; i[5] = 3;
        Commit();
    }

    /// <summary>Draws everything pending. Call before changing render state (scissor, target) or drawing otherwise.</summary>
    public void Flush()
    {
        if (_indexCount == 0 || _texture is null)
        {
            _vertexCount = _indexCount = 0;
            return;
        }
        _effect.Texture = _texture;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // BasicEffect binds sampler 0 on Apply; set ours afterwards so wrap/clamp sticks.
            _device.SamplerStates[0] = _sampler;
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        DrawCalls++;
        Triangles += _indexCount / 3;
        _vertexCount = _indexCount = 0;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    public void Dispose() => _effect.Dispose();
}
