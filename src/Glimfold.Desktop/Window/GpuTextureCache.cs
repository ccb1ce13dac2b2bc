using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Glimfold.Engine.Rendering.Texture;

namespace Glimfold.Desktop.Window;

/// <summary>
/// The GPU side of the engine's pictures: a Texture2D per engine <see cref="EngineTexture"/> (uploaded on first use
/// and again when its Version changes, re-created when its size changes), a RenderTarget2D per
/// <see cref="RenderTexture"/>, and a white pixel for untextured shapes. An entry is released once its engine
/// object has been garbage-collected (checked every <see cref="SweepEveryFrames"/> frames), so pictures the engine
/// dropped do not pile up, while a render texture that is merely idle keeps its contents.
/// Main thread (inside the render phase). An upload costs about 1 ms per megapixel on the software renderer.
/// </summary>
public sealed class GpuTextureCache : IDisposable
{
    public const int SweepEveryFrames = 120;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<int, Entry> _textures = new();
    private readonly Dictionary<int, TargetEntry> _targets = new();
    private readonly List<int> _evict = new();
    private long _frame;

    private sealed class Entry
    {
        public required Texture2D Gpu;
        public required WeakReference<EngineTexture> Owner;
        public int Version;
    }

    private sealed class TargetEntry
    {
        public required RenderTarget2D Gpu;
        public required WeakReference<RenderTexture> Owner;
    }

    public GpuTextureCache(GraphicsDevice device)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new byte[] { 255, 255, 255, 255 });
    }

    /// <summary>The 1x1 white texture behind <see cref="TextureRef.White"/>.</summary>
    public Texture2D White { get; }

    /// <summary>Uploads made since the cache was created (a steady scene stops adding to this).</summary>
    public int Uploads { get; private set; }

    public int TextureCount => _textures.Count;
    public int RenderTargetCount => _targets.Count;

    /// <summary>Call once per drawn frame, before resolving; every few seconds it releases dropped entries.</summary>
    public void BeginFrame()
    {
        if (++_frame % SweepEveryFrames == 0) Sweep();
    }

    /// <summary>The GPU texture for a command's texture reference.</summary>
    public Texture2D Resolve(in TextureRef texture) => texture.Kind switch
    {
        TextureKind.Texture when texture.Texture is not null => Get(texture.Texture),
        TextureKind.RenderTexture when texture.RenderTexture is not null => GetTarget(texture.RenderTexture),
        _ => White,
    };

    /// <summary>The up-to-date GPU copy of <paramref name="texture"/>.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!_textures.TryGetValue(texture.Id, out var entry))
        {
            entry = new Entry { Gpu = Create(texture.Width, texture.Height), Owner = new(texture), Version = 0 };
            _textures.Add(texture.Id, entry);
        }
        if (entry.Version != texture.Version)
        {
            if (entry.Gpu.Width != texture.Width || entry.Gpu.Height != texture.Height)
            {
                entry.Gpu.Dispose();
                entry.Gpu = Create(texture.Width, texture.Height);
            }
            var pixels = texture.Pixels;
            if (pixels.Length == texture.Width * texture.Height * 4) entry.Gpu.SetData(pixels);
            else Log.Warning($"Texture {texture.Name}: {pixels.Length} bytes for {texture.Width}x{texture.Height}; not uploaded");
            entry.Version = texture.Version;
            Uploads++;
        }
        return entry.Gpu;
    }

    /// <summary>The render target behind <paramref name="target"/>, made on first use (cleared to transparent).</summary>
    public RenderTarget2D GetTarget(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_targets.TryGetValue(target.Id, out var entry))
        {
            // PreserveContents: a target drawn once (a capture) is sampled in later frames, after other targets.
            var rt = new RenderTarget2D(_device, target.Width, target.Height, false, SurfaceFormat.Color,
                DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            entry = new TargetEntry { Gpu = rt, Owner = new(target) };
            _targets.Add(target.Id, entry);
            var previous = _device.GetRenderTargets();
            _device.SetRenderTarget(rt);
            _device.Clear(Microsoft.Xna.Framework.Color.Transparent);
            _device.SetRenderTargets(previous);
        }
        return entry.Gpu;
    }

    private Texture2D Create(int width, int height) => new(_device, width, height, false, SurfaceFormat.Color);

    private void Sweep()
    {
        _evict.Clear();
        foreach (var (id, e) in _textures)
            if (!e.Owner.TryGetTarget(out _)) _evict.Add(id);
        foreach (var id in _evict)
        {
            _textures[id].Gpu.Dispose();
            _textures.Remove(id);
        }
        _evict.Clear();
        foreach (var (id, e) in _targets)
            if (!e.Owner.TryGetTarget(out _)) _evict.Add(id);
        foreach (var id in _evict)
        {
            _targets[id].Gpu.Dispose();
            _targets.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) e.Gpu.Dispose();
        foreach (var e in _targets.Values) e.Gpu.Dispose();
        _textures.Clear();
        _targets.Clear();
        White.Dispose();
    }
}
