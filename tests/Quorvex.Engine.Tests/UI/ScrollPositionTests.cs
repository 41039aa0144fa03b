/*
 * Checks how scroll views turn a normalized position into a content offset and back, and how
 * handlers are added, called and removed on an IntEvent and a button. The scroll tests put content
 * in a 400-unit viewport, then set the position or drag with the rig's pointer, and compare the
 * position, the content's rectangle and the reported changes. A vertical position runs from 1 at
 * the top to 0 at the bottom, a horizontal one from 0 at the left.
 */
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

public sealed class ScrollPositionTests
{
    /// <summary>
    /// Builds a 400 × 400 list at the canvas corner with content of the given height. The handler
    /// is added after Content is set, so the returned list holds only what the test itself causes.
    /// </summary>
    private static (VerticalScrollView View, List<float> Changes) List(UiRig rig, float contentHeight)
    {
        var viewport = rig.Element("List", 0, 0, 400, 400);
        var view = viewport.AddComponent<VerticalScrollView>();
        view.Content = rig.Element("Lines", 0, 0, 400, contentHeight, viewport).GetComponent<RectTransform>();
        var changes = new List<float>();
        view.ValueChanged += changes.Add;
        return (view, changes);
    }

    [Fact]
    public void Setting_a_lists_position_shows_that_part_and_tells_once_per_change()
    {
        using var rig = new UiRig();
        var (view, changes) = List(rig, 1200);

        view.VerticalNormalizedPosition = 0f;
        // The content can travel 1200 - 400 = 800 units, and its offset is -(1 - position) × 800:
        // 0 gives -800 and 0.75 gives -200.
        Assert.Equal(-800f, view.Content!.Rect.Y, 3); // the bottom of the lines at the bottom of the list
        view.VerticalNormalizedPosition = 0f;
        view.VerticalNormalizedPosition = 0.75f;
        Assert.Equal(-200f, view.Content.Rect.Y, 3);
        // Out of range, so it is clamped to 1 and reported as 1, not 7.
        view.VerticalNormalizedPosition = 7f;

        Assert.Equal([0f, 0.75f, 1f], changes);
        Assert.Equal(0f, view.Content.Rect.Y, 3);

        var pagerViewport = rig.Element("Pager", 0, 500, 400, 400);
        var pager = pagerViewport.AddComponent<HorizontalScrollView>();
        pager.Content = rig.Element("Pages", 0, 0, 1200, 400, pagerViewport).GetComponent<RectTransform>();
        var pages = new List<float>();
        pager.ValueChanged += pages.Add;
        pager.HorizontalNormalizedPosition = 0.5f;
        // Setting the same position again must not report a second change.
        pager.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal([0.5f], pages);
    }

    [Fact]
    public void Dragging_a_list_stops_at_its_last_line()
    {
        using var rig = new UiRig();
        var (view, changes) = List(rig, 1200);

        rig.Down(200, 390);
        rig.Move(200, 300);
        // The pointer has gone up 390 + 1500 = 1890 units in all, far past the 800 the content can
        // travel, so the offset must stop at -800.
        rig.Move(200, -1500);
        rig.Up(200, -1500);

        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
        Assert.Equal(-800f, view.Content!.Rect.Y, 3);
        Assert.Equal(0f, changes[^1], 4);
    }

    /// <summary>
    /// With 400 or 300 units of content the travel is 0 or -100, so there is no range to divide by.
    /// The list must stay at 1 and the pager at 0, its start.
    /// </summary>
    [Theory]
    [InlineData(400f)]
    [InlineData(300f)]
    public void Content_that_fits_stays_put_when_dragged_or_set(float size)
    {
        using var rig = new UiRig();
        var (list, listChanges) = List(rig, size);
        var pagerViewport = rig.Element("Pager", 0, 500, 400, 400);
        var pager = pagerViewport.AddComponent<HorizontalScrollView>();
        pager.Content = rig.Element("Pages", 0, 0, size, 400, pagerViewport).GetComponent<RectTransform>();

        rig.Down(200, 200);
        rig.Move(150, 100);
        rig.Up(150, 100);
        rig.Down(200, 700);
        rig.Move(100, 650);
        rig.Up(100, 650);
        // Both positions are set to the end opposite their resting place, so a view that accepted
        // the value would show it.
        list.VerticalNormalizedPosition = 0f;
        pager.HorizontalNormalizedPosition = 1f;

        Assert.Equal((1f, 0f), (list.VerticalNormalizedPosition, pager.HorizontalNormalizedPosition));
        Assert.Equal((0f, 0f), (list.Content!.Rect.Y, pager.Content!.Rect.X));
        Assert.Empty(listChanges);
        Assert.Equal(0, rig.Log.Exceptions);
    }

    [Fact]
    public void A_drag_with_nobody_listening_logs_nothing()
    {
        using var rig = new UiRig();
        var viewport = rig.Element("List", 0, 0, 400, 400);
        var view = viewport.AddComponent<VerticalScrollView>();
        view.Content = rig.Element("Lines", 0, 0, 400, 1200, viewport).GetComponent<RectTransform>();

        rig.Down(200, 300);
        rig.Move(200, 200);
        rig.Up(200, 200);

        // The drag goes up 100 of the 800 units of travel, so the position is 1 - 100 / 800 =
        // 0.875.
        Assert.Equal(0.875f, view.VerticalNormalizedPosition, 4);
        Assert.Equal(0, rig.Log.Exceptions);
    }

    [Fact]
    public void An_int_event_calls_its_handlers_in_order_and_a_removed_one_no_more()
    {
        using var log = new EngineLog { WriteToConsole = false };
        var ev = new IntEvent();
        var calls = new List<string>();
        void First(int v) => calls.Add("first" + v);
        void Second(int v) => calls.Add("second" + v);
        void Third(int v) => calls.Add("third" + v);
        ev.AddListener(First);
        ev.AddListener(Second);
        ev.AddListener(Third);

        ev.Invoke(1, log);
        ev.RemoveListener(Second);
        // Removing a handler that is already gone must change nothing. Each use of Second makes a
        // new delegate, so handlers are matched by equality and not by reference.
        ev.RemoveListener(Second);
        ev.Invoke(2, log);
        ev.RemoveAllListeners();
        ev.Invoke(3, log);

        Assert.Equal(["first1", "second1", "third1", "first2", "third2"], calls);
        Assert.Equal(0, ev.ListenerCount);
        Assert.Throws<ArgumentNullException>(() => ev.AddListener(null!));
    }

    [Fact]
    public void A_button_handler_removed_in_the_middle_leaves_the_others_in_order()
    {
        using var rig = new UiRig();
        var button = rig.Button("B", 0, 0, 100, 100);
        var calls = new List<string>();
        void First() => calls.Add("first");
        void Second() => calls.Add("second");
        void Third() => calls.Add("third");
        button.AddListener(First);
        button.AddListener(Second);
        button.AddListener(Third);
        button.RemoveListener(Second);
        // This lambda was never added, so it matches no handler and the count stays at 2.
        button.RemoveListener(() => { });

        rig.Tap(50, 50);

        Assert.Equal(["first", "third"], calls);
        Assert.Equal(2, button.ListenerCount);
    }
}
