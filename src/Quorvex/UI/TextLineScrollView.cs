using System.Text;
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// Lines of rich text one below the other in a vertical scroll view. A line is assembled from plain and
/// coloured pieces; colours lie on a scale from the most negative to the most positive colour.
/// </summary>
public sealed class TextLineScrollView : Component
{
    private static readonly Vec2 TopLeft = new(0f, 1f);

    private readonly StringBuilder createdLineContent = new();
    private List<TextLineScrollViewElement>? elements;

    // Designer data; the internal setters let tests build the component in code.
    public TextLineScrollViewElement? ElementTemplate { get; internal set; }
    public Rgba MaxNegativeColor { get; internal set; } = Rgba.White;
    public Rgba MaxPositiveColor { get; internal set; } = Rgba.White;
    public float Spacing { get; internal set; } = 8f;

    public IReadOnlyList<TextLineScrollViewElement> Elements => (IReadOnlyList<TextLineScrollViewElement>?)elements ?? [];

    public void ResetElements()
    {
        var scroll = Scroll();
        if (elements is not null)
        {
            foreach (var element in elements)
                World.Destroy(element.GameObject);
        }

        elements = new List<TextLineScrollViewElement>();
        createdLineContent.Clear();
        var viewport = scroll.ViewportRect;
        var content = Content(scroll);
        content.AnchorMin = TopLeft;
        content.AnchorMax = TopLeft;
        content.Pivot = TopLeft;
        content.AnchoredPosition = Vec2.Zero;
        content.SizeDelta = new Vec2(viewport.Width, viewport.Height);
    }

    public void StartCreatingLine()
    {
        var scroll = Scroll();
        var content = Content(scroll);
        elements ??= [];
        createdLineContent.Clear();
        var template = ElementTemplate ?? throw new InvalidOperationException($"{GameObject.Path} has no element template.");
        var n = elements.Count;
        var go = World.Instantiate(template.GameObject, content.GameObject, "Line" + n);
        go.SetActive(true);
        var line = go.GetComponent<TextLineScrollViewElement>()!;
        line.Text = "";
        elements.Add(line);
        var rect = go.GetComponent<RectTransform>()!;
        rect.Pivot = TopLeft;
        rect.AnchorMin = TopLeft;
        rect.AnchorMax = TopLeft;
        var width = scroll.ViewportRect.Width;

        // Lines span the view, so the text wraps at its edge.
        rect.SizeDelta = new Vec2(width, rect.SizeDelta.Y);
        var h = rect.SizeDelta.Y;
        rect.AnchoredPosition = new Vec2(0f, -(h + Spacing) * n);
        content.SizeDelta = new Vec2(width, (h + Spacing) * (n + 1));
    }

    public void AppendLine(string text) => createdLineContent.Append(text);

    public void AppendLine(string text, float colorLerp)
    {
        createdLineContent.Append("<color=#").Append(ColorHex(colorLerp)).Append('>').Append(text).Append("</color>");
    }

    public void FinishCreatingLine()
    {
        if (elements is null || elements.Count == 0)
            throw new InvalidOperationException("A line must be started before it is finished.");
        elements[^1].Text = createdLineContent.ToString();
    }

    /// <summary>Upper-case RRGGBB of the point on the scale (0 the most negative colour, 1 the most positive).</summary>
    public string ColorHex(float colorLerp) =>
        Rgba.Lerp(MaxNegativeColor, MaxPositiveColor, Math.Clamp(colorLerp, 0f, 1f)).ToHexRgb();

    private VerticalScrollView Scroll() =>
        GetComponent<VerticalScrollView>() ?? throw new InvalidOperationException($"{GameObject.Path} needs a VerticalScrollView.");

    private RectTransform Content(VerticalScrollView scroll) =>
        scroll.Content ?? throw new InvalidOperationException($"The scroll view of {GameObject.Path} has no content.");
}
