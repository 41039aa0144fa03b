/*
 * Checks that the UI layout is worked out again when something changes it, and only then. Tests
 * build a scene with UiRig, run a frame so the layout is current, and then read the Passes and
 * NodesLaidOut counters before and after a change. AssertMatchesFresh is the check for
 * correctness: it compares the layout the engine kept up to date with one built from nothing on
 * the same world. DrawnRect ties the layout to what was really drawn, so that presses, focus ring
 * and picture can be compared.
 */
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

public sealed class UiLayoutPassTests
{
    /// <summary>Moves its object's rect transform sideways every update, as an animation would.</summary>
    private sealed class Slider : Component
    {
        public float Step { get; set; } = 10f;

        protected internal override void Update()
        {
            // Needs a RectTransform on the same object. It writes a new value in every update, so
            // each frame holds one real layout change.
            var rt = GetComponent<RectTransform>()!;
            rt.AnchoredPosition += new Vec2(Step, 0f);
        }
    }

    /// <summary>The layout the UI holds, against one worked out from scratch now.</summary>
    internal static void AssertMatchesFresh(Engine engine)
    {
        var held = engine.Ui.Layout;
        Assert.True(held.IsUpToDate, "no change was reported since the last pass");
        var fresh = new UiLayout(engine.World);
        fresh.EnsureCurrent();
        var expected = new List<UiNode>();
        for (var i = 0; i < fresh.Count; i++)
            expected.Add(fresh[i]);
        var actual = new List<UiNode>();
        for (var i = 0; i < held.Count; i++)
            actual.Add(held[i]);
        Assert.Equal(expected, actual);
        Assert.Equal(fresh.CanvasRoots, held.CanvasRoots);
    }

    /// <summary>
    /// Reads the last captured frame, so Capture must be on and a frame drawn. Single throws unless
    /// exactly one rectangle has this source, which is why an element looked up here needs a name
    /// of its own.
    /// </summary>
    private static UiRect DrawnRect(UiRig rig, string source)
    {
        var c = rig.Platform.HeadlessRenderer.LastFrame.ToArray().Single(c => c.Source == source && c.Kind == DrawKind.Rectangle);
        return new UiRect(c.X, c.Y, c.W, c.H);
    }

    [Fact]
    public void A_still_ui_is_laid_out_once_however_much_the_pointer_keys_and_focus_ring_ask()
    {
        using var rig = new UiRig();
        var a = rig.Button("A", 100, 100, 200, 100);
        rig.Button("B", 100, 300, 200, 100);
        var panel = rig.Element("Panel", 400, 100, 400, 400);
        panel.AddComponent<RectMask>();
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        rig.Button("Inside", 0, 0, 100, 100, panel);

        rig.Engine.RunFrame();
        // Taken after the first frame, which does the one pass that is allowed. The key, presses,
        // moves and raycasts below change no element, so the counter must stand still.
        var passes = rig.Engine.Ui.Layout.Passes;
        rig.Key(Key.Tab);
        Assert.Same(a, rig.Engine.Ui.Focused);
        rig.Down(150, 150);
        for (var i = 0; i < 10; i++)
            rig.Move(150, 150 + i);
        _ = rig.Engine.Ui.IsPointerOverUi;
        _ = rig.Engine.Ui.Raycast(new Vec2(450, 150));
        rig.Up(150, 150);

        Assert.Equal(passes, rig.Engine.Ui.Layout.Passes);
    }

    [Fact]
    public void A_ui_moved_every_update_is_laid_out_once_a_frame_and_presses_find_it_where_it_was_drawn()
    {
        using var rig = new UiRig();
        var button = rig.Button("Moving", 0, 100, 200, 100);
        button.GetComponent<Image>()!.Color = new Rgba(1, 0, 0);
        button.GameObject.AddComponent<Slider>();
        var clicks = 0;
        button.Clicked += () => clicks++;
        rig.Platform.HeadlessRenderer.Capture = true;
        rig.Key(Key.Tab);
        Assert.Same(button, rig.Engine.Ui.Focused);

        // The focus ring is drawn around the rectangle the button was drawn in, in the same frame.
        for (var frame = 0; frame < 3; frame++)
        {
            var passes = rig.Engine.Ui.Layout.Passes;
            rig.Engine.RunFrame();
            Assert.Equal(passes + 1, rig.Engine.Ui.Layout.Passes);
            var ring = rig.Platform.HeadlessRenderer.LastFrame.ToArray().Where(c => c.Source == "Focus").ToArray();
            var drawn = DrawnRect(rig, "Moving");
            var width = ring.Min(c => MathF.Min(c.W, c.H));
            // The ring's outer edges must lie exactly one strip width outside the button. A ring
            // taken from the layout before the update would be 10 units off.
            Assert.Equal((drawn.X - width, drawn.Right + width), (ring.Min(c => c.X), ring.Max(c => c.X + c.W)));
        }

        for (var frame = 0; frame < 5; frame++)
        {
            var passes = rig.Engine.Ui.Layout.Passes;
            var drawn = DrawnRect(rig, "Moving");

            // Pressed where the player saw it; the press frame's update moves it on by a step, still under the finger.
            rig.Down(drawn.X + 5, drawn.Center.Y);
            Assert.True(button.IsPressed);
            // One frame gives one pass, though the press, the update and the drawing all use the
            // layout.
            Assert.Equal(passes + 1, rig.Engine.Ui.Layout.Passes);
            var now = DrawnRect(rig, "Moving");
            Assert.Equal(drawn.X + 10, now.X);
            Assert.Same(button.GameObject, rig.Engine.Ui.Raycast(now.Center));

            // The release is aimed at the place drawn in the press frame, for the same reason, and
            // its own frame adds the second pass.
            rig.Up(now.X + 5, now.Center.Y);
            Assert.Equal(passes + 2, rig.Engine.Ui.Layout.Passes);
            AssertMatchesFresh(rig.Engine);
        }

        Assert.Equal(5, clicks);
    }

