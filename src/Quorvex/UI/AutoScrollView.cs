using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// Square tiles in pages of rows × columns that fill to the right. The player swipes between pages and
/// the view glides to the nearest one when the finger lifts; the arrow keys turn pages for keyboard
/// players. A tapped tile raises <see cref="OnElementClick"/> with its index.
/// </summary>
public sealed class AutoScrollView : Component
{
    // Closer than this to a page the view snaps instead of gliding.
    private const float SnapDistance = 0.001f;

    private static readonly Vec2 TopLeft = new(0f, 1f);

    private List<AutoScrollViewElement>? elements;
    private int addCursor;
    private int pageCursor;

    // The pages made after the last reset come from this template; the designer's one unless the reset named another.
    private AutoScrollViewElement? pageTemplate;

    // What the page indicator shows now; its text is built only when one of them changes.
    private int shownPage = -1;
    private int shownPageCount = -1;

    // Designer data; the internal setters let tests build the component in code.
    public AutoScrollViewElement? ElementTemplate { get; internal set; }
    public float ElementSize { get; internal set; } = 256f;
    public int Rows { get; internal set; } = 3;
    public int Columns { get; internal set; } = 3;
    public Vec2 Padding { get; internal set; }
    public Rgba StandardElementColor { get; private set; } = Rgba.White;
    public Rgba HighlightElementColor { get; internal set; } = Rgba.White;
    public float HorizontalNormalizationSpeed { get; private set; } = 1f;

    /// <summary>"page / pages" under the grid, hidden while everything fits on one page.</summary>
    public Label? PageIndicator { get; internal set; }

    /// <summary>The scroll view; the one on this object when the scene leaves it unset.</summary>
    public HorizontalScrollView? ScrollRect { get; private set; }

    /// <summary>Raised with the index of a touched tile.</summary>
    public IntEvent OnElementClick { get; } = new();

    public int PageCount => pageCursor;

    /// <summary>The page nearest to the view's position, from 0; the one the indicator names.</summary>
    public int CurrentPage
    {
        get
        {
            if (pageCursor < 2)
                return 0;
            var a = 1f / (pageCursor - 1);
            return Math.Clamp((int)MathF.Round(Scroll().HorizontalNormalizedPosition / a), 0, pageCursor - 1);
        }
    }

    /// <summary>Tiles filled since the last reset.</summary>
    public int FilledCount => addCursor;

    /// <summary>Every tile of every page, filled or empty; empty before the first reset.</summary>
    public IReadOnlyList<AutoScrollViewElement> Elements => (IReadOnlyList<AutoScrollViewElement>?)elements ?? [];

    public void ResetElements() => ResetElements(null);

    /// <summary>Empties the grid; its next pages are made from <paramref name="template"/>, or the designer's template when null.</summary>
    public void ResetElements(AutoScrollViewElement? template)
    {
        pageTemplate = template;
        var scroll = Scroll();
        if (elements is not null)
        {
            foreach (var element in elements)
                World.Destroy(element.GameObject);
        }

        elements = new List<AutoScrollViewElement>();
        addCursor = 0;
        pageCursor = 0;
        var viewport = scroll.ViewportRect;
        var content = scroll.Content ?? throw new InvalidOperationException($"The scroll view of {GameObject.Path} has no content.");
        content.AnchorMin = TopLeft;
        content.AnchorMax = TopLeft;
        content.Pivot = TopLeft;
        content.AnchoredPosition = Vec2.Zero;
        content.SizeDelta = new Vec2(viewport.Width, viewport.Height);
        scroll.HorizontalNormalizedPosition = 0f;
        ShowPage();
    }

    public void AddElement(Sprite? icon, string text, bool highlight, bool interactable)
    {
        elements ??= [];
        if (addCursor >= elements.Count)
            CreateEmptyPageAtCursor();
        var element = elements[addCursor];
        element.ContentIcon = icon;
        element.ContentText = text;
        element.Background = highlight ? HighlightElementColor : StandardElementColor;
        element.Interactable = interactable;
        var index = addCursor;
        element.OnClick = () => OnElementClick.Invoke(index, Engine.Log);
        addCursor++;
        ShowPage();
    }

    // Names the page in view, and hides the indicator when there is only one page to name.
    private void ShowPage()
    {
        if (PageIndicator is null)
            return;
        var pages = pageCursor;
        var page = CurrentPage;
        if (page == shownPage && pages == shownPageCount)
            return;
        shownPage = page;
        shownPageCount = pages;
        PageIndicator.GameObject.SetActive(pages > 1);
        if (pages > 1)
            PageIndicator.Text = PageText(page, pages);
    }

