using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>A modal question with confirm and cancel; with the confirm button hidden it is a plain notice.</summary>
public sealed class ConfirmationPanel : View
{
    public IConfirmationPanelListener? listener;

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

    public bool ConfirmButtonVisible
    {
        get => ConfirmButton is { GameObject.ActiveSelf: true };
        set => ConfirmButton?.GameObject.SetActive(value);
    }

    public bool CancelButtonVisible
    {
        get => CancelButton is { GameObject.ActiveSelf: true };
        set => CancelButton?.GameObject.SetActive(value);
    }

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>
    /// A text that must not break where it likes (a file's path) on one line of the content, shortened in
    /// the middle with "…" when it is wider than the text's rectangle.
    /// </summary>
    public string FitLine(string text)
    {
        var label = ContentLabel;
        var font = label?.Font ?? Engine.Ui.DefaultFont;
        if (label is null || font is null || text.Length < 3)
            return text;
        var width = label.GameObject.GetComponent<Engine.UI.RectTransform>()?.Rect.Width ?? 0f;
        var renderer = Engine.Renderer;
        if (width <= 0f || renderer.MeasureText(font, text, label.FontSize).X <= width)
            return text;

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

    protected override void Awake()
    {
        ConfirmButton?.AddListener(OnConfirmClick);
        CancelButton?.AddListener(OnCancelClick);
    }

    public void OnConfirmClick() => listener?.OnConfirmClick();

    public void OnCancelClick() => listener?.OnCancelClick();
}
