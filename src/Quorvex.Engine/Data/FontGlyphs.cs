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
}
