using Glimfold.Drills;
using System.Buffers.Binary;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;
using Glimfold.Engine.Platform;

namespace Glimfold.Engine.Tests.Rendering;

public class FontFileCheckTests
{
    internal static string FontsFolder => Path.Combine(new EngineOptions().ContentRoot, "fonts");

    internal static byte[] Shipped(string file) => File.ReadAllBytes(Path.Combine(FontsFolder, file));

    [Theory]
    [InlineData("Quicksand-Bold.ttf")]
    [InlineData("Lobster.otf")]
    public void The_shipped_fonts_pass(string file) => Assert.Null(FontFileCheck.Problem(Shipped(file)));

    // Offsets of one table of the shipped interface font, to damage it on purpose.
    private static (int Offset, int Length) TableOf(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var r = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, r, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 12)));
        }
        throw new InvalidOperationException(tag);
    }

    private static void U16(byte[] b, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)v);

    public static TheoryData<string, string> Damages => new()
    {
        { "cut in half", "lies outside the file" },
        { "table directory claims 300 tables", "past its end" },
        { "glyph count doubled", "" },
        { "hmtx metrics count beyond the table", "past its end" },
        { "format 4 search fields wrong", "" },
        { "a composite glyph contains itself", "contains itself" },
        { "glyph location past the glyf table", "outside the 'glyf' table" },
        { "CFF glyph programs offset beyond", "outside the table" },
        { "GPOS lookup list offset beyond", "past its end" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damage_the_font_readers_would_follow_out_of_the_file_is_refused(string damage, string reason)
    {
        var font = Shipped(damage.StartsWith("CFF", StringComparison.Ordinal) ? "Lobster.otf" : "Quicksand-Bold.ttf");
        switch (damage)
        {
            case "cut in half": font = font[..(font.Length / 2)]; break;
            case "table directory claims 300 tables": U16(font, 4, 300); font = font[..2000]; break;
            case "glyph count doubled":
            {
                var maxp = TableOf(font, "maxp").Offset;
                U16(font, maxp + 4, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(maxp + 4)) * 2);
                break;
            }
            case "hmtx metrics count beyond the table": U16(font, TableOf(font, "hhea").Offset + 34, 0xFFF0); break;
            case "format 4 search fields wrong":
            {
                var cmap = TableOf(font, "cmap").Offset;
                for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2)); i++)
                {
                    var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * i + 4));
                    if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)) == 4) U16(font, sub + 12, 0xFFFE); // rangeShift
                }
                break;
            }
            case "a composite glyph contains itself":
            {
                // Glyph 5 made a composite of itself, written over its own outline.
                var (loca, _) = TableOf(font, "loca");
                var (glyf, _) = TableOf(font, "glyf");
                var longLoca = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(TableOf(font, "head").Offset + 50)) == 1;
                var g = glyf + (longLoca ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 20)) : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 10)) * 2);
                U16(font, g, 0xFFFF);
                U16(font, g + 10, 0x0002); // args are x/y bytes, no more components
                U16(font, g + 12, 5);
                break;
            }
            case "glyph location past the glyf table":
            {
                var (loca, length) = TableOf(font, "loca");
                font[loca + length - 1] = 0xFF;
                font[loca + length - 2] = 0xFF;
                break;
            }
            case "CFF glyph programs offset beyond":
            {
                // The top dictionary's CharStrings offset (a 16-bit operand, then operator 17) set to -32768.
                var (cff, _) = TableOf(font, "CFF ");
                for (var i = cff; i < cff + 400; i++)
                    if (font[i] == 28 && font[i + 3] == 17)
                    {
                        font[i + 1] = 0x80;
                        font[i + 2] = 0x00;
                        break;
                    }
                break;
            }
            case "GPOS lookup list offset beyond":
            {
                var (gpos, _) = TableOf(font, "GPOS");
                U16(font, gpos + 8, 0xFFF0);
                break;
            }
        }
        var problem = FontFileCheck.Problem(font);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_damaged_font_file_logs_its_reason_and_measures_with_the_fallback()
    {
        var root = TemporaryFolders.Create("font");
        Directory.CreateDirectory(Path.Combine(root, "fonts"));
        try
        {
            var font = Shipped("Quicksand-Bold.ttf");
            File.WriteAllBytes(Path.Combine(root, "fonts", "Broken.ttf"), font[..(font.Length / 3)]);
            var fonts = new Engine(new EngineOptions { ContentRoot = root, Headless = true }).Rendering.Fonts;
            using var log = new LogCapture();
            var broken = fonts.Load("Broken");
            Assert.False(broken.IsValid);
            Assert.True(broken.Data.IsEmpty); // never handed to the host's rasteriser
            Assert.Equal(10f, broken.MeasureString("abcd", 5));
            var line = Assert.Single(log.Mentioning("'Broken'"));
            Assert.Contains("outside the file", line);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Seeded damaged copies of both shipped fonts: each is refused with a reason, or it loads and every reader
    /// call the host's rasteriser makes (metrics, kerning, boxes, bitmaps) runs on it. A miss of the check shows as
    /// this test process ending.
    /// </summary>
    [Fact]
    public void Damaged_copies_are_refused_or_read_safely()
    {
        var samples = new[] { Shipped("Quicksand-Bold.ttf"), Shipped("Lobster.otf") };
        var mutator = new InputMutator(1234);
        int refused = 0, loaded = 0;
        for (var i = 0; i < 600; i++)
        {
            var bytes = mutator.Mutate(samples[i % 2], samples[(i + 1) % 2]);
            var problem = FontFileCheck.Problem(bytes);
            if (problem is not null)
            {
                Assert.False(string.IsNullOrWhiteSpace(problem));
                refused++;
                continue;
            }
            if (FontReaderExercise.Run(bytes, mutator.Random)) loaded++;
        }
        Assert.True(refused > 100 && loaded > 50, $"{refused} refused, {loaded} loaded");
    }
}

/// <summary>The calls the host's rasteriser makes on a font, for damaged fonts that passed the check.</summary>
internal static unsafe class FontReaderExercise
{
    public static bool Run(byte[] bytes, Random random)
    {
        var font = new FontAsset("fuzz", bytes);
        font.MeasureString("The quick brown fox, Level 99! ÄÖÜ ß", 32);
        var info = CreateFont(bytes, 0);
        if (info is null) return false;
        int ascent, descent, gap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
        var scale = stbtt_ScaleForPixelHeight(info, 24);
        var previous = 0;
        for (var k = 0; k < 60; k++)
        {
            var cp = k < 40 ? 32 + random.Next(0x250) : random.Next(0x110000);
            var glyph = stbtt_FindGlyphIndex(info, cp);
            int advance, bearing, x0, y0, x1, y1, w, h, xo, yo;
            stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
            stbtt_GetGlyphKernAdvance(info, previous, glyph);
            stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
            var bitmap = stbtt_GetGlyphBitmap(info, scale, scale, glyph, &w, &h, &xo, &yo);
            if (bitmap != null) stbtt_FreeBitmap(bitmap, null);
            previous = glyph;
        }
        info.Dispose();
        return true;
    }
}
