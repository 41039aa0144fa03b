/*
 * Feeds argument lists through the command line parser with only the game's option reader
 * attached, and checks the resulting values or the single error text. Parse builds a new reader
 * for each call, so nothing carries over between cases.
 */
using Quorvex.Core;
using Quorvex.Engine;

namespace Quorvex.Tests.Core;

/// <summary>The game reads its own options; the engine's are not among them.</summary>
public sealed class QuorvexOptionsTests
{
    private static (CommandLineOutcome Outcome, QuorvexOptions Options) Parse(params string[] args)
    {
        var reader = new QuorvexOptionReader();
        // Tuple elements are evaluated left to right, so the options are taken from the reader
        // after the parser has filled it.
        return (CommandLineParser.Parse(args, reader), reader.Options);
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, true, false, null, false)]
    [InlineData(new[] { "--autoplay-lazy" }, true, true, null, false)]
    [InlineData(new[] { "--lang=pl", "--validate" }, false, false, "pl", true)]
    [InlineData(new[] { "--create-asset", "Quorvex/Items/Crystal" }, false, false, null, true)]
    [InlineData(new string[0], false, false, null, false)]
    public void The_game_s_options(string[] args, bool autoplay, bool lazy, string? lang, bool designer)
    {
        var (outcome, o) = Parse(args);

        Assert.Null(outcome.Error);
        // Designer mode has no option of its own: --validate and --create-asset each turn it on.
        // Likewise --autoplay-lazy sets both autoplay flags.
        Assert.Equal((autoplay, lazy, lang, designer), (o.Autoplay, o.AutoplayLazy, o.Lang, o.IsDesignerMode));
    }

    [Fact]
    public void The_daily_option_takes_a_calendar_date()
    {
        var (outcome, o) = Parse("--daily", "2027-01-04");
        Assert.Null(outcome.Error);
        Assert.Equal(new DateOnly(2027, 1, 4), o.Daily);
        Assert.Contains("--daily YYYY-MM-DD", new QuorvexOptionReader().Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Language codes are case-sensitive, so "EN" is refused, and a date needs more than the right
    /// shape: 2027-13-01 fails on its month.
    /// </summary>
    [Theory]
    [InlineData("bad --lang \"de\": expected en or pl", "--lang", "de")]
    [InlineData("bad --lang \"EN\": expected en or pl", "--lang=EN")]
    [InlineData("option --lang needs a value", "--lang")]
    [InlineData("option --autoplay takes no value", "--autoplay=yes")]
    [InlineData("bad --daily \"2027-13-01\": expected a date as YYYY-MM-DD", "--daily", "2027-13-01")]
    [InlineData("bad --daily \"4.1.2027\": expected a date as YYYY-MM-DD", "--daily=4.1.2027")]
    [InlineData("unknown option --headless", "--headless")] // the engine's, not the game's
    public void A_wrong_game_option_gives_one_reason(string error, params string[] args)
    {
        Assert.Equal(error, Parse(args).Outcome.Error);
    }
}
