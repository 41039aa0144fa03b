namespace Quorvex.Engine.Tests;

/// <summary>How a value from a file or a script shows in a message: whole when short, cut with its length when long.</summary>
public sealed class MessageValueTests
{
    [Theory]
    [InlineData("amber", "\"amber\"")]
    [InlineData("", "\"\"")]
    [InlineData("two\nlines\tand\u001b[31m", "\"two?lines?and?[31m\"")]
    public void A_short_value_is_quoted_whole_on_one_line(string value, string shown)
    {
        Assert.Equal(shown, MessageValue.Quote(value));
    }

    [Fact]
    public void A_long_value_keeps_its_head_and_says_its_length()
    {
        Assert.Equal("\"" + new string('x', 80) + "\"", MessageValue.Quote(new string('x', 80)));
        Assert.Equal("\"" + new string('x', 80) + "…\" (81 characters)", MessageValue.Quote(new string('x', 81)));
        Assert.Equal(new string('q', 80) + "… (900000 characters)", MessageValue.Cut(new string('q', 900_000)));
    }

    [Fact]
    public void A_letter_of_two_code_units_is_never_cut_in_half()
    {
        var value = new string('a', 79) + "𝄞" + "tail";

        var shown = MessageValue.Quote(value);

        Assert.Equal("\"" + new string('a', 79) + "…\" (85 characters)", shown);
    }
}
