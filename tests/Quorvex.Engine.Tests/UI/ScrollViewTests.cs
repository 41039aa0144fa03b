/*
 * Drives horizontal and vertical scroll views with drags, the wheel and direct assignment, and
 * checks the position, the content's rectangle and the events. The horizontal tests share a page
 * strip with a button on it, because a press that turns into a drag must be taken away from the
 * button. Content is 1200 pixels against a 400-pixel viewport, so a full scroll is 800 pixels in
 * every test until one shrinks it.
 */
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>A 400-wide viewport at (100, 100) over content three viewports wide, with a button on it.</summary>
    private static (HorizontalScrollView View, Button Tile) Pages(UiRig rig)
    {
        var viewport = rig.Element("Viewport", 100, 100, 400, 300);
        viewport.AddComponent<RectMask>();
        var view = viewport.AddComponent<HorizontalScrollView>();
        var content = rig.Element("Content", 0, 0, 1200, 300, viewport);
        view.Content = content.GetComponent<RectTransform>();
        var tile = rig.Button("Tile", 0, 0, 300, 300, content);
        return (view, tile);
    }

    [Fact]
    public void Dragging_moves_the_content_and_the_normalised_position_and_cancels_the_button()
    {
        using var rig = new UiRig();
        var (view, tile) = Pages(rig);
        var clicks = 0;
        var events = new List<string>();
        tile.Clicked += () => clicks++;
        view.BeginDrag += () => events.Add("begin");
        view.EndDrag += () => events.Add("end");
        view.ValueChanged += _ => events.Add("value");

        rig.Down(400, 200);
        rig.Move(390, 200); // inside the threshold: still a press
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
        // Once past the threshold the drag counts from the press at 400, not from the last move,
        // so the 10 pixels held back before are included.
        rig.Move(200, 200);
        Assert.True(view.Dragging);
        Assert.Equal(0.25f, view.HorizontalNormalizedPosition, 4); // 200 of 800
        rig.Up(200, 200);

        Assert.Equal(0, clicks);
        Assert.False(view.Dragging);
        Assert.Equal(["begin", "value", "end"], events);
    }

    [Theory]
    [InlineData(-2000f, 1f)]
    [InlineData(2000f, 0f)]
    public void Dragging_is_clamped_to_the_content(float dx, float expected)
    {
        using var rig = new UiRig();
        var (view, _) = Pages(rig);
        // Starting halfway leaves 400 pixels on either side. The first move is already 500, so
        // both moves run past the end and neither may overshoot.
        view.HorizontalNormalizedPosition = 0.5f;

        rig.Down(300, 200);
        rig.Move(300 + (dx / 4), 200);
        rig.Move(300 + dx, 200);
        rig.Up(300 + dx, 200);

        Assert.Equal(expected, view.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Setting_the_position_moves_the_content_and_reads_back_exactly()
    {
        using var rig = new UiRig();
        var (view, tile) = Pages(rig);

        view.HorizontalNormalizedPosition = 0.3f;

        // Compared without a tolerance: the value read must be the one set, not one worked back
        // from the content's rectangle with rounding in it.
        Assert.Equal(0.3f, view.HorizontalNormalizedPosition);
        Assert.Equal(100 - 240, view.Content!.Rect.X, 3);
        Assert.Equal(100 - 240, tile.GetComponent<RectTransform>()!.Rect.X, 3);
        // Content as wide as its viewport has nothing to scroll, so the next assignment reads back
        // as 0 and the content returns to the viewport's left edge at 100.
        view.Content.SizeDelta = new Vec2(400, 300);
        view.HorizontalNormalizedPosition = 0.7f;
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
        Assert.Equal(100, view.Content.Rect.X, 3);
    }

    [Fact]
    public void A_vertical_view_scrolls_by_drag_and_wheel_within_its_content()
    {
        using var rig = new UiRig();
        var viewport = rig.Element("List", 0, 0, 400, 400);
        viewport.AddComponent<Image>();
        var view = viewport.AddComponent<VerticalScrollView>();
        // One wheel unit moves 100 of the 800 pixels, or 0.125. From 0.75 the first frame gives
        // 0.875, the second reaches 1, and the third has no room left.
        view.WheelStep = 100;
        view.Content = rig.Element("Lines", 0, 0, 400, 1200, viewport).GetComponent<RectTransform>();
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        rig.Down(200, 300);
        rig.Move(200, 250);
        rig.Move(200, 100);
        rig.Up(200, 100);
        Assert.Equal(0.75f, view.VerticalNormalizedPosition, 4); // 200 of 800

        rig.Platform.Pending.Wheel = 1;
        rig.Engine.RunFrame();
        Assert.Equal(0.875f, view.VerticalNormalizedPosition, 4);
        rig.Engine.RunFrame();
        rig.Engine.RunFrame();
        rig.Platform.Pending.Wheel = 0;
        Assert.Equal(1f, view.VerticalNormalizedPosition, 4); // clamped at the top
    }
}
