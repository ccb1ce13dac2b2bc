/*
 * Builds one fixed scene under different rasterising and caching settings and compares the
 * resulting frames. Scene makes the scene in a new fixture, and Frame reduces a built frame to
 * data that can be compared across fixtures. Cached scenes within a test case share one disk
 * folder, so a second Scene call plays the part of a second run of the program. The fixtures and
 * that folder live until Dispose.
 */
using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.Tests.Rendering;

/// <summary>
/// What the window host turns on for start-up: sprites a frame needs rasterised together (the frame must come out
/// exactly as when they are rasterised one by one) and their pixels kept on disk between runs (a damaged file is
/// never trusted).
/// </summary>
public sealed class SpriteCacheTests : IDisposable
{
    private readonly List<RenderFixture> _fixtures = new();
    /// <summary>
    /// The random name keeps test cases from reading each other's cache files.
    /// </summary>
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "glimfold-spritecache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (var f in _fixtures) f.Dispose();
        // An uncached case may never have created the folder; the exception for a missing
        // directory is an IOException and is caught here too.
        try { Directory.Delete(_cache, recursive: true); } catch (IOException) { }
    }

    private RenderFixture Scene(bool parallel, bool cached)
    {
        var f = new RenderFixture();
        _fixtures.Add(f);
        // Widths run from 40 to 150, with even sprites red and odd ones green; the damage test
        // relies on s1 being green.
        for (var i = 0; i < 12; i++) f.WriteSprite($"s{i}", RenderFixture.Rect(40 + 10 * i, 60, i % 2 == 0 ? "#FF0000" : "#00FF00"));
        f.WriteSprite("wide", RenderFixture.Rect(900, 300, "#0000FF")); // a texture of its own
        // These settings must be in place before the first frame, because loading a sprite doesn't
        // rasterise it yet.
        f.Rendering.Sprites.RasterizeMissesInParallel = parallel;
        if (cached) f.Rendering.Sprites.DiskCache = new SpriteDiskCache(_cache);
        f.Rendering.PixelsPerUnit = 96f;
        for (var i = 0; i < 12; i++) f.AddSprite($"s{i}", f.Rendering.Sprites.Load($"s{i}"), Color.White, new Vector2(i * 0.3f - 2f, i * 0.2f));
        f.AddSprite("wide", f.Rendering.Sprites.Load("wide"), Color.White, new Vector2(0, -3));
        return f;
    }

    private static (DrawVertex[] Vertices, int[] Textures) Frame(RenderFixture f)
    {
        var frame = f.Rendering.BuildFrame();
        var list = frame.Passes[0].Commands;
        // Texture objects differ between fixtures, so their widths are compared instead, with -1
        // for a command without a texture. The arrays are copies that stay valid when another
        // frame is built.
        return (list.Vertices.ToArray(), list.Commands.ToArray().Select(c => c.Texture.Texture?.Width ?? -1).ToArray());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_frame_comes_out_as_when_every_sprite_is_rasterised_on_demand(bool parallel, bool cached)
    {
        var expected = Frame(Scene(parallel: false, cached: false));
        if (cached) Frame(Scene(parallel, cached)); // the first run fills the cache, the second reads it

        var f = Scene(parallel, cached);
        var actual = Frame(f);

        Assert.Equal(expected.Vertices, actual.Vertices);
        Assert.Equal(expected.Textures, actual.Textures);
        // By now the sprites have been rasterised, so this second build must reuse them without
        // changing a vertex.
        Assert.Equal(actual.Vertices, Frame(f).Vertices); // a steady frame builds once and the same
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped pixel")]
    [InlineData("other size")]
    [InlineData("empty")]
    public void A_damaged_cache_file_is_ignored_and_written_again(string damage)
    {
        Frame(Scene(parallel: true, cached: true));
        var files = Directory.GetFiles(_cache, "*.px");
        Assert.NotEmpty(files);
        // The order of a directory listing isn't guaranteed, so sorting makes the choice of file
        // repeatable.
        var victim = files.OrderBy(p => p, StringComparer.Ordinal).First();
        var bytes = File.ReadAllBytes(victim);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(victim, bytes[..(bytes.Length / 2)]); break;
            // One flipped bit leaves the length as it was, so only a check of the content can
            // notice it.
            case "flipped pixel": bytes[^5] ^= 0x40; File.WriteAllBytes(victim, bytes); break;
            case "other size": bytes[8] ^= 1; File.WriteAllBytes(victim, bytes); break;
            case "empty": File.WriteAllBytes(victim, []); break;
        }

        var expected = Frame(Scene(parallel: false, cached: false));
        // This cached run meets the damaged file, must draw correctly anyway, and writes the entry
        // again for the run below.
        Assert.Equal(expected.Vertices, Frame(Scene(parallel: true, cached: true)).Vertices);
        var healed = Scene(parallel: false, cached: true);
        var region = healed.Rendering.Sprites.Load("s1").GetRegion();
        Assert.Equal(255, RenderFixture.Texel(region, 0.5f, 0.5f).G);
        // The edits above never resize this array, so it still gives the full length that a
        // shortened or emptied file must regain.
        Assert.Equal(bytes.Length, new FileInfo(victim).Length);
    }

    [Fact]
    public void An_edited_sprite_misses_the_cache()
    {
        Frame(Scene(parallel: true, cached: true));
        var f = Scene(parallel: true, cached: true);
        // Replaces s0 after it was loaded but before a frame rasterises it. The size stays 40 by
        // 60 and only the colour changes, so blue pixels can't come from the red entry cached by
        // the first run.
        f.WriteSprite("s0", RenderFixture.Rect(40, 60, "#0000FF"));
        Frame(f);
        Assert.Equal(255, RenderFixture.Texel(f.Rendering.Sprites.Load("s0").GetRegion(), 0.5f, 0.5f).B);
    }
}
