using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>A modal question with confirm and cancel; with the confirm button hidden it is a plain notice.</summary>
public sealed class ConfirmationPanel : View
{
    public IConfirmationPanelListener? listener;

    private float questionFontSize = -1f;

    public Label? ContentLabel { get; private set; }
    public Button? ConfirmButton { get; private set; }
    public Button? CancelButton { get; private set; }

    public string Content
    {
        get => ContentLabel?.Text ?? "";
        set
        {
            if (ContentLabel is not null)
                ContentLabel.Text = value;
        }
    }

    /// <summary>Text size of a plain notice (confirm hidden), which says more than a question; 0 keeps the label's.</summary>
    public float NoticeFontSize { get; private set; }

    public bool ConfirmButtonVisible
    {
        get => ConfirmButton is { GameObject.ActiveSelf: true };
        set
        {
            ConfirmButton?.GameObject.SetActive(value);
            if (ContentLabel is null)
                return;
            if (questionFontSize < 0f)
                questionFontSize = ContentLabel.FontSize;
            ContentLabel.FontSize = !value && NoticeFontSize > 0f ? NoticeFontSize : questionFontSize;
        }
    }

    public bool CancelButtonVisible
    {
        get => CancelButton is { GameObject.ActiveSelf: true };
        set => CancelButton?.GameObject.SetActive(value);
    }

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>
    /// A text without spaces (a folder, a file's name) on as few lines of the content as it needs, broken only
    /// after one of <paramref name="breakAfter"/>; past <paramref name="maxLines"/> lines the middle is left out
    /// ("…"), and a piece wider than a line is shortened in its middle. Nothing is clipped at the sides.
    /// </summary>
    public string WrapUnspaced(string text, string breakAfter, int maxLines)
    {
        var pieces = new List<string>();
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (breakAfter.Contains(text[i], StringComparison.Ordinal) || i == text.Length - 1)
            {
                pieces.Add(text[start..(i + 1)]);
                start = i + 1;
            }
        }

        var lines = new List<string>();
        var current = "";
        foreach (var piece in pieces)
        {
            if (current.Length > 0 && !Fits(current + piece))
            {
                lines.Add(current);
                current = "";
            }

            current += piece;
        }

        if (current.Length > 0)
            lines.Add(current);
        if (lines.Count > maxLines && maxLines >= 2)
        {
            // The start and the end say most: where it is and what it is.
            var head = LongestFitting(text, fromEnd: false, "");
            var rest = text[head.Length..];
            if (Fits(rest))
            {
                // Two lines hold it all, broken inside a piece: nothing is left out, so no "…".
                lines = [head, rest];
            }
            else
            {
                lines = [head, "…" + LongestFitting(rest, fromEnd: true, "…")];
            }
        }
        else
        {
            for (var i = 0; i < lines.Count; i++)
                lines[i] = FitLine(lines[i]);
        }

        return string.Join('\n', lines);
    }

    private string LongestFitting(string text, bool fromEnd, string mark)
    {
        for (var n = text.Length; n > 0; n--)
        {
            var part = fromEnd ? text[^n..] : text[..n];
            if (Fits(mark + part))
                return part;
        }

        return "";
    }

    /// <summary>
    /// A text that must not break where it likes (a file's path) on one line of the content, shortened in
    /// the middle with "…" when it is wider than the text's rectangle.
    /// </summary>
    public string FitLine(string text)
    {
        if (Fits(text))
            return text;
        var label = ContentLabel!;
        var font = label.Font ?? Engine.Ui.DefaultFont!;
        var width = label.GameObject.GetComponent<Engine.UI.RectTransform>()!.Rect.Width;
        var renderer = Engine.Renderer;

        // Keep more of the end (the file's name) than of the start.
        for (var keep = text.Length - 1; keep > 2; keep--)
        {
            var head = keep * 2 / 5;
            var shortened = string.Concat(text.AsSpan(0, head), "…", text.AsSpan(text.Length - (keep - head)));
            if (renderer.MeasureText(font, shortened, label.FontSize).X <= width)
                return shortened;
        }

        return "…";
    }

    // What FitLine leaves as it is, from one measure: the searches above would otherwise shorten every
    // candidate in full, and a long data folder's path took minutes.
    private bool Fits(string text)
    {
        var label = ContentLabel;
        var font = label?.Font ?? Engine.Ui.DefaultFont;
        if (label is null || font is null || text.Length < 3)
            return true;
        var width = label.GameObject.GetComponent<Engine.UI.RectTransform>()?.Rect.Width ?? 0f;
        return width <= 0f || Engine.Renderer.MeasureText(font, text, label.FontSize).X <= width;
    }

    protected override void Awake()
    {
        ConfirmButton?.AddListener(OnConfirmClick);
        CancelButton?.AddListener(OnCancelClick);
    }

    public void OnConfirmClick() => listener?.OnConfirmClick();

    public void OnCancelClick() => listener?.OnCancelClick();
}
