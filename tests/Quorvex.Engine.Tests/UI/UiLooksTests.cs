/*
 * Reads the look of UI elements from captured draw commands: which sprite and tint a button gets
 * in each state, how fills and aspect ratios size a picture, how masks nest, and which font a
 * label uses. Tests find an element's command by its source, which is the element's name, so names
 * must be unique within a test. Every look at the output runs a new frame, and input or property
 * changes between two looks are what the second one shows.
 */
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

/// <summary>What the draw list shows of buttons, fills and clipping.</summary>
public sealed class UiLooksTests
{
    /// <summary>
    /// The sheet is 64 pixels wide and holds four 16-pixel sprites in a row, at x 0, 16, 32 and 48.
    /// The source x of a command therefore says which sprite was drawn.
    /// </summary>
    private static readonly Texture Sheet = new("looks.png", 0, 64, 16);

    private static Sprite At(float x, string name) => new(name, Sheet, x, 0, 16, 16, new Vec2(0.5f, 0.5f), 100);

    private static List<DrawCommand> Frame(UiRig rig)
    {
        rig.Platform.HeadlessRenderer.Capture = true;
        rig.Engine.RunFrame();
        return rig.Platform.HeadlessRenderer.LastFrame.ToList();
    }

    /// <summary>
    /// Runs a frame of its own on each call, and fails unless the element drew exactly one command.
    /// </summary>
    private static DrawCommand Drawn(UiRig rig, string source) => Frame(rig).Single(c => c.Source == source);

    [Theory]
    [InlineData("own", 0f, 0f, 0f)] // no look sprites: the image's own in every look
    [InlineData("normal", 16f, 16f, 16f)] // only a normal one: it stands in for the other two
    [InlineData("all", 16f, 32f, 48f)]
    public void A_button_shows_the_sprite_and_tint_of_its_look(string sprites, float normalX, float pressedX, float disabledX)
    {
        using var rig = new UiRig();
        var button = rig.Button("B", 0, 0, 200, 200);
        button.GetComponent<Image>()!.Sprite = At(0, "own");
        // Slightly off white, so a button drawn with the default white tint instead of its normal
        // colour would be noticed.
        button.NormalColor = new Rgba(1f, 1f, 0.9f, 1f);
        if (sprites != "own")
            button.NormalSprite = At(16, "normal");
        if (sprites == "all")
        {
            button.PressedSprite = At(32, "pressed");
            button.DisabledSprite = At(48, "disabled");
        }

        var normal = Drawn(rig, "B");
        // The pointer stays down while the pressed look is drawn, and is released before the
        // button is disabled, so the third look shows the disabled state alone.
        rig.Down(100, 100);
        var pressed = Drawn(rig, "B");
        rig.Up(100, 100);
        button.Interactable = false;
        var disabled = Drawn(rig, "B");

        Assert.Equal((normalX, pressedX, disabledX), (normal.SrcX, pressed.SrcX, disabled.SrcX));
        Assert.Equal((button.NormalColor, button.PressedColor, button.DisabledColor), (normal.Tint, pressed.Tint, disabled.Tint));
        Assert.False(normal.Tiled);
    }

    [Fact]
    public void A_button_under_a_locked_group_looks_disabled()
    {
        using var rig = new UiRig();
        var panel = rig.Element("Panel", 0, 0, 400, 400);
        var group = panel.AddComponent<CanvasGroup>();
        var button = rig.Button("B", 0, 0, 200, 200, panel);

        Assert.Equal(button.NormalColor, Drawn(rig, "B").Tint);
        // Nothing on the button itself is changed. The lock comes from the group on its parent,
        // and the look has to follow it.
        group.Interactable = false;
        Assert.Equal(button.DisabledColor, Drawn(rig, "B").Tint);
    }

    [Fact]
    public void The_looks_go_to_the_target_image_only_and_move_with_it()
    {
        using var rig = new UiRig();
        var button = rig.Button("B", 0, 0, 300, 300);
        var background = button.GetComponent<Image>()!;
        background.Color = new Rgba(1f, 0f, 0f);
        var icon = rig.Element("Icon", 50, 50, 100, 100, button.GameObject).AddComponent<Image>();
        // The background keeps its plain red while the button is held, because the state's tint
        // goes only to the target.
        button.Target = icon;

        rig.Down(150, 150);
        var frame = Frame(rig);
        Assert.Equal(new Rgba(1f, 0f, 0f), frame.Single(c => c.Source == "B").Tint);
        Assert.Equal(button.PressedColor, frame.Single(c => c.Source == "Icon").Tint);

        // The button is still held here, so the new target takes the pressed tint at once,
        // multiplied into its own red. The old target must fall back to its own white and not keep
        // the tint it had.
        button.Target = background;
        frame = Frame(rig);
        Assert.Equal(new Rgba(1f, 0f, 0f) * button.PressedColor, frame.Single(c => c.Source == "B").Tint);
        Assert.Equal(Rgba.White, frame.Single(c => c.Source == "Icon").Tint);
    }

