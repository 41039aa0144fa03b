/*
 * Checks label layout through what reaches the renderer. Texts runs one frame and returns its text
 * commands, while Lines reads the label's own line list; the two differ where a line is empty or
 * has several colours. Expected x positions come from Width, which measures with the engine's
 * renderer and default font, so the tests hold no glyph widths of their own. After changing a
 * label, a test runs a frame through Texts before it reads the lines.
 */
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

/// <summary>Where a label's text lands in the draw list: alignment, line breaks, colours, and laying out again after a change.</summary>
public sealed class LabelLayoutTests
{
    private static List<DrawCommand> Texts(UiRig rig)
    {
        rig.Platform.HeadlessRenderer.Capture = true;
        rig.Engine.RunFrame();
        return rig.Platform.HeadlessRenderer.LastFrame.Where(c => c.Kind == DrawKind.Text).ToList();
    }

    private static float Width(UiRig rig, string text, float size) => rig.Engine.Renderer.MeasureText(rig.Engine.Ui.DefaultFont!, text, size).X;

    private static string[] Lines(Label label) => Enumerable.Range(0, label.LineCount).Select(label.LineText).ToArray();

    /// <summary>
    /// Taken from the enum itself, so an alignment added later is tested without a change here.
    /// </summary>
    public static TheoryData<TextAlignment> Alignments => new(Enum.GetValues<TextAlignment>());

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Each_alignment_places_every_line_in_its_row_and_column(TextAlignment alignment)
    {
        using var rig = new UiRig();
        var label = rig.Element("Text", 100, 200, 400, 300).AddComponent<Label>();
        label.FontSize = 20;
        label.LineSpacing = 1.5f;
        label.Alignment = alignment;
        label.Text = "ab\nabcd";

        var texts = Texts(rig);

        // Two lines: 30 between baselines, 50 from the first line's top to the last line's bottom.
        var top = ((int)alignment / 3) switch { 0 => 200f, 1 => 200f + ((300f - 50f) / 2f), _ => 500f - 50f };
        // Worked out per line, because "ab" and "abcd" differ in width and so start at different
        // places unless they are aligned left.
        float Left(string line) => ((int)alignment % 3) switch
        {
            0 => 100f,
            1 => 100f + ((400f - Width(rig, line, 20)) / 2f),
            _ => 500f - Width(rig, line, 20),
        };
        Assert.Equal(["ab", "abcd"], texts.Select(t => t.TextSpan.ToString()));
        Assert.Equal((Left("ab"), top), (texts[0].X, texts[0].Y));
        Assert.Equal((Left("abcd"), top + 30f), (texts[1].X, texts[1].Y));
        // One step of 20 * 1.5 = 30 plus the last line's own 20. The spacing is not added below
        // the last line.
        Assert.Equal(50f, label.PreferredHeight(400));
    }

    [Fact]
    public void A_label_lays_its_text_out_again_when_its_text_size_width_or_wrapping_changes()
    {
        using var rig = new UiRig();
        var element = rig.Element("Text", 0, 0, 200, 600);
        var label = element.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "one two three four five";
        Texts(rig);
        var atTwenty = label.LineCount;
        // The text must wrap at size 20, or the comparisons below would show nothing.
        Assert.True(atTwenty > 1);

        label.FontSize = 40;
        Texts(rig);
        Assert.True(label.LineCount > atTwenty, $"{label.LineCount} lines at 40 against {atTwenty} at 20");

        // Wide enough for the whole text at size 40, so the breaks made for 200 have to go.
        element.GetComponent<RectTransform>()!.SizeDelta = new Vec2(2000, 600);
        Texts(rig);
        Assert.Equal(["one two three four five"], Lines(label));

        element.GetComponent<RectTransform>()!.SizeDelta = new Vec2(200, 600);
        label.WordWrap = false;
        Texts(rig);
        Assert.Equal(["one two three four five"], Lines(label));

        // Back to several lines first, so that the single "six" below shows the old lines are gone
        // from both the draw list and the label.
        label.WordWrap = true;
        Texts(rig);
        label.Text = "six";
        Assert.Equal(["six"], Texts(rig).Select(t => t.TextSpan.ToString()));
        Assert.Equal(["six"], Lines(label));
    }

