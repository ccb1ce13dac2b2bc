using System.Numerics;
using System.Text.Json;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Loads sprites by name from content/sprites (cached), knows their sizes from the SVG root alone, and rasterises
/// them at the host's scale: small sprites into shared atlas pages, big ones (over
/// <see cref="StandaloneThreshold"/> pixels a side) into textures of their own. Main thread, except the
/// rasterisation inside <see cref="Preload"/> and after a scale change, which runs on worker threads and is waited
/// for.
/// </summary>
public sealed partial class SpriteRegistry
{
    /// <summary>Rasterised sides above this many pixels get their own texture instead of an atlas slot.</summary>
    public const int StandaloneThreshold = 512;

    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _rasterised = new();
    private readonly List<Sprite> _misses = new();
    private bool _collectingMisses;
    private readonly AtlasPages _atlas = new();
    private float _pixelsPerUnit = 192f;
    private float _bucket;
    private int _generation = 1;
    private bool _refreshPending;

    internal SpriteRegistry(string root)
    {
        Root = root;
        _bucket = BucketFor(_pixelsPerUnit);
    }

    /// <summary>The sprites folder.</summary>
    public string Root { get; }

    /// <summary>
    /// The window's pixels per world unit (see <see cref="RenderingSystem.PixelsPerUnit"/>). A change that moves to
    /// another bucket re-rasterises every sprite drawn so far, in parallel, before the next frame is built.
    /// </summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value));
            _pixelsPerUnit = value;
            var bucket = BucketFor(value);
            if (bucket == _bucket) return;
            _bucket = bucket;
            _generation++;
            _atlas.Reset();
            _refreshPending = true;
        }
    }

    /// <summary>The scale sprites are rasterised at: <see cref="PixelsPerUnit"/> rounded up to a quarter octave.</summary>
    public float RasterPixelsPerUnit => _bucket;

    /// <summary>
    /// Where rasterised pixels are kept between runs (the window host points it into the cache folder); null, the
    /// default, rasterises every time and writes nothing.
    /// </summary>
    public SpriteDiskCache? DiskCache { get; set; }

    /// <summary>
    /// When set (the window host), the sprites a frame needs that are not rasterised yet are rasterised together on
    /// worker threads (see <see cref="RenderingSystem.BuildFrame"/>) instead of one at a time on the main thread.
    /// </summary>
    public bool RasterizeMissesInParallel { get; set; }

    /// <summary>Atlas pages in use (for diagnostics and the benchmark).</summary>
    public int AtlasPageCount => _atlas.PageCount;

    /// <summary>How many sprites are loaded.</summary>
    public int Count => _byName.Count;

    /// <summary>Rounds up to 2^(k/4): at most 19% more pixels than needed, and a resize within a step changes nothing.</summary>
    public static float BucketFor(float pixelsPerUnit)
    {
        var p = Math.Clamp(pixelsPerUnit, 4f, 2048f);
        var k = MathF.Ceiling(MathF.Log2(p) * 4f - 1e-3f);
        return MathF.Pow(2f, k / 4f);
    }

    /// <summary>
    /// The sprite content/sprites/<paramref name="name"/>.svg, loaded once (size, pivot, border; no pixels yet).
    /// A missing or broken file gives a placeholder and one log line.
    /// </summary>
    public Sprite Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var s)) return s;
        s = Read(name);
        _byName[name] = s;
        return s;
    }

    /// <summary>A loaded sprite, or null when <paramref name="name"/> was never loaded.</summary>
    public Sprite? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Loads the named sprites and rasterises those not yet current, in parallel (start-up).</summary>
    public void Preload(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var todo = new List<Sprite>();
        foreach (var n in names)
        {
            var s = Load(n);
            if (s.RegionGeneration != _generation && !todo.Contains(s)) todo.Add(s);
        }
        RasterizeAll(todo);
    }

    /// <summary>Every .svg under the sprites folder, as names for <see cref="Load"/> ("ui/button").</summary>
    public IEnumerable<string> EnumerateNames()
    {
        if (!Directory.Exists(Root)) yield break;
        foreach (var f in Directory.EnumerateFiles(Root, "*.svg", SearchOption.AllDirectories))
            yield return Path.GetRelativePath(Root, f)[..^4].Replace('\\', '/');
    }

    /// <summary>Called before a frame is built: re-rasterises after a scale change.</summary>
    internal void Refresh()
    {
        if (!_refreshPending) return;
        _refreshPending = false;
        var todo = _rasterised.ToList();
        RasterizeAll(todo);
    }

    /// <summary>From now until <see cref="EndCollectingMisses"/>, a sprite without pixels is noted and drawn empty.</summary>
    internal bool BeginCollectingMisses()
    {
        _collectingMisses = RasterizeMissesInParallel;
        return _collectingMisses;
    }

    /// <summary>Rasterises the noted sprites in parallel; true when there were any (the frame must be built again).</summary>
    internal bool EndCollectingMisses()
    {
        _collectingMisses = false;
        if (_misses.Count == 0) return false;
        RasterizeAll(_misses);
        _misses.Clear();
        return true;
    }

    private bool Collected(Sprite sprite)
    {
        if (!_collectingMisses) return false;
        if (!_misses.Contains(sprite)) _misses.Add(sprite);
        return true;
    }

    private static SpriteRegion Nothing => new(TextureRef.White, 0, 0, 0, 0);

    internal SpriteRegion GetRegion(Sprite sprite)
    {
        if (sprite.RegionGeneration == _generation) return sprite.Region;
        if (Collected(sprite)) return Nothing;
        var (w, h) = RasterSize(sprite);
        Place(sprite, RasterPixels(sprite, w, h), w, h);
        return sprite.Region;
    }

    internal SpriteRegion GetStandaloneRegion(Sprite sprite)
    {
        if (sprite.RegionGeneration != _generation && Collected(sprite)) return Nothing;
        var region = GetRegion(sprite);
        if (region.IsWholeTexture) return region;
        if (sprite.StandaloneGeneration != _generation)
        {
            var (w, h) = RasterSize(sprite);
            var pixels = RasterPixels(sprite, w, h);
            if (sprite.Standalone is null) sprite.Standalone = new Texture("sprite " + sprite.Name, w, h);
            sprite.Standalone.SetPixels(w, h, pixels);
            sprite.StandaloneGeneration = _generation;
        }
        return new SpriteRegion(TextureRef.Of(sprite.Standalone!), 0, 0, 1, 1);
    }

    internal SpriteRegion GetSilhouetteRegion(Sprite sprite)
    {
        if (sprite.SilhouetteGeneration == _generation) return sprite.Silhouette;
        if (sprite.RegionGeneration != _generation && Collected(sprite)) return Nothing;
        var (w, h) = RasterSize(sprite);
        var pixels = RasterPixels(sprite, w, h);
        for (var i = 0; i < pixels.Length; i += 4)
            pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3]; // premultiplied white
        if (w > StandaloneThreshold || h > StandaloneThreshold)
        {
            sprite.SilhouetteTexture ??= new Texture("silhouette " + sprite.Name, w, h);
            sprite.SilhouetteTexture.SetPixels(w, h, pixels);
            sprite.Silhouette = new SpriteRegion(TextureRef.Of(sprite.SilhouetteTexture), 0, 0, 1, 1);
        }
        else sprite.Silhouette = _atlas.Add(pixels, w, h);
        sprite.SilhouetteGeneration = _generation;
        return sprite.Silhouette;
    }

    private void RasterizeAll(List<Sprite> sprites)
    {
        if (sprites.Count == 0) return;
        var results = new byte[sprites.Count][];
        var sizes = new (int W, int H)[sprites.Count];
        for (var i = 0; i < sprites.Count; i++) sizes[i] = RasterSize(sprites[i]);
        Parallel.For(0, sprites.Count, i => results[i] = RasterPixels(sprites[i], sizes[i].W, sizes[i].H));
        // Placing touches shared pages: sequential, on the calling (main) thread.
        for (var i = 0; i < sprites.Count; i++) Place(sprites[i], results[i], sizes[i].W, sizes[i].H);
    }

    private (int W, int H) RasterSize(Sprite s)
    {
        var w = s.PixelSize.X / Sprite.PixelsPerUnit * _bucket;
        var h = s.PixelSize.Y / Sprite.PixelsPerUnit * _bucket;
        // Nothing is drawn larger than the view is tall (10 units at the main camera's size). Interface pictures
        // sized in reference pixels would otherwise rasterise at about twice the density they are shown at: a
        // full-screen menu background at 2074 x 3686 pixels costs ~0.6 s, at 1080 x 1920 a quarter of that.
        var maxSide = MathF.Min(SpriteRasterizer.MaxSide, MathF.Max(64f, 10f * _bucket));
        var fit = MathF.Min(1f, maxSide / MathF.Max(w, h));
        return (Math.Max(1, (int)MathF.Ceiling(w * fit)), Math.Max(1, (int)MathF.Ceiling(h * fit)));
    }

    // Thread-safe: reads only the sprite's immutable load data, the disk cache is thread-safe, and logging goes
    // through the thread-safe facade. Always a fresh array: callers may change it in place.
    private byte[] RasterPixels(Sprite s, int w, int h)
    {
        if (s.IsPlaceholder || s.FilePath is null) return SpriteRasterizer.Placeholder(w, h);
        var cache = DiskCache;
        if (cache?.TryRead(s.FilePath, w, h) is { } cached) return cached;
        var pixels = SpriteRasterizer.Rasterize(s.FilePath, s.PixelSize, w, h, out var error);
        if (pixels is not null)
        {
            cache?.Write(s.FilePath, w, h, pixels);
            return pixels;
        }
        Log.Error($"Sprite '{s.Name}' could not be drawn ({s.FilePath}): {error}");
        return SpriteRasterizer.Placeholder(w, h);
    }

    private void Place(Sprite s, byte[] pixels, int w, int h)
    {
        if (w > StandaloneThreshold || h > StandaloneThreshold)
        {
            if (s.Standalone is null) s.Standalone = new Texture("sprite " + s.Name, w, h);
            s.Standalone.SetPixels(w, h, pixels);
            s.StandaloneGeneration = _generation;
            s.Region = new SpriteRegion(TextureRef.Of(s.Standalone), 0, 0, 1, 1);
        }
        else
        {
            s.Region = _atlas.Add(pixels, w, h);
        }
        if (s.RegionGeneration == 0) _rasterised.Add(s);
        s.RegionGeneration = _generation;
    }

    private Sprite Read(string name)
    {
        var path = Path.Combine(Root, name + ".svg");
        var pivot = new Vector2(0.5f, 0.5f);
        var border = SpriteBorder.None;
        ReadSidecar(name, path + ".json", ref pivot, ref border);
        if (!File.Exists(path))
        {
            Log.Error($"Sprite '{name}' not found: {path}");
            return new Sprite(this, name, new Vector2(100, 100), pivot, border, isPlaceholder: true);
        }
        try
        {
            using var stream = File.OpenRead(path);
            if (SvgHeader.TryRead(stream, out var size, out var error))
                return new Sprite(this, name, size, pivot, border, isPlaceholder: false) { FilePath = path };
            Log.Error($"Sprite '{name}' could not be read ({path}): {error}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sprite '{name}' could not be read ({path}): {e.Message}");
        }
        return new Sprite(this, name, new Vector2(100, 100), pivot, border, isPlaceholder: true);
    }

    private static void ReadSidecar(string name, string path, ref Vector2 pivot, ref SpriteBorder border)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.TryGetProperty("pivot", out var p) && p.GetArrayLength() == 2)
                pivot = new Vector2(p[0].GetSingle(), p[1].GetSingle());
            if (root.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                border = new SpriteBorder(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            Log.Error($"Sprite '{name}' settings could not be read ({path}): {e.Message}");
        }
    }
}
