/*
 * Walks the big-endian tables of a font file and turns the first inconsistency it meets into a
 * one-sentence reason. Problem is the entry and runs Check, which maps each tag to its byte range,
 * takes the line height from hhea and the glyph count from maxp, and then hands views of the
 * tables to the character map, outline, kern and GPOS checks; those two numbers must be known
 * before the later checks can judge anything. Reads go through View, which throws BadFont when a
 * range leaves its table, so the checks need no error returns. Calls share no mutable state.
 */
using System.Buffers.Binary;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Checks a TrueType/OpenType file before any font library sees it. StbTrueType (measuring here, rasterising in
/// the host's FontStashSharp) follows the file's offsets and counts with unchecked pointers, so a damaged file can
/// end the process with an access violation no catch stops. This walks what those readers walk — the table
/// directory, head, hhea, maxp, hmtx, the character map they pick, loca and every glyf outline (composites
/// included, with no cycles), or the CFF indexes, dictionaries and FDSelect, and the kern and GPOS pair tables —
/// and checks every offset and count against the file, every glyph id the character map gives against the glyph
/// count. A file that passes cannot make those readers leave the file's bytes. Pure; thread-safe.
/// </summary>
public static class FontFileCheck
{
    // Outlines made of more points than this (composites counted out) are refused: a composite that repeats a big
    // composite many times would otherwise take the reader's memory and time.
    private const long MaxPointsPerGlyph = 200_000;

    /// <summary>
    /// Counts levels of composites above a plain outline: a simple glyph has height 0 and a
    /// composite is one higher than its tallest component, so height 16 passes and 17 is refused.
    /// </summary>
    private const int MaxCompositeDepth = 16;

    /// <summary>Null when the file is safe to hand to the font readers, else why not (one short sentence).</summary>
    public static string? Problem(ReadOnlyMemory<byte> file)
    {
        // Only BadFont becomes a result. Any other exception passes on to the caller, which is why
        // code that slices the bytes directly must check the range first.
        try
        {
            Check(file);
            return null;
        }
        catch (BadFont e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Private, so that a refusal by this class cannot be confused with an exception thrown by a
    /// library call.
    /// </summary>
    private sealed class BadFont(string message) : Exception(message);

    /// <summary>
    /// Returns the exception instead of throwing it: callers write "throw Bad(...)", and the
    /// compiler then knows that the path ends there.
    /// </summary>
    private static BadFont Bad(string message) => new(message);

    // A bounded view of the file: every read outside [Start, End) is a damaged file.
    private readonly struct View(ReadOnlyMemory<byte> file, long start, long end, string what)
    {
        /// <summary>
        /// The whole file, not a slice. Positions given to a view, and its Start and End, are
        /// absolute file offsets, so offsets stored relative to a table need that table's Start
        /// added first.
        /// </summary>
        private readonly ReadOnlyMemory<byte> _file = file;
        public long Start { get; } = start;
        public long End { get; } = end;

        public void Need(long at, long count)
        {
            // Compares with End - at instead of adding at + count, so a huge count cannot
            // overflow. In a view of [100, 110), two bytes at 108 pass and two bytes at 109 throw;
            // zero bytes at 110 pass.
            if (at < Start || count < 0 || at > End || count > End - at)
                throw Bad($"{what} reaches past its end (offset {at}, {count} bytes)");
        }

        public int U8(long at)
        {
            Need(at, 1);
            // The cast cannot truncate: Need has just put the position below End, and End never
            // exceeds the file length, which is an int.
            return _file.Span[(int)at];
        }

        public int U16(long at)
        {
            Need(at, 2);
            return BinaryPrimitives.ReadUInt16BigEndian(_file.Span[(int)at..]);
        }

        public short S16(long at)
        {
            Need(at, 2);
            return BinaryPrimitives.ReadInt16BigEndian(_file.Span[(int)at..]);
        }

        public uint U32(long at)
        {
            Need(at, 4);
            return BinaryPrimitives.ReadUInt32BigEndian(_file.Span[(int)at..]);
        }

        public View Sub(long start, long end, string name)
        {
            // A view can only be narrowed, never widened. An empty range (start equal to end) is
            // allowed and fails at the first read instead.
            if (start < Start || end < start || end > End) throw Bad($"{name} lies outside {what}");
            return new View(_file, start, end, name);
        }
    }

    private static void Check(ReadOnlyMemory<byte> bytes)
    {
        var file = new View(bytes, 0, bytes.Length, "the file");
        if (bytes.Length < 12) throw Bad("too short for a font");
        var version = file.U32(0);
        if (version == 0x74746366) throw Bad("font collections are not supported");
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) throw Bad("not a TrueType or OpenType file");
        var numTables = file.U16(4);
        if (numTables == 0) throw Bad("no tables");
        // The directory has to fit before the loop runs, because the tag is cut out with Slice,
        // which throws an exception Problem does not catch. Records are 16 bytes each, after a
        // 12-byte header.
        file.Need(12, 16L * numTables);

        // The readers take the first entry of a tag and trust its offset; its length bounds our walk.
        var tables = new Dictionary<string, (long Start, long End)>(StringComparer.Ordinal);
        for (var i = 0; i < numTables; i++)
        {
            long record = 12 + 16L * i;
            // One char per byte with trailing spaces kept, so the CFF table is stored and looked
            // up as "CFF " with its space. Only messages trim it.
            var tag = string.Create(4, bytes.Slice((int)record, 4), (s, b) => { for (var k = 0; k < 4; k++) s[k] = (char)b.Span[k]; });
            long offset = file.U32(record + 8), length = file.U32(record + 12);
            // Skipped before the range test, so a later duplicate of a tag neither replaces the
            // first entry nor gets the file refused.
            if (tables.ContainsKey(tag)) continue;
            // Both values are 32-bit numbers widened to long, so the sum cannot wrap: 0xFFFFFFF0 +
            // 0x20 stays above four billion instead of becoming 0x10.
            if (offset + length > bytes.Length) throw Bad($"table '{tag.TrimEnd()}' lies outside the file");
            tables[tag] = (offset, offset + length);
        }

        View Table(ReadOnlyMemory<byte> b, string tag, bool required)
        {
            if (tables.TryGetValue(tag, out var t)) return new View(b, t.Start, t.End, $"table '{tag.TrimEnd()}'");
            if (required) throw Bad($"no '{tag.TrimEnd()}' table");
            return new View(b, 0, 0, "(none)");
        }

        var head = Table(bytes, "head", true);
        head.Need(head.Start, 54);
        var unitsPerEm = head.U16(head.Start + 18);
        if (unitsPerEm is < 16 or > 16384) throw Bad($"units per em {unitsPerEm} out of range");
        // Only read here and judged later in the glyf branch, since a font with CFF outlines has
        // no use for it.
        var indexToLoc = head.U16(head.Start + 50);

        var hhea = Table(bytes, "hhea", true);
        hhea.Need(hhea.Start, 36);
        int ascent = hhea.S16(hhea.Start + 4), descent = hhea.S16(hhea.Start + 6);
        // FontAsset.ScaleForSize divides by this difference, and the glyph box limit is a multiple
        // of it. An ascent of 800 and a descent of -200 give 1000 line units.
        if (ascent - descent < 16) throw Bad("ascent and descent leave no line height");
        var longMetrics = hhea.U16(hhea.Start + 34);
        if (longMetrics == 0) throw Bad("no horizontal metrics");

        var maxp = Table(bytes, "maxp", true);
        var numGlyphs = maxp.U16(maxp.Start + 4);
        if (numGlyphs == 0) throw Bad("no glyphs");

        var hmtx = Table(bytes, "hmtx", true);
        // The first longMetrics glyphs have an advance and a bearing (4 bytes), the rest only a
        // bearing (2 bytes). With 3 long metrics and 10 glyphs that is 12 + 14 = 26 bytes. Max
        // covers a font with more metrics than glyphs.
        hmtx.Need(hmtx.Start, 4L * longMetrics + 2L * Math.Max(0, numGlyphs - longMetrics));

        CheckCharacterMap(Table(bytes, "cmap", true), numGlyphs);

        // When both kinds of outline are present, glyf wins and the CFF table is not looked at.
        if (tables.ContainsKey("glyf"))
        {
            if (indexToLoc > 1) throw Bad($"unknown glyph location format {indexToLoc}");
            CheckGlyphs(Table(bytes, "loca", true), Table(bytes, "glyf", true), indexToLoc, numGlyphs, ascent - descent);
        }
        else if (tables.ContainsKey("CFF ")) CheckCff(Table(bytes, "CFF ", true), numGlyphs);
        else throw Bad("neither 'glyf' nor 'CFF' outlines");

        if (tables.ContainsKey("kern")) CheckKern(Table(bytes, "kern", true));
        if (tables.ContainsKey("GPOS")) CheckGpos(Table(bytes, "GPOS", true));
    }

    // ---- character map: the subtable the readers pick (the last Unicode one), and every glyph id it gives ----

    private static void CheckCharacterMap(View cmap, int numGlyphs)
    {
        var count = cmap.U16(cmap.Start + 2);
        cmap.Need(cmap.Start + 4, 8L * count);
        long chosen = -1;
        for (var i = 0; i < count; i++)
        {
            long record = cmap.Start + 4 + 8L * i;
            int platform = cmap.U16(record), encoding = cmap.U16(record + 2);
            // Each match overwrites the one before, so the last one wins: of the records (0, 3),
            // (1, 0) and (3, 1), the third is chosen.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = cmap.Start + cmap.U32(record + 4);
        }
        if (chosen < 0) throw Bad("no Unicode character map");
        // The view runs to the end of cmap and not to the subtable's own length. Min keeps an
        // offset past the end from failing here; it gives an empty view, and the next line reports
        // the position.
        var map = cmap.Sub(Math.Min(chosen, cmap.End), cmap.End, "the character map");
        map.Need(chosen, 2);
        var format = map.U16(chosen);
        void Glyph(long id, string where)
        {
            if (id >= numGlyphs || id < 0) throw Bad($"the character map gives glyph {id} of {numGlyphs} ({where})");
        }

        switch (format)
        {
            case 0:
            {
                var length = map.U16(chosen + 2);
                // The length includes the 6-byte header, so 262 means 256 one-byte glyph ids. A
                // length below 6 runs no iterations.
                for (var c = 0; c < length - 6; c++) Glyph(map.U8(chosen + 6 + c), "format 0");
                break;
            }
            case 6:
            {
                int entries = map.U16(chosen + 8);
                // The first character code at offset 6 is not needed: it shifts which characters
                // get the ids, not which ids can come out.
                for (var c = 0; c < entries; c++) Glyph(map.U16(chosen + 10 + 2L * c), "format 6");
                break;
            }
            case 4:
                CheckFormat4(map, chosen, numGlyphs);
                break;
            case 12:
            case 13:
            {
                var groups = map.U32(chosen + 12);
                map.Need(chosen + 16, 12L * groups);
                for (long g = 0; g < groups; g++)
                {
                    long at = chosen + 16 + 12 * g;
                    long start = map.U32(at), end = map.U32(at + 4), glyph = map.U32(at + 8);
                    if (end < start) continue; // never matched by the reader's search
                    // In format 12 ids rise with the character, so testing the last one covers the
                    // group: U+0041 to U+005A from glyph 36 tests 36 + 25 = 61. Format 13 gives
                    // one glyph to the whole group. The clamp stops at the last Unicode code
                    // point.
                    Glyph(format == 12 ? glyph + Math.Min(end, 0x10FFFF) - Math.Min(start, 0x10FFFF) : glyph, $"format {format} group {g}");
                }
                break;
            }
            default:
                throw Bad($"character map format {format} maps no characters for the readers");
        }
    }

    // The reader searches with the file's own search fields; this repeats its lookup for every BMP character.
    private static void CheckFormat4(View map, long at, int numGlyphs)
    {
        // This field, the search range and the range shift are stored doubled, as byte counts;
        // halving turns them into numbers of segments.
        var segments = map.U16(at + 6) >> 1;
        if (segments == 0) throw Bad("character map format 4 has no segments");
        var searchRange = map.U16(at + 8) >> 1;
        var entrySelector = map.U16(at + 10);
        var rangeShift = map.U16(at + 12) >> 1;
        // Four 2-byte arrays (ends, starts, deltas, range offsets) with 2 bytes of padding after
        // the ends. With 3 segments they begin at 14, 22, 28 and 34 and finish at 40, which is 26
        // bytes from 14.
        map.Need(at + 14, 8L * segments + 2);
        long endCount = at + 14;
        // Search fields as the format defines them keep the reader's search inside the segment arrays, so each
        // segment can be checked once; other values are followed character by character as the reader would.
        var power = 1;
        while (power * 2 <= segments) power *= 2;
        // For 39 segments the expected values are 32, 5 and 7: the largest power of two that fits,
        // its logarithm, and the remainder 39 - 32.
        if (searchRange == power && entrySelector == System.Numerics.BitOperations.Log2((uint)power) && rangeShift == segments - power)
        {
            for (var item = 0; item < segments; item++)
            {
                int start = map.U16(at + 16 + segments * 2L + 2L * item), last = map.U16(endCount + 2L * item);
                var delta = map.S16(at + 16 + segments * 4L + 2L * item);
                var offset = map.U16(at + 16 + segments * 6L + 2L * item);
                // An int counter, so a segment ending at U+FFFF still finishes. A segment whose
                // start is above its end runs no iterations.
                for (var cp = start; cp <= last; cp++)
                {
                    // With offset 0 the id is character plus delta, wrapped to 16 bits: 0x41 with
                    // delta -29 gives 36. Otherwise the offset counts from its own entry's
                    // position in the file, and the id found there is used as it stands, without
                    // the delta.
                    long glyph = offset == 0
                        ? (ushort)(cp + delta)
                        : map.U16(offset + (cp - start) * 2L + at + 16 + segments * 6L + 2L * item);
                    if (glyph >= numGlyphs) throw Bad($"the character map gives glyph {glyph} of {numGlyphs} for U+{cp:X4}");
                }
            }
            return;
        }
        for (var cp = 0; cp <= 0xFFFF; cp++)
        {
            var search = endCount;
            if (cp >= map.U16(search + rangeShift * 2L)) search += rangeShift * 2L;
            // Steps one entry back because the loop looks for the last segment end below cp;
            // adding 2 afterwards lands on the first end at or above it. With ends 0x5A, 0x7A,
            // 0xFFFF, range 2, selector 1 and shift 1, character 0x61 starts before entry 0, moves
            // to entry 0 and ends at entry 1.
            search -= 2;
            int range = searchRange, selector = entrySelector;
            while (selector != 0)
            {
                range >>= 1;
                // With odd search fields this position can leave the segment arrays. The bounded
                // read is what turns a search that leaves the character map into a refusal.
                var end = map.U16(search + range * 2L);
                if (cp > end) search += range * 2L;
                selector--;
            }
            search += 2;
            var item = (int)((ushort)((search - endCount) >> 1));
            var start = map.U16(at + 14 + segments * 2L + 2 + 2L * item);
            var last = map.U16(endCount + 2L * item);
            if (cp < start || cp > last) continue;
            var offset = map.U16(at + 14 + segments * 6L + 2 + 2L * item);
            long glyph = offset == 0
                ? (ushort)(cp + map.S16(at + 14 + segments * 4L + 2 + 2L * item))
                : map.U16(offset + (cp - start) * 2L + at + 14 + segments * 6L + 2 + 2L * item);
            if (glyph >= numGlyphs) throw Bad($"the character map gives glyph {glyph} of {numGlyphs} for U+{cp:X4}");
        }
    }

    // ---- TrueType outlines ----

    private static void CheckGlyphs(View loca, View glyf, int format, int numGlyphs, int lineUnits)
    {
        // There is one more entry than there are glyphs, because each glyph ends where the next
        // begins. Short entries hold half the byte offset, so 50 means byte 100.
        var entry = format == 0 ? 2 : 4;
        loca.Need(loca.Start, (long)entry * (numGlyphs + 1));
        var starts = new long[numGlyphs + 1];
        for (var i = 0; i <= numGlyphs; i++)
            starts[i] = format == 0 ? loca.U16(loca.Start + 2L * i) * 2L : loca.U32(loca.Start + 4L * i);
        // Ascending starts, with each end inside glyf, put every glyph's range inside the table.
        // Equal neighbours are allowed and mean a glyph without an outline.
        for (var i = 0; i < numGlyphs; i++)
            if (starts[i] > starts[i + 1] || starts[i + 1] > glyf.End - glyf.Start)
                throw Bad($"glyph {i} lies outside the 'glyf' table");

        // Outline points of each glyph with composites counted out (-1 while visiting), and how deep it nests:
        // the reader recurses into components with no limit of its own.
        var points = new long[numGlyphs];
        // Filled in by GlyphPoints while it adds up components, so it is final for a glyph only
        // once Points has returned for it. In points, long.MinValue marks a glyph not visited yet.
        var height = new int[numGlyphs];
        Array.Fill(points, long.MinValue);
        for (var i = 0; i < numGlyphs; i++) Points(i);

        // A depth-first walk that remembers results: a component used by many glyphs is walked
        // once, then answered from the array. Meeting a -1 means the walk came back to a glyph it
        // is still inside, such as 5 using 9 and 9 using 5.
        long Points(int glyph)
        {
            if (glyph >= numGlyphs) return 0; // the reader skips components it cannot find
            if (points[glyph] == -1) throw Bad($"composite glyph {glyph} contains itself");
            if (points[glyph] != long.MinValue) return points[glyph];
            points[glyph] = -1;
            var result = GlyphPoints(glyph);
            if (result > MaxPointsPerGlyph) throw Bad($"glyph {glyph} has too many points");
            // Must come after GlyphPoints, which is what sets this glyph's height.
            if (height[glyph] > MaxCompositeDepth) throw Bad($"composite glyph {glyph} nests too deep");
            points[glyph] = result;
            return result;
        }

        long GlyphPoints(int glyph)
        {
            if (starts[glyph] == starts[glyph + 1]) return 0;
            // The view is cut to this glyph's own range, so an outline cannot borrow bytes from
            // the glyph stored after it.
            var g = glyf.Sub(glyf.Start + starts[glyph], glyf.Start + starts[glyph + 1], $"glyph {glyph}");
            long at = g.Start;
            int contours = g.S16(at);
            // With 1000 line units, a box may be at most 64000 units wide and 64000 high.
            int x0 = g.S16(at + 2), y0 = g.S16(at + 4), x1 = g.S16(at + 6), y1 = g.S16(at + 8);
            // The rasteriser sizes its bitmap from this box.
            if (x1 < x0 || y1 < y0 || (long)(x1 - x0) > 64L * lineUnits || (long)(y1 - y0) > 64L * lineUnits)
                throw Bad($"glyph {glyph} has a box out of proportion");
            // A positive count is a plain outline, zero has nothing to draw, and a negative count
            // means a composite, whose component records follow the 10-byte header.
            if (contours > 0) return SimplePoints(g, glyph, contours);
            if (contours == 0) return 0;

            long total = 0;
            long comp = at + 10;
            while (true)
            {
                var flags = g.U16(comp);
                var child = g.U16(comp + 2);
                comp += 4;
                // The record's size depends on its flags: bit 2 says offsets follow, as two words
                // if bit 1 is set and two bytes if not; then comes one scale (2 bytes), two scales
                // (4) or a full matrix (8). Flags 0x23 mean 4 bytes of offsets, no scale and,
                // through bit 32, another component.
                if ((flags & 2) != 0) comp += (flags & 1) != 0 ? 4 : 2;
                if ((flags & 8) != 0) comp += 2;
                else if ((flags & 64) != 0) comp += 4;
                else if ((flags & 128) != 0) comp += 8;
                g.Need(comp, 0);
                if (comp > g.End) throw Bad($"composite glyph {glyph} reaches past its end");
                total += Points(child);
                // A component id at or past the glyph count added no points above and has no entry
                // in height, so it must be kept out of the index.
                if (child < numGlyphs) height[glyph] = Math.Max(height[glyph], height[child] + 1);
                // Tested inside the loop, so a long list of big components stops at the limit
                // instead of being added up to its end.
                if (total > MaxPointsPerGlyph) throw Bad($"glyph {glyph} has too many points");
                if ((flags & 32) == 0) return total;
                g.Need(comp, 4);
            }
        }
    }

    private static long SimplePoints(View g, int glyph, int contours)
    {
        long at = g.Start;
        g.Need(at + 10, 2L * contours + 2);
        // The last contour's end point is the index of the last point, so 3 means 4 points. This
        // needs at least one contour, which the caller ensures.
        var n = 1 + g.U16(at + 10 + 2L * contours - 2);
        var instructions = g.U16(at + 10 + 2L * contours);
        // The flags begin after the contour ends, the 2-byte instruction length and the
        // instructions themselves; all x bytes follow the flags, then all y bytes.
        long p = at + 10 + 2L * contours + 2 + instructions;
        var flags = new byte[n];
        for (var i = 0; i < n;)
        {
            var f = (byte)g.U8(p++);
            // Bit 8 means a count byte follows, and the flag then serves that many further points:
            // 0x09 followed by 3 covers four points.
            var repeat = (f & 8) != 0 ? g.U8(p++) : 0;
            // The reader applies a repeat past the last point harmlessly; only the bytes it reads matter.
            for (var r = 0; r <= repeat && i < n; r++) flags[i++] = f;
        }
        long xBytes = 0, yBytes = 0;
        foreach (var f in flags)
        {
            // A short coordinate takes 1 byte, one repeated from the point before takes none, and
            // any other takes 2. A point with flag 0x01 costs 2 + 2 bytes, one with 0x31 costs
            // nothing.
            xBytes += (f & 2) != 0 ? 1 : (f & 16) == 0 ? 2 : 0;
            yBytes += (f & 4) != 0 ? 1 : (f & 32) == 0 ? 2 : 0;
        }
        g.Need(p, xBytes + yBytes);
        // A contour starting off-curve at the last point makes the reader look one point past its outline.
        if ((flags[n - 1] & 1) == 0)
        {
            // The last contour starts at the last point when it is the only point, or when an
            // earlier contour ends just before it: with 5 points, an earlier end at 3 leaves point
            // 4 alone.
            var startsLast = n == 1;
            for (var j = 0; j < contours - 1 && !startsLast; j++) startsLast = g.U16(at + 10 + 2L * j) + 1 == n - 1;
            if (startsLast) throw Bad($"glyph {glyph} ends with a lone off-curve point");
        }
        return n + 2L * contours;
    }

    // ---- CFF outlines ----

    private readonly record struct Range(long Start, long End);

    // A CFF INDEX at `at`; returns its elements and where it ends.
    private static Range[] CffIndex(View cff, long at, out long end)
    {
        var count = cff.U16(at);
        if (count == 0)
        {
            // An empty index is only its 2-byte count, with no offset size or offsets after it.
            end = at + 2;
            return [];
        }
        var size = cff.U8(at + 2);
        if (size is < 1 or > 4) throw Bad($"CFF index at {at - cff.Start} has offset size {size}");
        long offsets = at + 3;
        cff.Need(offsets, (long)size * (count + 1));
        long Offset(int i)
        {
            long v = 0;
            for (var k = 0; k < size; k++) v = (v << 8) | (uint)cff.U8(offsets + (long)i * size + k);
            return v;
        }
        // Offsets count from 1, so the base lies one byte before the first element. An index at
        // 100 with 2 elements, 1-byte offsets and the values 1, 5, 9 has its base at 105, elements
        // at [106, 110) and [110, 114), and ends at 114.
        long data = offsets + (long)size * (count + 1) - 1;
        var items = new Range[count];
        var previous = Offset(0);
        if (previous != 1) throw Bad($"CFF index at {at - cff.Start} does not start at 1");
        for (var i = 0; i < count; i++)
        {
            var next = Offset(i + 1);
            if (next < previous) throw Bad($"CFF index at {at - cff.Start} has offsets out of order");
            items[i] = new Range(data + previous, data + next);
            previous = next;
        }
        end = data + previous;
        // The offsets are known to ascend, so checking up to the last one covers every element.
        cff.Need(data, previous);
        return items;
    }

    // The operands of every operator of a CFF dictionary (the reader takes the first occurrence).
    private static Dictionary<int, long[]> CffDict(View cff, Range r)
    {
        // Operands come before their operator, so numbers are gathered until a byte below 28 names
        // the operator they belong to.
        var result = new Dictionary<int, long[]>();
        var operands = new List<long>();
        var p = r.Start;
        while (p < r.End)
        {
            var b0 = cff.U8(p);
            if (b0 >= 28)
            {
                long value = 0;
                switch (b0)
                {
                    case 28: value = (short)((cff.U8(p + 1) << 8) | cff.U8(p + 2)); p += 3; break;
                    case 29: value = (int)cff.U32(p + 1); p += 5; break;
                    case 30:
                        // A real number is packed in half-bytes until one equals 15. Its value is
                        // left at 0; it is still added to the list so that the operands after it
                        // keep their index.
                        p++;
                        while (p < r.End && (cff.U8(p) & 0x0F) != 0x0F && (cff.U8(p) & 0xF0) != 0xF0) p++;
                        p++;
                        break;
                    case >= 32 and <= 246: value = b0 - 139; p++; break;
                    // These two-byte forms continue where the one-byte range of -107 to 107 stops:
                    // 247, 0 is 108 and 250, 255 is 1131. The next case mirrors them for negative
                    // numbers.
                    case >= 247 and <= 250: value = (b0 - 247) * 256 + cff.U8(p + 1) + 108; p += 2; break;
                    case >= 251 and <= 254: value = -(b0 - 251) * 256 - cff.U8(p + 1) - 108; p += 2; break;
                    default: p++; break;
                }
                operands.Add(value);
                continue;
            }
            var op = b0;
            p++;
            // Operator 12 is a prefix. The added 0x100 keeps two-byte operators apart from
            // one-byte ones, so 12 followed by 36 is stored as 0x124.
            if (op == 12) op = 0x100 | cff.U8(p++);
            result.TryAdd(op, operands.ToArray());
            operands.Clear();
        }
        return result;
    }

    /// <summary>
    /// A missing operator and a missing operand both read as 0, so callers treat 0 as absent; where
    /// that matters they ask ContainsKey first.
    /// </summary>
    private static long Operand(Dictionary<int, long[]> dict, int op, int index = 0) =>
        dict.TryGetValue(op, out var v) && v.Length > index ? v[index] : 0;

    private static void CheckCffPrivate(View cff, Dictionary<int, long[]> dict, string what)
    {
        long size = Operand(dict, 18, 0), offset = Operand(dict, 18, 1);
        if (size == 0 || offset == 0) return;
        if (offset < 0 || size < 0 || offset + size > cff.End - cff.Start) throw Bad($"the private dictionary of {what} lies outside the CFF table");
        var priv = CffDict(cff, new Range(cff.Start + offset, cff.Start + offset + size));
        // This offset counts from the private dictionary and not from the table: a dictionary at
        // 400 with the value 60 has its subroutines at 460. The index is read only for the
        // exceptions it may throw.
        var subrs = Operand(priv, 19);
        if (subrs == 0) return;
        if (offset + subrs < 0 || offset + subrs >= cff.End - cff.Start) throw Bad($"the subroutines of {what} lie outside the CFF table");
        CffIndex(cff, cff.Start + offset + subrs, out _);
    }

    private static void CheckCff(View cff, int numGlyphs)
    {
        long header = cff.U8(cff.Start + 2);
        // The name, top dictionary, string and global subroutine indexes lie back to back with no
        // offsets of their own, so each must be walked to find where the next one starts.
        CffIndex(cff, cff.Start + header, out var afterNames);
        var top = CffIndex(cff, afterNames, out var afterTop);
        if (top.Length == 0) throw Bad("CFF has no top dictionary");
        CffIndex(cff, afterTop, out var afterStrings);
        CffIndex(cff, afterStrings, out _); // global subroutines
        var dict = CffDict(cff, top[0]);
        if (dict.ContainsKey(0x106) && Operand(dict, 0x106) != 2) return; // the reader refuses the font itself
        var charStringsAt = Operand(dict, 17);
        if (charStringsAt <= 0 || charStringsAt >= cff.End - cff.Start) throw Bad("CFF glyph programs lie outside the table");
        var programs = CffIndex(cff, cff.Start + charStringsAt, out _);
        // More programs than glyphs are accepted; fewer would leave some glyph id without a
        // program.
        if (programs.Length < numGlyphs) throw Bad($"CFF has {programs.Length} glyph programs for {numGlyphs} glyphs");
        CheckCffPrivate(cff, dict, "the font");

        long fdArray = Operand(dict, 0x124), fdSelect = Operand(dict, 0x125);
        if (fdArray == 0) return;
        if (fdSelect == 0) return; // refused by the reader
        if (fdArray < 0 || fdArray >= cff.End - cff.Start || fdSelect < 0 || fdSelect >= cff.End - cff.Start)
            throw Bad("CFF font dictionaries lie outside the table");
        var fonts = CffIndex(cff, cff.Start + fdArray, out _);
        for (var i = 0; i < fonts.Length; i++) CheckCffPrivate(cff, CffDict(cff, fonts[i]), $"font dictionary {i}");
        long s = cff.Start + fdSelect;
        var format = cff.U8(s);
        for (var glyph = 0; glyph < numGlyphs; glyph++)
        {
            // Stays -1 for an unknown format or a glyph that no range covers, and both are refused
            // below.
            var selector = -1;
            if (format == 0) selector = cff.U8(s + 1 + glyph);
            else if (format == 3)
            {
                var ranges = cff.U16(s + 1);
                var start = cff.U16(s + 3);
                for (var r = 0; r < ranges; r++)
                {
                    var v = cff.U8(s + 5 + 3L * r);
                    // Each range stores only its first glyph, so its end is the start of the next,
                    // and a closing value ends the last. With starts 0 and 50 and a closing 120,
                    // glyph 70 falls in the second range.
                    var end = cff.U16(s + 6 + 3L * r);
                    if (glyph >= start && glyph < end) { selector = v; break; }
                    start = end;
                }
            }
            if (selector < 0 || selector >= fonts.Length) throw Bad($"CFF glyph {glyph} has no font dictionary");
        }
    }

    // ---- kerning: the pairs the readers search ----

    private static void CheckKern(View kern)
    {
        if (kern.U16(kern.Start + 2) < 1) return;
        // Only the first subtable is considered. With no subtable, or another value in this field,
        // the check ends without a complaint.
        if (kern.U16(kern.Start + 8) != 1) return;
        var pairs = kern.U16(kern.Start + 10);
        // Each pair takes 6 bytes: left glyph, right glyph and adjustment.
        kern.Need(kern.Start + 18, 6L * pairs);
    }

    private static void CheckGpos(View gpos)
    {
        long g = gpos.Start;
        if (gpos.U16(g) != 1 || gpos.U16(g + 2) != 0) return; // the reader ignores other versions
        long list = g + gpos.U16(g + 8);
        var lookups = gpos.U16(list);
        for (var i = 0; i < lookups; i++)
        {
            // Each offset has its own base: the lookup list counts from the table, a lookup from
            // the list, a subtable from its lookup, and coverage, classes and pair sets from the
            // subtable. Adding one to the wrong base would check the wrong bytes.
            long lookup = list + gpos.U16(list + 2 + 2L * i);
            var type = gpos.U16(lookup);
            var subtables = gpos.U16(lookup + 4);
            if (type != 2) continue;
            for (var k = 0; k < subtables; k++)
            {
                long table = lookup + gpos.U16(lookup + 6 + 2L * k);
                var format = gpos.U16(table);
                var maxCoverage = MaxCoverageIndex(gpos, table + gpos.U16(table + 2));
                if (maxCoverage < 0 || format is not (1 or 2)) continue;
                // These two value formats fix the record sizes used below: 4 bytes for a pair
                // (second glyph and one value) and 2 bytes for a cell of the class matrix.
                if (gpos.U16(table + 4) != 4 || gpos.U16(table + 6) != 0) continue;
                if (format == 1)
                {
                    var sets = gpos.U16(table + 8);
                    // Runs over the coverage indexes, not the set count: the set's offset and pair
                    // count are read even for an index at or past sets, while the pairs themselves
                    // are checked only below it.
                    for (long c = 0; c <= maxCoverage; c++)
                    {
                        long set = table + gpos.U16(table + 10 + 2 * c);
                        var count = gpos.U16(set);
                        if (c < sets) gpos.Need(set + 2, 4L * count);
                    }
                }
                else
                {
                    CheckClassDef(gpos, table + gpos.U16(table + 8));
                    CheckClassDef(gpos, table + gpos.U16(table + 10));
                    int class1 = gpos.U16(table + 12), class2 = gpos.U16(table + 14);
                    // Starting with 2L keeps the product in long, since two 16-bit counts can
                    // overflow an int. Classes 10 by 20 need 400 bytes.
                    gpos.Need(table + 16, 2L * class1 * class2);
                }
            }
        }
    }

    /// <summary>
    /// Returns the highest index the coverage table can give, or -1 when it covers nothing or has
    /// an unknown format, which makes the caller skip the subtable.
    /// </summary>
    private static long MaxCoverageIndex(View gpos, long coverage)
    {
        switch (gpos.U16(coverage))
        {
            case 1:
            {
                var count = gpos.U16(coverage + 2);
                gpos.Need(coverage + 4, 2L * count);
                return count - 1;
            }
            case 2:
            {
                var count = gpos.U16(coverage + 2);
                gpos.Need(coverage + 4, 6L * count);
                long max = -1;
                for (var r = 0; r < count; r++)
                {
                    long at = coverage + 4 + 6L * r;
                    int start = gpos.U16(at), end = gpos.U16(at + 2), index = gpos.U16(at + 4);
                    // Indexes rise with the glyph inside a range: glyphs 10 to 19 starting at
                    // index 5 reach 14. Ranges may come in any order, hence the maximum; a
                    // reversed range is left out.
                    if (end >= start) max = Math.Max(max, index + (long)(end - start));
                }
                return max;
            }
            default:
                return -1;
        }
    }

    private static void CheckClassDef(View gpos, long at)
    {
        switch (gpos.U16(at))
        {
            // Format 1 has one class per glyph after a 6-byte header, format 2 has 6-byte glyph
            // ranges after a 4-byte one. Any other format adds nothing to check.
            case 1: gpos.Need(at + 6, 2L * gpos.U16(at + 4)); break;
            case 2: gpos.Need(at + 4, 6L * gpos.U16(at + 2)); break;
        }
    }
}
