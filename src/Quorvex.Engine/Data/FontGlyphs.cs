namespace Quorvex.Engine.Data;

/// <summary>The codepoints a font is rasterised with: ASCII, the Polish letters, and any the texts use.</summary>
public static class FontGlyphs
{
    public const string Polish = "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ";

    public static readonly int[] Default = Collect(Polish + "×−–—…•°·");

    public static int[] Collect(string extra)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++)
            set.Add(c);
        foreach (var rune in extra.EnumerateRunes())
        {
            if (rune.Value >= 32)
                set.Add(rune.Value);
        }

        return set.ToArray();
    }

    /// <summary>ASCII and the given codepoints, each once, in order.</summary>
    public static int[] Collect(IEnumerable<int> codepoints)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++)
            set.Add(c);
        foreach (var c in codepoints)
        {
            if (c >= 32)
                set.Add(c);
        }

        return set.ToArray();
    }

    /// <summary>
    /// The text as the font can show it: a letter it lacks becomes its code, "\u65E5" (or "\U0001F980"
    /// beyond the basic plane), so a name the font cannot spell is still told apart and never drawn as "?".
    /// </summary>
    public static string Printable(string text, Rendering.Font? font)
    {
        if (font?.Letters is null)
            return text;
        System.Text.StringBuilder? b = null;
        var i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c < 32 || font.Has(c))
            {
                b?.Append(text, i, rune.Utf16SequenceLength);
            }
            else
            {
                b ??= new System.Text.StringBuilder(text.Length + 16).Append(text, 0, i);
                b.Append(c > 0xFFFF
                    ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"\\U{c:X8}")
                    : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"\\u{c:X4}"));
            }

            i += rune.Utf16SequenceLength;
        }

        return b?.ToString() ?? text;
    }
}
