/*
 * Follows a press from the point on the screen to whatever takes it: a button, a blocking image or
 * a scroll view. The first tests tap or call Raycast on small scenes. The drag tests send down,
 * moves and up in steps, because a drag can take the press away from a button partway. Nested
 * builds a vertical list inside a horizontal pager, and Drag sends a whole gesture from (200, 50).
 */
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

/// <summary>Which handler a press at a point reaches, and which scroll view a drag moves.</summary>
public sealed class PressRoutingTests
{
    [Fact]
    public void Hidden_buttons_take_no_press_a_picture_above_does_until_it_lets_presses_through()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("Behind", 0, 0, 400, 400).Clicked += () => clicks.Add("behind");
        // Same rect as Behind and made later, so it would win the press if it were active.
        var hidden = rig.Button("Hidden", 0, 0, 400, 400);
        hidden.Clicked += () => clicks.Add("hidden");
        hidden.GameObject.SetActive(false);

        rig.Tap(200, 200);
        Assert.Equal(["behind"], clicks);

        var cover = rig.Element("Cover", 0, 0, 400, 400).AddComponent<Image>();
        rig.Tap(200, 200);
        Assert.Equal(["behind"], clicks);
        cover.RaycastTarget = false;
        rig.Tap(200, 200);
        Assert.Equal(["behind", "behind"], clicks);
    }

    [Fact]
    public void A_button_reaching_out_of_an_unmasked_panel_is_pressed_there()
    {
        using var rig = new UiRig();
        var clicks = 0;
        var panel = rig.Element("Panel", 100, 100, 200, 200);
        // Placed from the panel's corner, it covers y 350 to 450, while the panel ends at 300.
        // With no mask on the panel, the tap at y 400 counts.
        rig.Button("Tab", 0, 250, 200, 100, panel).Clicked += () => clicks++;

        rig.Tap(200, 400);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Raycast_names_what_a_press_would_reach()
    {
        using var rig = new UiRig();
        var button = rig.Button("Go", 0, 0, 200, 200);
        rig.Button("Off", 300, 0, 200, 200).Interactable = false;
        var list = rig.Element("List", 0, 300, 400, 400);
        list.AddComponent<VerticalScrollView>();
        var ui = rig.Engine.Ui;

        Assert.Same(button.GameObject, ui.Raycast(new Vec2(100, 100)));
        Assert.Null(ui.Raycast(new Vec2(400, 100))); // caught, but it does not react
        // The scroll view has no content, yet its own object is the answer, since a drag there
        // would be its to handle.
        Assert.Same(list, ui.Raycast(new Vec2(100, 500)));
        Assert.Null(ui.Raycast(new Vec2(900, 1500)));

        // A canvas enabled since the last frame counts at once.
        var overlay = rig.Engine.World.Create("Overlay");
        overlay.AddComponent<Canvas>().SortingOrder = 3;
        var top = rig.Button("Top", 0, 0, 200, 200, overlay);
        Assert.Same(top.GameObject, ui.Raycast(new Vec2(100, 100)));
    }

    [Fact]
    public void A_button_hidden_while_held_is_let_go_and_shows_its_normal_look_when_it_comes_back()
    {
        using var rig = new UiRig();
        var clicks = 0;
        var button = rig.Button("B", 0, 0, 200, 200);
        button.Clicked += () => clicks++;

        rig.Down(100, 100);
        Assert.True(button.IsPressed);
        button.GameObject.SetActive(false);
        // A move is sent while the button is off, so the press is let go then. Coming back under a
        // pointer that is still down does not restore it, and the release is no click.
        rig.Move(110, 100);
        button.GameObject.SetActive(true);
        rig.Move(100, 100);
        rig.Up(100, 100);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(0, rig.Log.Exceptions);
    }

    /// <summary>A sideways pager of one wide page holding a tall list with a button on it.</summary>
    private static (HorizontalScrollView Pager, VerticalScrollView List, Button Row) Nested(UiRig rig)
    {
        // Both contents are 1200 long in a 400 viewport, which leaves 800 to scroll: a drag of 200
        // moves the position by 0.25. Row fills the list's top 100, so a press at (200, 50) lands
        // on it.
        var viewport = rig.Element("Pager", 0, 0, 400, 400);
        var pager = viewport.AddComponent<HorizontalScrollView>();
        var pages = rig.Element("Pages", 0, 0, 1200, 400, viewport);
        pager.Content = pages.GetComponent<RectTransform>();
        var listViewport = rig.Element("List", 0, 0, 400, 400, pages);
        var list = listViewport.AddComponent<VerticalScrollView>();
        var lines = rig.Element("Lines", 0, 0, 400, 1200, listViewport);
        list.Content = lines.GetComponent<RectTransform>();
        var row = rig.Button("Row", 0, 0, 400, 100, lines);
        return (pager, list, row);
    }

    private static void Drag(UiRig rig, float dx, float dy)
    {
        rig.Down(200, 50);
        // Goes halfway first, so the scroll view sees more than one move before the release.
        rig.Move(200 + (dx / 2), 50 + (dy / 2));
        rig.Move(200 + dx, 50 + dy);
        rig.Up(200 + dx, 50 + dy);
    }

    [Theory]
    [InlineData(-200f, 40f, 0.25f, 1f)] // mostly sideways: the pager turns, the list stays
    [InlineData(40f, -200f, 0f, 0.75f)] // mostly up: the list scrolls, the pager stays
    public void A_drag_moves_the_scroll_view_of_its_direction_and_lets_go_of_the_button(float dx, float dy, float pagerAt, float listAt)
    {
        using var rig = new UiRig();
        var (pager, list, row) = Nested(rig);
        var clicks = 0;
        row.Clicked += () => clicks++;

        // Written out where Drag would do, because the button's state is checked between the
        // steps.
        rig.Down(200, 50);
        Assert.True(row.IsPressed);
        rig.Move(200 + (dx / 2), 50 + (dy / 2));
        Assert.False(row.IsPressed);
        rig.Move(200 + dx, 50 + dy);
        rig.Up(200 + dx, 50 + dy);

        // The pager starts at 0 and turns by 200 / 800 to 0.25. The list starts at 1, its top, and
        // 200 upwards takes it to 0.75. The 40 across the main direction moves neither.
        Assert.Equal((pagerAt, listAt), (pager.HorizontalNormalizedPosition, list.VerticalNormalizedPosition));
        Assert.Equal(0, clicks);
        Assert.False(row.IsPressed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lone_scroll_view_follows_a_drag_of_the_other_direction_by_its_own_part(bool horizontal)
    {
        using var rig = new UiRig();
        var viewport = rig.Element("View", 0, 0, 400, 400);
        // Looks the component up by its own type, since each direction has a position property of
        // its own.
        float Position() => horizontal
            ? viewport.GetComponent<HorizontalScrollView>()!.HorizontalNormalizedPosition
            : viewport.GetComponent<VerticalScrollView>()!.VerticalNormalizedPosition;
        ScrollView view = horizontal ? viewport.AddComponent<HorizontalScrollView>() : viewport.AddComponent<VerticalScrollView>();
        view.Content = rig.Element("Content", 0, 0, horizontal ? 1200 : 400, horizontal ? 400 : 1200, viewport).GetComponent<RectTransform>();
        var before = Position();

        // The larger part, 200, runs across the view's direction. With no other view to take the
        // drag, this one follows its own 80: 80 / 800 = 0.1, up from 0 or down from 1.
        if (horizontal)
            Drag(rig, -80, 200);
        else
            Drag(rig, 200, -80);

        Assert.Equal(horizontal ? 0.1f : 0.9f, Position(), 4);
        Assert.NotEqual(before, Position());
        Assert.Equal(0, rig.Log.Exceptions);
    }

    [Fact]
    public void The_wheel_does_nothing_while_the_pointer_holds_the_list()
    {
        using var rig = new UiRig();
        var (_, list, _) = Nested(rig);
        // Starts halfway, so there is room to move either way and a stop at an end cannot pass for
        // the wheel being ignored.
        list.VerticalNormalizedPosition = 0.5f;

        rig.Down(200, 50);
        rig.Platform.Pending.Wheel = 1;
        rig.Engine.RunFrame();
        Assert.Equal(0.5f, list.VerticalNormalizedPosition, 4);
        // The wheel is still at 1 in the frame that lets the pointer go, so it counts there: 120 /
        // 800 = 0.15, from 0.5 to 0.65.
        rig.Platform.Pending.PointerDown = false;
        rig.Engine.RunFrame();
        rig.Platform.Pending.Wheel = 0;

        Assert.Equal(0.5f + (120f / 800f), list.VerticalNormalizedPosition, 4);
    }
}
