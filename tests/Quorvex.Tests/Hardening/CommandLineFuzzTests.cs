/*
 * Feeds generated argument lists to CommandLine.Parse and sorts the results into accepted and
 * refused. Accepted options go through AssertChecked, which tests their ranges; refused lists run
 * again through DesktopApp.Run, inside the test process, to check the exit code and the printed
 * line. RandomArguments builds the lists from the two tables and from short random text. Two more
 * tests use fixed input for control characters and for oversized arguments.
 */
using Quorvex.Desktop;
using Quorvex.Engine;

namespace Quorvex.Tests.Hardening;

/// <summary>
/// Random argument lists give launch options or a one-line error with exit code 2, and never reach the
/// game with anything the parser did not check.
/// </summary>
public sealed class CommandLineFuzzTests
{
    /// <summary>
    /// An option left out of this table is hardly ever tried, since random text is unlikely to
    /// spell it.
    /// </summary>
    private static readonly string[] Options =
    [
        "--size", "--fullscreen", "--headless", "--frames", "--seed", "--screenshot", "--script", "--report", "--autoplay",
        "--lang", "--data-dir", "--assets", "--validate", "--create-asset", "--help", "--version",
    ];

    /// <summary>
    /// Many entries sit on a border: 100x100 and 16384x16384 are the smallest and largest sizes
    /// AssertChecked accepts, while 99x960 and 16385x100 are one step outside. The long numbers do
    /// the same for the 32-bit and 64-bit integer limits.
    /// </summary>
    private static readonly string[] Values =
    [
        "", "0", "1", "-1", "60", "540x960", "100x100", "16384x16384", "16385x100", "99x960", "x", "12x", "1e3", "0x1F", "+5",
        "2147483647", "2147483648", "-2147483648", "9223372036854775807", "9223372036854775808", "en", "pl", "EN", "de",
        "a.png", "/tmp", "=", "==", "-", "--", "---", " ", "\t", "\n", "line\nbreak", "\u0001", "ł", "١٢٣", "５４０x９６０",
    ];

    [Fact]
    public void Random_argument_lists_give_options_or_one_line_and_code_2()
    {
        // The fixed seed repeats the same lists on each run, so the case number in a failure is
        // enough to find the list again.
        var random = new Random(9127);
        var (valid, refused) = (0, 0);
        for (var i = 0; i < 2000; i++)
        {
            var args = RandomArguments(random);
            CommandLineResult result;
            try
            {
                result = CommandLine.Parse(args);
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i} [{string.Join(" | ", args)}]: {e}");
                // Assert.Fail has already thrown; this statement lets the compiler see that result
                // is assigned after the try.
                throw;
            }

            if (result.Error is null)
            {
                valid++;
                AssertChecked(result.Options, result.Game, i);
                continue;
            }

            refused++;
            var error = new StringWriter();

            // The factory is never reached: a refused command line stops before anything starts.
            var code = DesktopApp.Run(args, new StringWriter(), error, _ => throw new InvalidOperationException("started"));
            Assert.Equal(2, code);
            var lines = error.ToString().TrimEnd('\n').Split('\n');
            Assert.True(lines.Length == 1, $"case {i}: {lines.Length} lines: {error}");
            Assert.True(lines[0].Length <= 400, $"case {i}: {lines[0].Length} characters");
            Assert.DoesNotContain(lines[0], c => char.IsControl(c));
        }

        // Keeps the test meaningful: if a change to the tables or the parser made nearly all lists
        // fall on one side, the other branch would go almost unchecked.
        Assert.True(valid > 100 && refused > 100, $"{valid} valid, {refused} refused: the lists miss one side");
    }

    [Theory]
    [InlineData("stray\nsecond line")]
    [InlineData("--lang=\u001b[2J")]
    [InlineData("--size=\r\n")]
    public void Control_characters_in_an_argument_stay_out_of_the_console(string arg)
    {
        var error = new StringWriter();

        Assert.Equal(2, DesktopApp.Run([arg], new StringWriter(), error));

        // Only the closing line feeds are trimmed, so a carriage return or escape character from
        // the argument would still be found.
        var text = error.ToString().TrimEnd('\n');
        Assert.DoesNotContain(text, c => char.IsControl(c));
    }

    [Fact]
    public void A_huge_argument_is_quoted_short_and_a_huge_list_is_refused()
    {
        var error = new StringWriter();
        Assert.Equal(2, DesktopApp.Run([new string('y', 1_000_000)], new StringWriter(), error));
        Assert.True(error.ToString().Length < 400, $"{error.ToString().Length} characters");

        // Each entry is a valid flag and the list is just one over the limit, so the error has to
        // be about the count.
        var many = Enumerable.Repeat("--headless", CommandLine.MaxArguments + 1).ToArray();
        var result = CommandLine.Parse(many);
        Assert.NotNull(result.Error);
        Assert.Contains("arguments", result.Error);
    }

    private static string[] RandomArguments(Random random)
    {
        // The upper bound is exclusive: a list has 0 to 7 arguments, and the empty list is a case
        // too.
        var count = random.Next(0, 8);
        var args = new string[count];
        for (var k = 0; k < count; k++)
        {
            // Two draws in five give a bare option and one gives a bare value, so pairs such as
            // "--size" followed by "540x960" arise as well as the "--size=540x960" form.
            args[k] = random.Next(5) switch
            {
                0 or 1 => Options[random.Next(Options.Length)],
                2 => Options[random.Next(Options.Length)] + "=" + Values[random.Next(Values.Length)],
                3 => Values[random.Next(Values.Length)],
                _ => RandomText(random),
            };
        }

        return args;
    }

    private static string RandomText(Random random)
    {
        // Gives 0 to 11 characters. One in four is any printable ASCII character; the rest come
        // from a 14-character set that resembles numbers, sizes and options. The 14 in the draw
        // must match the length of that set.
        var chars = new char[random.Next(0, 12)];
        for (var c = 0; c < chars.Length; c++)
            chars[c] = random.Next(4) == 0 ? (char)random.Next(0x20, 0x7F) : "-=x0123456789 ".AsSpan()[random.Next(14)];
        return new string(chars);
    }

    /// <summary>What the parser lets through is in range.</summary>
    private static void AssertChecked(LaunchOptions o, Quorvex.Core.QuorvexOptions game, int i)
    {
        if (o.Size is { } size)
            Assert.True(size.Width is >= 100 and <= 16384 && size.Height is >= 100 and <= 16384, $"case {i}: size {size}");
        if (o.Frames is { } frames)
            Assert.True(frames >= 1, $"case {i}: frames {frames}");
        // The table also holds "EN", which must be refused or come out in lower case.
        if (game.Lang is { } lang)
            Assert.True(lang is "en" or "pl", $"case {i}: language {lang}");
        // Null means the option was not given. An empty value, as in "--report=", must not get
        // through as a path.
        foreach (var path in new[] { o.DataDir, o.Screenshot, o.Script, o.Report, game.CreateAsset, o.Assets })
            Assert.True(path is null || path.Length > 0, $"case {i}: an empty path");
    }
}
