/*
 * Handles one job at a time: parse the rig, put on the skin, choose the clips, then go over the
 * poses twice. The first pass gathers bounds to fix one scale for the sheet, and the second draws.
 * Both get their parts from Posed at times from SampleTime, so what is measured is what is drawn.
 * One Skeleton is posed again for each sample, and a SpriteCache is shared by all jobs. A job that
 * fails to parse, or whose skin or animation is missing, prints a line and is skipped.
 */
using System.Globalization;
using System.Numerics;
using Glimfold.Engine.Animation;
using SkiaSharp;
using Svg.Skia;

// Draws every animation of every rig in content/skeletons as a row of poses on a contact sheet
// (/tmp/rig-preview/NAME.png; with a skin NAME@SKIN.png), posing with the engine's loader and timelines
// and rasterising the parts with Svg.Skia, the game's SVG stack. Offline developer tool, single thread.
// Usage: RigPreview <contentDir> <outDir> [all|rig[@skin][:animation],...] [frames=8] [cell=180]
var content = Path.GetFullPath(args.Length > 0 ? args[0] : "content");
var outDir = Path.GetFullPath(args.Length > 1 ? args[1] : "/tmp/rig-preview");
var picks = args.Length > 2 && args[2] != "all" ? args[2].Split(',') : null;
var frames = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 8;
var cell = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 180;
Directory.CreateDirectory(outDir);

// Picks run in the order typed. Without them each skeleton file becomes a job with no skin and no
// animation named, which means the skin is left as loaded and all clips are drawn.
var jobs = picks?.Select(Pick.Parse).ToArray()
    ?? Directory.GetFiles(Path.Combine(content, "skeletons"), "*.json").Order(StringComparer.Ordinal)
        .Select(f => new Pick(Path.GetFileNameWithoutExtension(f), null, null)).ToArray();
