/*
 * Runs a headless engine to check which button each key focuses and what ring is drawn around it.
 * Each test builds a UiRig, places buttons in canvas units, sends keys with rig.Key and then reads
 * Ui.Focused. Tests of the ring draw one more frame through Frame, which records the draw
 * commands, and Ring then picks out the strips by their source name. Shift is not part of a key
 * press: a test sets ShiftHeld on Pending before the key and clears it afterwards.
 */
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

/// <summary>What a keyboard player sees: where the focus goes with each key, and the ring around it.</summary>
public sealed class KeyboardFocusTests
{
    private static List<DrawCommand> Frame(UiRig rig)
    {
        // Capture has to be on before the frame runs, because LastFrame is read straight after it.
        // The list is a copy, so a test can go on reading it after later frames.
        rig.Platform.HeadlessRenderer.Capture = true;
        rig.Engine.RunFrame();
        return rig.Platform.HeadlessRenderer.LastFrame.ToList();
    }

    /// <summary>
    /// Keeps the strips in draw order, so comparing the whole array also fixes that order: top,
    /// bottom, left, right.
    /// </summary>
    private static (float X, float Y, float W, float H)[] Ring(List<DrawCommand> frame) =>
        frame.Where(c => c.Source == "Focus").Select(c => (c.X, c.Y, c.W, c.H)).ToArray();

    [Fact]
    public void The_focused_button_has_a_ring_around_it_only_while_nothing_covers_it()
    {
        using var rig = new UiRig();
        var a = rig.Button("A", 100, 200, 300, 80);
        rig.Button("B", 100, 400, 300, 80);

        rig.Key(Key.Tab);
        var frame = Frame(rig);

        Assert.Same(a, rig.Engine.Ui.Focused);
        // The ring is 8 units thick and lies outside the button. The top and bottom strips take
        // the corners, so they start at 100 - 8 = 92 and are 300 + 2 × 8 = 316 wide; the side
        // strips are only as high as the button, so no corner is drawn twice.
        Assert.Equal([(92f, 192f, 316f, 8f), (92f, 280f, 316f, 8f), (92f, 200f, 8f, 80f), (400f, 200f, 8f, 80f)], Ring(frame));
        Assert.All(frame.Where(c => c.Source == "Focus"), c => Assert.Equal(rig.Engine.Ui.FocusColor, c.Tint));
        Assert.Equal(Rgba.White, frame.Single(c => c.Source == "A").Tint); // focused is not disabled

        // Created after the buttons, so it lies above them, and its y range of 0 to 600 takes in A
        // at 200 to 280.
        var panel = rig.Element("Panel", 0, 0, 1080, 600).AddComponent<Image>();
        Assert.Empty(Ring(Frame(rig)));
        Assert.Same(a, rig.Engine.Ui.Focused); // it keeps the focus under the panel
        panel.GameObject.SetActive(false);
        Assert.Equal(4, Ring(Frame(rig)).Length);

        rig.Tap(900, 1500); // the pointer takes over
        Assert.Null(rig.Engine.Ui.Focused);
        Assert.Empty(Ring(Frame(rig)));
    }