    /// <summary>The indicator's text: the page from 1, a spaced slash, the number of pages.</summary>
    public static string PageText(int page, int pages) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{page + 1} / {pages}");

    /// <summary>Even gaps between the tiles so that the outer ones touch the margins.</summary>
    public static Vec2 CalculateElementSpacing(Vec2 viewportSize, Vec2 padding, float elementSize, int columns, int rows)
    {
        var freeX = viewportSize.X - (2f * padding.X) - (elementSize * columns);
        var freeY = viewportSize.Y - (2f * padding.Y) - (elementSize * rows);

        // With one column or row the division gives infinity or NaN, which is never used.
        return new Vec2(freeX / (columns - 1), freeY / (rows - 1));
    }

    /// <summary>
    /// Where a view at normalised position p should move this frame: p itself when it rests on a page,
    /// else towards the nearest page (a tie goes left), at once when it is very close.
    /// </summary>
    public static float GlideStep(float p, int pages, float speed, float deltaTime)
    {
        if (pages < 2)
            return p;
        var a = 1f / (pages - 1);
        var b = p % a;
        if (b == 0f)
            return p;
        var target = b <= a / 2f ? p - b : p - b + a;
        if (b < SnapDistance)
            return target;
        var t = Math.Clamp(speed * deltaTime, 0f, 1f);
        return Math.Clamp(p + ((target - p) * t), 0f, 1f);
    }

    protected override void Update()
    {
        if (elements is null || pageCursor < 2)
            return;

        // Last frame's swipe, key or glide: the indicator follows the view.
        ShowPage();
        var input = Engine.Input;
        if (input.PointerHeld || IsBlocked())
            return;
        var scroll = Scroll();
        var p = scroll.HorizontalNormalizedPosition;
        var step = input.IsKeyPressed(Key.Right) || input.IsPadPressed(PadButton.RightShoulder) ? 1
            : input.IsKeyPressed(Key.Left) || input.IsPadPressed(PadButton.LeftShoulder) ? -1 : 0;
        if (step != 0)
        {
            var a = 1f / (pageCursor - 1);
            var page = Math.Clamp((int)MathF.Round(p / a) + step, 0, pageCursor - 1);
            scroll.HorizontalNormalizedPosition = page * a;
            ShowPage();
            return;
        }

        var next = GlideStep(p, pageCursor, HorizontalNormalizationSpeed, Engine.Time.DeltaTime);
        if (next != p)
            scroll.HorizontalNormalizedPosition = next;
    }

    private HorizontalScrollView Scroll() =>
        ScrollRect ??= GetComponent<HorizontalScrollView>()
            ?? throw new InvalidOperationException($"{GameObject.Path} needs a HorizontalScrollView.");

    // A modal panel over the grid takes the keys; so does anything that stops presses above it.
    private bool IsBlocked()
    {
        for (var go = GameObject; go is not null; go = go.Parent)
        {
            if (go.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false })
                return true;
        }

        return false;
    }

    private void CreateEmptyPageAtCursor()
    {
        var scroll = Scroll();
        var template = pageTemplate ?? ElementTemplate ?? throw new InvalidOperationException($"{GameObject.Path} has no element template.");
        var content = scroll.Content ?? throw new InvalidOperationException($"The scroll view of {GameObject.Path} has no content.");
        var viewport = scroll.ViewportRect;
        var spacing = CalculateElementSpacing(new Vec2(viewport.Width, viewport.Height), Padding, ElementSize, Columns, Rows);
        var k = pageCursor;
        var offsetX = viewport.Width * k;
        var y = -Padding.Y;
        for (var r = 0; r < Rows; r++)
        {
            var x = Padding.X;
            for (var c = 0; c < Columns; c++)
            {
                var go = World.Instantiate(template.GameObject, content.GameObject, "Element" + elements!.Count);
                go.SetActive(true);
                var element = go.GetComponent<AutoScrollViewElement>()!;
                element.ContentIcon = null;
                element.ContentText = "";
                element.Interactable = false;
                element.Background = StandardElementColor;
                elements.Add(element);
                var rect = element.RectTransform;
                rect.Pivot = TopLeft;
                rect.AnchorMin = TopLeft;
                rect.AnchorMax = TopLeft;
                rect.SizeDelta = new Vec2(ElementSize, ElementSize);
                rect.AnchoredPosition = new Vec2(x + offsetX, y);
                x += ElementSize + spacing.X;
            }

            y -= ElementSize + spacing.Y;
        }

        content.SizeDelta = new Vec2(viewport.Width * (k + 1), viewport.Height);
        pageCursor++;
    }
}
