namespace Glimfold.Engine.Rendering;

/// <summary>
/// Packs rasterised sprites into shared atlas pages (shelf packing, in arrival order), so that a frame of many
/// sprites draws from few textures: each texture switch costs the software renderer ~15 µs. Each sprite gets a
/// 1-pixel extruded edge (its border pixels copied outwards) and a 1-pixel gap, so linear filtering never picks up
/// a neighbour. Main thread. Pages are reused when the scale changes (cleared, version bumped).
/// </summary>
internal sealed class AtlasPages
{
    public const int PageSize = 1024;
    private const int Pad = 2; // 1 extruded + 1 empty

    private readonly List<Page> _pages = new();
    private int _used;

    public IReadOnlyList<Texture> Textures => _pages.Select(p => p.Texture).ToArray();
    public int PageCount => _used;

    /// <summary>Forgets every placement (after a scale change); textures are kept and cleared on reuse.</summary>
    public void Reset()
    {
        foreach (var p in _pages) p.Reset();
        _used = 0;
    }

    /// <summary>Copies the pixels into a page and returns the region; the page's version is bumped.</summary>
    public SpriteRegion Add(byte[] pixels, int width, int height)
    {
        if (width + Pad * 2 > PageSize || height + Pad * 2 > PageSize)
            throw new ArgumentException("Sprite too large for an atlas page.", nameof(width));
        for (var i = 0; i < _used; i++)
            if (_pages[i].TryPlace(width, height, out var x, out var y))
                return _pages[i].Blit(pixels, width, height, x, y);

        if (_used == _pages.Count) _pages.Add(new Page(new Texture($"atlas {_pages.Count}", PageSize, PageSize)));
        var page = _pages[_used++];
        page.Reset();
        if (!page.TryPlace(width, height, out var px, out var py)) throw new InvalidOperationException("Empty page refused a sprite.");
        return page.Blit(pixels, width, height, px, py);
    }

    private sealed class Page(Texture texture)
    {
        private int _shelfY, _shelfHeight, _cursorX;
        private bool _dirty;

        public Texture Texture { get; } = texture;

        public void Reset()
        {
            _shelfY = _shelfHeight = _cursorX = 0;
            if (_dirty)
            {
                Array.Clear(Texture.Pixels);
                Texture.MarkChanged();
                _dirty = false;
            }
        }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            var pw = w + Pad * 2;
            var ph = h + Pad * 2;
            if (_cursorX + pw > PageSize)
            {
                _shelfY += _shelfHeight;
                _shelfHeight = 0;
                _cursorX = 0;
            }
            if (_shelfY + ph > PageSize)
            {
                x = y = 0;
                return false;
            }
            x = _cursorX + Pad;
            y = _shelfY + Pad;
            _cursorX += pw;
            _shelfHeight = Math.Max(_shelfHeight, ph);
            return true;
        }

        public SpriteRegion Blit(byte[] src, int w, int h, int x, int y)
        {
            var dst = Texture.Pixels;
            var stride = PageSize * 4;
            for (var row = -1; row <= h; row++)
            {
                var srcRow = Math.Clamp(row, 0, h - 1);
                var d = (y + row) * stride + x * 4;
                Buffer.BlockCopy(src, srcRow * w * 4, dst, d, w * 4);
                // Extrude left and right edge pixels.
                Buffer.BlockCopy(src, srcRow * w * 4, dst, d - 4, 4);
                Buffer.BlockCopy(src, srcRow * w * 4 + (w - 1) * 4, dst, d + w * 4, 4);
            }
            _dirty = true;
            Texture.MarkChanged();
            const float inv = 1f / PageSize;
            return new SpriteRegion(TextureRef.Of(Texture), x * inv, y * inv, (x + w) * inv, (y + h) * inv);
        }
    }
}
