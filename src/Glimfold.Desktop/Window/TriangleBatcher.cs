using System.Runtime.InteropServices;
using Glimfold.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Glimfold.Desktop.Window;

/// <summary>
/// Collects textured, vertex-coloured triangles and draws them in as few calls as possible: consecutive
/// geometry with the same texture and sampler joins one draw call, any change flushes. The software
/// renderer pays ~15 microseconds per switch, so the engine keeps atlas pages together.
/// Positions are in the space of the projection given to <see cref="Begin"/> (world units for a camera pass);
/// colours are premultiplied (blend state premultiplied alpha, cull none, no depth). Main thread; arrays are
/// reused, so steady-state drawing allocates nothing.
/// </summary>
public sealed class TriangleBatcher : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private HostVertex[] _vertices = new HostVertex[8192];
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

    /// <summary>Appends engine triangles (indices local to the first vertex) drawn with <paramref name="texture"/>.</summary>
    public void Add(Texture2D texture, SamplerState sampler, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        var start = Prepare(texture, sampler, vertices.Length, indices.Length);
        MemoryMarshal.Cast<DrawVertex, HostVertex>(vertices).CopyTo(_vertices.AsSpan(start));
        var dst = _indices.AsSpan(_indexCount, indices.Length);
        for (var i = 0; i < indices.Length; i++) dst[i] = indices[i] + start;
        _vertexCount += vertices.Length;
        _indexCount += indices.Length;
    }

    /// <summary>One quad, corners in order around it (either winding; culling is off).</summary>
    public void Quad(Texture2D texture, SamplerState sampler, in HostVertex a, in HostVertex b, in HostVertex c, in HostVertex d)
    {
        var start = Prepare(texture, sampler, 4, 6);
        _vertices[start] = a;
        _vertices[start + 1] = b;
        _vertices[start + 2] = c;
        _vertices[start + 3] = d;
        var i = _indexCount;
        _indices[i] = start; _indices[i + 1] = start + 1; _indices[i + 2] = start + 2;
        _indices[i + 3] = start; _indices[i + 4] = start + 2; _indices[i + 5] = start + 3;
        _vertexCount += 4;
        _indexCount += 6;
    }

    /// <summary>Draws everything pending. Call before changing render state (scissor, target) or drawing otherwise.</summary>
    public void Flush()
    {
        if (_indexCount > 0 && _texture is not null)
        {
            _effect.Texture = _texture;
            _device.BlendState = BlendState.AlphaBlend;
            _device.DepthStencilState = DepthStencilState.None;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                // BasicEffect sets sampler 0 on Apply; ours goes after it so wrap or clamp sticks.
                _device.SamplerStates[0] = _sampler;
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount,
                    _indices, 0, _indexCount / 3, HostVertex.Declaration);
            }
            DrawCalls++;
            Triangles += _indexCount / 3;
        }
        _vertexCount = _indexCount = 0;
    }

    /// <summary>Switches texture or sampler (flushing) and makes room; returns the first new vertex index.</summary>
    private int Prepare(Texture2D texture, SamplerState sampler, int vertexCount, int indexCount)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!ReferenceEquals(texture, _texture) || !ReferenceEquals(sampler, _sampler))
        {
            Flush();
            _texture = texture;
            _sampler = sampler;
        }
        Grow(ref _vertices, _vertexCount + vertexCount);
        Grow(ref _indices, _indexCount + indexCount);
        return _vertexCount;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    public void Dispose() => _effect.Dispose();
}