var sprites = new SpriteCache(Path.Combine(content, "sprites"));
foreach (var job in jobs)
{
    var file = Path.Combine(content, "skeletons", job.Rig + ".json");
    SkeletonData data;
    // The catch also covers a file that cannot be read, so a mistyped rig name costs that job and
    // not the run.
    try { data = SkeletonJson.Parse(File.ReadAllText(file), job.Rig, file); }
    catch (Exception e) { Console.WriteLine($"FAIL {job.Rig}: {e.Message}"); continue; }
    var skeleton = new Skeleton(data);
    if (job.Skin is not null && !skeleton.SetSkin(job.Skin)) { Console.WriteLine($"FAIL {job.Rig}: no skin {job.Skin}"); continue; }
    var clips = data.Animations.Where(a => job.Animation is null || a.Name == job.Animation).ToArray();
    if (clips.Length == 0) { Console.WriteLine($"FAIL {job.Rig}: no animation {job.Animation}"); continue; }

    // One scale for the whole sheet, from the bounds of every drawn part over every sampled time.
    var bounds = new Bounds();
    // All four corners are needed because a rotated part can reach furthest with any of them. Keep
    // the frame count and times equal to those of the drawing loop, or poses may leave their
    // cells.
    foreach (var clip in clips)
        for (var f = 0; f < frames; f++)
            foreach (var (_, m, _, size) in Posed(skeleton, sprites, clip, SampleTime(clip, f, frames)))
                foreach (var corner in new[] { Vector2.Zero, new(size.X, 0), new(0, size.Y), size })
                    bounds.Add(Vector2.Transform(corner, m));
    // The rig's origin is counted in so that the guide cross falls inside the cell even when the
    // parts are far from it.
    bounds.Add(Vector2.Zero);
    // Leaves 12 pixels at each end of the longer side: with a cell of 180 and bounds 4 units wide
    // and 2 high, 156 / 4 = 39 pixels per unit.
    var scale = (cell - 24f) / MathF.Max(bounds.Max.X - bounds.Min.X, bounds.Max.Y - bounds.Min.Y);
    const int label = 18;
    using var sheet = new SKBitmap(new SKImageInfo(frames * cell + 120, clips.Length * (cell + label), SKColorType.Rgba8888, SKAlphaType.Premul));
    using var canvas = new SKCanvas(sheet);
    canvas.Clear(new SKColor(246, 244, 240));
    using var font = new SKFont(SKTypeface.Default, 13);
    using var ink = new SKPaint { Color = new SKColor(40, 40, 60), IsAntialias = true };
    using var guide = new SKPaint { Color = new SKColor(200, 120, 120), StrokeWidth = 1, IsStroke = true };
    using var cellBack = new SKPaint { Color = new SKColor(226, 232, 240) };
    for (var row = 0; row < clips.Length; row++)
    {
        var clip = clips[row];
        var y0 = row * (cell + label);
        canvas.DrawText(clip.Name, 4, y0 + cell / 2f, SKTextAlign.Left, font, ink);
        canvas.DrawText($"{clip.Duration:0.##} s", 4, y0 + cell / 2f + 16, SKTextAlign.Left, font, ink);
        for (var f = 0; f < frames; f++)
        {
            var x0 = 120 + f * cell;
            var t = SampleTime(clip, f, frames);
            canvas.DrawRect(x0 + 2, y0 + 2, cell - 4, cell - 4, cellBack);
            // World to cell: y up, bounds centred; the guides cross at the rig's origin.
            var ox = x0 + cell / 2f - (bounds.Min.X + bounds.Max.X) / 2 * scale;
            // The sign is opposite to that of ox because y is flipped. With a scale of 39 and
            // bounds from 0 to 2 in y, the centre lies 1 unit above the origin, so the origin goes
            // 39 pixels below the middle of the cell.
            var oy = y0 + cell / 2f + (bounds.Min.Y + bounds.Max.Y) / 2 * scale;
            canvas.DrawLine(x0 + 4, oy, x0 + cell - 4, oy, guide);
            canvas.DrawLine(ox, oy - 6, ox, oy + 6, guide);
            var toCell = new Matrix3x2(scale, 0, 0, -scale, ox, oy);
            // Clips accumulate on a canvas, so the Restore below must undo this one before the
            // next cell and before the time label, which lies outside it.
            canvas.Save();
            canvas.ClipRect(SKRect.Create(x0 + 2, y0 + 2, cell - 4, cell - 4));
            foreach (var (picture, m, color, _) in Posed(skeleton, sprites, clip, t))
            {
                // These matrices transform row vectors, so the left factor applies first: part to
                // skeleton, then skeleton to cell.
                var w = m * toCell;
                // SKMatrix takes its values row by row for column vectors, hence the swapped M21
                // and M12 and the translation in third place.
                var matrix = new SKMatrix(w.M11, w.M21, w.M31, w.M12, w.M22, w.M32, 0, 0, 1);
                // Modulate multiplies the picture's channels by the tint, alpha included, so this
                // also fades parts. White would change nothing and needs no filter.
                using var paint = new SKPaint
                {
                    ColorFilter = color == SKColors.White ? null : SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate),
                };
                canvas.DrawPicture(picture, in matrix, paint);
            }
            canvas.Restore();
            canvas.DrawText($"{t:0.00}", x0 + 6, y0 + cell + 12, SKTextAlign.Left, font, ink);
        }
    }
    var name = job.Rig + (job.Skin is null ? "" : "@" + job.Skin) + (job.Animation is null ? "" : "_" + job.Animation);
    using (var png = File.Create(Path.Combine(outDir, name + ".png")))
        sheet.Encode(png, SKEncodedImageFormat.Png, 90);
    Console.WriteLine($"{name}: {string.Join(", ", clips.Select(c => $"{c.Name} {c.Duration:0.##}"))}");
}

// Sample times: evenly from 0 to the end inclusive, so the held end pose is always shown.
static float SampleTime(AnimationClip clip, int f, int frames) => frames == 1 ? 0 : clip.Duration * f / (frames - 1);

// Poses the skeleton at time t and lists each visible part: picture, SVG-pixel-to-skeleton matrix, tint, pixel size.
static List<(SKPicture, Matrix3x2, SKColor, Vector2)> Posed(Skeleton skeleton, SpriteCache sprites, AnimationClip clip, float t)
{
    // The order matters: the reset clears what the previous sample left on the shared skeleton,
    // the clip then poses it, and the world transforms are computed from that pose.
    skeleton.SetToSetupPose();
    clip.Apply(skeleton.Pose, t);
    skeleton.UpdateWorldTransforms();
    var bones = skeleton.BoneMatrices.ToArray();
    var list = new List<(SKPicture, Matrix3x2, SKColor, Vector2)>();
    // Slots are listed in index order and drawn in list order, so a later slot covers an earlier
    // one.
    for (var i = 0; i < skeleton.Data.Slots.Count; i++)
    {
        var attachment = skeleton.GetAttachment(i);
        if (attachment is null) continue;
        var c = skeleton.Pose.SlotColor[i];
        // Faded-out parts are dropped here, so they do not widen the bounds either.
        if (c.A <= 0.001f) continue;
        if (sprites.Get(attachment.Sprite) is not var (picture, px)) continue;
        // 100 SVG pixels make one skeleton unit.
        var size = px / 100f;
        // The pivot is a fraction of the size measured from the bottom left. A 200x100 pixel part
        // with the default pivot is 2x1 units, and its top left pixel corner maps to (-1, 0.5).
        var pivot = attachment.Pivot ?? new Vector2(0.5f, 0.5f);
        // SVG pixels (y down) -> the part's rectangle around its pivot (units, y up) -> bone -> skeleton.
        var toLocal = new Matrix3x2(0.01f, 0, 0, -0.01f, -pivot.X * size.X, size.Y - pivot.Y * size.Y);
        var m = toLocal * attachment.LocalMatrix * bones[skeleton.Data.Slots[i].Bone];
        // Clamping keeps the cast in byte range; the fraction is cut off, so 0.5 gives 127.
        static byte B(float v) => (byte)(Math.Clamp(v, 0, 1) * 255);
        list.Add((picture, m, new SKColor(B(c.R), B(c.G), B(c.B), B(c.A)), px));
    }
    return list;
}

internal sealed record Pick(string Rig, string? Skin, string? Animation)
{
    /// <summary>
    /// The animation is cut off first, so an @ after the colon stays part of its name.
    /// "hero@red:walk" gives rig hero, skin red, animation walk; parts left out stay null.
    /// </summary>
    public static Pick Parse(string s)
    {
        string? anim = null, skin = null;
        var colon = s.IndexOf(':');
        if (colon >= 0) { anim = s[(colon + 1)..]; s = s[..colon]; }
        var at = s.IndexOf('@');
        if (at >= 0) { skin = s[(at + 1)..]; s = s[..at]; }
        return new Pick(s, skin, anim);
    }
}

internal sealed class Bounds
{
    /// <summary>
    /// Starting inside out lets the first point set both corners; until then the box is not usable.
    /// </summary>
    public Vector2 Min = new(float.MaxValue), Max = new(float.MinValue);
    public void Add(Vector2 p) { Min = Vector2.Min(Min, p); Max = Vector2.Max(Max, p); }
}

/// <summary>Parsed part pictures by sprite name (path under content/sprites without ".svg"), with their pixel size.</summary>
internal sealed class SpriteCache(string root)
{
    /// <summary>
    /// A null value records a sprite that failed to load, so it is tried and reported once and not
    /// again for each pose.
    /// </summary>
    private readonly Dictionary<string, (SKPicture, Vector2)?> _cache = new();

    public (SKPicture, Vector2)? Get(string name)
    {
        if (_cache.TryGetValue(name, out var hit)) return hit;
        (SKPicture, Vector2)? result = null;
        try
        {
            // The SKSvg is not disposed here because that would also dispose the picture, which
            // the cache keeps handing out.
            var picture = new SKSvg().Load(Path.Combine(root, name + ".svg"));
            if (picture is not null) result = (picture, new Vector2(picture.CullRect.Width, picture.CullRect.Height));
            else Console.WriteLine($"FAIL sprite {name}: no picture");
        }
        catch (Exception e) { Console.WriteLine($"FAIL sprite {name}: {e.Message}"); }
        return _cache[name] = result;
    }
}
