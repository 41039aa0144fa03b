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

    /// <summary>Appends the text without tags to <paramref name="plain"/> and its coloured runs to <paramref name="runs"/>.</summary>
    public static void Parse(string text, StringBuilder plain, List<TextRun> runs)
    {
        var buffer = new CharBuffer(text.Length);
        var offset = plain.Length;
        var first = runs.Count;
        Parse(text.AsSpan(), buffer, runs);
        plain.Append(buffer.Span);
        for (var i = first; i < runs.Count; i++)
            runs[i] = runs[i] with { Start = runs[i].Start + offset };
    }

    /// <summary>Writes the text without tags into <paramref name="plain"/> (cleared first) and its runs; allocates nothing once the buffers are big enough.</summary>
    public static void Parse(ReadOnlySpan<char> text, CharBuffer plain, List<TextRun> runs)
    {
        plain.Clear();

        // On the stack, so parsing shares nothing between calls or threads; deeper nesting grows onto the heap.
        var colors = new ColorStack(stackalloc Rgba[ColorStack.InlineDepth]);
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                if (TryOpen(text, i, out var color, out var next))
                {
                    Flush(plain, runs, ref colors, ref runStart);
                    colors.Push(color);
                    i = next;
                    continue;
                }

                if (colors.Count > 0 && text[i..].StartsWith(CloseTag, StringComparison.Ordinal))
                {
                    Flush(plain, runs, ref colors, ref runStart);
                    colors.Pop();
                    i += CloseTag.Length;
                    continue;
                }
            }

            plain.Append(c);
            i++;
        }

        Flush(plain, runs, ref colors, ref runStart);
    }

    /// <summary>The text as shown, without colour tags.</summary>
    public static string Strip(string text)
    {
        var buffer = new CharBuffer(text.Length);
        Parse(text.AsSpan(), buffer, new List<TextRun>());
        return buffer.ToString();
    }

    private static void Flush(CharBuffer plain, List<TextRun> runs, ref ColorStack colors, ref int runStart)
    {
        if (plain.Length > runStart)
            runs.Add(new TextRun(runStart, plain.Length - runStart, colors.Count > 0 ? colors.Top : null));
        runStart = plain.Length;
    }

    private static bool TryOpen(ReadOnlySpan<char> text, int at, out Rgba color, out int next)
    {
        color = default;
        next = at;
        if (!text[at..].StartsWith(OpenTag, StringComparison.OrdinalIgnoreCase))
            return false;
        var valueStart = at + OpenTag.Length;
        var close = text[valueStart..].IndexOf('>');
        if (close < 0)
            return false;
        var end = valueStart + close;
        var value = text.Slice(valueStart, end - valueStart);
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            value = value[1..^1];
        if (value.Length == 0 || value[0] != '#' || !Rgba.TryParseHex(value, out color))
            return false;
        next = end + 1;
        return true;
    }

    /// <summary>The colours of the open tags, innermost last.</summary>
    private ref struct ColorStack
    {
        public const int InlineDepth = 16;

        private Span<Rgba> items;

        public ColorStack(Span<Rgba> inline)
        {
            items = inline;
            Count = 0;
        }

        public int Count { get; private set; }

        public readonly Rgba Top => items[Count - 1];

        public void Push(Rgba color)
        {
            if (Count == items.Length)
            {
                var grown = new Rgba[items.Length * 2];
                items.CopyTo(grown);
                items = grown;
            }

            items[Count++] = color;
        }

        public void Pop() => Count--;
    }
}
