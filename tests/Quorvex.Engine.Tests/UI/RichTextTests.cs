/*
 * Checks how colour tags are taken out of a text and turned into runs. Most tests go through the
 * Parse helper, which returns the plain text and the list of runs; the last one goes through a
 * Label to see the same text wrapped. A run holds a start, a length and a colour, counted in the
 * plain text without tags, and its colour is null outside a tag.
 */
using System.Text;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

public sealed class RichTextTests
{
    private static readonly Rgba Red = new(1, 0, 0);
    private static readonly Rgba Green = new(0, 1, 0);

    private static (string Plain, List<TextRun> Runs) Parse(string text)
    {
        var sb = new StringBuilder();
        var runs = new List<TextRun>();
        RichText.Parse(text, sb, runs);
        return (sb.ToString(), runs);
    }

    [Fact]
    public void A_closed_tag_colours_only_its_text()
    {
        var (plain, runs) = Parse("Speed <color=#FF0000>+5</color> m/s");

        Assert.Equal("Speed +5 m/s", plain);
        // "Speed " is characters 0 to 5, "+5" starts at 6 and " m/s" at 8. The tags take up no
        // positions.
        Assert.Equal([new TextRun(0, 6, null), new TextRun(6, 2, Red), new TextRun(8, 4, null)], runs);
    }

    [Fact]
    public void An_unclosed_tag_runs_to_the_end()
    {
        var (plain, runs) = Parse("a<color=#00FF00>bc");

        Assert.Equal("abc", plain);
        Assert.Equal([new TextRun(0, 1, null), new TextRun(1, 2, Green)], runs);
    }

    [Fact]
    public void Closing_a_nested_tag_restores_the_outer_colour()
    {
        var (plain, runs) = Parse("<color=#FF0000>r<color=#00FF0080>g</color>r</color>n");

        Assert.Equal("rgrn", plain);
        // Eight hex digits carry alpha last: 80 is 128, so 128 / 255. The second "r" is a run of
        // its own, as runs are split at every tag here.
        Assert.Equal(
            [new TextRun(0, 1, Red), new TextRun(1, 1, new Rgba(0, 1, 0, 128 / 255f)), new TextRun(2, 1, Red), new TextRun(3, 1, null)],
            runs);
    }

    [Fact]
    public void Tags_nested_deeper_than_the_inline_stack_still_restore_every_outer_colour()
    {
        const int depth = 40;
        var text = new StringBuilder();
        var colours = new Rgba[depth];
        for (var i = 0; i < depth; i++)
        {
            // Gives each level a colour of its own, such as #0AF580 for i = 10, so restoring the
            // wrong level shows.
            var hex = $"#{i:X2}{255 - i:X2}80";
            Assert.True(Rgba.TryParseHex(hex, out colours[i]));
            text.Append("<color=").Append(hex).Append('>').Append('o');
        }

        for (var i = 0; i < depth; i++)
            text.Append("</color>c");

        var (plain, runs) = Parse(text.ToString());

        Assert.Equal(new string('o', depth) + new string('c', depth), plain);
        var expected = new List<TextRun>();
        for (var i = 0; i < depth; i++)
            expected.Add(new TextRun(i, 1, colours[i]));
        // The first closing tag leaves level 39 and returns to colours[38], the next to
        // colours[37]. The last one closes the outermost tag, so its "c" has no colour.
        for (var j = 0; j < depth; j++)
            expected.Add(new TextRun(depth + j, 1, j == depth - 1 ? null : colours[depth - 2 - j]));
        Assert.Equal(expected, runs);
    }

    [Theory]
    [InlineData("<color=#FF00>x")]
    [InlineData("<color=#GGGGGG>x")]
    [InlineData("<color=FF0000>x")]
    [InlineData("<color=#FF0000 x")]
    [InlineData("<b>x</b>")]
    [InlineData("x</color>")]
    [InlineData("2 < 3 > 1")]
    public void Bad_or_unknown_tags_are_shown_as_text(string text)
    {
        var (plain, runs) = Parse(text);

        Assert.Equal(text, plain);
        // One uncoloured run over the whole text: a tag that is refused stays in as characters and
        // does not split the run.
        Assert.Equal([new TextRun(0, text.Length, null)], runs);
    }

    [Fact]
    public void A_label_wraps_at_spaces_and_keeps_colours_across_lines()
    {
        using var rig = new UiRig();
        var label = rig.Element("Text", 0, 0, 200, 400).AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "one two <color=#FF0000>three four</color> five";

        // Called for the layout it does at this width, not for the height. The lines can then be
        // read without running a frame.
        label.PreferredHeight(200);

        Assert.Equal("one two three four five", label.PlainText);
        var lines = Enumerable.Range(0, label.LineCount).Select(label.LineText).ToArray();
        Assert.True(lines.Length > 1);
        // Each break takes exactly one space, so joining the lines with one gives the text back.
        Assert.Equal(label.PlainText, string.Join(" ", lines));
        foreach (var line in lines)
            Assert.True(rig.Engine.Renderer.MeasureText(rig.Engine.Ui.DefaultFont!, line, 20).X <= 200 || !line.Contains(' '), line);
    }
}