    [Fact]
    public void Keys_walk_the_buttons_in_reading_order_both_ways_and_wrap()
    {
        using var rig = new UiRig();
        rig.Button("TopLeft", 100, 100, 200, 100);
        rig.Button("TopRight", 600, 96, 200, 100); // a little higher, but on the same row
        rig.Button("Bottom", 100, 800, 200, 100);
        var seen = new List<string?>();
        // Adds one entry to the list for each press, null if nothing has the focus, so the
        // expected list reads in step with the calls below.
        void Press(Key key, bool shift = false)
        {
            rig.Platform.Pending.ShiftHeld = shift;
            rig.Key(key);
            rig.Platform.Pending.ShiftHeld = false;
            seen.Add(rig.Engine.Ui.Focused?.GameObject.Name);
        }

        Press(Key.Up); // from nothing, back starts at the last
        Press(Key.Up);
        Press(Key.Up);
        Press(Key.Up);
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Tab, shift: true);
        rig.Platform.Pending.ShiftHeld = true; // Shift alone moves nothing
        rig.Engine.RunFrame();
        rig.Engine.RunFrame();
        rig.Platform.Pending.ShiftHeld = false;
        rig.Engine.RunFrame();
        seen.Add(rig.Engine.Ui.Focused?.GameObject.Name);
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Down);

        // Reading order is TopLeft, TopRight, Bottom. The fourth Up wraps back to Bottom and the
        // first Tab wraps forward to TopLeft. The eighth entry repeats TopLeft because it was
        // taken after Shift was held and released without a key.
        Assert.Equal(
            ["Bottom", "TopRight", "TopLeft", "Bottom", "TopLeft", "TopRight", "TopLeft", "TopLeft", "TopRight", "Bottom", "TopLeft"],
            seen);
    }

    [Fact]
    public void Keys_reach_only_buttons_a_player_can_see_and_use()
    {
        using var rig = new UiRig();
        rig.Button("Plain", 50, 50, 200, 100);
        rig.Button("Hidden", 300, 50, 200, 100).GameObject.SetActive(false);
        foreach (var (name, x, setUp) in new (string, float, Action<CanvasGroup>)[]
        {
            ("Faded", 50f, g => g.Alpha = 0f),
            ("Locked", 300f, g => g.Interactable = false),
            ("PassThrough", 550f, g => g.BlocksRaycasts = false),
        })
        {
            var holder = rig.Element(name + "Panel", x, 300, 200, 100);
            setUp(holder.AddComponent<CanvasGroup>());
            rig.Button(name, 0, 0, 200, 100, holder);
        }

        // Scrolled out of its masked viewport (nothing else lies under it), and overflowing an unmasked panel.
        var viewport = rig.Element("Viewport", 400, 50, 300, 200);
        viewport.AddComponent<RectMask>();
        rig.Button("ScrolledBelow", 0, 400, 300, 100, viewport);
        rig.Button("ScrolledBeside", 400, 0, 300, 100, viewport);
        var panel = rig.Element("Panel", 500, 600, 300, 200);
        // Lies at y 600 + 250 = 850 to 950, below the panel's end at 800 and just above Cover,
        // which begins at 950. The panel has no mask, so the button still shows and must be
        // reached.
        rig.Button("Overflow", 0, 250, 300, 100, panel);
        rig.Button("Covered", 50, 1000, 200, 100);
        rig.Element("Cover", 0, 950, 600, 300).AddComponent<Image>();

        var reached = new HashSet<string>();
        // There are nine buttons here, so twelve presses would come to each of them if none were
        // skipped.
        for (var i = 0; i < 12; i++)
        {
            rig.Key(Key.Tab);
            reached.Add(rig.Engine.Ui.Focused!.GameObject.Name);
        }

        Assert.Equal(["Overflow", "Plain"], reached.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Keys_stay_on_the_topmost_canvas_that_has_buttons()
    {
        using var rig = new UiRig();
        rig.Button("Below", 100, 100, 200, 100);
        var overlay = rig.Engine.World.Create("Overlay");
        overlay.AddComponent<Canvas>().SortingOrder = 5;
        var dialog = rig.Button("Dialog", 100, 600, 200, 100, overlay);
        var empty = rig.Engine.World.Create("Empty"); // a canvas above both with nothing to press
        empty.AddComponent<Canvas>().SortingOrder = 9;

        rig.Key(Key.Tab);
        // Dialog is the only button on its canvas, so the second Tab wraps to it again instead of
        // going down to Below.
        rig.Key(Key.Tab);
        Assert.Same(dialog, rig.Engine.Ui.Focused);

        overlay.SetActive(false);
        rig.Key(Key.Tab);
        Assert.Equal("Below", rig.Engine.Ui.Focused!.GameObject.Name);
    }

    [Fact]
    public void A_layers_marked_main_action_is_the_first_stop_either_way_also_after_the_layer_was_hidden_and_shown()
    {
        using var rig = new UiRig();
        var dialog = rig.Element("Dialog", 0, 0, 1080, 1920);
        rig.Button("Switch", 100, 800, 200, 100, dialog);
        var main = rig.Button("Main", 400, 800, 400, 100, dialog);
        main.FocusFirst = true;
        rig.Button("Other", 100, 1200, 200, 100, dialog);

        rig.Key(Key.Tab);
        Assert.Same(main, rig.Engine.Ui.Focused);
        rig.Key(Key.Tab);
        Assert.Equal("Other", rig.Engine.Ui.Focused!.GameObject.Name);

        dialog.SetActive(false);
        Assert.Null(rig.Engine.Ui.Focused);
        dialog.SetActive(true);
        // With nothing focused, going back would start at the last button, Other; the mark must
        // win over that.
        rig.Platform.Pending.ShiftHeld = true;
        rig.Key(Key.Tab);
        rig.Platform.Pending.ShiftHeld = false;
        Assert.Same(main, rig.Engine.Ui.Focused);
    }

    /// <summary>
    /// The ring is 8 units unless that is under three window pixels. At 270 wide a unit of the 1080
    /// canvas is a quarter pixel, so 8 units would be 2 pixels and 3 / 0.25 = 12 are needed; at 540
    /// wide, 8 units are 4 pixels and stay.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 8f)]
    [InlineData(540, 960, 8f)]
    [InlineData(270, 480, 12f)]
    public void The_ring_is_at_least_three_window_pixels_wide_in_any_window(int width, int height, float canvasUnits)
    {
        using var rig = new UiRig();
        rig.Platform.Resize(width, height);
        rig.Button("A", 100, 200, 300, 80);
        rig.Key(Key.Tab);
        var ring = Ring(Frame(rig));
        Assert.Equal(4, ring.Length);
        // A strip is longer than it is thick, so its smaller side is the ring's width whichever
        // way it runs.
        Assert.All(ring, r => Assert.Equal(canvasUnits, MathF.Min(r.W, r.H)));
    }
}