    [Fact]
    public void A_word_wider_than_the_label_gets_a_line_of_its_own_whole_and_empty_lines_keep_their_place()
    {
        using var rig = new UiRig();
        var label = rig.Element("Text", 0, 0, 60, 600).AddComponent<Label>();
        label.FontSize = 20;
        label.LineSpacing = 1f;
        label.Text = "a bb enormously b\n\nend";

        var texts = Texts(rig);

        // "enormously" is wider than 60 and is neither cut nor joined with its neighbours. The
        // space at a break belongs to no line, and the two newlines leave an empty line between
        // them.
        Assert.Equal(["a bb", "enormously", "b", "", "end"], Lines(label));
        Assert.Equal(["a bb", "enormously", "b", "end"], texts.Select(t => t.TextSpan.ToString()));
        // Lines are 20 apart at spacing 1, and "end" is the fifth, so it starts at 4 * 20 = 80.
        // The empty line draws nothing but still takes its row.
        Assert.Equal(80f, texts[^1].Y);
        Assert.Equal(100f, label.PreferredHeight(60));
    }

    [Fact]
    public void A_coloured_stretch_starts_where_the_text_before_it_ends_and_fades_with_the_label()
    {
        using var rig = new UiRig();
        var panel = rig.Element("Panel", 0, 0, 1000, 100);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = rig.Element("Text", 100, 0, 900, 100, panel).AddComponent<Label>();
        label.FontSize = 20;
        label.Color = new Rgba(1f, 1f, 1f, 0.5f);
        label.Text = "ab <color=#FF0000>cd</color> ef";

        var texts = Texts(rig);

        Assert.Equal(["ab ", "cd", " ef"], texts.Select(t => t.TextSpan.ToString()));
        // Each start is the width of all the text before it, tags left out and spaces counted: "
        // ef" begins after "ab cd".
        Assert.Equal([100f, 100f + Width(rig, "ab ", 20), 100f + Width(rig, "ab cd", 20)], texts.Select(t => t.X));
        // The tag replaces the label's colour but not its fade: tag alpha 1 * label 0.5 * group
        // 0.5 = 0.25.
        Assert.Equal(new Rgba(1f, 0f, 0f, 0.25f), texts[1].Tint);
        Assert.Equal(new Rgba(1f, 1f, 1f, 0.25f), texts[0].Tint);
    }

    [Fact]
    public void A_copied_label_has_text_of_its_own_and_a_label_over_a_button_lets_presses_through()
    {
        using var rig = new UiRig();
        var clicks = 0;
        rig.Button("Button", 0, 0, 400, 100).Clicked += () => clicks++;
        var template = rig.Element("Row", 0, 0, 400, 100).AddComponent<Label>();
        template.Text = "one";
        // Draws the template before it is copied, so the copies come from a label that has already
        // been laid out.
        Texts(rig);

        Label Copy(string name, float y)
        {
            var label = rig.Engine.World.Instantiate(template.GameObject, rig.Canvas, name).GetComponent<Label>()!;
            // Anchored y grows upwards, so a row y pixels down the canvas needs -y.
            label.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(0, -y);
            return label;
        }

        var first = Copy("First", 200);
        var second = Copy("Second", 400);
        first.Text = "two"; // rows of a list are filled one after another, then drawn
        second.Text = "three";
        var texts = Texts(rig);

        Assert.Equal("one", template.PlainText);
        Assert.Equal(["one", "two", "three"], texts.Select(t => t.TextSpan.ToString()));
        // The template label lies over the whole button, yet the press at (200, 50) has to reach
        // it.
        rig.Tap(200, 50);
        Assert.Equal(1, clicks);
    }
}
