/*
 * Sends taps and keys to overlapping buttons and checks which Clicked handlers run. Each test
 * builds a scene in a UiRig, has the handlers count or note their names, then compares the result
 * after the input. Together they cover what decides the receiver: stacking by creation and by
 * canvas order, images that block, canvas groups, masks, and the keyboard focus. The last test
 * presses with Enter and Space where the others use the pointer.
 */
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

public sealed class PressDispatchTests
{
    [Fact]
    public void A_press_goes_to_the_topmost_button_only()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        // The two overlap from 200 to 400 in both directions. Above is made later and so lies on
        // top there.
        var below = rig.Button("Below", 100, 100, 300, 300);
        var above = rig.Button("Above", 200, 200, 300, 300);
        below.Clicked += () => clicks.Add("below");
        above.Clicked += () => clicks.Add("above");

        rig.Tap(250, 250); // both
        rig.Tap(150, 150); // below only

        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button_and_shows_the_pressed_look()
    {
        using var rig = new UiRig();
        var a = rig.Button("A", 0, 0, 200, 200);
        var b = rig.Button("B", 300, 0, 200, 200);
        var clicks = 0;
        a.Clicked += () => clicks++;
        b.Clicked += () => clicks++;

        // Press on A and release on B, then the reverse. Both handlers feed one counter, so a
        // click on either button would show.
        rig.Down(100, 100);
        Assert.True(a.IsPressed);
        rig.Up(400, 100);
        rig.Down(400, 100);
        rig.Up(100, 100);

        Assert.Equal(0, clicks);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void A_blocking_image_on_top_swallows_the_press_and_a_label_inside_a_button_does_not()
    {
        using var rig = new UiRig();
        var clicks = 0;
        var button = rig.Button("Button", 0, 0, 400, 400);
        button.Clicked += () => clicks++;
        rig.Element("Caption", 0, 0, 400, 400, button.GameObject).AddComponent<Label>().Text = "Go";
        // The caption is a child covering the whole button, and this tap still clicks it.
        rig.Tap(200, 200);

        // Covers just the corner with (100, 100) in it. The next tap is swallowed, and the one
        // after RaycastTarget is off gets through, which makes two clicks with the first.
        var cover = rig.Element("Cover", 0, 0, 200, 200).AddComponent<Image>();
        rig.Tap(100, 100);
        cover.RaycastTarget = false;
        rig.Tap(100, 100);

        Assert.Equal(2, clicks);
    }

    public static TheoryData<string> GroupLocks => new() { "not interactable", "not blocking", "button off" };

    [Theory]
    [MemberData(nameof(GroupLocks))]
    public void Canvas_groups_and_the_button_flag_stop_presses(string lockKind)
    {
        using var rig = new UiRig();
        var behindClicks = 0;
        var clicks = 0;
        // Lies fully under Front, to tell a press that is swallowed from one that passes through.
        var behind = rig.Button("Behind", 0, 0, 400, 400);
        behind.Clicked += () => behindClicks++;
        var panel = rig.Element("Panel", 0, 0, 400, 400);
        var group = panel.AddComponent<CanvasGroup>();
        var button = rig.Button("Front", 0, 0, 400, 400, panel);
        button.Clicked += () => clicks++;
        switch (lockKind)
        {
            case "not interactable": group.Interactable = false; break;
            case "not blocking": group.BlocksRaycasts = false; break;
            default: button.Interactable = false; break;
        }

        rig.Tap(200, 200);

        Assert.Equal(0, clicks);
        // A group that does not block is transparent to the pointer, so Behind gets the press. A
        // group or button that is not interactable still catches it, and nothing is clicked.
        Assert.Equal(lockKind == "not blocking" ? 1 : 0, behindClicks);
        Assert.Equal(lockKind == "not blocking", button.Press()); // code may press what the pointer cannot reach
    }

    [Fact]
    public void A_mask_clips_presses_to_its_rect()
    {
        using var rig = new UiRig();
        var clicks = 0;
        var viewport = rig.Element("Viewport", 100, 100, 200, 200);
        viewport.AddComponent<RectMask>();
        // Placed from the viewport's corner, it spans x 100 to 700, while the mask ends at x 300.
        // (500, 150) is on the button but clipped, and (200, 150) is inside both.
        var button = rig.Button("Wide", 0, 0, 600, 200, viewport);
        button.Clicked += () => clicks++;

        rig.Tap(500, 150); // on the button, outside the mask
        Assert.Equal(0, clicks);
        Assert.Null(rig.Engine.Ui.Raycast(new Vec2(500, 150)));
        rig.Tap(200, 150);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var rig = new UiRig();
        var ran = false;
        var button = rig.Button("B", 0, 0, 100, 100);
        // Added first, so the second handler runs only if the exception does not end the round.
        button.AddListener(() => throw new InvalidOperationException("boom"));
        button.AddListener(() => ran = true);

        rig.Tap(50, 50);

        Assert.True(ran);
        Assert.Equal(1, rig.Log.Exceptions);
    }

    [Fact]
    public void Later_canvases_by_sorting_order_are_on_top()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var overlay = rig.Engine.World.Create("Overlay");
        overlay.AddComponent<Canvas>().SortingOrder = 5;
        var top = rig.Button("Top", 0, 0, 300, 300, overlay);
        top.Clicked += () => clicks.Add("top");
        // Raises the rig's canvas above the overlay's 5 after the overlay already has its button.
        // Sorting order decides, not which canvas was made last.
        rig.Canvas.GetComponent<Canvas>()!.SortingOrder = 10;
        var main = rig.Button("Main", 0, 0, 300, 300);
        main.Clicked += () => clicks.Add("main");

        rig.Tap(100, 100);

        Assert.Equal(["main"], clicks);
        Assert.True(rig.Engine.Ui.IsPointerOverUi);
    }

    [Fact]
    public void Keyboard_focus_moves_in_reading_order_and_enter_presses()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        // Created out of reading order, so the focus cannot simply be following creation. The
        // expected walk is Left, Right, Bottom.
        foreach (var (name, x, y) in new[] { ("Right", 600f, 100f), ("Bottom", 100f, 800f), ("Left", 100f, 100f) })
            rig.Button(name, x, y, 200, 100).Clicked += () => clicks.Add(name);
        rig.Button("Off", 100, 500, 200, 100).Interactable = false;
        var secret = rig.Button("Secret", 400, 300, 100, 100);
        secret.Target = secret.GetComponent<Image>();
        // A button whose target graphic is fully clear is passed over by the keys. It sits at y
        // 300 and Off at 500, both between Right and Bottom, so either one in the cycle would
        // change where the last Enter lands.
        secret.Target!.Color = Rgba.Clear;
        secret.Clicked += () => clicks.Add("Secret");

        // Focus goes to Left (Enter), Right (Space), Bottom, round to Left, and back to Bottom
        // (Enter).
        rig.Key(Key.Tab);
        rig.Key(Key.Enter);
        rig.Key(Key.Down);
        rig.Key(Key.Space);
        rig.Key(Key.Down);
        rig.Key(Key.Down); // wraps to the first
        rig.Key(Key.Up);   // and back to the last
        rig.Key(Key.Enter);

        Assert.Equal(["Left", "Right", "Bottom"], clicks);
    }
}
