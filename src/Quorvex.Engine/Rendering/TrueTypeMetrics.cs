using System.Buffers.Binary;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// Glyph advances read from a TrueType file's cmap (format 4) and hmtx tables, so that text can be measured
/// without a window as the window's renderer measures it (advances only; it applies no kerning either).
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, float> advances = new();
    private readonly float missingAdvance;

    private TrueTypeMetrics(byte[] data)
    {
        var tables = ReadTables(data);
        var hhea = tables["hhea"];

        // The window's font loader scales a font so that ascent minus descent is the size, not the em.
        var ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        var descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        var unitsPerSize = (float)(ascent - descent);
        var metricsCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        var hmtx = tables["hmtx"];
        float Advance(int glyph)
        {
            var index = Math.Min(glyph, metricsCount - 1);
            return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + (index * 4))) / unitsPerSize;
        }

        missingAdvance = Advance(0);
        foreach (var (code, glyph) in ReadCmap(data, tables["cmap"]))
            advances[code] = Advance(glyph);
    }

    /// <summary>The metrics of a font file (whoever measures keeps them: see the headless renderer).</summary>
    public static TrueTypeMetrics Read(string path) => new(File.ReadAllBytes(path));

    /// <summary>Advance of a character per unit of size; a character the font lacks takes the missing glyph's.</summary>
    public float AdvanceOf(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : missingAdvance;

    /// <summary>Width at a size with the given spacing between letters, as the window measures a line.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        var width = 0f;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int code = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                code = char.ConvertToUtf32(text[i], text[++i]);
            width += AdvanceOf(code) * size;
            count++;
        }

        return count > 1 ? width + ((count - 1) * spacing) : width;
    }

    private static Dictionary<string, int> ReadTables(byte[] data)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
        }

        return tables;
    }

    private static IEnumerable<(int Code, int Glyph)> ReadCmap(byte[] data, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        var chosen = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 2));
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset)) == 4 && (platform == 3 && encoding == 1 || platform == 0))
                chosen = offset;
        }

        if (chosen < 0)
            yield break;
        var segments = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(chosen + 6)) / 2;
        var ends = chosen + 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + (s * 2)));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + (s * 2)));
            var delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + (s * 2)));
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeOffsets + (s * 2)));
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var at = rangeOffsets + (s * 2) + rangeOffset + ((c - start) * 2);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                    yield return (c, glyph);
            }
        }
    }
}
