using System.Text;

namespace Quorvex.Engine.UI;

/// <summary>A stretch of the plain text in one colour; no colour means the label's own.</summary>
public readonly record struct TextRun(int Start, int Length, Rgba? Color);

/// <summary>
/// The colour tag of labels: &lt;color=#RRGGBB&gt; or #RRGGBBAA, closed by &lt;/color&gt; or running to the end.
/// Closing a nested tag brings back the outer colour; anything else that looks like a tag is text.
/// </summary>
public static class RichText
{
    private const string OpenTag = "<color=";
    private const string CloseTag = "</color>";

    [ThreadStatic]
    private static List<Rgba>? stack;

    /// <summary>Appends the text without tags to <paramref name="plain"/> and its coloured runs to <paramref name="runs"/>.</summary>
    public static void Parse(string text, StringBuilder plain, List<TextRun> runs)
    {
        var colors = stack ??= new List<Rgba>();
        colors.Clear();
        var runStart = plain.Length;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                if (TryOpen(text, i, out var color, out var next))
                {
                    Flush(plain, runs, colors, ref runStart);
                    colors.Add(color);
                    i = next;
                    continue;
                }

                if (colors.Count > 0 && string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0)
                {
                    Flush(plain, runs, colors, ref runStart);
                    colors.RemoveAt(colors.Count - 1);
                    i += CloseTag.Length;
                    continue;
                }
            }

            plain.Append(c);
            i++;
        }

        Flush(plain, runs, colors, ref runStart);
    }

    /// <summary>The text as shown, without colour tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        Parse(text, sb, new List<TextRun>());
        return sb.ToString();
    }

    private static void Flush(StringBuilder plain, List<TextRun> runs, List<Rgba> colors, ref int runStart)
    {
        if (plain.Length > runStart)
            runs.Add(new TextRun(runStart, plain.Length - runStart, colors.Count > 0 ? colors[^1] : null));
        runStart = plain.Length;
    }

    private static bool TryOpen(string text, int at, out Rgba color, out int next)
    {
        color = default;
        next = at;
        if (string.Compare(text, at, OpenTag, 0, OpenTag.Length, StringComparison.OrdinalIgnoreCase) != 0)
            return false;
        var valueStart = at + OpenTag.Length;
        var end = text.IndexOf('>', valueStart);
        if (end < 0)
            return false;
        var value = text.AsSpan(valueStart, end - valueStart);
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            value = value[1..^1];
        if (value.Length == 0 || value[0] != '#' || !Rgba.TryParseHex(value, out color))
            return false;
        next = end + 1;
        return true;
    }
}
