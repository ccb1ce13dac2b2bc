/*
 * Works in three passes tied together by one index: images[i] is the bitmap of files[i], or null
 * if it failed. The first pass rasterises in parallel, the second tiles the bitmaps onto sheets,
 * and the third saves them singly under "full". The file list must therefore be final, filters
 * included, before the array is allocated. A failed file does not stop the run, but it makes the
 * exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using SkiaSharp;
using Svg.Skia;

// Renders every SVG under a folder to PNG and lays them out on contact sheets, one sheet per folder.
// Usage: SvgPreview <spritesDir> <outDir> [maxCell=256] [filter1,filter2,...]
// With filters, only files whose relative path contains one of them are drawn, on one sheet "sheet_pick.png".
// Runs offline on the developer's machine; prints one line per file that fails to parse or render.
var spritesDir = Path.GetFullPath(args.Length > 0 ? args[0] : "content/sprites");
var outDir = Path.GetFullPath(args.Length > 1 ? args[1] : "/tmp/art-preview");
var cell = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 256;
Directory.CreateDirectory(outDir);

// Directory listing order is not guaranteed, so the ordinal sort keeps cells in the same place
// from run to run.
var files = Directory.GetFiles(spritesDir, "*.svg", SearchOption.AllDirectories)
    .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}_test{Path.DirectorySeparatorChar}"))
    .OrderBy(f => f, StringComparer.Ordinal).ToArray();
var filters = args.Length > 3 ? args[3].Split(',') : null;
if (filters != null)
    files = files.Where(f => filters.Any(p => Path.GetRelativePath(spritesDir, f).Contains(p))).ToArray();
var images = new SKBitmap?[files.Length];
var failures = 0;
var sw = Stopwatch.StartNew();
// Each iteration writes just its own slot of images, so the array needs no lock; the failure count
// is shared and is raised with Interlocked.
Parallel.For(0, files.Length, i =>
{
    try
    {
        using var svg = new SKSvg();
        // A null picture is turned into an exception so that the catch below counts and reports it
        // like a parse error.
        var picture = svg.Load(files[i]) ?? throw new InvalidDataException("no picture");
        var bounds = picture.CullRect;
        // Rounding up keeps a fractional edge inside the bitmap (10.2 becomes 11), and the floor
        // of 1 keeps an empty picture from asking for a zero-sized one.
        var w = Math.Max(1, (int)Math.Ceiling(bounds.Width));
        var h = Math.Max(1, (int)Math.Ceiling(bounds.Height));
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPicture(picture);
        }
        images[i] = bmp;
    }
    catch (Exception e)
    {
        Interlocked.Increment(ref failures);
        Console.WriteLine($"FAIL {Path.GetRelativePath(spritesDir, files[i])}: {e.GetType().Name} {e.Message}");
    }
});
Console.WriteLine($"rendered {files.Length - failures}/{files.Length} in {sw.ElapsedMilliseconds} ms");

// One sheet per top-level folder (parts/ per character), checkerboard behind each cell to show transparency.
var groups = files.Select((f, i) => (f, i)).GroupBy(t =>
{
    // Grouping is by the full relative directory, so nested folders get their own sheets: a/b
    // becomes "a_b". The index taken before grouping still finds the bitmap afterwards.
    if (filters != null) return "pick";
    var rel = Path.GetRelativePath(spritesDir, Path.GetDirectoryName(t.f)!);
    return rel.Replace(Path.DirectorySeparatorChar, '_');
});
using var font = new SKFont(SKTypeface.Default, 14);
foreach (var g in groups)
{
    var items = g.ToArray();
    var cols = Math.Min(6, items.Length);
    // Division rounded up: 8 items in 6 columns give (8 + 5) / 6 = 2 rows.
    var rows = (items.Length + cols - 1) / cols;
    var lh = 20;
    using var sheet = new SKBitmap(cols * cell, rows * (cell + lh));
    using var c = new SKCanvas(sheet);
    c.Clear(new SKColor(250, 250, 250));
    using var light = new SKPaint { Color = new SKColor(230, 230, 235) };
    using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
    for (var k = 0; k < items.Length; k++)
    {
        var x0 = k % cols * cell;
        var y0 = k / cols * (cell + lh);
        // Squares whose column and row numbers add up to an even number are painted; the others
        // let the sheet's background show through.
        for (var yy = 0; yy < cell; yy += 16)
            for (var xx = 0; xx < cell; xx += 16)
                if (((xx + yy) / 16) % 2 == 0) c.DrawRect(x0 + xx, y0 + yy, 16, 16, light);
        var bmp = images[items[k].i];
        // A failed file keeps its cell, with bare checkerboard and no caption, so the items after
        // it do not shift.
        if (bmp != null)
        {
            // The smaller ratio fits both sides and leaves at least 4 pixels around; small sprites
            // are enlarged. With a cell of 256, a 100x50 sprite gets min(2.48, 4.96) = 2.48 and is
            // drawn 248x124.
            var s = Math.Min((cell - 8f) / bmp.Width, (cell - 8f) / bmp.Height);
            var dw = bmp.Width * s; var dh = bmp.Height * s;
            using var img = SKImage.FromBitmap(bmp);
            c.DrawImage(img, SKRect.Create(x0 + (cell - dw) / 2, y0 + (cell - dh) / 2, dw, dh), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.DrawText($"{Path.GetFileNameWithoutExtension(items[k].f)} {bmp.Width}x{bmp.Height}", x0 + 4, y0 + cell + 15, SKTextAlign.Left, font, ink);
        }
    }
    using var data = sheet.Encode(SKEncodedImageFormat.Png, 90);
    File.WriteAllBytes(Path.Combine(outDir, $"sheet_{g.Key}.png"), data.ToArray());
}
// Full-size PNG per file, to look at one sprite closely.
for (var i = 0; i < files.Length; i++)
{
    if (images[i] is not { } bmp) continue;
    // Folders are folded into the name, so a/b.svg becomes a_b.png and equal file names from
    // different folders stay apart.
    var rel = Path.GetRelativePath(spritesDir, files[i]).Replace(Path.DirectorySeparatorChar, '_');
    using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
    File.WriteAllBytes(Path.Combine(outDir, "full", Path.ChangeExtension(rel, ".png")).EnsureDir(), data.ToArray());
}
return failures == 0 ? 0 : 1;

static class PathExt
{
    /// <summary>
    /// Returns the path it was given so that the call can sit inside the write expression; the path
    /// needs a directory part.
    /// </summary>
    public static string EnsureDir(this string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
