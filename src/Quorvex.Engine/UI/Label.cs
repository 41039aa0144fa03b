using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.UI;

/// <summary>
/// Rich text in a rectangle, wrapped at spaces and aligned. Parsing and line breaking happen only when the
/// text, font, size, spacing or rectangle width change; drawing reuses the laid-out pieces.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<TextRun> runs = new();
    private readonly List<Line> lines = new();
    private readonly List<Piece> pieces = new();
    private CharBuffer source = new();
    private CharBuffer plain = new();
    private string? text = "";
    private string? plainText;
    private bool parsed = true;
    private bool laidOut;
    private float laidWidth;
    private float laidSize;
    private Font? laidFont;
    private bool laidWrap;
    private float fontSize = 36f;
    private bool wordWrap = true;

    public Label()
    {
        // Text rarely wants to swallow presses meant for what is behind it.
        RaycastTarget = false;
    }

    /// <summary>The rich text; reading it after <see cref="SetText"/> makes a string once.</summary>
    public string Text
    {
        get => text ??= source.ToString();
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text))
                return;
            if (value.AsSpan().SequenceEqual(source.Span))
            {
                text = value;
                return;
            }

            source.Set(value);
            text = value;
            Changed();
        }
    }

    /// <summary>The rich text's characters, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => source.Span;

    /// <summary>Sets the text from characters without making a string: for texts that change every frame.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(source.Span))
            return;
        source.Set(value);
        text = null;
        Changed();
    }

    private void Changed()
    {
        plainText = null;
        parsed = false;
        laidOut = false;
    }

    /// <summary>Null draws with <see cref="UiSystem.DefaultFont"/>.</summary>
    public Font? Font { get; set; }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    public bool WordWrap
    {
        get => wordWrap;
        set
        {
            if (wordWrap != value)
                laidOut = false;
            wordWrap = value;
        }
    }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>The text as shown, without tags.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return plainText ??= plain.ToString();
        }
    }

    /// <summary>The coloured runs of <see cref="PlainText"/>.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>Lines after the last layout (0 before the label was first drawn or measured).</summary>
    public int LineCount => laidOut ? lines.Count : 0;

    /// <summary>Height of the laid-out text for a rectangle width.</summary>
    public float PreferredHeight(float width)
    {
        var font = Font ?? Engine.Ui.DefaultFont;
        if (font is null)
            return 0f;
        EnsureLayout(width, font);
        return lines.Count == 0 ? 0f : ((lines.Count - 1) * fontSize * LineSpacing) + fontSize;
    }

    /// <summary>The plain text of a laid-out line, for tests and tools.</summary>
    public string LineText(int index) => new(plain.Span.Slice(lines[index].Start, lines[index].Length));

    private void EnsureParsed()
    {
        if (parsed)
            return;
        runs.Clear();
        RichText.Parse(source.Span, plain, runs);
        parsed = true;
    }

    private void EnsureLayout(float width, Font font)
    {
        EnsureParsed();
        if (laidOut && laidWidth == width && laidSize == fontSize && laidFont == font && laidWrap == wordWrap)
            return;
        laidOut = true;
        laidWidth = width;
        laidSize = fontSize;
        laidFont = font;
        laidWrap = wordWrap;
        lines.Clear();
        pieces.Clear();
        var renderer = Engine.Renderer;
        var start = 0;
        while (start <= plain.Length)
        {
            var newline = plain.Span[start..].IndexOf('\n');
            var end = newline < 0 ? plain.Length : start + newline;
            BreakParagraph(renderer, font, start, end, width);
            start = end + 1;
        }

        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var lineEnd = line.Start + line.Length;
            for (var ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                var s = Math.Max(run.Start, line.Start);
                var e = Math.Min(run.Start + run.Length, lineEnd);
                if (e <= s)
                    continue;
                var x = s == line.Start ? 0f : Measure(renderer, font, line.Start, s - line.Start);
                pieces.Add(new Piece(s, e - s, x, li, run.Color));
            }
        }
    }

    private void BreakParagraph(IRenderer renderer, Font font, int start, int end, float width)
    {
        if (!wordWrap || width <= 0f || start == end)
        {
            lines.Add(new Line(start, end - start, Measure(renderer, font, start, end - start)));
            return;
        }

        var ls = start;
        while (ls < end)
        {
            var fit = -1;
            var fitWidth = 0f;
            var j = ls;
            while (j < end)
            {
                var k = j;
                while (k < end && plain[k] == ' ')
                    k++;
                while (k < end && plain[k] != ' ')
                    k++;
                var w = Measure(renderer, font, ls, k - ls);
                if (w > width + 0.01f && fit >= 0)
                    break;
                fit = k;
                fitWidth = w;
                j = k;
                if (w > width + 0.01f)
                    break; // a single word wider than the rectangle overflows on its own line
            }

            lines.Add(new Line(ls, fit - ls, fitWidth));
            ls = fit;
            while (ls < end && plain[ls] == ' ')
                ls++;
        }
    }

    private float Measure(IRenderer renderer, Font font, int start, int length) =>
        length <= 0 ? 0f : renderer.MeasureText(font, plain.Span.Slice(start, length), fontSize).X;

    internal void DrawInto(DrawList list, UiRect rect, float alpha)
    {
        var font = Font ?? Engine.Ui.DefaultFont;
        if (font is null || source.Length == 0)
            return;
        EnsureLayout(rect.Width, font);
        if (lines.Count == 0)
            return;
        var advance = fontSize * LineSpacing;
        var total = ((lines.Count - 1) * advance) + fontSize;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - total) / 2f),
            _ => rect.Bottom - total,
        };
        var own = Color;
        var name = GameObject.Name;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var line = lines[p.Line];
            var left = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - line.Width) / 2f),
                _ => rect.Right - line.Width,
            };
            var tint = p.Color is { } c ? new Rgba(c.R, c.G, c.B, c.A * own.A * alpha) : own.WithAlpha(own.A * alpha);
            if (tint.A <= 0f)
                continue;
            list.Text(font, plain.Array, p.Start, p.Length, left + p.X, top + (p.Line * advance), fontSize, tint, name);
        }
    }

    protected internal override void OnCloned()
    {
        // The copied buffers and caches belong to the template; take copies and lay out afresh.
        var own = new CharBuffer(source.Length);
        own.Set(source.Span);
        source = own;
        plain = new CharBuffer(plain.Length);
        Changed();
    }

    private readonly record struct Line(int Start, int Length, float Width);

    private readonly record struct Piece(int Start, int Length, float X, int Line, Rgba? Color);
}
