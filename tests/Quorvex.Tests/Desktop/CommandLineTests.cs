/*
 * Checks the command line from two sides: through the whole entry point, for exit codes and the
 * text on each output, and through the parser alone, for the values it produces. The exit-code
 * cases either print something and return 0 or are refused with 2.
 */
using Quorvex.Desktop;

namespace Quorvex.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// The refused cases cover unknown options, a stray argument, malformed or out-of-range values,
    /// missing values and a value given to a switch.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(0, "--version")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "-x")]
    [InlineData(2, "stray")]
    [InlineData(2, "--size", "12x")]
    [InlineData(2, "--size", "wide")]
    [InlineData(2, "--size=0x960")]
    [InlineData(2, "--size", "540x960x2")]
    [InlineData(2, "--frames", "0")]
    [InlineData(2, "--frames", "many")]
    [InlineData(2, "--seed", "1.5")]
    [InlineData(2, "--lang", "de")]
    [InlineData(2, "--report")]
    [InlineData(2, "--fullscreen=yes")]
    [InlineData(2, "--headless", "--frames")]
    [InlineData(2, "--target-fps", "0")]
    [InlineData(2, "--target-fps", "1001")]
    [InlineData(2, "--target-fps", "fast")]
    public void Exit_codes_of_the_command_line(int expected, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = DesktopApp.Run(args, output, error);

        Assert.Equal(expected, code);
        if (expected == 0)
        {
            Assert.Equal("", error.ToString());
            Assert.NotEqual("", output.ToString());
        }
        else
        {
            // One line that names what was wrong.
            var lines = error.ToString().TrimEnd('\n').Split('\n');
            Assert.Single(lines);
            // The message may name the option or its value, so one matching argument is enough.
            // Cutting at "=" reduces --size=0x960 to --size, because the message need not repeat
            // the joined form.
            Assert.Contains(args, a => lines[0].Contains(a.Split('=')[0], StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var output = new StringWriter();
        DesktopApp.Run(["--help"], output, new StringWriter());

        // The list is written out by hand, so a new option is checked only once it is added here.
        // The last entry is not an option, but the help has to mention it too.
        foreach (var option in new[] { "--size", "--fullscreen", "--headless", "--frames", "--seed", "--screenshot", "--script", "--report", "--autoplay", "--lang", "--data-dir", "--assets", "--validate", "--create-asset", "--version", "QUORVEX_DATA_DIR" })
            Assert.Contains(option, output.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_launch_options()
    {
        // Mixes both ways of giving a value, after a space and after "=". The seed -7 shows that a
        // value may begin with a dash without being taken for an option.
        var result = CommandLine.Parse([
            "--size", "800x600", "--fullscreen", "--data-dir=/tmp/d", "--seed", "-7", "--headless", "--frames", "30",
            "--screenshot", "s.png", "--script", "a.txt", "--report", "r.json", "--lang", "pl", "--validate", "--autoplay",
            "--create-asset", "data/crystals/New.json", "--assets", "/tmp/assets",
        ]);

        Assert.Null(result.Error);
        var o = result.Options;
        Assert.Equal((800, 600), o.Size);
        Assert.True(o.Fullscreen);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal("a.txt", o.Script);
        Assert.Equal("r.json", o.Report);
        // Engine and game options are mixed in one argument list but come out in two objects.
        var game = result.Game;
        Assert.Equal("pl", game.Lang);
        Assert.True(game.Validate);
        Assert.True(game.Autoplay);
        Assert.Equal("data/crystals/New.json", game.CreateAsset);
        Assert.Equal("/tmp/assets", o.Assets);
        // An option that was not given stays null, so callers can tell it from a chosen value; the
        // separate parse below sets it.
        Assert.Null(o.TargetFps);
        Assert.Equal(4, CommandLine.Parse(["--target-fps=4"]).Options.TargetFps);
    }
}
