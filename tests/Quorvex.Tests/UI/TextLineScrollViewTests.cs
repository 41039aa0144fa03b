/*
 * Pins down how a scrolling list of text lines places, colours and resets its content, on a list
 * that MenuWidgetFixture builds with a 500 by 300 viewport. The tests that build lines follow the
 * order the list expects: ResetElements, then StartCreatingLine, AppendLine for any pieces, and
 * FinishCreatingLine. The colour test builds no lines, because ColorHex can be asked directly.
 */
using Quorvex.Engine;
using Quorvex.Engine.UI;
using Quorvex.UI;

namespace Quorvex.Tests.UI;

public sealed class TextLineScrollViewTests
{
    private static readonly Rgba Red = new(1f, 0f, 0f);
    private static readonly Rgba Green = new(0f, 1f, 0f);

    [Fact]
    public void Lines_stack_downwards_and_the_content_ends_one_gap_below_the_last()
    {
        using var ui = new MenuWidgetFixture();
        var list = ui.Lines(new Vec2(500f, 300f), 40f, 8f, Red, Green);
        list.ResetElements();
        for (var i = 0; i < 3; i++)
        {
            list.StartCreatingLine();
            list.AppendLine("line " + i);
            list.FinishCreatingLine();
        }

        var content = list.GetComponent<VerticalScrollView>()!.Content!;
        // Lines sit 40 + 8 = 48 apart with Y falling, so index 2 is at -2 * 48 = -96, and the
        // content is 3 * 48 = 144 high because the last gap counts too.
        Assert.Equal(-96f, list.Elements[2].GetComponent<RectTransform>()!.AnchoredPosition.Y);
        Assert.Equal(144f, content.SizeDelta.Y);
        Assert.Equal(["line 0", "line 1", "line 2"], list.Elements.Select(e => e.Text));
    }

    [Theory]
    [InlineData(0f, "FF0000")]
    [InlineData(1f, "00FF00")]
    [InlineData(0.5f, "808000")]
    [InlineData(1.5f, "00FF00")]
    [InlineData(-1f, "FF0000")]
    public void Colours_lie_on_the_scale_with_halves_rounded_to_even(float lerp, string hex)
    {
        using var ui = new MenuWidgetFixture();
        var list = ui.Lines(new Vec2(500f, 300f), 40f, 8f, Red, Green);
        // At 0.5 red and green are both 127.5, which rounds to 128, or hex 80; 1.5 and -1 clamp to
        // the ends of the scale.
        Assert.Equal(hex, list.ColorHex(lerp));
    }

    [Fact]
    public void A_plain_piece_then_a_coloured_one_make_one_rich_text_line()
    {
        using var ui = new MenuWidgetFixture();
        var list = ui.Lines(new Vec2(500f, 300f), 40f, 8f, Red, Green);
        list.ResetElements();
        list.StartCreatingLine();
        list.AppendLine("Speed:   ");
        list.AppendLine("11.00 (+1.00)", 1f);
        list.FinishCreatingLine();
        Assert.Equal("Speed:   <color=#00FF00>11.00 (+1.00)</color>", list.Elements[0].Text);
        Assert.Equal("Speed:   11.00 (+1.00)", list.Elements[0].TextLabel!.PlainText);
    }

    [Fact]
    public void A_reset_after_twenty_lines_leaves_one_empty_viewport()
    {
        using var ui = new MenuWidgetFixture();
        var list = ui.Lines(new Vec2(500f, 300f), 40f, 8f, Red, Green);
        list.ResetElements();
        for (var i = 0; i < 20; i++)
        {
            list.StartCreatingLine();
            list.FinishCreatingLine();
        }

        list.ResetElements();
        Assert.Empty(list.Elements);
        Assert.Equal(new Vec2(500f, 300f), list.GetComponent<VerticalScrollView>()!.Content!.SizeDelta);
        // The reset must leave no line open either, so finishing without a new start throws.
        Assert.Throws<InvalidOperationException>(list.FinishCreatingLine);
    }
}
