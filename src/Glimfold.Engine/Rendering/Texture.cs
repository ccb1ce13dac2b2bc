namespace Glimfold.Engine.Rendering;

/// <summary>
/// An engine-side picture: premultiplied RGBA8 pixels, rows top to bottom, 4 bytes a pixel (R, G, B, A in memory).
/// Sprite atlas pages and stand-alone sprite textures are Textures. The host uploads one on first use and again
/// whenever <see cref="Version"/> changes (also when the size changed: then it re-creates the GPU texture).
/// Pixels are written on the main thread, or on a worker before the texture is first handed out.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Unique in the process; the host's cache key.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>For logs and tools ("atlas 192/0", "sprite hand").</summary>
    public string Name { get; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Premultiplied RGBA8, Width * Height * 4 bytes. Call <see cref="MarkChanged"/> after writing.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped whenever the pixels or the size change; the host re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Tells the host to upload the pixels again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Replaces size and pixels (premultiplied RGBA8, exactly width * height * 4 bytes) and bumps the version.</summary>
    public void SetPixels(int width, int height, byte[] premultipliedRgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(premultipliedRgba);
        if (premultipliedRgba.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer must hold width * height * 4 bytes.", nameof(premultipliedRgba));
        Width = width;
        Height = height;
        Pixels = premultipliedRgba;
        Version++;
    }

    public override string ToString() => $"Texture {Id} '{Name}' {Width}x{Height} v{Version}";
}
