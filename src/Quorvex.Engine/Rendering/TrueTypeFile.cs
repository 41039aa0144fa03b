/*
 * Refuses a damaged or unsuitable font with an AssetFileException and returns the glyph count when
 * the checks pass. Check first bounds the table directory, then takes table slices through Table,
 * whose sizes depend on counts read from "head", "maxp" and "hhea", so those come first.
 * CharacterMap then turns each codepoint into a glyph number, and Outlines walks that glyph's
 * data, calling itself for the parts of a composite. Both helpers are ref structs over slices of
 * the caller's bytes, so nothing is copied and they cannot outlive the call.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// Checks a TrueType font before the backend rasterises it: the table directory and the tables the
/// rasteriser reads within the file, the character map, and the outline of every glyph the texts need
/// (including the glyphs composite ones are built from), since a damaged outline is read past its end.
/// </summary>
public static class TrueTypeFile
{
    /// <summary>
    /// A glyph asked for by Check has depth 0 and its parts depth 1, so parts down to depth 8 pass
    /// and depth 9 is refused. This is also what ends the recursion when a glyph contains itself.
    /// </summary>
    private const int MaxCompositeDepth = 8;

    /// <summary>
    /// Check confirms these are present before calling Table, which indexes the dictionary without
    /// testing for the tag.
    /// </summary>
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];

    /// <summary>The number of glyphs; throws <see cref="AssetFileException"/> saying what is wrong.</summary>
    public static int Check(ReadOnlySpan<byte> data, string file, ReadOnlySpan<int> codepoints) =>
        Check(data, file, codepoints, [], null);

    /// <summary>
    /// As <see cref="Check(ReadOnlySpan{byte}, string, ReadOnlySpan{int})"/>; of the <paramref name="wanted"/>
    /// codepoints (letters the game would like to show but can do without, such as a folder's name), those the
    /// font has are checked too and added to <paramref name="found"/>; the others are left out, never refused.
    /// </summary>
    public static int Check(ReadOnlySpan<byte> data, string file, ReadOnlySpan<int> codepoints, ReadOnlySpan<int> wanted, List<int>? found)
    {
        if (data.Length < 12)
            throw new AssetFileException(file, "not a font (too short)");
        // The first four bytes tell the kind of file. Collections and CFF fonts are refused either
        // way; testing them by themselves only gives a more helpful message.
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version == 0x74746366)
            throw new AssetFileException(file, "a font collection (.ttc); use a single TrueType font");
        if (version == 0x4F54544F)
            throw new AssetFileException(file, "an OpenType font with CFF outlines; use a TrueType font");
        if (version != 0x00010000 && version != 0x74727565)
            throw new AssetFileException(file, "not a TrueType font");
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        // A 12-byte header is followed by 16 bytes per table, so 10 tables need 172 bytes.
        if (count == 0 || 12 + (16 * count) > data.Length)
            throw new AssetFileException(file, $"its table directory ({count} tables) runs past the end of the file");

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var entry = data.Slice(12 + (16 * i), 16);
            var tag = Encoding.ASCII.GetString(entry[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            // Offset and length are unsigned 32-bit values whose sum could wrap round, hence the
            // widening to long. Once this passes, both fit within the data and the casts to int
            // below lose nothing.
            if ((long)offset + length > data.Length)
                throw new AssetFileException(file, $"its \"{tag}\" table runs past the end of the file ({data.Length} bytes; cut short?)");
            // When a tag is repeated the first entry is kept, though the later ones must still lie
            // within the file.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        foreach (var tag in Required)
        {
            if (!tables.ContainsKey(tag))
                throw new AssetFileException(file, $"it has no \"{tag}\" table");
        }

        var head = Table(data, tables, "head", 54, file);
        if (BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5)
            throw new AssetFileException(file, "its \"head\" table is damaged");
        // 0 means "loca" holds 16-bit entries, 1 means 32-bit ones; this sets both the size
        // required of "loca" and how Outlines reads it.
        int locFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        if (locFormat is not (0 or 1))
            throw new AssetFileException(file, "its \"head\" table names an unknown glyph index format");
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(Table(data, tables, "maxp", 6, file)[4..]);
        if (glyphs == 0)
            throw new AssetFileException(file, "it has no glyphs");
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(Table(data, tables, "hhea", 36, file)[34..]);
        // Keeping metrics between 1 and the glyph count means the subtraction in the "hmtx" size
        // below cannot go negative.
        if (metrics == 0 || metrics > glyphs)
            throw new AssetFileException(file, "its \"hhea\" table is damaged");
        // Called for its length check alone. Glyphs beyond the full 4-byte metrics have 2 bytes
        // each: 100 glyphs with 80 metrics need 320 + 40 = 360 bytes.
        Table(data, tables, "hmtx", (4 * metrics) + (2 * (glyphs - metrics)), file);
        // One entry more than there are glyphs, because a glyph ends where the next one starts;
        // 100 glyphs in format 0 need 202 bytes.
        var loca = Table(data, tables, "loca", (glyphs + 1) * (locFormat == 0 ? 2 : 4), file);
        var glyf = Table(data, tables, "glyf", 0, file);
        var font = new Outlines(loca, glyf, locFormat, glyphs, file);

        var cmap = new CharacterMap(Table(data, tables, "cmap", 4, file), file);
        var missing = new List<int>();
        foreach (var c in codepoints)
        {
            var g = cmap.Glyph(c);
            // Glyph 0 is the font's missing-glyph shape, so it counts as not found. Missing
            // codepoints are gathered to be reported together, but a broken outline throws at
            // once, before that report.
            if (g <= 0 || g >= glyphs)
            {
                missing.Add(c);
                continue;
            }

            font.CheckGlyph(g, 0);
        }

        if (missing.Count > 0)
        {
            var shown = string.Join(", ", missing.Take(6).Select(c => string.Create(CultureInfo.InvariantCulture, $"'{char.ConvertFromUtf32(c)}' (U+{c:X4})")));
            var more = missing.Count > 6 ? $" and {missing.Count - 6} more" : "";
            throw new AssetFileException(file, $"it has no glyph for {shown}{more}, which the texts use");
        }

        // Only absence is forgiven here: a wanted codepoint the font does have still fails the
        // whole font if its outline is broken.
        foreach (var c in wanted)
        {
            var g = cmap.Glyph(c);
            if (g <= 0 || g >= glyphs)
                continue;
            font.CheckGlyph(g, 0);
            found?.Add(c);
        }

        return glyphs;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag, int minLength, string file)
    {
        // The slice cannot go out of range, since the directory loop has already checked each
        // offset and length against the data.
        var (offset, length) = tables[tag];
        if (length < minLength)
            throw new AssetFileException(file, $"its \"{tag}\" table is too short");
        return data.Slice(offset, length);
    }

    private readonly ref struct Outlines
    {
        private readonly ReadOnlySpan<byte> loca;
        private readonly ReadOnlySpan<byte> glyf;
        private readonly int format;
        private readonly int glyphs;
        private readonly string file;

        public Outlines(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int format, int glyphs, string file)
        {
            this.loca = loca;
            this.glyf = glyf;
            this.format = format;
            this.glyphs = glyphs;
            this.file = file;
        }

        /// <summary>
        /// Format 0 stores half the byte offset, so a stored 150 means 300. The index may equal the
        /// glyph count, which reads the extra last entry.
        /// </summary>
        private long Offset(int g) => format == 0 ? BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * g)..]) * 2L : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g)..]);

        public void CheckGlyph(int g, int depth)
        {
            if (depth > MaxCompositeDepth)
                throw Broken(g, "is built from itself or nested too deeply");
            var start = Offset(g);
            var end = Offset(g + 1);
            // Compared as long, so a large 32-bit offset is refused here rather than turning
            // negative in the casts below.
            if (end < start || end > glyf.Length)
                throw Broken(g, "lies outside the \"glyf\" table");
            // Equal offsets mean a glyph with no outline, as a space usually has, and that is
            // valid.
            if (end == start)
                return;
            var outline = glyf[(int)start..(int)end];
            if (outline.Length < 10)
                throw Broken(g, "is cut short");
            // The count is signed, and a negative one marks a composite. Zero contours still goes
            // to CheckSimple, which then expects the instruction length after the 10-byte header.
            int contours = BinaryPrimitives.ReadInt16BigEndian(outline);
            if (contours >= 0)
                CheckSimple(outline, contours, g);
            else
                CheckComposite(outline, g, depth);
        }

        private void CheckSimple(ReadOnlySpan<byte> outline, int contours, int g)
        {
            var pos = 10;
            var points = 0;
            for (var i = 0; i < contours; i++)
            {
                if (pos + 2 > outline.Length)
                    throw Broken(g, "is cut short");
                // Each entry is the index of a contour's last point, so adding one gives the
                // points so far: ends 3 and 7 give 4, then 8. A following end of 5 would give 6
                // and be refused.
                var last = BinaryPrimitives.ReadUInt16BigEndian(outline[pos..]) + 1;
                if (last < points)
                    throw Broken(g, "has contours out of order");
                points = last;
                pos += 2;
            }

            if (pos + 2 > outline.Length)
                throw Broken(g, "is cut short");
            // Steps over the instruction length and the instructions. If that lands past the end,
            // the flag loop or the final size check refuses the glyph.
            pos += 2 + BinaryPrimitives.ReadUInt16BigEndian(outline[pos..]);
            int xBytes = 0, yBytes = 0;
            for (var p = 0; p < points;)
            {
                if (pos >= outline.Length)
                    throw Broken(g, "is cut short");
                var flag = outline[pos++];
                var repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (pos >= outline.Length)
                        throw Broken(g, "is cut short");
                    // The byte after a repeating flag says how many further points share it, so 3
                    // covers four points.
                    repeat += outline[pos++];
                }

                // A repeat running beyond the last point is cut to the points left, so the sizes
                // below count real points only and p ends exactly at points.
                repeat = Math.Min(repeat, points - p);
                // A short coordinate takes one byte; otherwise the second bit says it is unchanged
                // and takes none, else it takes two. Flag 0x0A repeated over four points adds 4 x
                // bytes and 8 y bytes.
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                p += repeat;
            }

            if (pos + xBytes + yBytes > outline.Length)
                throw Broken(g, "is cut short");
        }

        private void CheckComposite(ReadOnlySpan<byte> outline, int g, int depth)
        {
            var pos = 10;
            while (true)
            {
                if (pos + 4 > outline.Length)
                    throw Broken(g, "is cut short");
                int flags = BinaryPrimitives.ReadUInt16BigEndian(outline[pos..]);
                int part = BinaryPrimitives.ReadUInt16BigEndian(outline[(pos + 2)..]);
                // Four bytes of flags and glyph number, then two arguments as words or bytes. The
                // next line adds the scale: one value, two, or a 2×2 matrix. Flags 0x29 make 4 + 4
                // + 2 = 10 bytes, with another part to follow.
                pos += 4 + ((flags & 1) != 0 ? 4 : 2);
                pos += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                if (pos > outline.Length)
                    throw Broken(g, "is cut short");
                // Must come before the recursive call, which reads "loca" at this index and the
                // one after it.
                if (part >= glyphs)
                    throw Broken(g, "is built from a glyph the font does not have");
                CheckGlyph(part, depth + 1);
                if ((flags & 0x20) == 0)
                    return;
            }
        }

        /// <summary>
        /// Returned rather than thrown, so that callers write the throw themselves. For a
        /// composite, g is the part at fault when the fault lies in the part.
        /// </summary>
        private AssetFileException Broken(int g, string what) => new(file, $"its glyph {g} {what}");
    }

    /// <summary>The Unicode character map (format 4 or 12), every read within the table.</summary>
    private readonly ref struct CharacterMap
    {
        private readonly ReadOnlySpan<byte> sub;
        private readonly int format;

        public CharacterMap(ReadOnlySpan<byte> cmap, string file)
        {
            int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
            if (4 + (8 * count) > cmap.Length)
                throw new AssetFileException(file, "its \"cmap\" table is cut short");
            var best = -1;
            var bestRank = 0;
            for (var i = 0; i < count; i++)
            {
                var record = cmap.Slice(4 + (8 * i), 8);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
                var offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
                // The full Unicode map is preferred to the 16-bit one, and that to platform 0.
                // Only a higher rank replaces the choice, so the first of equals stays.
                var rank = (platform, encoding) switch
                {
                    (3, 10) => 3,
                    (3, 1) => 2,
                    (0, _) => 1,
                    _ => 0,
                };
                if (rank > bestRank && offset + 4L <= cmap.Length)
                {
                    int f = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)offset..]);
                    // The rank is raised only for a format Glyph can read, so a preferred record
                    // in another format does not shut out a usable lower one.
                    if (f is 4 or 12)
                    {
                        best = (int)offset;
                        bestRank = rank;
                    }
                }
            }

            if (best < 0)
                throw new AssetFileException(file, "it has no Unicode character map");
            format = BinaryPrimitives.ReadUInt16BigEndian(cmap[best..]);
            long length = format == 4 ? BinaryPrimitives.ReadUInt16BigEndian(cmap[(best + 2)..]) : best + 8 <= cmap.Length ? BinaryPrimitives.ReadUInt32BigEndian(cmap[(best + 4)..]) : long.MaxValue;
            if (best + length > cmap.Length || length < (format == 4 ? 14 : 16))
                throw new AssetFileException(file, "its character map runs past the end of its \"cmap\" table");
            sub = cmap.Slice(best, (int)length);
            // The field at 6 is twice the segment count, and four arrays of that many bytes follow
            // 16 bytes of fixed fields. Three segments store 6 and need 16 + 24 = 40 bytes.
            if (format == 4 && 16 + (4L * BinaryPrimitives.ReadUInt16BigEndian(sub[6..])) > sub.Length)
                throw new AssetFileException(file, "its character map is cut short");
            if (format == 12 && 16 + (12L * BinaryPrimitives.ReadUInt32BigEndian(sub[12..])) > sub.Length)
                throw new AssetFileException(file, "its character map is cut short");
        }

        /// <summary>The glyph of a codepoint, 0 when it has none (or the map points outside itself).</summary>
        public int Glyph(int c)
        {
            if (format == 12)
            {
                var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
                for (var i = 0; i < groups; i++)
                {
                    var group = sub.Slice(16 + (12 * i), 12);
                    var first = BinaryPrimitives.ReadUInt32BigEndian(group);
                    var last = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                    // Glyphs run on from the group's first: for codes 65 to 90 starting at glyph
                    // 36, code 67 gives 38. The cap stops a huge sum turning negative in the cast;
                    // Check then treats it as missing.
                    if (c >= first && c <= last)
                        return (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + (c - first));
                }

                return 0;
            }

            if (c > 0xFFFF)
                return 0;
            var segs = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
            for (var i = 0; i < segs; i++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(14 + (2 * i))..]);
                if (c > end)
                    continue;
                var startAt = 16 + (2 * segs) + (2 * i);
                int start = BinaryPrimitives.ReadUInt16BigEndian(sub[startAt..]);
                // Segments are ordered by end code, so the first one ending at or after c is the
                // only candidate; starting after c means c falls in a gap.
                if (c < start)
                    return 0;
                var deltaAt = startAt + (2 * segs);
                var rangeAt = deltaAt + (2 * segs);
                int delta = BinaryPrimitives.ReadInt16BigEndian(sub[deltaAt..]);
                int range = BinaryPrimitives.ReadUInt16BigEndian(sub[rangeAt..]);
                // The sum wraps at 16 bits, as the format defines: code 65 with delta -29 gives
                // glyph 36.
                if (range == 0)
                    return (c + delta) & 0xFFFF;
                // The range offset counts bytes from its own entry, not from the table's start.
                // With the entry at 40, a range of 8 and c three past start, the glyph number is
                // at 54.
                var at = rangeAt + range + (2 * (c - start));
                if (at + 2 > sub.Length)
                    return 0;
                int g = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                // A stored 0 means no glyph and must skip the delta, which would otherwise turn it
                // into some unrelated glyph.
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }

            return 0;
        }
    }
}