    [Theory]
    [InlineData(ImageType.Filled, false, 100f)] // a plain bar shows its filled part
    [InlineData(ImageType.Simple, false, 400f)]
    [InlineData(ImageType.Simple, true, 400f)] // only a filled image heeds the amount
    public void Only_a_filled_image_heeds_its_fill_amount(ImageType type, bool withSprite, float width)
    {
        using var rig = new UiRig();
        var image = rig.Element("Bar", 0, 0, 400, 40).AddComponent<Image>();
        image.Type = type;
        image.FillAmount = 0.25f;
        if (withSprite)
            image.Sprite = At(0, "bar");

        var c = Drawn(rig, "Bar");

        // Without a sprite a quarter of 400 pixels gives a bar of 100. The simple images ignore
        // the amount, so they keep the full 400 and, with a sprite, its whole 16 pixels.
        Assert.Equal(width, c.W);
        if (withSprite)
            Assert.Equal(16f, c.SrcW);
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap_and_give_the_outer_clip_back()
    {
        using var rig = new UiRig();
        var outer = rig.Element("Outer", 0, 0, 500, 500);
        outer.AddComponent<Image>();
        outer.AddComponent<RectMask>();
        // This rectangle runs from x 100 to 600, but the outer mask ends at 500, so the clip
        // inside it is 400 wide. The height of 200 fits and stays whole.
        var inner = rig.Element("Inner", 100, 100, 500, 200, outer);
        inner.AddComponent<Image>();
        inner.AddComponent<RectMask>();
        rig.Element("Leaf", 0, 0, 50, 50, inner).AddComponent<Image>();
        rig.Element("Sibling", 0, 400, 50, 50, outer).AddComponent<Image>();

        var frame = Frame(rig);

        // Scissors are never open inside one another: the outer one is closed before the overlap
        // opens, and opened again for the sibling that follows. Inner's own rectangle still draws
        // under the outer clip, since its mask applies only to its children.
        Assert.Equal(
            [
                "Rectangle:Outer", "ScissorBegin:0,0,500,500", "Rectangle:Inner", "ScissorEnd:",
                "ScissorBegin:100,100,400,200", "Rectangle:Leaf", "ScissorEnd:", "ScissorBegin:0,0,500,500",
                "Rectangle:Sibling", "ScissorEnd:",
            ],
            frame.Select(c => c.Kind switch
            {
                DrawKind.ScissorBegin => $"ScissorBegin:{c.X},{c.Y},{c.W},{c.H}",
                DrawKind.ScissorEnd => "ScissorEnd:",
                _ => $"{c.Kind}:{c.Source}",
            }));
    }

    [Theory]
    [InlineData(400f, 100f, 150f, 0f, 100f, 100f)] // a square sprite in a wide rect: full height, centred across
    [InlineData(100f, 400f, 0f, 150f, 100f, 100f)] // in a tall rect: full width, centred down
    public void A_picture_that_keeps_its_aspect_fits_inside_its_rect_centred(float w, float h, float x, float y, float dw, float dh)
    {
        using var rig = new UiRig();
        var icon = rig.Element("Icon", 0, 0, w, h).AddComponent<Image>();
        icon.Sprite = At(0, "square");
        icon.PreserveAspect = true;

        var c = Drawn(rig, "Icon");

        // The smaller of the two scales wins. For 16 × 16 in 400 × 100 they are 25 and 6.25, which
        // gives 100 × 100 and leaves 300 pixels across, half of them on each side.
        Assert.Equal((x, y, dw, dh), (c.X, c.Y, c.W, c.H));
    }

    [Theory]
    [InlineData(400f, 100f, 100f, 0f, 200f, 100f)] // a 2 : 1 sprite in a wide rect: full height, twice as wide
    [InlineData(100f, 400f, 0f, 175f, 100f, 50f)] // in a tall rect: full width, half as high
    public void A_wide_picture_that_keeps_its_aspect_keeps_its_two_to_one(float w, float h, float x, float y, float dw, float dh)
    {
        using var rig = new UiRig();
        var icon = rig.Element("Icon", 0, 0, w, h).AddComponent<Image>();
        icon.Sprite = new Sprite("wide", Sheet, 0, 0, 32, 16, new Vec2(0.5f, 0.5f), 100);
        icon.PreserveAspect = true;

        var c = Drawn(rig, "Icon");

        // For 32 × 16 in 100 × 400 the scales are 3.125 and 25, so the picture is 100 × 50 with
        // 175 pixels above and below. A square sprite could not show width and height being
        // swapped; this one does.
        Assert.Equal((x, y, dw, dh), (c.X, c.Y, c.W, c.H));
    }

    [Fact]
    public void A_label_with_a_font_of_its_own_draws_with_it()
    {
        using var rig = new UiRig();
        var own = new Font("title.ttf", 2, 48);
        var title = rig.Element("Title", 0, 0, 400, 100).AddComponent<Label>();
        title.Font = own;
        title.Text = "Quorvex";
        rig.Element("Plain", 0, 200, 400, 100).AddComponent<Label>().Text = "menu";

        var frame = Frame(rig);

        // Both fonts are checked by identity in the same frame, so one label's font must not carry
        // over to the next, and a label without one falls back to the UI's default.
        Assert.Same(own, frame.Single(c => c.Source == "Title").Font);
        Assert.Same(rig.Engine.Ui.DefaultFont, frame.Single(c => c.Source == "Plain").Font);
    }
}
