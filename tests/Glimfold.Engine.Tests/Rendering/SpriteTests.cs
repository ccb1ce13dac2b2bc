/*
 * Follows sprites from SVG files to pixels through the sprite registry. Loading a name reads the
 * size and the optional sidecar and returns one shared sprite; pixels are made later, when a
 * region is requested, a frame needs them or Preload runs. Small sprites are packed into atlas
 * pages and large ones get a texture of their own, at a scale rounded up to a bucket. Tests write
 * their files before loading them, and broken input is expected to give defaults or a placeholder
 * with a single log line.
 */
using System.Numerics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.Tests.Rendering;

public sealed class SpriteTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// 100 pixels make one unit. A given width and height win over the viewBox, a missing height
    /// follows its aspect (200 * 50 / 100 = 100), and percentages fall back to the viewBox size,
    /// whatever its origin.
    /// </summary>
    [Theory]
    [InlineData("width='250' height='100'", 2.5f, 1f)]
    [InlineData("width='250px' height='100px' viewBox='0 0 10 4'", 2.5f, 1f)]
    [InlineData("viewBox='0 0 300 150'", 3f, 1.5f)]
    [InlineData("width='200' viewBox='0 0 100 50'", 2f, 1f)]
    [InlineData("width='100%' height='100%' viewBox='-10 -10 80 40'", 0.8f, 0.4f)]
    public void Size_comes_from_the_root_without_rasterising(string rootAttributes, float w, float h)
    {
        _f.WriteSprite("s", $"<svg xmlns='http://www.w3.org/2000/svg' {rootAttributes}><circle r='5'/></svg>");

        var sprite = _f.Rendering.Sprites.Load("s");

        Assert.False(sprite.IsPlaceholder);
        Assert.Equal(new Vector2(w, h), sprite.Size);
        // No atlas page exists yet, which shows that Load only read the file's header data.
        Assert.Equal(0, _f.Rendering.Sprites.AtlasPageCount);
        Assert.Same(sprite, _f.Rendering.Sprites.Load("s"));
    }

    /// <summary>
    /// The cases are no file, XML that is cut off, a root that isn't svg, and an svg with neither
    /// size nor viewBox.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='5'")]
    [InlineData("<html><body/></html>")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><rect width='5'/></svg>")]
    public void Missing_or_broken_files_give_a_placeholder_and_one_log_line(string? content)
    {
        using var log = new LogCapture();
        if (content is not null) _f.WriteSprite("broken", content);

        var sprite = _f.Rendering.Sprites.Load("broken");
        _f.Rendering.Sprites.Load("broken");
        // Asking for pixels after two loads must not log again either.
        var region = sprite.GetRegion();

        Assert.True(sprite.IsPlaceholder);
        Assert.Equal(Vector2.One, sprite.Size);
        Assert.Single(log.Mentioning("'broken'"));
        // Texel counts y upwards, so this is a point just inside the top left corner, which the
        // placeholder paints opaque magenta.
        var corner = RenderFixture.Texel(region, 0.01f, 0.99f);
        Assert.Equal((255, 0, 255, 255), (corner.R, corner.G, corner.B, corner.A));
    }

    [Fact]
    public void Rasterised_pixels_are_rgba_premultiplied()
    {
        _f.WriteSprite("red", RenderFixture.Rect(40, 40, "#FF0000"));
        _f.WriteSprite("halfblue",
            "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='40'><rect width='40' height='40' fill='#0000FF' fill-opacity='0.5'/></svg>");

        var red = RenderFixture.Texel(_f.Rendering.Sprites.Load("red").GetRegion(), 0.5f, 0.5f);
        var blue = RenderFixture.Texel(_f.Rendering.Sprites.Load("halfblue").GetRegion(), 0.5f, 0.5f);

        Assert.Equal((255, 0, 0, 255), (red.R, red.G, red.B, red.A));
        // Half of 255 is 127.5, and the range leaves room for rounding.
        Assert.InRange(blue.A, 126, 129);
        Assert.Equal(0, blue.R);
        Assert.InRange(blue.B, 126, 129); // premultiplied: blue == alpha
    }

    [Fact]
    public void The_top_of_the_svg_is_the_top_of_the_region()
    {
        _f.WriteSprite("split",
            "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='40'><rect width='20' height='20' fill='#00FF00'/><rect y='20' width='20' height='20' fill='#FF0000'/></svg>");

        var region = _f.Rendering.Sprites.Load("split").GetRegion();

        // On a 40 pixel high image, 0.9 is SVG y = 4 in the green half and 0.1 is y = 36 in the
        // red half.
        Assert.Equal(255, RenderFixture.Texel(region, 0.5f, 0.9f).G); // SVG y=0 (green) is at the top
        Assert.Equal(255, RenderFixture.Texel(region, 0.5f, 0.1f).R);
    }

    [Fact]
    public void Sidecar_sets_pivot_and_border_and_bad_sidecars_keep_defaults()
    {
        _f.WriteSprite("panel", RenderFixture.Rect(200, 100, "#fff"), "{ \"pivot\": [0.5, 0], \"border\": [10, 20, 30, 40] }");
        // The JSON breaks off, yet the sprite itself must still load, with the centred default
        // pivot.
        _f.WriteSprite("odd", RenderFixture.Rect(200, 100, "#fff"), "{ pivot: ");
        using var log = new LogCapture();

        var panel = _f.Rendering.Sprites.Load("panel");
        var odd = _f.Rendering.Sprites.Load("odd");

        Assert.Equal(new Vector2(0.5f, 0f), panel.Pivot);
        Assert.Equal(new SpriteBorder(10, 20, 30, 40), panel.Border);
        Assert.Equal(new Vector2(0.5f, 0.5f), odd.Pivot);
        Assert.Single(log.Mentioning("'odd'"));
    }

    [Theory]
    [InlineData(96f, 100f, true)]
    [InlineData(192f, 200f, true)]
    [InlineData(96f, 192f, false)]
    public void Scale_buckets_absorb_small_resizes(float before, float after, bool same)
    {
        Assert.Equal(same, SpriteRegistry.BucketFor(before) == SpriteRegistry.BucketFor(after));
        // A bucket is never below the requested scale, so sprites aren't stretched, and is less
        // than 20 percent above it. For 96 it has to lie from 100 up to 115.2, since 100 shares
        // it.
        Assert.True(SpriteRegistry.BucketFor(before) >= before);
        Assert.True(SpriteRegistry.BucketFor(before) < before * 1.2f);
    }

    [Fact]
    public void A_scale_change_rerasterises_drawn_sprites_at_the_new_size()
    {
        _f.WriteSprite("big", RenderFixture.Rect(800, 800, "#FF0000")); // over the atlas threshold at both scales
        var sprite = _f.Rendering.Sprites.Load("big");
        // Set before the region is requested, because the pixels are made at the scale in force
        // then.
        _f.Rendering.PixelsPerUnit = 96f;
        var before = sprite.GetRegion().Texture.Texture!;
        // Kept as a number, so the check below doesn't depend on the old texture after the scale
        // change.
        var size = before.Width;

        _f.Rendering.PixelsPerUnit = 192f;
        _f.Rendering.BuildFrame();

        // 800 pixels are 8 units, each as many texels wide as the bucket says; one texel of
        // tolerance covers rounding.
        Assert.Equal(8 * SpriteRegistry.BucketFor(96f), size, 1f);
        Assert.Equal(8 * SpriteRegistry.BucketFor(192f), sprite.GetRegion().Texture.Texture!.Width, 1f);
    }

    [Fact]
    public void Preload_rasterises_in_parallel_and_packs_small_sprites_into_one_page()
    {
        for (var i = 0; i < 20; i++) _f.WriteSprite($"icons/i{i}", RenderFixture.Rect(50, 50, i % 2 == 0 ? "#FF0000" : "#0000FF"));

        _f.Rendering.Sprites.Preload(_f.Rendering.Sprites.EnumerateNames());

        var regions = Enumerable.Range(0, 20).Select(i => _f.Rendering.Sprites.Load($"icons/i{i}").GetRegion()).ToArray();
        Assert.Equal(1, _f.Rendering.Sprites.AtlasPageCount);
        Assert.Single(regions.Select(r => r.Texture).Distinct());
        // Different corners show that no two sprites were packed into the same place.
        Assert.Equal(20, regions.Select(r => (r.U0, r.V0)).Distinct().Count());
        // Odd sprites are blue, so this also shows that parallel work put each picture into its
        // own region.
        Assert.All(regions.Where((_, i) => i % 2 == 1), r => Assert.Equal(255, RenderFixture.Texel(r, 0.5f, 0.5f).B));
    }
}
