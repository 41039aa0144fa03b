/*
 * Checks the draw commands that a UI frame hands to the headless renderer: their order, tint,
 * source area and size. Each test builds elements through the rig, runs a frame with capture on
 * and reads the captured list. The last test captures nothing and instead measures the memory
 * allocated while a long list is dragged. The class belongs to a named xunit collection, whose
 * tests do not run in parallel with each other.
 */
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public sealed class UiDrawTests
{
    private static List<DrawCommand> Frame(UiRig rig)
    {
        // Capture has to be on before the frame runs. The commands are copied to a list, so a test
        // can hold them while later frames are drawn.
        rig.Platform.HeadlessRenderer.Capture = true;
        rig.Engine.RunFrame();
        return rig.Platform.HeadlessRenderer.LastFrame.ToList();
    }

    [Fact]
    public void Children_draw_after_parents_in_child_order_with_group_alpha_and_masks()
    {
        using var rig = new UiRig();
        var panel = rig.Element("Panel", 0, 0, 500, 500);
        panel.AddComponent<Image>().Color = new Rgba(1, 0, 0);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.AddComponent<RectMask>();
        rig.Element("First", 0, 0, 50, 50, panel).AddComponent<Image>();
        var label = rig.Element("Second", 0, 0, 300, 50, panel).AddComponent<Label>();
        label.Text = "Hi <color=#00FF00>there";
        rig.Element("Hidden", 0, 0, 50, 50, panel).AddComponent<Image>().GameObject.SetActive(false);

        var frame = Frame(rig);

        // The panel's own rectangle comes before its mask opens, so a mask clips children and not
        // the element carrying it. The label gives two text commands, one for each colour, and the
        // inactive child gives none.
        Assert.Equal(
            ["Rectangle:Panel", "ScissorBegin:", "Rectangle:First", "Text:Second", "Text:Second", "ScissorEnd:"],
            frame.Select(c => $"{c.Kind}:{c.Source}"));
        Assert.Equal(0.5f, frame[0].Tint.A);
        // The markup's green keeps its colour while the panel's group halves its alpha.
        Assert.Equal(new Rgba(0, 1, 0, 0.5f), frame[4].Tint);
        Assert.Equal("there", frame[4].TextSpan.ToString());
    }

    [Fact]
    public void A_held_button_shows_its_pressed_sprite_and_a_disabled_one_its_disabled_tint()
    {
        using var rig = new UiRig();
        var texture = new Texture("ui.png", 0, 64, 64);
        var normal = new Sprite("normal", texture, 0, 0, 32, 32, new Vec2(0.5f, 0.5f), 100);
        var down = new Sprite("down", texture, 32, 0, 32, 32, new Vec2(0.5f, 0.5f), 100);
        var button = rig.Button("B", 0, 0, 200, 200);
        button.GetComponent<Image>()!.Sprite = normal;
        button.PressedSprite = down;

        // The two sprites sit side by side in the texture, so the source x alone tells them apart:
        // 0 for normal, 32 for pressed.
        Assert.Equal(0f, Frame(rig).Single().SrcX);
        rig.Down(100, 100);
        Assert.Equal(32f, Frame(rig).Single().SrcX);
        rig.Up(100, 100);
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, Frame(rig).Single().Tint);
    }

    [Theory]
    [InlineData(100f, 50f, 9, 80f, 30f)]
    [InlineData(10f, 10f, 4, 5f, 5f)] // borders shrink to fit; the middle row and column vanish
    public void A_sliced_image_keeps_its_borders(float w, float h, int pieces, float firstOrMiddleW, float firstOrMiddleH)
    {
        using var rig = new UiRig();
        var sprite = new Sprite("frame", new Texture("f.png", 0, 30, 30), 0, 0, 30, 30, new Vec2(0.5f, 0.5f), 100)
        {
            Border = (10, 10, 10, 10),
        };
        var image = rig.Element("Frame", 0, 0, w, h).AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;

        var frame = Frame(rig);

        Assert.Equal(pieces, frame.Count);
        // Nine pieces come row by row, so index 4 is the middle: 100 - 20 by 50 - 20, or 80 × 30.
        // In a 10 × 10 rect the borders need 20 each way, so they halve to 5 and the four corners
        // are left.
        var probe = pieces == 9 ? frame[4] : frame[0];
        Assert.Equal((firstOrMiddleW, firstOrMiddleH), (probe.W, probe.H));
        Assert.Equal(w * h, frame.Sum(c => c.W * c.H), 3);
        Assert.All(frame, c => Assert.False(c.Tiled)); // pieces stretch, they do not repeat
    }

    [Fact]
    public void A_filled_image_shows_the_left_part_of_its_sprite()
    {
        using var rig = new UiRig();
        var image = rig.Element("Bar", 0, 0, 400, 40).AddComponent<Image>();
        image.Sprite = new Sprite("bar", new Texture("b.png", 0, 64, 8), 0, 0, 64, 8, new Vec2(0.5f, 0.5f), 100);
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;

        var c = Frame(rig).Single();

        // A quarter is taken from both sides, 16 of the sprite's 64 pixels and 100 of the rect's
        // 400, so the picture is cut and not squeezed.
        Assert.Equal((16f, 100f), (c.SrcW, c.W));
    }

    [Fact]
    public void Drawing_and_dispatch_allocate_nothing_in_steady_state()
    {
        using var rig = new UiRig();
        var list = rig.Element("List", 0, 0, 600, 1200);
        list.AddComponent<RectMask>();
        var view = list.AddComponent<VerticalScrollView>();
        var content = rig.Element("Content", 0, 0, 600, 3000, list);
        view.Content = content.GetComponent<RectTransform>();
        for (var i = 0; i < 40; i++)
        {
            var b = rig.Button("Row" + i, 0, i * 70, 600, 60, content);
            b.Clicked += () => { };
            var text = rig.Element("Text", 0, 0, 600, 60, b.GameObject).AddComponent<Label>();
            text.Text = $"Row <color=#FFAA00>{i}</color> with a few words to wrap";
            text.Alignment = TextAlignment.Center;
        }

        rig.Down(300, 100);
        // These moves start the drag and let buffers reach their working size before anything is
        // measured.
        for (var i = 0; i < 50; i++)
            rig.Move(300, 100 - i);
        var allocated = AllocationProbe.Measure(() =>
        {
            for (var i = 0; i < 20; i++)
                rig.Move(300, 50 + (i % 2));
        });

        Assert.Equal(0, allocated);
    }
}
