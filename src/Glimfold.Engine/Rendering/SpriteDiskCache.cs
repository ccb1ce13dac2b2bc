using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Rasterised sprite pixels kept on disk between runs, so a second start reads them instead of parsing and drawing
/// every SVG again (and never loads Skia for a screen it has shown before). One file per picture, named by a hash of
/// the SVG's bytes and the pixel size, so an edited sprite or another scale simply misses. A file holds a header
/// (magic, format version, width, height, a checksum of the pixels) and the premultiplied RGBA8 pixels; one that
/// does not check out is ignored (one log line) and written again. Thread-safe: start-up reads and writes from
/// worker threads; writes go to a temporary name and are moved into place.
/// </summary>
public sealed class SpriteDiskCache
{
    private const uint Magic = 0x31505347; // "GSP1"
    private const int Version = 1;
    private const int HeaderBytes = 24;

    public SpriteDiskCache(string folder)
    {
        Folder = folder ?? throw new ArgumentNullException(nameof(folder));
    }

    /// <summary>The folder the files are in (made on the first write).</summary>
    public string Folder { get; }

    /// <summary>The cached pixels of <paramref name="svgFile"/> at <paramref name="width"/> x <paramref name="height"/>, or null.</summary>
    public byte[]? TryRead(string svgFile, int width, int height)
    {
        var file = FileFor(svgFile, width, height);
        if (file is null || !File.Exists(file)) return null;
        try
        {
            var bytes = File.ReadAllBytes(file);
            var expected = HeaderBytes + (long)width * height * 4;
            if (bytes.Length == expected
                && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == Magic
                && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) == Version
                && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)) == width
                && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12)) == height)
            {
                var pixels = bytes.AsSpan(HeaderBytes).ToArray();
                if (BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(16)) == Checksum(pixels)) return pixels;
            }
            Log.Warning($"Sprite cache: {file} is damaged; drawing the sprite again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sprite cache: cannot read {file} ({e.Message}); drawing the sprite again");
        }
        return null;
    }

    /// <summary>Keeps <paramref name="pixels"/> for the next run. A failure (full disk, read-only folder) logs and is otherwise ignored.</summary>
    public void Write(string svgFile, int width, int height, byte[] pixels)
    {
        var file = FileFor(svgFile, width, height);
        if (file is null || pixels.Length != width * height * 4) return;
        var temp = file + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var header = new byte[HeaderBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Version);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), width);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), height);
            BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(16), Checksum(pixels));
            using (var s = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                s.Write(header);
                s.Write(pixels);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sprite cache: cannot write {file} ({e.Message})");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The cache file for a picture: null when the SVG cannot be read (then nothing is cached).</summary>
    private string? FileFor(string svgFile, int width, int height)
    {
        byte[] svg;
        try { svg = File.ReadAllBytes(svgFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var hash = Convert.ToHexStringLower(SHA256.HashData(svg).AsSpan(0, 16));
        return Path.Combine(Folder, $"{hash}-{width}x{height}.px");
    }

    /// <summary>A 64-bit multiply-rotate hash of the pixels: enough to catch a torn or damaged file.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        var h = 0x9E3779B97F4A7C15UL ^ (ulong)data.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) h = (BitOperations.RotateLeft(h ^ w, 29) * 0xBF58476D1CE4E5B9UL) + 0x94D049BB133111EBUL;
        for (var i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * 0x100000001B3UL;
        return h;
    }
}