    [Fact]
    public void A_rect_changed_between_frames_is_pressed_and_drawn_where_it_now_is()
    {
        using var rig = new UiRig();
        var button = rig.Button("B", 0, 0, 200, 200);
        var clicks = 0;
        button.Clicked += () => clicks++;
        rig.Platform.HeadlessRenderer.Capture = true;
        rig.Engine.RunFrame();

        // Anchored y grows upwards and canvas y downwards, so -1000 puts the top edge at 1000. No
        // frame runs before the tap, so the press itself must find the new place: (100, 100) is
        // now empty and (700, 1100) is the middle.
        button.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(600, -1000);
        rig.Tap(100, 100);
        Assert.Equal(0, clicks);
        rig.Tap(700, 1100);
        Assert.Equal(1, clicks);
        Assert.Equal(new UiRect(600, 1000, 200, 200), DrawnRect(rig, "B"));
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below, whose default throws for an unknown
    /// one.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "anchored position", "size", "anchors", "pivot", "scale", "hide", "show", "hide the canvas object",
        "disable the canvas", "canvas order", "reparent", "sibling order", "destroy", "add a child", "add a mask",
        "disable the mask", "add a group", "group alpha", "group lock", "group lets presses through", "disable the group", "copy",
    };

    /// <summary>
    /// Makes one change to a settled scene and checks three things: it is reported at once, the
    /// next frame's layout equals a fresh one, and the nodes really differ from before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_that_moves_shows_or_hides_an_element_reaches_the_layout(string change)
    {
        using var rig = new UiRig();
        var world = rig.Engine.World;
        var left = rig.Element("Left", 0, 0, 500, 900);
        var right = rig.Element("Right", 500, 0, 500, 900);
        // The mask, the group, the hidden button and the second canvas exist from the start, so
        // that the cases below can switch them and so change one thing only.
        var mask = right.AddComponent<RectMask>();
        var group = left.AddComponent<CanvasGroup>();
        var a = rig.Button("A", 10, 10, 100, 100, left).GameObject;
        rig.Button("B", 10, 200, 100, 100, left);
        var hidden = rig.Button("Hidden", 10, 400, 100, 100, right).GameObject;
        hidden.SetActive(false);
        var overlay = world.Create("Overlay");
        overlay.AddComponent<RectTransform>();
        var overlayCanvas = overlay.AddComponent<Canvas>();
        overlayCanvas.SortingOrder = 1;
        rig.Button("Top", 0, 0, 300, 300, overlay);
        rig.Engine.RunFrame();
        AssertMatchesFresh(rig.Engine);
        // A copy of the nodes, needed because the layout is updated in place by the next frame.
        var before = new List<UiNode>();
        for (var i = 0; i < rig.Engine.Ui.Layout.Count; i++)
            before.Add(rig.Engine.Ui.Layout[i]);

        var rt = a.GetComponent<RectTransform>()!;
        switch (change)
        {
            case "anchored position": rt.AnchoredPosition += new Vec2(5, 0); break;
            case "size": rt.SizeDelta += new Vec2(0, 5); break;
            case "anchors": rt.AnchorMax = new Vec2(1, 1); break;
            case "pivot": rt.Pivot = new Vec2(0.5f, 0.5f); break;
            case "scale": a.Transform.LocalScale = new Vec2(2, 2); break;
            case "hide": a.SetActive(false); break;
            case "show": hidden.SetActive(true); break;
            case "hide the canvas object": overlay.SetActive(false); break;
            case "disable the canvas": overlayCanvas.Enabled = false; break;
            case "canvas order": overlayCanvas.SortingOrder = -1; break;
            case "reparent": a.SetParent(right); break;
            // A was created before B under the same parent, so moving it last really changes the
            // order.
            case "sibling order": a.SetAsLastSibling(); break;
            case "destroy": world.Destroy(a); break;
            case "add a child": rig.Element("New", 0, 0, 10, 10, a); break;
            case "add a mask": a.AddComponent<RectMask>(); break;
            case "disable the mask": mask.Enabled = false; break;
            case "add a group": a.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "group alpha": group.Alpha = 0.25f; break;
            case "group lock": group.Interactable = false; break;
            case "group lets presses through": group.BlocksRaycasts = false; break;
            case "disable the group":
                // A locked group, switched off: its buttons take presses again.
                group.Interactable = false;
                // An unlocked, fully opaque group has no effect to take away, so the lock is laid
                // out first and the copy taken again. The frame also makes the layout current, so
                // that the report checked below can only come from switching the group off.
                rig.Engine.RunFrame();
                before.Clear();
                for (var i = 0; i < rig.Engine.Ui.Layout.Count; i++)
                    before.Add(rig.Engine.Ui.Layout[i]);
                group.Enabled = false;
                break;
            case "copy": world.Instantiate(left, right); break;
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }

        // Checked before a frame runs, since the frame would bring the layout up to date and hide
        // whether the change was reported.
        Assert.False(rig.Engine.Ui.Layout.IsUpToDate, "the change was reported");
        rig.Engine.RunFrame();
        AssertMatchesFresh(rig.Engine);
        var after = new List<UiNode>();
        for (var i = 0; i < rig.Engine.Ui.Layout.Count; i++)
            after.Add(rig.Engine.Ui.Layout[i]);
        // Without this, a case that changed nothing would still match a fresh layout and pass.
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void A_moved_element_lays_out_only_its_own_subtree_and_moves_inside_moves_still_add_up()
    {
        using var rig = new UiRig();
        var panel = rig.Element("Panel", 0, 0, 600, 600);
        var group = panel.AddComponent<CanvasGroup>();
        var inner = rig.Element("Inner", 10, 10, 300, 300, panel);
        rig.Button("Leaf", 5, 5, 100, 100, inner);
        for (var i = 0; i < 20; i++)
            rig.Button("Other" + i, 700, i * 80, 100, 70);
        rig.Engine.RunFrame();
        var layout = rig.Engine.Ui.Layout;

        // Inner, Leaf: two rectangles, not the whole canvas's.
        var laidOut = layout.NodesLaidOut;
        inner.GetComponent<RectTransform>()!.AnchoredPosition += new Vec2(20, 0);
        rig.Engine.RunFrame();
        Assert.Equal(2, layout.NodesLaidOut - laidOut);
        AssertMatchesFresh(rig.Engine);

        // The inner element before its parent, and a group above both, in one frame.
        inner.GetComponent<RectTransform>()!.SizeDelta = new Vec2(200, 200);
        panel.GetComponent<RectTransform>()!.AnchoredPosition += new Vec2(0, -50);
        panel.Transform.LocalScale = new Vec2(0.5f, 0.5f);
        group.Alpha = 0.5f;
        group.Interactable = false;
        rig.Engine.RunFrame();
        AssertMatchesFresh(rig.Engine);
        // Panel's corner is now at (0, 50) with scale 0.5, so Leaf starts at (35 × 0.5, 50 + 15 ×
        // 0.5) = (17.5, 57.5) and is 50 × 50. The point is inside it, so the result depends on the
        // lock and not on a miss.
        Assert.False(rig.Engine.Ui.Raycast(new Vec2(20, 80)) is { Name: "Leaf" }, "a locked group's button takes no press");
    }

    [Fact]
    public void Setting_what_is_already_set_keeps_the_layout()
    {
        using var rig = new UiRig();
        var panel = rig.Element("Panel", 0, 0, 500, 500);
        var group = panel.AddComponent<CanvasGroup>();
        var rt = panel.GetComponent<RectTransform>()!;
        rig.Engine.RunFrame();
        var passes = rig.Engine.Ui.Layout.Passes;

        // Animators and views write their values every frame whether or not they changed.
        for (var i = 0; i < 5; i++)
        {
            // Each setter has to compare with the value it holds and report nothing when they are
            // equal; otherwise every one of these frames would cost a pass.
            rt.AnchoredPosition = rt.AnchoredPosition;
            rt.SizeDelta = rt.SizeDelta;
            panel.Transform.LocalScale = panel.Transform.LocalScale;
            group.Alpha = 1f;
            group.Interactable = true;
            panel.SetActive(true);
            rig.Engine.RunFrame();
        }

        Assert.Equal(passes, rig.Engine.Ui.Layout.Passes);
    }

    [Fact]
    public void Moving_world_objects_does_not_lay_the_ui_out_again()
    {
        using var rig = new UiRig();
        rig.Button("B", 0, 0, 100, 100);
        // Has no RectTransform and is not under a canvas. LocalScale is the same property that
        // does cause a pass on a UI element, so the report has to depend on whose transform it is.
        var sprite = rig.Engine.World.Create("Sprite");
        rig.Engine.RunFrame();
        var passes = rig.Engine.Ui.Layout.Passes;

        for (var i = 0; i < 5; i++)
        {
            sprite.Transform.LocalPosition += new Vec2(0.1f, 0f);
            sprite.Transform.LocalScale = new Vec2(1f + i, 1f);
            rig.Engine.RunFrame();
        }

        Assert.Equal(passes, rig.Engine.Ui.Layout.Passes);
    }
}
